using Raylib_cs;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Replays;

/// <summary>
/// The window's controls of a replay, read from the keyboard itself (the race's own input is the recording): space or
/// P pauses, the arrow keys step the speed from a quarter to four times, Home or R starts again, Escape leaves.
/// </summary>
public sealed class ReplayDriver(ReplaySpeed speed, float frameTime) : IFrameDriver
{
    // A window frame runs at most this many engine frames: four times speed at 60 frames a second needs four.
    const int MaxFramesPerTick = 8;

    double _owed;
    bool _restart;

    public float FrameTime => frameTime;

    public bool WantsQuit { get; private set; }

    public int FramesFor(float realSeconds)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) speed.TogglePause();
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Up)) speed.Faster();
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Down)) speed.Slower();
        if (Raylib.IsKeyPressed(KeyboardKey.Home) || Raylib.IsKeyPressed(KeyboardKey.R)) _restart = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) WantsQuit = true;
        return Owed(realSeconds);
    }

    /// <summary>The engine frames owed after <paramref name="realSeconds"/> more of watching at the current speed.</summary>
    internal int Owed(float realSeconds)
    {
        if (speed.Paused) return 0;
        // A stall (a window dragged, a debugger) is not made up for: at most a few frames run at once.
        _owed = Math.Min(_owed + realSeconds * speed.Speed, MaxFramesPerTick * frameTime);
        int frames = (int)(_owed / frameTime + 1e-6);
        _owed -= frames * frameTime;
        return frames;
    }

    public bool TakeRestart()
    {
        bool restart = _restart;
        _restart = false;
        if (restart) _owed = 0;
        return restart;
    }
}
