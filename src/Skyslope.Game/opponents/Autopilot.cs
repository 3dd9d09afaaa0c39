using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Drives the player's rider without a human: taps to start each race, steers towards the points of the
/// same track steering query the bots ask (keeping to the nearest path, without their weave), and opens the
/// glider with cargo on leaving a platform.
/// </summary>
/// <remarks>
/// Sits on the root of the player's rider, next to its drive, mode changer and glider, which it finds there.
/// The tap goes through the engine's input, wrapped around whatever source the host gave it, so the game sees
/// an ordinary touch. Steering and gliding happen in the physics step while the drive runs.
/// </remarks>
public sealed class Autopilot : Behaviour
{
    /// <summary>After a race ends, press replay (after a fall) or next level (after a finish) once <see cref="continueDelay"/> has passed.</summary>
    public bool continueAfterRace;

    /// <summary>Steer the rider and open its glider; off, the autopilot only starts (and continues) races, for a rider that runs straight or takes made-up input.</summary>
    public bool steer = true;

    /// <summary>Seconds of real time between the end of a race and the autopilot's press of replay or next level.</summary>
    public float continueDelay = 2f;

    /// <summary>Seconds of real time between the start check turning on and the autopilot's tap.</summary>
    public float tapDelay = 0.5f;

    /// <summary>Turn rate asked for per radian of heading error, per second.</summary>
    public float headingGain = 2.5f;

    /// <summary>Largest turn rate the autopilot asks for, in radians per second.</summary>
    public float maxTurnRate = 1.5f;

    Movement _movement = null!;       // on the same rider, found at creation
    ModeChanger _modeChanger = null!; // on the same rider, found at creation
    Glider _glider = null!;           // on the same rider, found at creation
    Rigidbody _rigidbody = null!;     // on the same rider, found at creation
    LevelManager _levelManager = null!;
    GameManager _gameManager = null!;
    UIController _uiController = null!;
    AutopilotPointer _pointer = null!;

    SteeringInfo _lastSteeringInfo = new(false, -1, Vec3.Zero);
    float _waited;
    bool _continued;

    // The game takes no touch before this frame.
    const int SettleFrames = 30;

    /// <summary>Adds an autopilot to the rider of <paramref name="player"/> (the player's drive).</summary>
    public static Autopilot Attach(Movement player) => player.GetComponent<Autopilot>() ?? player.gameObject.AddComponent<Autopilot>();

    protected override void Awake()
    {
        _movement = GetComponent<Movement>()!;
        _modeChanger = GetComponent<ModeChanger>()!;
        _glider = GetComponent<Glider>()!;
        _rigidbody = GetComponent<Rigidbody>()!;
        // A reloaded scene makes a new autopilot; it takes over the wrapper the last one installed.
        if (Engine.InputSource is AutopilotPointer existing) _pointer = existing;
        else Engine.InputSource = _pointer = new AutopilotPointer(Engine.InputSource);
    }

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _gameManager = GameManager.Instance!;
        _uiController = UIController.Instance!;
    }

    protected override void Update()
    {
        var state = _gameManager.CurrentGameState;
        if (_gameManager.enabled)
        {
            // The start check is on: a level is loaded and waits for the touch that starts it.
            _continued = false;
            if (Time.frameCount <= SettleFrames || _pointer.IsTapping) return;
            _waited += Time.unscaledDeltaTime;
            if (_waited < tapDelay) return;
            _waited = 0f;
            _pointer.Tap();
            return;
        }
        if (!continueAfterRace || _continued || (state != GameState.Failed && state != GameState.Completed))
        {
            _waited = 0f;
            return;
        }
        _waited += Time.unscaledDeltaTime;
        if (_waited < continueDelay) return;
        _waited = 0f;
        _continued = true;
        if (state == GameState.Completed) _uiController.OnNextLevelBtnClick();
        else _uiController.OnReplayBtnClick();
    }

    protected override void FixedUpdate()
    {
        if (!steer || !_movement.enabled) return;
        var p = transform.position;
        // Asked as a rider already on a platform with no path of its own, the query answers with the
        // nearest path rather than a random one: the player keeps to the line it rides, where the cargo lies.
        var info = _levelManager.GetNearestPoint(new SteeringInfo(true, -1, p));

        var up = transform.up;
        var offset = info.point - p;
        float sideways = Vec3.Dot(offset, transform.right);
        float ahead = Vec3.Dot(offset, transform.forward);
        float error = MathF.Atan2(sideways, ahead);
        float wanted = Math.Clamp(error * headingGain, -maxTurnRate, maxTurnRate);
        // The drive turns by torque factor × steering: either replacing the turn rate (responsive
        // control, six times as strong) or adding to it, so ask for exactly the change that gives the wanted rate.
        float torque = _movement._torqueFactor;
        if (torque > 0f)
        {
            float steering = _movement._responsiveControl
                ? wanted / (6f * torque)
                : (wanted - Vec3.Dot(_rigidbody.angularVelocity, up)) / torque;
            _movement.Steer(steering);
        }

        if (_lastSteeringInfo.isOnPlatform && !info.isOnPlatform && _glider.HasCollectedAnything) _modeChanger.ToGliderMode();
        _lastSteeringInfo = info;
    }

    /// <summary>The host's input with one made-up touch at the screen centre laid over it when asked.</summary>
    sealed class AutopilotPointer(IInputSource? inner) : IInputSource
    {
        int _phase;

        public bool IsTapping => _phase != 0;

        public void Tap() => _phase = 1;

        public void Poll(InputState state, Clock clock)
        {
            inner?.Poll(state, clock);
            if (_phase == 0) return;
            var engine = Engine.Current;
            state.PointerPosition = new Vec2(engine.Screen.width * 0.5f, engine.Screen.height * 0.5f);
            if (_phase == 1)
            {
                state.PointerDown = true;
                state.PointerHeld = true;
                _phase = 2;
            }
            else
            {
                state.PointerHeld = false;
                state.PointerUp = true;
                _phase = 0;
            }
        }
    }
}
