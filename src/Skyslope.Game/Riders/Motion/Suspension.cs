using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Holds the board on the ground: a ray down from each wheel point, a spring and damper pushing the
/// body up where it finds ground, wheel views that follow the contact, and drag by grounded wheels.
/// </summary>
/// <remarks>Never disabled: it carries the rider while the drive waits or has stopped as well.</remarks>
public sealed class Suspension : Behaviour
{
    public const string GroundLayer = "Ground";

    // Spring rest height of a wheel point above its ground point, along the rider's up, in world units.
    const float RestHeight = 2f;
    const float GroundedDrag = 0.6f;
    const float DragPerAirborneWheel = 0.15f;
    // Wheel views and the rest height assume a board of four wheel points at most.
    const int MaxWheels = 4;
    // Seconds without contact before the ground flag drops.
    const float GraceTime = 0.2f;

    [Wired] internal Rigidbody _rigidBody = null!;       // wired with the rider
    internal List<GameObject> _wheels = new();   // the ray origins and force points
    internal List<GameObject> _wheelViews = new(); // direct children, one per wheel point

    /// <summary>Centre of mass in the body's local frame.</summary>
    internal Vec3 _centerOfMass = new(0f, -1f, 0f);

    /// <summary>Acceleration per unit a wheel point sits below the rest height.</summary>
    internal float _springFactor;

    /// <summary>Acceleration per unit of the body's speed along the rider's down axis.</summary>
    internal float _dampingFactor;

    // Authored with the rider (0..1); the board's grip comes from the drive's drift friction instead.
    internal float _frictionFactor;

    /// <summary>Length of each wheel ray in world units (0..5).</summary>
    internal float _maxDirection;

    readonly Vec3[] _initialPositions = new Vec3[MaxWheels];
    readonly Vec3[] _hitPoints = new Vec3[MaxWheels];
    readonly bool[] _isHit = new bool[MaxWheels];
    float _elapsedTime;
    int _groundLayer;
    bool _isInGround;

    /// <summary>Ground contact with a grace time: stays true until more than 0.2 s passed without any.</summary>
    public bool IsInGround => _isInGround;

    protected override void Start()
    {
        InitializeWheelPositions();
        _rigidBody.centerOfMass = _centerOfMass;
        _groundLayer = LayerMask.GetMask(GroundLayer);
    }

    void InitializeWheelPositions()
    {
        for (int i = 0; i < _wheels.Count; i++) _initialPositions[i] = _wheelViews[i].transform.localPosition;
    }

    protected override void FixedUpdate()
    {
        CalculateSuspension();

        if (CalculateIsInGround())
        {
            _elapsedTime = 0f;
            _isInGround = true;
        }
        else
        {
            _elapsedTime += Time.fixedDeltaTime;
            if (_elapsedTime > GraceTime) _isInGround = false;
        }
    }

    /// <summary>True when at least one wheel ray found ground in the last physics step.</summary>
    public bool CalculateIsInGround()
    {
        for (int i = 0; i < _isHit.Length; i++)
            if (_isHit[i]) return true;
        return false;
    }

    void CalculateSuspension()
    {
        float drag = GroundedDrag;
        var up = transform.up;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var p = _wheels[i].transform.position;
            var view = _wheelViews[i].transform;
            if (Physics.Raycast(p, -up, out RaycastHit hit, _maxDirection, _groundLayer))
            {
                _isHit[i] = true;
                _hitPoints[i] = hit.point;

                var target = transform.InverseTransformPoint(hit.point + up * 0.5f);
                view.localPosition = VecMath.Lerp(view.localPosition, target, 0.3f);

                var force = CalculateSpringForce(p, hit) + CalculateSpringDamping();
                _rigidBody.AddForceAtPosition(force, p, ForceMode.Acceleration);
            }
            else
            {
                _isHit[i] = false;
                view.localPosition = VecMath.Lerp(view.localPosition, _initialPositions[i], 0.3f);
                drag -= DragPerAirborneWheel;
            }
        }
        _rigidBody.drag = drag;
    }

    Vec3 CalculateSpringForce(Vec3 wheelPosition, RaycastHit hitInfo)
    {
        var up = transform.up;
        return up * (_springFactor * (RestHeight - Vec3.Dot(wheelPosition - hitInfo.point, up)));
    }

    Vec3 CalculateSpringDamping()
    {
        var up = transform.up;
        return up * (_dampingFactor * Vec3.Dot(_rigidBody.velocity, -up));
    }
}
