using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The player's input source: the primary pointer, converted into the camera's frame, and beside it the keys and
/// gamepad as a finger of their own (<see cref="KeyedFinger"/>), raised through the same events.
/// </summary>
/// <remarks>
/// The mouse wins while its button is busy; the keyed finger takes over with a fresh tap once it is free. Flicks
/// of the keyed finger open and close the glider only in a started race, since before it the same keys start it.
/// </remarks>
public sealed class MouseInputController : AbstractInputController
{
    Camera _camera = null!; // the scene's main camera, taken at creation
    GameSettings? _settings; // the engine's settings, taken at creation (absent in bare test scenes)
    GameManager? _gameManager; // taken at start; without one flicks always count

    readonly KeyedFinger _keyed = new();
    KeyedFinger.Intent _intent;
    bool _mouseDown;
    bool _mouseNeedsPress;

    // Depth of the plane the pointer is projected onto, in world units ahead of the camera.
    const float PointerDepth = 100f;

    static readonly KeyBindings DefaultKeys = new();

    protected override void Awake()
    {
        base.Awake();
        _camera = Camera.main!;
        _settings = GameSettings.Of(Engine);
        IsInputEnabled = true;
    }

    protected override void Start() => _gameManager = GameManager.Instance;

    /// <summary>The keyed finger, for tests and tools that watch it.</summary>
    internal KeyedFinger Keyed => _keyed;

    public override bool IsStartHeld => base.IsStartHeld || (!IsSuspended && IsInputEnabled && _intent.StartHeld);

    protected override void Update()
    {
        var input = Engine.Input;
        _intent = KeyedFinger.Read(input, _settings?.Keys ?? DefaultKeys);
        if (input.PointerDown) LastInputDevice = InputDevice.Mouse;
        else if (_intent.Device is InputDevice device) LastInputDevice = device;

        if (!IsInputEnabled)
        {
            _keyed.Cancel();
            OnRelease(GetMousePosition(Input.mousePosition));
            return;
        }
        if (IsSuspended) return;

        // After a pause the mouse counts again from its next press, so a button held through the menu does not
        // steer by the whole way the pointer travelled meanwhile.
        if (_mouseNeedsPress && !Input.GetMouseButtonDown(0)) { }
        else
        {
            _mouseNeedsPress = false;
            if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))
            {
                _keyed.Cancel();
                SteeringScale = (_settings?.MouseSensitivity ?? GameSettings.DefaultMouseSensitivity) / 100f;
                _mouseDown = Input.GetMouseButton(0);
                if (Input.GetMouseButtonDown(0)) OnTap(GetMousePosition(Input.mousePosition));
                else if (Input.GetMouseButton(0)) OnMove(GetMousePosition(Input.mousePosition));
                else OnRelease(GetMousePosition(Input.mousePosition));
                return;
            }
        }
        _mouseDown = false;

        // The keyed finger's steps are already the travel a frame of steering means, at the keys' own sensitivity.
        SteeringScale = 1f;
        bool flicks = _gameManager == null || _gameManager.CurrentGameState == GameState.Started;
        // The finger slides at a speed, not a distance a frame: the same steering at any frame rate.
        float scale = (_settings?.SteeringSensitivity ?? 100) / 100f * Sixtieths.OfRealFrame;
        switch (_keyed.Step(_intent, flicks, scale))
        {
            case KeyedFinger.Event.Tap: OnTap(_keyed.Position); break;
            case KeyedFinger.Event.Move: OnMove(_keyed.Position); break;
            case KeyedFinger.Event.Release: OnRelease(_keyed.Position); break;
        }
    }

    protected override void OnSuspend()
    {
        if (_mouseDown) OnRelease(GetMousePosition(Input.mousePosition));
        else if (_keyed.IsDown) OnRelease(_keyed.Position);
        _mouseDown = false;
        _mouseNeedsPress = true;
        _keyed.Cancel();
    }

    Vec3 GetMousePosition(Vec3 mousePositionInScreenSpace)
    {
        var screen = new Vec3(mousePositionInScreenSpace.X, mousePositionInScreenSpace.Y, PointerDepth);
        // Straight into the camera's frame rather than out to the world and back: that trip's rounding, with the
        // camera hundreds of units down the track, made a still pointer seem to move a hair, and a hair mainly
        // upwards keeps the drive's last steering, so one quick sideways move went on turning the rider.
        var scale = _camera.transform.lossyScale;
        if (scale == Vec3.One) return _camera.ScreenToCameraPoint(screen);
        return _camera.transform.InverseTransformPoint(_camera.ScreenToWorldPoint(screen));
    }

    /// <summary>Raises a release at once with the current pointer position, whatever the button does.</summary>
    public void ForcedRelease() => OnRelease(GetMousePosition(Input.mousePosition));

    public override void Reset()
    {
        base.Reset();
        IsInputEnabled = false;
    }
}
