using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The drive of a rider: pushes it along its flat heading, caps its horizontal speed, kills sideways
/// sliding and turns it about its up axis. Raises the two events the level's outcome rests on.
/// </summary>
/// <remarks>
/// Disabled while the rider waits for the race (and after it finished or fell), so the drive step and
/// the height check only run between <see cref="StartMovement"/> and the end of the race.
/// </remarks>
public sealed class Movement : Behaviour
{
    public const string PlayerTag = "Player";
    public const int speederFrameCount = 30;

    /// <summary>The most a speed pad adds to a rider's speed in one physics step, units/s (fading out over <see cref="speederFrameCount"/> steps).</summary>
    internal const float SpeederBoost = 75f;

    /// <summary>The player's rider met the finish line.</summary>
    public event Action? ReachFinishEvent;

    /// <summary>The player's rider dropped below the level's lowest point.</summary>
    public event Action? FallIntoWaterEvent;

    /// <summary>A speed pad boosted this rider.</summary>
    public event Action<Movement>? SpeedBoostEvent;

    /// <summary>Set on the player's rider only.</summary>
    public bool mouseControlled;

    [Wired] internal FinishLineSensorController _finishLineSensorController = null!; // wired with the rider
    [Wired] internal ModeChanger _modeChanger = null!;                               // wired with the rider
    [Wired] internal Rigidbody _rigidbody = null!;                                   // wired with the rider
    [Wired] internal Glider _glider = null!;                                         // wired with the rider
    [Wired] internal BodyStabilizer _bodyStabilizer = null!;                         // wired with the rider

    /// <summary>Thrust multiplier by the alignment of velocity and heading (-1..1).</summary>
    [Wired] internal FloatCurve _accelerationCurve = null!; // authored with the rider

    // Authored alongside the acceleration curve; the drive turns by the torque factor alone.
    internal FloatCurve? _steeringCurve;

    /// <summary>World units per second squared at a curve value of 1.</summary>
    internal float _accelerationFactor = 30f;

    /// <summary>Radians per second of turn rate per unit of steering.</summary>
    internal float _torqueFactor = 10f;

    /// <summary>Per second; one step removes factor × step time of the sideways speed.</summary>
    internal float _driftFrictionFactor = 100f;

    /// <summary>World units per second.</summary>
    internal float _maxHorizontalSpeed = 120f;

    /// <summary>Sets the turn rate about up to 6 × torque × steering each step instead of adding to it.</summary>
    internal bool _responsiveControl;

    AbstractInputController? _mouseInputController;
    LevelManager? _levelManager;
    Vec3 _initialPosition;
    Quat _initialRotation;
    Vec3 _lastSteeringValue;
    float _steeringDelta;
    // The drag not yet steered: that of frames already over, and that of the current frame, which a later move of the
    // same frame replaces.
    float _owedDrag;
    float _frameDrag;
    int _dragFrame = -1;
    float _startAccelerationDuration;
    int _applySpeedBoost;
    bool _startAcceleration;
    Vec3 _speederDirection;

    // The braking tween's value is never read; only its per-frame updates matter.
    float _brakeProgress;
    Func<float>? _getBrake;
    Action<float>? _setBrake;
    Action? _brakeStep;

    public float AccelerationFactor
    {
        get => _accelerationFactor;
        set => _accelerationFactor = value;
    }

    protected override void Start()
    {
        _mouseInputController = AbstractInputController.Instance;
        _levelManager = LevelManager.Instance;
        if (mouseControlled && _mouseInputController != null)
        {
            _mouseInputController.MouseTapEvent += OnTap;
            _mouseInputController.MouseMoveEvent += OnMove;
            _mouseInputController.MouseReleaseEvent += OnRelease;
        }
        _initialPosition = transform.position;
        _initialRotation = transform.rotation;
        // Made here rather than at the finish, so that crossing the line allocates nothing.
        _getBrake = GetBrake;
        _setBrake = SetBrake;
        _brakeStep = BrakeStep;
        enabled = false;
    }

    void OnTap(Vec3 position)
    {
        _lastSteeringValue = position;
        _steeringDelta = 0f;
        ForgetDrag();
    }

    void OnMove(Vec3 position)
    {
        float dx = position.X - _lastSteeringValue.X;
        float dy = position.Y - _lastSteeringValue.Y;
        // A mainly vertical stroke is a swipe for the glider, not a steer. The drag is read per sixtieth of a second,
        // so the same finger speed steers alike at any frame rate.
        if (MathF.Abs(dy) <= 1.2f * MathF.Abs(dx)) _steeringDelta = dx * (_mouseInputController?.SteeringScale ?? 1f) / Sixtieths.OfRealFrame;
        _lastSteeringValue = position;
        // What this frame's steering comes to over the frame. Physics steps and frames do not line up (50 steps a
        // second against 60 frames): a frame without a step lost its drag and one with two steered twice, so the
        // same drag turned the rider anywhere from one to two times as far. The steps now pay out the frames' drag
        // exactly, in the first step after it; a second move in the same frame stands for it instead of adding.
        float share = _steeringDelta * Sixtieths.OfRealFrame;
        if (_dragFrame != Time.frameCount)
        {
            _owedDrag += _frameDrag;
            _dragFrame = Time.frameCount;
        }
        _frameDrag = share;
    }

    void OnRelease(Vec3 position)
    {
        _lastSteeringValue = Vec3.Zero;
        _steeringDelta = 0f;
        // The drag of frames before the release was made and is still steered; only this frame's value stops.
        if (_dragFrame == Time.frameCount) _frameDrag = 0f;
    }

    void ForgetDrag()
    {
        _owedDrag = 0f;
        _frameDrag = 0f;
        _dragFrame = -1;
    }

    // The steering of this physics step: the drag of the frames since the last step, as a value per sixtieth of the
    // step's own time. A bot's steering is its own (Steer), so its value stays the authored zero.
    float StepSteering()
    {
        if (!mouseControlled) return _steeringDelta;
        float drag = _owedDrag + _frameDrag;
        _owedDrag = 0f;
        _frameDrag = 0f;
        _dragFrame = -1;
        return drag / (Time.fixedDeltaTime * 60f);
    }

    protected override void FixedUpdate()
    {
        var forward = transform.forward;
        var flatForward = new Vec3(forward.X, 0f, forward.Z).Normalized();
        var velocity = _rigidbody.velocity;
        float alignment = Vec3.Dot(velocity.Normalized(), flatForward);

        var right = transform.right;
        float sideways = Vec3.Dot(velocity, right);
        _rigidbody.AddForce(-(sideways * _driftFrictionFactor) * right, ForceMode.Acceleration);

        float alpha = _accelerationCurve.Evaluate(alignment);
        ApplyLinearMotion(flatForward, alpha);
        ApplyAngularMotion(StepSteering());
    }

    void ApplyLinearMotion(Vec3 forward, float alpha)
    {
        float factor = _accelerationFactor;
        float dt = Time.fixedDeltaTime;
        if (_startAcceleration)
        {
            _startAccelerationDuration -= dt;
            if (_startAccelerationDuration > 0f) factor += Mathf.Lerp(0f, 50f, _startAccelerationDuration * 0.5f);
            else _startAcceleration = false;
        }

        var step = forward * (factor * alpha) * dt;
        var velocity = _rigidbody.velocity;
        var next = velocity + step;
        var horizontal = new Vec3(next.X, 0f, next.Z);
        if (horizontal.LengthSquared() > _maxHorizontalSpeed * _maxHorizontalSpeed)
        {
            var limited = horizontal.Normalized() * _maxHorizontalSpeed;
            _rigidbody.AddForce(new Vec3(limited.X, next.Y, limited.Z) - velocity, ForceMode.VelocityChange);
        }
        else
        {
            _rigidbody.AddForce(step, ForceMode.VelocityChange);
        }

        // After the limit on purpose: a pad may carry the rider past top speed for a moment.
        if (_applySpeedBoost >= 1)
        {
            float s = _applySpeedBoost / (float)speederFrameCount;
            float w = s * s * (3f - 2f * s);
            _rigidbody.AddForce(_speederDirection * (w * SpeederBoost), ForceMode.VelocityChange);
            _applySpeedBoost--;
        }
    }

    void ApplyAngularMotion(float steering)
    {
        var up = transform.up;
        if (!_responsiveControl)
        {
            _rigidbody.AddTorque(up * (_torqueFactor * steering), ForceMode.VelocityChange);
            return;
        }
        // Replaces the turn rate about up instead of adding to it, leaving pitch and roll alone.
        var turn = up * (_torqueFactor * steering * 6f) - up * Vec3.Dot(_rigidbody.angularVelocity, up);
        _rigidbody.AddTorque(turn, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        if (!mouseControlled || _levelManager == null) return;
        if (transform.position.Y < _levelManager.LowestPoint) FallIntoWater();
    }

    void FallIntoWater()
    {
        enabled = false;
        _rigidbody.velocity = Vec3.Zero;
        _rigidbody.angularVelocity = Vec3.Zero;
        _rigidbody.isKinematic = true;
        FallIntoWaterEvent?.Invoke();
    }

    /// <summary>A bot's steering for this physics step, in the same units as the player's drag.</summary>
    public void Steer(float steeringDiff) => ApplyAngularMotion(steeringDiff);

    /// <summary>Starts (or restarts) a speed-pad boost of <see cref="speederFrameCount"/> steps along <paramref name="direction"/>.</summary>
    public void ApplySpeeder(Vec3 direction)
    {
        _applySpeedBoost = speederFrameCount;
        _speederDirection = direction;
        SpeedBoostEvent?.Invoke(this);
    }

    /// <summary>Stops driving, closes the glider and brakes the rider for 1.5 s.</summary>
    public void StopOnFinish()
    {
        enabled = false;
        _modeChanger.ToSkaterMode();

        _getBrake ??= GetBrake;
        _setBrake ??= SetBrake;
        _brakeStep ??= BrakeStep;
        _brakeProgress = 0f;
        // Nobody keeps the braking tween, so it goes back to the pool when it ends.
        Tweens.To(_getBrake, _setBrake, 1f, 1.5f).OnUpdate(_brakeStep).SetRecyclable(true);

        if (mouseControlled) ReachFinishEvent?.Invoke();
    }

    float GetBrake() => _brakeProgress;

    void SetBrake(float value) => _brakeProgress = value;

    // The horizontal speed keeps 95 % a sixtieth of a second, gravity untouched: 5 % a frame at 60 frames a second,
    // and the same slowing over the same time at any other frame rate.
    const float BrakeKeptPerSixtieth = 0.95f;

    void BrakeStep()
    {
        var v = _rigidbody.velocity;
        float lost = 1f - MathF.Pow(BrakeKeptPerSixtieth, Time.deltaTime * 60f);
        _rigidbody.AddForce(-lost * new Vec3(v.X, 0f, v.Z), ForceMode.VelocityChange);
    }

    /// <summary>Puts the rider back on its start pose, waiting, on the board and with an empty bag.</summary>
    public void Reset()
    {
        enabled = false;
        _rigidbody.velocity = Vec3.Zero;
        _rigidbody.angularVelocity = Vec3.Zero;
        _rigidbody.isKinematic = false;
        transform.SetPositionAndRotation(_initialPosition, _initialRotation);
        _finishLineSensorController.Reset();
        _glider.Reset();
        _modeChanger.ToSkaterMode();
        _glider.HideViewAtOnce();
    }

    /// <summary>Lets the drive run; the player's rider also gets two seconds of start acceleration.</summary>
    public void StartMovement()
    {
        enabled = true;
        _rigidbody.isKinematic = false;
        if (mouseControlled)
        {
            _startAccelerationDuration = 2f;
            _startAcceleration = true;
        }
    }

    /// <summary>Restores the rider's body parts after a bot was lifted back above the track.</summary>
    public void ResetBody() => _bodyStabilizer.Reset();
}
