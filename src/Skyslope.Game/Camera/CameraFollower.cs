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
    }

    protected override void Update()
    {
        BackView();
        ApplySpeedEffects();
    }

    /// <summary>Puts the camera back on its starting pose at once; the smoothing carries on from its velocities.</summary>
    public void Reset() => transform.SetPositionAndRotation(_initialPosition, _initialRotation);

    /// <summary>
    /// Stops the smoothing where the camera stands and takes the rider's heading as it is: after a level load's reset,
    /// the velocities and heading of the race left behind would swing the camera off the new start.
    /// </summary>
    internal void Settle()
    {
        _velocity = Vec3.Zero;
        _newTargetRotation = QuatMath.Euler(0f, QuatMath.ToEuler(_target.rotation).Y, 0f);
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
        _newTargetRotation = QuatMath.Euler(0f, QuatMath.ToEuler(_newTargetRotation).Y, 0f);

        var desired = focus - Vec3.Transform(_offset, _newTargetRotation);
        float targetY = Drawn(_target.position).Y;
        desired.Y = Mathf.Clamp(desired.Y, targetY + MinHeightAboveTarget, targetY + MaxHeightAboveTarget);

        var current = transform.position;
        float dt = Time.deltaTime;
        var next = new Vec3(
            SmoothDamping.SmoothDamp(current.X, desired.X, ref _velocity.X, 0.1f, dt),
            SmoothDamping.SmoothDamp(current.Y, desired.Y, ref _velocity.Y, 0.2f, dt),
            SmoothDamping.SmoothDamp(current.Z, desired.Z, ref _velocity.Z, 0.1f, dt));

        transform.position = next;
        transform.rotation = QuatMath.LookRotation(focus - next, Vec3.UnitY);
    }

    void ApplySpeedEffects()
    {
        float speed = _targetBody.velocity.Length();
        float k = Mathf.Clamp01((speed - 100f) / (130f - 100f));
        _warpParticle.emissionRate = 20f * k;
        _warpParticle.startSpeed = 50f + 200f * k;
        _warpParticle.startLifetime = 1f - 0.8f * k;

        if (!_gliderParticleController.IsShown) return;
        float k2 = Mathf.Clamp01((speed - 100f) / (120f - 100f));
        float m = _gliderParticleController.IsGliderOpened ? 5f : 2f;
        _gliderParticleController.SetNewScale(1f + (m - 1f) * k2);
    }
}
