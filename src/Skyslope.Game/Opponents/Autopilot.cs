using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Drives the player's rider without a human: taps to start each race, steers by pure pursuit, swipes up to
/// open the glider over a gap with cargo (or when the swipe hint asks for it) and down to land over a platform.
/// </summary>
/// <remarks>
/// It asks the same track steering query the bots ask, as a rider on a platform without a path of its own (so
/// the answer is the nearest path, not a random one); the answer tells when the rider is off the platforms. It
/// aims, by default, at the level's track line a little ahead instead of at the answer's point: on platforms
/// bent onto the track the answer lags the bend, and the player's road is only 40 wide.
/// <para>Sits on the root of the player's rider, next to its drive, mode changer and glider, which it finds there.
/// Taps and swipes go through the engine's input, wrapped around whatever source the host gave it, so the
/// game sees an ordinary touch: the swipe detector, the mode changer and the swipe hint all react as to a
/// player's. Steering happens in the physics step while the drive runs.</para>
/// </remarks>
public sealed class Autopilot : Behaviour
{
    /// <summary>After a race ends, press replay (after a fall) or next level (after a finish) once <see cref="continueDelay"/> has passed.</summary>
    public bool continueAfterRace;

    /// <summary>Steer the rider and open its glider; off, the autopilot only starts (and continues) races and answers the swipe hint, for a rider that runs straight or takes made-up input.</summary>
    public bool steer = true;

    /// <summary>Seconds of real time between the end of a race and the autopilot's press of replay or next level.</summary>
    public float continueDelay = 2f;

    /// <summary>Seconds of real time between the start check turning on and the autopilot's tap.</summary>
    public float tapDelay = 0.5f;

    /// <summary>Steer along the level's track line (the middle of the road) instead of the steering query's point.</summary>
    public bool followTrack = true;

    /// <summary>How far ahead along the track the autopilot aims when it follows the track, in world units.</summary>
    public float trackLookAhead = 40f;

    /// <summary>Largest turn rate the autopilot asks for, in radians per second.</summary>
    public float maxTurnRate = 2.5f;

    /// <summary>
    /// How well it drives, 0 to 1. At 1 it takes its best line every race. Lower, it drives as a person would, more so
    /// the lower: it reacts late (up to <see cref="slowestReaction"/>), its hands wander (a turn-rate error and a line
    /// beside the road's middle that drift slowly), and it opens the glider late over a gap, or now and then early
    /// on the road, and lands late. Every slip is drawn from the race's seed, so a seed races alike every time.
    /// </summary>
    public float skill = 1f;

    /// <summary>Reaction delay of a driver of skill 0, in seconds; it shrinks to none at skill 1.</summary>
    public float slowestReaction = 0.35f;

    Movement _movement = null!;       // on the same rider, found at creation
    ModeChanger _modeChanger = null!; // on the same rider, found at creation
    Glider _glider = null!;           // on the same rider, found at creation
    Rigidbody _rigidbody = null!;     // on the same rider, found at creation
    Suspension _suspension = null!;   // on the same rider, found at creation
    LevelManager _levelManager = null!;
    GameManager _gameManager = null!;
    UIController _uiController = null!;
    SwipeTutorialManager? _swipeTutorial;
    AutopilotPointer _pointer = null!;

    SteeringInfo _lastSteeringInfo = new(false, -1, Vec3.Zero);
    HumanSlips? _slips;
    float _waited;
    bool _continued;
    bool _wantsGlide;
    bool _wantsLanding;

    // Below this speed (units/s) the pursuit still turns a rider standing at the start towards its line.
    const float MinPursuitSpeed = 10f;

    // How far below the rider a platform counts as under it, in world units: deeper than any glide rises above
    // the road, shallower than the drop of a gap.
    const float GroundProbe = 80f;

    static readonly int GroundMask = 1 << Layers.Ground;

    // The game takes no touch before this frame.
    const int SettleFrames = 30;

    /// <summary>The last answer of the steering query, for tools that watch the autopilot.</summary>
    internal SteeringInfo LastSteeringInfo => _lastSteeringInfo;

    /// <summary>Adds an autopilot to the rider of <paramref name="player"/> (the player's drive).</summary>
    public static Autopilot Attach(Movement player) => player.GetComponent<Autopilot>() ?? player.gameObject.AddComponent<Autopilot>();

    protected override void Awake()
    {
        _movement = GetComponent<Movement>()!;
        _modeChanger = GetComponent<ModeChanger>()!;
        _glider = GetComponent<Glider>()!;
        _rigidbody = GetComponent<Rigidbody>()!;
        _suspension = GetComponent<Suspension>()!;
        // A reloaded scene makes a new autopilot; it takes over the wrapper the last one installed.
        if (Engine.InputSource is AutopilotPointer existing) _pointer = existing;
        else Engine.InputSource = _pointer = new AutopilotPointer(Engine.InputSource);
    }


    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _gameManager = GameManager.Instance!;
        _uiController = UIController.Instance!;
        _swipeTutorial = SwipeTutorialManager.Instance;
        // Drawn from the engine's side source, which the race's seed seeds: a best driver draws nothing, so its
        // races are exactly those of an autopilot without slips.
        if (skill < 1f) _slips = new HumanSlips(Math.Clamp(skill, 0f, 1f), slowestReaction, unchecked((int)Engine.SideRandom.NextUInt()));
    }

    protected override void Update()
    {
        var state = _gameManager.CurrentGameState;
        // The swipe hint holds the game in slow motion until a swipe: answered even when not steering, so a race never stalls.
        // A wish judged in an earlier step counts only while the mode still calls for it: at a low frame rate a frame
        // runs several steps, and a glider may have opened or a landing closed it since.
        var mode = _modeChanger.mode;
        if (!_pointer.IsBusy && ((_wantsGlide && mode == PlayMode.Skater) || (_swipeTutorial != null && _swipeTutorial.IsWaitingForSwipe)))
        {
            _wantsGlide = _wantsLanding = false;
            _pointer.Swipe(up: true);
        }
        else if (!_pointer.IsBusy && _wantsLanding && mode == PlayMode.Gilder)
        {
            _wantsGlide = _wantsLanding = false;
            _pointer.Swipe(up: false);
        }
        if (_gameManager.enabled)
        {
            // The start check is on: a level is loaded and waits for the touch that starts it.
            _continued = false;
            if (Time.frameCount <= SettleFrames || _pointer.IsBusy) return;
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
        var target = info.point;
        if (followTrack && _levelManager.LevelCurve is { } track && track.Length > 0f)
        {
            float t = track.ProjectHorizontal(p);
            target = track.GetPoint(MathF.Min(1f, t + trackLookAhead / track.Length));
        }
        float dt = Time.fixedDeltaTime;
        _slips?.Step(dt);
        if (_slips != null) target += transform.right * _slips.LineOffset;

        var up = transform.up;
        var offset = target - p;
        float sideways = Vec3.Dot(offset, transform.right);
        float ahead = Vec3.Dot(offset, transform.forward);
        // Pure pursuit: the turn rate that puts the rider on a circle through the steering point.
        float distance = MathF.Max(MathF.Sqrt(sideways * sideways + ahead * ahead), 1f);
        var velocity = _rigidbody.velocity;
        float speed = MathF.Max(new Vec2(velocity.X, velocity.Z).Length(), MinPursuitSpeed);
        float wanted = Math.Clamp(2f * speed * (sideways / distance) / distance, -maxTurnRate, maxTurnRate);
        if (_slips != null) wanted = Math.Clamp(_slips.Delayed(wanted) + _slips.TurnError, -maxTurnRate, maxTurnRate);
        // The drive turns by torque factor × steering, adding to the turn rate or, with responsive control,
        // replacing it by six times that. A replacement is a change of (new − current), and the drive's own
        // step makes one too (to its pointer value, 0 here) within the same physics step: both read the turn
        // rate from before the step, so the current rate is taken away twice and is added back once here.
        float torque = _movement._torqueFactor;
        if (torque > 0f)
        {
            float rate = Vec3.Dot(_rigidbody.angularVelocity, up);
            float steering = _movement._responsiveControl ? (wanted + rate) / (6f * torque) : (wanted - rate) / torque;
            _movement.Steer(steering);
        }

        // Over a gap (off the platforms, off the ground, nothing below): open the glider with a swipe up.
        // Over a platform again with the glider open: close it with a swipe down and land, or the glide
        // floats the rider high over the road and past the cargo it needs for the next gap. (Between two
        // platforms that meet the query is briefly off the platforms too, and a glider opened on the ground
        // throws the rider up and wastes cargo.) The swipe goes out with the next frame's input.
        // Each step judges afresh: a wish from an earlier step of the same frame, or from while a gesture was under
        // way, is stale by now (a glider asked for over a gap that is crossed already would open on the road).
        // A swipe takes effect two frames after it is asked for (the press, then the move the detector reads): the
        // wish is judged where the rider will be by then, less the two frames it took at 60 frames a second, so the
        // glider opens at the same place on the road at any frame rate. At 10 frames a second it would otherwise
        // open 0.2 s past the edge, too late for the throw up that a glider opened on the ground gives.
        var mode = _modeChanger.mode;
        var judged = p;
        var judgedInfo = info;
        float lead = 2f * (Engine.Clock.frameDeltaTime - 1f / 60f);
        if (MathF.Abs(lead) > 1e-4f)
        {
            judged += new Vec3(velocity.X, 0f, velocity.Z) * lead;
            judgedInfo = _levelManager.GetNearestPoint(new SteeringInfo(true, -1, judged));
        }
        bool glide = mode == PlayMode.Skater && !judgedInfo.isOnPlatform && _glider.HasCollectedAnything && !GroundBelow(judged);
        bool land = mode == PlayMode.Gilder && GroundBelow(judged);
        if (_slips != null)
        {
            glide = _slips.Glide(glide, dt);
            land = _slips.Land(land, dt);
        }
        _wantsGlide = glide;
        _wantsLanding = land;
        _lastSteeringInfo = info;
    }

    static bool GroundBelow(Vec3 position) => Physics.Raycast(position, -Vec3.UnitY, GroundProbe, GroundMask);

    /// <summary>
    /// The slips of a person at the controls, one draw stream per race: a late reaction, hands that wander, and the
    /// glide opened late (or early) and closed late. All scale with how far below 1 the skill is.
    /// </summary>
    sealed class HumanSlips(float skill, float slowestReaction, int seed)
    {
        readonly RandomSource _random = new(seed);
        readonly float _slip = 1f - skill;
        // Wanted turn rates of the last steps, newest last, for the late reaction.
        readonly float[] _history = new float[64];
        int _written;
        float _turnError, _lineOffset;
        float _glideWait = -1f, _landWait = -1f;

        /// <summary>How far beside the road's middle the driver means to ride, in world units: wanders over seconds.</summary>
        public float LineOffset => _lineOffset;

        /// <summary>A slowly wandering error of the turn rate asked, in radians per second.</summary>
        public float TurnError => _turnError;

        public void Step(float dt)
        {
            // Mean-reverting wander: errors that last about a second for the line, half a second for the hands.
            _lineOffset += -_lineOffset * dt / 1.2f + _slip * 9f * MathF.Sqrt(dt) * Gaussian();
            _turnError += -_turnError * dt / 0.5f + _slip * 1.1f * MathF.Sqrt(dt) * Gaussian();
        }

        /// <summary>The turn rate asked a reaction time ago: the driver answers the road as it was.</summary>
        public float Delayed(float wanted)
        {
            _history[_written++ % _history.Length] = wanted;
            int back = Math.Min(_history.Length - 1, (int)MathF.Round(_slip * slowestReaction / Time.fixedDeltaTime));
            back = Math.Min(back, _written - 1);
            return _history[(_written - 1 - back) % _history.Length];
        }

        /// <summary>Whether to open the glider now: a gap is seen late, by a reaction drawn afresh for every gap.</summary>
        public bool Glide(bool overGap, float dt)
        {
            if (!overGap)
            {
                _glideWait = -1f;
                return false;
            }
            if (_glideWait < 0f)
            {
                _glideWait = _slip * (0.1f + 0.55f * _random.value);
                return _glideWait <= 0f;
            }
            _glideWait -= dt;
            return _glideWait <= 0f;
        }

        /// <summary>Whether to fold the glider over the road now: late by a reaction of its own.</summary>
        public bool Land(bool overRoad, float dt)
        {
            if (!overRoad)
            {
                _landWait = -1f;
                return false;
            }
            if (_landWait < 0f)
            {
                _landWait = _slip * 0.45f * _random.value;
                return _landWait <= 0f;
            }
            _landWait -= dt;
            return _landWait <= 0f;
        }

        // Box–Muller from two uniform draws, never taking the log of zero.
        float Gaussian()
        {
            float u = MathF.Max(_random.value, 1e-7f);
            float v = _random.value;
            return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
        }
    }

    /// <summary>The host's input with made-up touches at the screen centre laid over it when asked: a tap, or a quick upward swipe.</summary>
    sealed class AutopilotPointer(IInputSource? inner) : IInputSource
    {
        // Frames of the gesture under way: 0 down, 1..n-2 moves, n-1 up; rise per frame as a fraction of the screen height.
        int _frame = -1;
        int _length;
        float _rise;

        public bool IsBusy => _frame >= 0;

        public void Tap() => Begin(2, 0f);

        // One move of a twentieth of the screen height (about six input units, twice the swipe threshold) is recognised
        // at once; the finger lifts on the next frame, so the gesture takes three frames at any frame rate and the
        // pointer is free again for the landing as soon as it can be.
        public void Swipe(bool up) => Begin(3, up ? 0.05f : -0.05f);

        void Begin(int length, float rise)
        {
            _frame = 0;
            _length = length;
            _rise = rise;
        }

        public void Poll(InputState state, Clock clock)
        {
            inner?.Poll(state, clock);
            if (_frame < 0) return;
            var screen = Engine.Current.Screen;
            int step = Math.Min(_frame, _length - 2);
            state.PointerPosition = new Vec2(screen.width * 0.5f, screen.height * (0.5f + _rise * step));
            if (_frame == 0)
            {
                state.PointerDown = true;
                state.PointerHeld = true;
            }
            else if (_frame < _length - 1) state.PointerHeld = true;
            else
            {
                state.PointerHeld = false;
                state.PointerUp = true;
            }
            if (++_frame >= _length) _frame = -1;
        }
    }
}
