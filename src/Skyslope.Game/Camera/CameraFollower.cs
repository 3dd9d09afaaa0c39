using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Keeps the camera behind and above the player's rider, turning with its heading but never with its
/// pitch or roll, and drives the speed lines and the glider effect's size from the rider's speed.
/// </summary>
public sealed class CameraFollower : SingletonMB<CameraFollower>
{
    public bool isBackView;

    [Wired] internal Rigidbody _targetBody = null!;                              // wired in the scene: the player's body
    [Wired] internal Transform _target = null!;                                  // wired in the scene: the player's rider
    [Wired] internal Transform _targetW1 = null!;                                // wired in the scene: first reference point
    [Wired] internal Transform _targetW2 = null!;                                // wired in the scene: second reference point
    [Wired] internal ParticleSystem _warpParticle = null!;                       // wired in the scene: speed lines
    [Wired] internal GliderParticleController _gliderParticleController = null!; // wired in the scene

    Quat _initialRotation;
    // The rider's heading, smoothed; after the first frame a turn about the vertical axis only.
    Quat _newTargetRotation;
    Vec3 _initialPosition;
    // Rider position minus camera position at start: the camera keeps this offset in the rider's heading frame.
    Vec3 _offset;
    // Smoothing velocities of the camera position per axis, in units per second.
    Vec3 _velocity;
    internal Vec3 _velocity2 = Vec3.Zero;

    const float MinHeightAboveTarget = 18f;
    const float MaxHeightAboveTarget = 25f;

    internal Quat NewTargetRotation => _newTargetRotation;

    internal Vec3 Velocity => _velocity;

    protected override void Start()
    {
        _offset = _target.position - transform.position;
        _newTargetRotation = _target.rotation;
        _initialPosition = transform.position;
        _initialRotation = transform.rotation;
        _camera = GetComponent<Camera>();
        FromStartPose();
        var movement = _targetBody.GetComponent<Movement>();
        if (movement != null) movement.SpeedBoostEvent += OnBoost;
    }

    // The view widens with speed (squared, so cruising reads wider than rolling away from the start), on a pad's boost
    // and in a glide; it eases there and back over a third of a second.
    void WidenWithSpeed(float speed)
    {
        if (_camera == null) return;
        float target = SpeedWidening * speed * speed;
        if (Time.time < _boostUntil) target += BoostWidening;
        if (_gliderParticleController.IsGliderOpened) target += GlideWidening;
        _camera.drawnWidening = SmoothDamping.SmoothDamp(_camera.drawnWidening, target, ref _fieldOfViewVelocity, 0.35f, Time.deltaTime);
    }

    // The camera banks into the rider's turns: by how fast its smoothed heading turns, eased over a quarter second.
    float BankInto(float heading)
    {
        float dt = Time.deltaTime;
        float turning = 0f;
        if (_headingTaken && dt > 0f) turning = Mathf.DeltaAngle(_lastHeading, heading) / dt;
        _lastHeading = heading;
        _headingTaken = true;
        float target = Mathf.Clamp(turning * BankPerTurn, -MaxBank, MaxBank);
        _bank = SmoothDamping.SmoothDamp(_bank, target, ref _bankVelocity, 0.25f, dt);
        return _bank;
    }

    protected override void Update()
    {
        BackView();
        ApplySpeedEffects();
    }

    /// <summary>Puts the camera back on its starting pose at once; the smoothing carries on from its velocities.</summary>
    public void Reset()
    {
        transform.SetPositionAndRotation(_initialPosition, _initialRotation);
        _lift = 0f;
        _liftVelocity = 0f;
        _bank = _bankVelocity = 0f;
        _headingTaken = false;
        FromStartPose();
    }

    void FromStartPose()
    {
        _fromStartPose = true;
        _above = transform.position.Y - _target.position.Y;
    }

    /// <summary>
    /// Stops the smoothing where the camera stands and takes the rider's heading as it is: after a level load's reset,
    /// the velocities and heading of the race left behind would swing the camera off the new start.
    /// </summary>
    internal void Settle()
    {
        _velocity = Vec3.Zero;
        _newTargetRotation = QuatMath.Euler(0f, QuatMath.ToEuler(_target.rotation).Y, 0f);
        // Nor does the last race's speed, boost or turn still widen or bank the view.
        if (_camera != null) _camera.drawnWidening = 0f;
        _fieldOfViewVelocity = 0f;
        _boostUntil = float.NegativeInfinity;
        _bank = _bankVelocity = 0f;
        _headingTaken = false;
        FromStartPose();
    }

    // The rider moves in physics steps but is drawn between its last two step poses; following where it is drawn,
    // not where the last step left it, keeps it steady on screen at speed.
    Vec3 _stepPosition, _drawnPosition;
    Quat _stepRotation, _drawnRotation;

    void TakeDrawnPose()
    {
        var body = _targetBody.transform;
        _stepPosition = body.position;
        _stepRotation = body.rotation;
        _targetBody.GetInterpolatedPose(out _drawnPosition, out _drawnRotation);
    }

    Vec3 Drawn(Vec3 point) =>
        _drawnPosition + Vec3.Transform(Vec3.Transform(point - _stepPosition, Quat.Conjugate(_stepRotation)), _drawnRotation);

    Quat Drawn(Quat rotation) => _drawnRotation * Quat.Conjugate(_stepRotation) * rotation;

    void BackView()
    {
        TakeDrawnPose();
        var a = Drawn(_targetW1.position);
        var b = Drawn(_targetW2.position);
        var focus = new Vec3((a.X + b.X) / 2f, MathF.Min(a.Y, b.Y), (a.Z + b.Z) / 2f);

        // Half-way to the rider's heading a sixtieth of a second: half-way a frame at 60 frames a second, and turning
        // as fast at any other rate (half-way a frame lagged four times as long at 15 as at 60).
        float turn = 1f - MathF.Pow(0.5f, Sixtieths.OfGameFrame);
        _newTargetRotation = QuatMath.Slerp(_newTargetRotation, Drawn(_target.rotation), turn);
        float heading = QuatMath.ToEuler(_newTargetRotation).Y;
        _newTargetRotation = QuatMath.Euler(0f, heading, 0f);

        var desired = focus - Vec3.Transform(_offset, _newTargetRotation);
        float targetY = Drawn(_target.position).Y;
        desired.Y = Mathf.Clamp(desired.Y, targetY + MinHeightAboveTarget, targetY + MaxHeightAboveTarget);

        // The smoothing follows where the camera would be without the lift over the road, so lifting feeds nothing back.
        var current = transform.position - new Vec3(0f, _lift, 0f);
        float dt = Time.deltaTime;
        var next = new Vec3(
            SmoothDamping.SmoothDamp(current.X, desired.X, ref _velocity.X, 0.1f, dt),
            SmoothDamping.SmoothDamp(current.Y, desired.Y, ref _velocity.Y, 0.2f, dt),
            SmoothDamping.SmoothDamp(current.Z, desired.Z, ref _velocity.Z, 0.1f, dt));
        // A rider thrown up (a glide opened on the ground) outruns the height's smoothing: the camera would sink to the
        // wing's height and look through it. It never sinks lower than this above the rider; a camera put lower (a
        // start pose) rises to it through the smoothing.
        float floor = targetY + MathF.Min(LowestAboveTarget, _above);
        if (next.Y < floor)
        {
            next.Y = floor;
            if (_velocity.Y < 0f) _velocity.Y = 0f;
        }

        _above = next.Y - targetY;
        // The first picture from a start pose shows it as placed.
        float lift = _fromStartPose ? 0f : LiftOverRoad(focus, next);
        _fromStartPose = false;
        _lift = lift > _lift ? Mathf.MoveTowards(_lift, lift, LiftRise * dt) : SmoothDamping.SmoothDamp(_lift, lift, ref _liftVelocity, 0.35f, dt);
        var shown = next + new Vec3(0f, _lift, 0f);
        transform.position = shown;
        // Banking turns the view about its own forward: a turn to the right (heading growing) lowers the right side.
        transform.rotation = QuatMath.LookRotation(focus - shown, Vec3.UnitY) * QuatMath.Euler(0f, 0f, -BankInto(heading));
    }

    /// <summary>The lowest the camera comes above the rider's origin, in metres: above the glider's wing (7 to 10 up).</summary>
    public const float LowestAboveTarget = 14f;

    /// <summary>How far above a road's top the line of sight to the rider passes, in metres, and the most the camera rises for it.</summary>
    public const float RoadClearance = 2.5f, MaxLift = 60f;

    // How fast the camera rises over a road in the way, in metres a second: quick, but a glide's whole lift takes a
    // quarter second rather than one frame.
    const float LiftRise = 160f;

    static readonly float[] SightSamples = [0.15f, 0.25f, 0.35f, 0.45f, 0.55f, 0.65f, 0.75f, 0.85f, 0.95f, 1f];

    float _lift, _liftVelocity;
    // The camera's height above the rider in the last frame, without the lift; and whether it was just put on a start pose.
    float _above = float.PositiveInfinity;
    bool _fromStartPose;
    int _groundMask = -1;

    /// <summary>How far the camera stands raised over the road between it and the rider now, in metres.</summary>
    internal float Lift => _lift;

    /// <summary>
    /// How far the camera at <paramref name="camera"/> must rise for its line of sight to <paramref name="focus"/> to pass
    /// over every road top between them: after a low glide the platform just left lies between camera and rider, and
    /// the picture would be one flat slab.
    /// </summary>
    float LiftOverRoad(Vec3 focus, Vec3 camera)
    {
        if (_groundMask < 0) _groundMask = 1 << Layers.Ground;
        // Everything under a road's top is taken as solid (a slab, its pillar, the rock below): the line of sight must pass
        // over the top. A road so far above that the camera could not rise over it is one the line passes under.
        float top = MathF.Max(focus.Y, camera.Y) + MaxLift + 1f;
        float lift = 0f;
        for (int i = 0; i < SightSamples.Length; i++)
        {
            float t = SightSamples[i];
            var at = Vec3.Lerp(focus, camera, t);
            if (!Physics.Raycast(new Vec3(at.X, top, at.Z), -Vec3.UnitY, out RaycastHit hit, top - at.Y + RoadClearance, _groundMask)) continue;
            // Raising the camera raises the line at this point by t of it.
            float needed = (hit.point.Y + RoadClearance - at.Y) / t;
            if (needed > 0f && needed <= MaxLift) lift = MathF.Max(lift, needed);
        }
        return MathF.Min(lift, MaxLift);
    }

    /// <summary>Speeds at which the speed lines begin and reach their full stream, in units per second: cruising is 100 to 120.</summary>
    public const float LinesFrom = 70f, LinesFull = 115f;

    /// <summary>How much wider the view grows at full speed, on a speed pad's boost and while gliding, in degrees.</summary>
    public const float SpeedWidening = 9f, BoostWidening = 7f, GlideWidening = 4f;

    /// <summary>How long a pad's boost widens the view, in seconds.</summary>
    public const float BoostSeconds = 0.9f;

    /// <summary>Degrees the camera banks into a turn per degree a second of the rider's turning, and the most it banks.</summary>
    public const float BankPerTurn = 0.05f, MaxBank = 6f;

    Camera? _camera;
    float _fieldOfViewVelocity;
    float _boostUntil = float.NegativeInfinity;
    float _bank, _bankVelocity, _lastHeading;
    bool _headingTaken;

    /// <summary>How far the camera banks into the rider's turn now, in degrees (positive: its right side down).</summary>
    internal float Bank => _bank;

    // A pad's boost of the player widens the view for a moment.
    void OnBoost(Movement _) => _boostUntil = Time.time + BoostSeconds;

    void ApplySpeedEffects()
    {
        float speed = _targetBody.velocity.Length();
        // A stream of streaks from cruising speed on, thickening with speed, so the ground's rush reads.
        float k = Mathf.Clamp01((speed - LinesFrom) / (LinesFull - LinesFrom));
        _warpParticle.emissionRate = 60f * k;
        _warpParticle.startSpeed = 60f + 140f * k;
        // Short-lived enough to fade out ten metres or more before the camera (they close at their speed and the
        // camera's), instead of sweeping across the picture at arm's length.
        _warpParticle.startLifetime = 0.45f - 0.2f * k;
        WidenWithSpeed(k);

        if (!_gliderParticleController.IsShown) return;
        float k2 = Mathf.Clamp01((speed - 100f) / (120f - 100f));
        float m = _gliderParticleController.IsGliderOpened ? 5f : 2f;
        _gliderParticleController.SetNewScale(1f + (m - 1f) * k2);
    }
}
