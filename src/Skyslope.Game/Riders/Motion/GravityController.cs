using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The rider's own gravity: a downward acceleration of adjustable strength with a cap on the falling speed.</summary>
public sealed class GravityController : Behaviour
{
    /// <summary>World units per second squared.</summary>
    internal float _gravityFactor = 9.81f;

    /// <summary>Greatest falling speed gravity produces, in world units per second.</summary>
    internal float _maxVerticalSpeed = 150f;

    Rigidbody _rigidbody = null!; // the body on this object, taken at creation

    public float Gravity => _gravityFactor;

    public void SetGravity(float gravityFactor) => _gravityFactor = gravityFactor;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        var step = new Vec3(0f, -_gravityFactor * Time.fixedDeltaTime, 0f);
        var velocity = _rigidbody.velocity;
        var next = velocity + step;
        // Only falling is capped; a rider thrown upwards keeps its rising speed.
        if (next.Y < -_maxVerticalSpeed)
            _rigidbody.AddForce(new Vec3(next.X, -_maxVerticalSpeed, next.Z) - velocity, ForceMode.VelocityChange);
        else
            _rigidbody.AddForce(step, ForceMode.VelocityChange);
    }
}
