using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A window session's input played back, with the engine's screen set to the size it had in each frame: pointer
/// pixels mean what they meant when the session was played, whatever the size of the window watching it.
/// </summary>
public sealed class SessionPlayback(Engine engine, ReplayFile replay) : IInputSource
{
    readonly InputPlayback _input = new(replay.Input);
    readonly ScreenChange[] _screens = replay.Session?.Screens ?? throw new ArgumentException("the replay is not of a window session", nameof(replay));
    int _screen;

    public void Poll(InputState state, Clock clock)
    {
        _input.Poll(state, clock);
        int frame = _input.Frame;
        if (_screen < _screens.Length && _screens[_screen].Frame > frame) _screen = 0;
        while (_screen + 1 < _screens.Length && _screens[_screen + 1].Frame <= frame) _screen++;
        engine.Screen.width = _screens[_screen].Width;
        engine.Screen.height = _screens[_screen].Height;
    }
}
