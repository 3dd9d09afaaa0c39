using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Drives the menus from the keyboard and a gamepad, through the interface's focus: ↑/↓, the d-pad or the stick move
/// it among the controls of the screen that is up, Enter, Space or the pad's A activate the focused one (a click's
/// work and its sound), ←/→ step a slider, and the pad's B steps back out of level select (in the pause menu the
/// pause itself takes Escape, B and Start). The screens are the pause menu and its question, the settings, level
/// select and the results cards; during a race, and on the start card where these keys start it, nothing is
/// focused and the keys are the race's.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    [Wired] internal PauseController _pause = null!;          // wired by the scene
    [Wired] internal PauseMenu _menu = null!;                 // wired by the scene
    [Wired] internal SettingsScreen _settingsScreen = null!;  // wired by the scene
    [Wired] internal GameObject _levelUpPanel = null!;       // wired by the scene: the results card of a finished race
    [Wired] internal GameObject _gameOverPanel = null!;      // wired by the scene: the card of a failed race
    internal LevelSelect? _levelSelect;                      // wired by the scene, when the game has one

    /// <summary>Stick deflection, up or down, that counts as a press; it must come back inside before the next.</summary>
    public const float StickPress = 0.5f;

    InterfaceSystem _interface = null!; // taken at start
    int _stickHeld;                     // −1 up, 1 down, 0 near the middle

    protected override void Start() => _interface = Engine.GetService<InterfaceSystem>();

    protected override void Update()
    {
        var screen = CurrentScreen();
        _interface.KeepFocusWithin(screen);
        int stick = StickDirection();
        bool stickPressed = stick != 0 && stick != _stickHeld;
        _stickHeld = stick;
        if (screen == null) return;

        int move = 0;
        if (Input.GetKeyDown(KeyCode.Down) || Input.GetPadButtonDown(GamepadButtons.DPadDown) || (stickPressed && stick > 0)) move = 1;
        else if (Input.GetKeyDown(KeyCode.Up) || Input.GetPadButtonDown(GamepadButtons.DPadUp) || (stickPressed && stick < 0)) move = -1;
        if (move != 0)
        {
            _interface.MoveFocus(screen, move);
            return;
        }

        int step = Input.GetKeyDown(KeyCode.Right) || Input.GetPadButtonDown(GamepadButtons.DPadRight) ? 1
            : Input.GetKeyDown(KeyCode.Left) || Input.GetPadButtonDown(GamepadButtons.DPadLeft) ? -1 : 0;
        if (step != 0)
        {
            // A slider takes the step; anything else is walked through as with ↑/↓.
            if (!_interface.StepFocused(step)) _interface.MoveFocus(screen, step);
            return;
        }

        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space)
            || Input.GetPadButtonDown(GamepadButtons.A))
        {
            // The first press on a screen shows where the focus is, rather than acting on a control unseen.
            if (_interface.Focused is { } focused) _interface.Activate(focused);
            else _interface.MoveFocus(screen, 1);
            return;
        }

        if (!_pause.Paused && _levelSelect != null && _levelSelect.IsOpen && Input.GetPadButtonDown(GamepadButtons.B))
            _interface.Activate(_levelSelect._back);
    }

    /// <summary>The screen the keys act on, topmost first; null while none is up.</summary>
    Transform? CurrentScreen()
    {
        if (_settingsScreen.IsOpen) return _settingsScreen.IsCapturingKey ? null : _settingsScreen._panel.transform;
        if (_levelSelect != null && _levelSelect.IsOpen) return _levelSelect._panel.transform;
        if (_pause.Paused)
        {
            if (!_menu.Root.activeInHierarchy) return null;
            return _menu.QuitCard.activeSelf ? _menu.QuitCard.transform : _menu.MenuCard.transform;
        }
        if (_levelUpPanel.activeInHierarchy) return _levelUpPanel.transform;
        if (_gameOverPanel.activeInHierarchy) return _gameOverPanel.transform;
        return null;
    }

    static int StickDirection()
    {
        var pad = Input.gamepad;
        if (!pad.connected || !float.IsFinite(pad.leftY)) return 0;
        return pad.leftY <= -StickPress ? -1 : pad.leftY >= StickPress ? 1 : 0;
    }
}
