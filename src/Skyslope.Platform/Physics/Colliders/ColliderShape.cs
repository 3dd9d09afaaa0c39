using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

/// <summary>A convex Jitter shape placed in its carrier body's frame, tagged with the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;
}

/// <summary>One triangle of a mesh collider. Kept a <see cref="TriangleShape"/> so Jitter's edge filter smooths joins.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public readonly Collider Owner;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
}

internal static class ShapeOwner
{
    public static Collider? Of(object? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };
}
