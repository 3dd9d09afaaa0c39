/*
 * Derives a box's volume, inertia, extents and Jitter shape from one set of scaled edge lengths,
 * so they agree with each other.
 */
using Jitter2.Collision.Shapes;

namespace Skyslope.Platform;

/// <summary>A box volume: <see cref="center"/> and full <see cref="size"/> in the object's local frame (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    Vec3 _center;
    Vec3 _size = Vec3.One;

    public Vec3 center
    {
        get => _center;
        // Assigning an equal value returns early, since GeometryChanged makes an in-world collider
        // be placed again.
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    public Vec3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryChanged(); }
    }

    internal override Vec3 LocalCenter => _center;

    /// <summary>
    /// Mirroring scales lose their sign and flat or non-finite edges become 1e-4: size (2, 1, 0) at
    /// scale (-1, 3, 1) gives (2, 3, 0.0001).
    /// </summary>
    Vec3 Full(Vec3 scale)
    {
        var s = Abs(_size * scale);
        return new Vec3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override float Volume(Vec3 scale)
    {
        var s = Full(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vec3 UnitInertia(Vec3 scale)
    {
        var s = Full(scale);
        float x = s.X * s.X, y = s.Y * s.Y, z = s.Z * s.Z;
        return new Vec3(y + z, x + z, x + y) / 12f;
    }

    internal override Vec3 LocalHalfExtents(Vec3 scale) => Full(scale) * 0.5f;

    /// <summary>
    /// The position already is the shape's centre, so _center must not be added again here.
    /// </summary>
    internal override void BuildShapes(Vec3 scale, Vec3 position, Quat rotation, List<RigidBodyShape> into)
    {
        var s = Full(scale);
        into.Add(new ColliderShape(this, new BoxShape(s.X, s.Y, s.Z), position.ToJ(), rotation.ToJMatrix()));
    }
}
