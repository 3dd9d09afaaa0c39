using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Words the start card and the glide hint in terms of what the player last used: the mouse (the authored words),
/// the keys as bound now, or the gamepad's buttons.
/// </summary>
public sealed class InputDeviceHint : Behaviour
{
    [Wired] internal Text _startTitle = null!; // wired by the scene: "HOLD TO START"
    [Wired] internal Text _startHint = null!;  // wired by the scene: how to steer and glide
    [Wired] internal Text _glideTitle = null!; // wired by the scene: "SWIPE UP!"

    AbstractInputController? _input; // taken at creation
    GameSettings _settings = null!;   // taken at creation
    string _mouseTitle = "", _mouseHint = "", _mouseGlide = "";

    protected override void Awake()
    {
        _settings = GameSettings.Of(Engine);
        _input = AbstractInputController.Instance;
        _mouseTitle = _startTitle.text;
        _mouseHint = _startHint.text;
        _mouseGlide = _glideTitle.text;
        _settings.Changed += Show;
        if (_input != null) _input.InputDeviceChangedEvent += OnDevice;
        Show();
    }

    protected override void OnDestroy()
    {
        _settings.Changed -= Show;
        if (_input != null) _input.InputDeviceChangedEvent -= OnDevice;
    }

    void OnDevice(InputDevice device) => Show();

    void Show()
    {
        var device = _input?.LastInputDevice ?? InputDevice.Mouse;
        var keys = _settings.Keys;
        switch (device)
        {
            case InputDevice.Keyboard:
                var start = keys.Get(InputAction.Start, 0) != KeyCode.None ? keys.Get(InputAction.Start, 0) : keys.Get(InputAction.Glide, 0);
                _startTitle.text = "HOLD " + KeyBindings.KeyName(start) + " TO START";
                _startHint.text = keys.Describe(InputAction.SteerLeft) + " and " + keys.Describe(InputAction.SteerRight) + " steer, "
                    + keys.Describe(InputAction.Glide) + " glides";
                _glideTitle.text = "PRESS " + keys.Describe(InputAction.Glide) + "!";
                break;
            case InputDevice.Gamepad:
                _startTitle.text = "HOLD A TO START";
                _startHint.text = "left stick steers, A glides, B lands";
                _glideTitle.text = "PRESS A!";
                break;
            default:
                _startTitle.text = _mouseTitle;
                _startHint.text = _mouseHint;
                _glideTitle.text = _mouseGlide;
                break;
        }
    }
}
