using Jitter2.Collision.Shapes;

namespace Skyslope.Platform;

/// <summary>A capsule: <see cref="height"/> end to end (caps included) along local axis <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    Vec3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vec3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    /// <summary>Full length including both caps; a height below twice the radius gives a ball.</summary>
    public float height
    {
        get => _height;
        set { if (_height == value) return; _height = value; GeometryChanged(); }
    }

    /// <summary>Axis of the capsule in the object's frame: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (x), 1 (y) or 2 (z)");
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Vec3 LocalCenter => _center;

    void Dimensions(Vec3 scale, out float r, out float cylinder)
    {
        var a = Abs(scale);
        float axis = _direction == 0 ? a.X : _direction == 1 ? a.Y : a.Z;
        float across = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        r = Positive(MathF.Abs(_radius) * across);
        float h = MathF.Abs(_height) * axis;
        cylinder = float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f;
    }

    internal override float Volume(Vec3 scale)
    {
        Dimensions(scale, out float r, out float l);
        return MathF.PI * r * r * l + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vec3 UnitInertia(Vec3 scale)
    {
        // A solid cylinder of the full length is close enough for how bodies turn.
        Dimensions(scale, out float r, out float l);
        float h = l + 2f * r;
        float along = 0.5f * r * r, across = (3f * r * r + h * h) / 12f;
        return _direction == 0 ? new Vec3(along, across, across) : _direction == 1 ? new Vec3(across, along, across) : new Vec3(across, across, along);
    }

    internal override Vec3 LocalHalfExtents(Vec3 scale)
    {
        Dimensions(scale, out float r, out float l);
        float half = r + l * 0.5f;
        return _direction == 0 ? new Vec3(half, r, r) : _direction == 1 ? new Vec3(r, half, r) : new Vec3(r, r, half);
    }

    // Jitter's capsule lies along its y axis; turn it onto the chosen axis.
    static readonly Quat ToX = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f);
    static readonly Quat ToZ = Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f);

    internal override void BuildShapes(Vec3 scale, Vec3 position, Quat rotation, List<RigidBodyShape> into)
    {
        Dimensions(scale, out float r, out float l);
        var axis = _direction == 0 ? rotation * ToX : _direction == 2 ? rotation * ToZ : rotation;
        into.Add(new ColliderShape(this, new CapsuleShape(r, l), position.ToJ(), axis.ToJMatrix()));
    }
}
