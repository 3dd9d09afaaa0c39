using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Switches a rider between flight and ground: uprights it and pulls harder while no wheel touches
/// ground, and on landing closes the glider, taps the player's haptics and shows the wheel trails again.
/// </summary>
public sealed class OnAirController : Behaviour
{
    internal const float AirGravity = 70f;
    internal const float GroundGravity = 30f;
    // Pull towards upright, per second squared per radian of error; the damping takes the full turn rate.
    const float UprightStiffness = 25f;

    [Wired] internal Rigidbody _rigidBody = null!;                          // wired with the rider
    [Wired] internal Suspension _suspension = null!;                        // wired with the rider
    [Wired] internal Movement _movement = null!;                            // wired with the rider
    [Wired] internal GravityController _gravityController = null!;          // wired with the rider
    internal GliderParticleController? _gliderParticleController;   // optional per rider
    [Wired] internal ModeChanger _modeChanger = null!;                      // wired with the rider
    internal List<TrailRenderer> _wheelTrails = new();

    bool _inAir;
    // Downward speed in the last step in the air, world units per second: how hard the coming landing is.
    float _fallSpeed;

    /// <summary>Raised on touching ground after a flight, with the downward speed just before it in world units per second.</summary>
    public event Action<float>? LandedEvent;

    LevelManager? _levelManager; // taken at start; none in a scene without levels

    protected override void Start()
    {
        _levelManager = LevelManager.Instance;
        if (_levelManager != null) _levelManager.LevelResetEvent += OnLevelReset;
    }

    protected override void OnDestroy()
    {
        if (_levelManager != null) _levelManager.LevelResetEvent -= OnLevelReset;
    }

    // Put back on the start grid, a rider stands on the ground: no landing follows (no thump, no haptic), its air
    // sparks go, and its wheel trails start afresh instead of streaking from where the last race left it.
    void OnLevelReset()
    {
        _inAir = false;
        _fallSpeed = 0f;
        _gravityController.SetGravity(GroundGravity);
        SetTrailsEnabled(true);
        if (_gliderParticleController != null) _gliderParticleController.HideAtOnce();
    }

    protected override void FixedUpdate()
    {
        if (!_suspension.CalculateIsInGround())
        {
            StabilizeBody();
            if (!_inAir && _gliderParticleController != null) _gliderParticleController.ShowParticle();
            _inAir = true;
            _fallSpeed = MathF.Max(0f, -_rigidBody.velocity.Y);
            _gravityController.SetGravity(AirGravity);
            SetTrailsEnabled(false);
        }
        else if (_inAir)
        {
            _gravityController.SetGravity(GroundGravity);
            _modeChanger.ToSkaterMode();
            if (_movement.mouseControlled) VibrationManager.OnSoftImpact();
            SetTrailsEnabled(true);
            if (_gliderParticleController != null) _gliderParticleController.HideParticle();
            _inAir = false;
            LandedEvent?.Invoke(_fallSpeed);
        }
    }

    void StabilizeBody()
    {
        var current = transform.rotation;
        var forward = transform.forward;
        var upright = QuatMath.LookRotation(new Vec3(forward.X, 0f, forward.Z), Vec3.UnitY);
        var q = QuaternionUtil.ShortestRotation(upright, current);
        ToAngleAxis(q, out float degrees, out var axis);
        axis = axis.Normalized();
        var pull = axis * (degrees * Mathf.Deg2Rad * UprightStiffness) - _rigidBody.angularVelocity;
        _rigidBody.AddTorque(pull, ForceMode.Acceleration);
    }

    // Angle in degrees (0..360, 0..180 for a rotation with w >= 0) and the unnormalised axis of q.
    static void ToAngleAxis(Quat q, out float degrees, out Vec3 axis)
    {
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s > 1e-6f ? new Vec3(q.X, q.Y, q.Z) / s : new Vec3(q.X, q.Y, q.Z);
    }

    void SetTrailsEnabled(bool enabled)
    {
        for (int i = 0; i < _wheelTrails.Count; i++)
        {
            var trail = _wheelTrails[i];
            trail.Clear();
            trail.enabled = enabled;
        }
    }
}
