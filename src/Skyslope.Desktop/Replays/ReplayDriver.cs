using Raylib_cs;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Replays;

/// <summary>
/// The window's controls of a replay, read from the keyboard itself (the race's own input is the recording): space or
/// P pauses, the arrow keys step the speed from a quarter to four times, Home or R starts again, Escape leaves. A
/// replay of a window session gives each engine frame its recorded time and runs the frames before its race at once.
/// </summary>
/// <param name="frameTime">Seconds of a frame without a recorded time of its own.</param>
/// <param name="frameTimes">The recorded time of each frame, the first first; null when every frame is <paramref name="frameTime"/>.</param>
/// <param name="fastForward">Frames run undrawn, as fast as they go, before the viewer watches (the session before its race).</param>
/// <param name="fixedStep">One engine frame to a window frame whatever the wall clock, and no viewer's keys: a test's run.</param>
public sealed class ReplayDriver(ReplaySpeed speed, float frameTime, float[]? frameTimes = null, int fastForward = 0, bool fixedStep = false) : IFrameDriver
{
    // A window frame runs at most this many engine frames: four times speed at 60 frames a second needs four.
    const int MaxFramesPerTick = 8;

    double _owed;
    bool _restart;
    int _given;

    public bool WantsQuit { get; private set; }

    public bool AtEnd => _given >= Last;

    public int FramesFor(float realSeconds)
    {
        if (fixedStep) return Stepped();
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) speed.TogglePause();
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Up)) speed.Faster();
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Down)) speed.Slower();
        if (Raylib.IsKeyPressed(KeyboardKey.Home) || Raylib.IsKeyPressed(KeyboardKey.R)) _restart = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) WantsQuit = true;
        return Owed(realSeconds);
    }

    /// <summary>The recorded seconds of engine frame <paramref name="frame"/> (1 is the first).</summary>
    float TimeOf(int frame) => frameTimes != null && frame <= frameTimes.Length ? frameTimes[frame - 1] : frameTime;

    public float NextFrameTime() => TimeOf(++_given);

    /// <summary>The engine frames owed after <paramref name="realSeconds"/> more of watching at the current speed.</summary>
    internal int Owed(float realSeconds)
    {
        // What came before the race is not watched: it runs in one go, drawn once at its end.
        if (_given < fastForward) return fastForward - _given;
        if (speed.Paused) return 0;
        int last = Last;
        // A stall (a window dragged, a debugger) is not made up for: at most a few frames run at once.
        _owed = Math.Min(_owed + realSeconds * speed.Speed, MaxFramesPerTick * frameTime);
        int frames = 0;
        for (float next = TimeOf(_given + 1); frames < MaxFramesPerTick && _given + frames < last && _owed + 1e-6 * next >= next; next = TimeOf(_given + 1 + frames))
        {
            _owed -= next;
            frames++;
        }
        return frames;
    }

    /// <summary>The fixed step's engine frames for one window frame: the run-up in one go, then one, until the hold at the end.</summary>
    internal int Stepped()
    {
        if (_given < fastForward) return fastForward - _given;
        return _given < Last ? 1 : 0;
    }

    // A session's replay ends with the race's results as the board last showed them, and holds there: a frame more
    // would be one the player never saw (a bot arriving after the player moved on).
    int Last => frameTimes?.Length ?? int.MaxValue;

    public bool TakeRestart()
    {
        bool restart = _restart;
        _restart = false;
        if (restart)
        {
            _owed = 0;
            _given = 0;
        }
        return restart;
    }
}
