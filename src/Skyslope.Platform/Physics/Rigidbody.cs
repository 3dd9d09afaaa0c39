using Jitter2.Dynamics;

namespace Skyslope.Platform;

/// <summary>A simulated body: the object's pose follows it after every physics step.</summary>
/// <remarks>
/// Colliders on the object and below it (down to the next body) make up its shape. Velocities are in
/// world space: units per second and radians per second. Force and torque requests accumulate and act
/// when the world next integrates, so a velocity read in the same step returns the value before them.
/// Moving the object's transform from game code (a reset, a nudge) moves the body to it before the next
/// step or ray cast; the velocity is kept. Whether the body may fall asleep at rest is its <see cref="sleep"/>
/// policy; any request wakes it.
/// </remarks>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld _world = null!; // set in OnAttached, before any user code sees the component
    internal RigidBody _jb = null!;
    internal int _index = -1;
    internal readonly List<Collider> _colliders = new(2);

    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    Vec3 _centerOfMass;
    BodySleep _sleep;

    /// <summary>Inverse inertia in the body's own axes, about the centre of mass.</summary>
    internal Sym3 _invInertiaLocal;

    // The box around the solid shapes in the body's frame (centre relative to the centre of mass), and
    // where that centre was before the step: a fast body must not pass through thin ground.
    internal Vec3 _solidCentre, _solidHalfExtents;
    internal bool _hasSolid;
    internal int _solidLayer;
    internal Vec3 _guardFrom;

    // Requested changes of this step, as velocity changes (units/s, rad/s).
    internal Vec3 _dv, _dw;

    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vec3 _movePosition;
    internal Quat _moveRotation = Quat.Identity;

    // Origin poses after the last two steps, for drawing between them.
    internal Vec3 _prevPosition, _curPosition;
    internal Quat _prevRotation = Quat.Identity, _curRotation = Quat.Identity;

    /// <summary>Transform version the body last wrote or read; another value means game code moved the object.</summary>
    internal int _seenVersion = int.MinValue;

    /// <summary>The object is inactive: the body stands still and takes no part.</summary>
    internal bool _parked;

    internal bool _removed;

    /// <summary>The body's policy as the world resolved it (its own, or the world's default).</summary>
    internal bool _maySleep;

    /// <summary>Seconds the body has been at rest, for its falling asleep.</summary>
    internal float _restTime;

    /// <summary>Sent to sleep: Jitter makes it so at the start of the next step, and until then nothing may touch its velocity.</summary>
    internal bool _goingToSleep;

    private protected override void OnAttached() => PhysicsWorld.Of(gameObject.Engine).Register(this);

    internal override void OnDestroyInternal() => _world.Unregister(this);

    /// <summary>Mass in kilograms (any positive value); inertia scales with it.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(float.IsFinite(value) && value > 0f))
            {
                _world.Refuse(this, "mass", value);
                return;
            }
            _mass = value;
            _world.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second: the velocity loses drag × step time of itself every step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!(float.IsFinite(value) && value >= 0f)) { _world.Refuse(this, "drag", value); return; }
            _drag = value;
        }
    }

    /// <summary>Angular drag per second, like <see cref="drag"/> for the turn rate.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(float.IsFinite(value) && value >= 0f)) { _world.Refuse(this, "angularDrag", value); return; }
            _angularDrag = value;
        }
    }

    /// <summary>Whether the world's gravity (<see cref="Physics.gravity"/>) pulls this body.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (value && !_useGravity) WakeUp();
            _useGravity = value;
        }
    }

    /// <summary>Whether the body may fall asleep once at rest; <see cref="BodySleep.Default"/> follows the world's <see cref="PhysicsWorld.defaultBodySleep"/>.</summary>
    public BodySleep sleep
    {
        get => _sleep;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a sleep policy");
            _sleep = value;
            _world.ApplySleep(this);
        }
    }

    /// <summary>The body fell asleep at rest (see <see cref="sleep"/>): the solver leaves it alone until something wakes it.</summary>
    public bool IsSleeping() => _goingToSleep || !_jb.IsActive;

    /// <summary>Wakes a sleeping body for the next step; an awake body is left as it is.</summary>
    public void WakeUp()
    {
        if (!IsSleeping()) return;
        _goingToSleep = false;
        _restTime = 0f;
        _jb.SetActivationState(true);
    }

    /// <summary>A kinematic body is moved only by game code (transform, <see cref="MovePosition"/>) and pushes dynamic ones.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            WakeUp();
            _jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // Freezing: a kinematic body keeps its pose until moved.
            _jb.Velocity = default;
            _jb.AngularVelocity = default;
            _dv = _dw = Vec3.Zero;
        }
    }

    /// <summary>Friction of the body's surfaces (Jitter combines a pair by taking the larger value; static ground has 0).</summary>
    public float friction
    {
        get => _jb.Friction;
        set => _jb.Friction = float.IsFinite(value) && value >= 0f ? value : _jb.Friction;
    }

    /// <summary>Centre of mass in the object's local frame (default: the object's origin).</summary>
    public Vec3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!JitterConvert.IsFinite(value)) { _world.Refuse(this, "centerOfMass", value); return; }
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            _world.CenterOfMassChanged(this);
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vec3 worldCenterOfMass
    {
        get { _world.SyncIfStale(); return _jb.Position.ToVec3(); }
    }

    /// <summary>Linear velocity in world space, units per second, as of the last step (requests of this step not included).</summary>
    public Vec3 velocity
    {
        get => _jb.Velocity.ToVec3();
        set
        {
            if (!JitterConvert.IsFinite(value)) { _world.Refuse(this, "velocity", value); return; }
            if (value != Vec3.Zero) WakeUp();
            _jb.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vec3 angularVelocity
    {
        get => _jb.AngularVelocity.ToVec3();
        set
        {
            if (!JitterConvert.IsFinite(value)) { _world.Refuse(this, "angularVelocity", value); return; }
            if (value != Vec3.Zero) WakeUp();
            _jb.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the object's origin as the body has it; setting it moves body and transform at once.</summary>
    public Vec3 position
    {
        get { _world.SyncIfStale(); return _jb.Position.ToVec3() - Vec3.Transform(_centerOfMass, _jb.Orientation.ToQuat()); }
        set
        {
            if (!JitterConvert.IsFinite(value)) { _world.Refuse(this, "position", value); return; }
            _world.SyncIfStale();
            transform.position = value;
            _world.TeleportFromTransform(this);
        }
    }

    /// <summary>World rotation of the body; setting it turns body and transform at once.</summary>
    public Quat rotation
    {
        get { _world.SyncIfStale(); return _jb.Orientation.ToQuat(); }
        set
        {
            if (!JitterConvert.IsFinite(value) || value.LengthSquared() < 1e-12f) { _world.Refuse(this, "rotation", value); return; }
            _world.SyncIfStale();
            transform.rotation = Quat.Normalize(value);
            _world.TeleportFromTransform(this);
        }
    }

    /// <summary>Adds a force at the centre of mass; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force)) { _world.Refuse(this, "force", force); return; }
        _dv += LinearChange(force, mode);
    }

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vec3 force, ForceMode mode = ForceMode.Force) => AddForce(Vec3.Transform(force, rotation), mode);

    /// <summary>Adds a force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(worldPoint)) { _world.Refuse(this, "force at position", force); return; }
        _world.SyncIfStale();
        var dv = LinearChange(force, mode);
        _dv += dv;
        // The same change as an impulse at the point: its moment through the inverse inertia.
        var arm = worldPoint - _jb.Position.ToVec3();
        _dw += InverseInertiaWorld().Transform(Vec3.Cross(arm, dv * _mass));
    }

    /// <summary>Adds a torque in world axes: Force (N·m) and Impulse (N·m·s) go through the inertia; Acceleration (rad/s²) and VelocityChange (rad/s) act directly.</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(torque)) { _world.Refuse(this, "torque", torque); return; }
        _world.SyncIfStale();
        float dt = _world.StepTime;
        _dw += mode switch
        {
            ForceMode.Force => InverseInertiaWorld().Transform(torque) * dt,
            ForceMode.Impulse => InverseInertiaWorld().Transform(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
    }

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vec3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vec3.Transform(torque, rotation), mode);

    /// <summary>Velocity of the body at a world point, units per second.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint)
    {
        _world.SyncIfStale();
        return _jb.Velocity.ToVec3() + Vec3.Cross(_jb.AngularVelocity.ToVec3(), worldPoint - _jb.Position.ToVec3());
    }

    /// <summary>Moves the origin to a world position at the next step (a kinematic body travels there during the step and pushes what it meets).</summary>
    public void MovePosition(Vec3 position)
    {
        if (!JitterConvert.IsFinite(position)) { _world.Refuse(this, "MovePosition", position); return; }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation at the next step.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (!JitterConvert.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { _world.Refuse(this, "MoveRotation", rotation); return; }
        _moveRotation = Quat.Normalize(rotation);
        _hasMoveRotation = true;
    }

    /// <summary>The pose to draw: between the last two physics poses by <see cref="Clock.physicsInterpolation"/>.</summary>
    public void GetInterpolatedPose(out Vec3 position, out Quat rotation)
    {
        // A move by game code this frame shows in this frame's picture.
        _world.SyncIfStale();
        float t = gameObject.Engine.Clock.physicsInterpolation;
        position = Vec3.Lerp(_prevPosition, _curPosition, t);
        rotation = Quat.Slerp(_prevRotation, _curRotation, t);
    }

    Vec3 LinearChange(Vec3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * (_world.StepTime / _mass),
        ForceMode.Acceleration => f * _world.StepTime,
        ForceMode.Impulse => f / _mass,
        _ => f,
    };

    internal Sym3 InverseInertiaWorld() => _invInertiaLocal.Rotated(_jb.Orientation.ToQuat());
}
