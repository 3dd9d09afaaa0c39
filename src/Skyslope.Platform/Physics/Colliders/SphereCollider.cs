/*
 * Describes a ball to the physics engine; volume, inertia, extents and the built shape all take
 * their size from WorldRadius, so they agree for a given scale.
 */
using Jitter2.Collision.Shapes;

namespace Skyslope.Platform;

/// <summary>A ball: <see cref="center"/> in the object's local frame and <see cref="radius"/> scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    Vec3 _center;
    float _radius = 0.5f;

    public Vec3 center
    {
        get => _center;
        // An equal value returns early, so GeometryChanged runs only on a real change.
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    internal override Vec3 LocalCenter => _center;

    float WorldRadius(Vec3 scale)
    {
        var a = Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 0.5 × 3 = 1.5 before Positive.
        return Positive(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
    }

    internal override float Volume(Vec3 scale)
    {
        float r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vec3 UnitInertia(Vec3 scale)
    {
        float r = WorldRadius(scale);
        // Solid ball about its own centre, per unit of mass: 2/5 r², so r = 2 gives 1.6.
        return new Vec3(0.4f * r * r);
    }

    internal override Vec3 LocalHalfExtents(Vec3 scale) => new(WorldRadius(scale));

    /// <summary>
    /// The local centre is not added here; position is used as given.
    /// </summary>
    internal override void BuildShapes(Vec3 scale, Vec3 position, Quat rotation, List<RigidBodyShape> into)
        => into.Add(new ColliderShape(this, new SphereShape(WorldRadius(scale)), position.ToJ(), rotation.ToJMatrix()));
}
