using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Puts the settings into effect the moment they change: the speed lines, the frame rate label, the haptics toggle
/// of the race screen (the same choice as the screen pulse, kept in step both ways) and the window.
/// </summary>
/// <remarks>
/// The window follows the settings only after they change here, or at start-up when <see cref="_applyWindowAtStart"/>
/// says the command line left the window to them; the sound follows them through <see cref="GameSettings.Changed"/>
/// on its own. Camera shake is read where shakes start (<see cref="ShakeableTransform"/>).
/// </remarks>
public sealed class SettingsApplier : Behaviour
{
    internal ParticleSystem? _speedLines;     // wired by the scene
    [Wired] internal Toggle _hapticToggle = null!;    // wired by the scene
    [Wired] internal GameObject _frameRate = null!;   // wired by the scene
    internal bool _applyWindowAtStart;        // wired by the scene

    GameSettings _settings = null!; // taken at creation
    Display _display = null!;       // taken at creation
    bool _windowApplied;
    bool _lastFullscreen;
    (int, int) _lastWindow;
    (int width, int height) _seenScreen = (-1, -1);

    protected override void Awake()
    {
        _settings = GameSettings.Of(Engine);
        _display = Engine.GetService<Display>();
        _settings.Changed += Apply;
        _hapticToggle.onValueChanged += _settings.TakeScreenPulse;
        _lastFullscreen = _settings.Fullscreen;
        _lastWindow = _settings.WindowSize;
        _windowApplied = !_applyWindowAtStart;
        Apply();
    }

    protected override void OnDestroy()
    {
        _settings.Changed -= Apply;
        _hapticToggle.onValueChanged -= _settings.TakeScreenPulse;
    }

    // A window resized by hand (its edge dragged) has that size from then on: the settings screen shows it and the
    // next start opens at it. Only a change while windowed that nobody asked for counts: not the size the window
    // opened at (the command line's), not fullscreen, not the size the game itself asked for.
    protected override void Update()
    {
        var screen = (Screen.width, Screen.height);
        if (screen == _seenScreen) return;
        bool first = _seenScreen.width < 0;
        _seenScreen = screen;
        if (first || _settings.Fullscreen || _display.Fullscreen || screen == _display.WindowSize) return;
        if (GameSettings.IsStorableWindowSize(screen)) _settings.SetWindowSize(screen.Item1, screen.Item2);
    }

    void Apply()
    {
        if (_speedLines != null) _speedLines.enabled = _settings.SpeedLines;
        _frameRate.SetActive(_settings.ShowFrameRate);
        // The toggle stores the choice and plays the pulse that shows it, as a press of it does.
        if (_hapticToggle.isOn != _settings.ScreenPulse) _hapticToggle.isOn = _settings.ScreenPulse;

        bool fullscreen = _settings.Fullscreen;
        var window = _settings.WindowSize;
        if (!_windowApplied || fullscreen != _lastFullscreen || window != _lastWindow)
        {
            _windowApplied = true;
            _lastFullscreen = fullscreen;
            _lastWindow = window;
            _display.Apply(fullscreen, window.Item1, window.Item2);
        }
    }
}
