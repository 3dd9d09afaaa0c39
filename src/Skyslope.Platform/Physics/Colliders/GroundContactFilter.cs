using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

/// <summary>
/// Makes ground built from separate pieces seamless. A body sliding from one piece onto the next meets
/// the next piece's edge a hair above or below its own surface, and the solver pushes it back along that
/// edge: it snags, stops or jumps. Jitter smooths edges shared inside one triangle mesh; this also
/// covers the joins between meshes and the tops of static boxes. A contact with a static triangle (or
/// a static box's upward face) whose body-side point lies on or just below that face's plane is given
/// the face normal, so the body rides over the join. Deeper contacts keep their normal: a body that
/// fell below a platform's top still hits its side.
/// </summary>
internal sealed class GroundContactFilter : INarrowPhaseFilter
{
    /// <summary>How far below a ground face (in units) a body's contact point may lie and still count as on it.</summary>
    public const float Tolerance = 0.1f;

    readonly TriangleEdgeCollisionFilter _edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        bool staticA = shapeA.RigidBody?.MotionType == MotionType.Static;
        bool staticB = shapeB.RigidBody?.MotionType == MotionType.Static;
        if (staticA == staticB) return true;
        // The contact pushes B along the normal and A against it.
        if (staticA)
        {
            if (GroundNormal(shapeA, pointB, out var up)) normal = up;
        }
        else if (GroundNormal(shapeB, pointA, out var up)) normal = -up;
        return true;
    }

    /// <summary>The face normal of a ground shape when <paramref name="bodyPoint"/> sits on (or just below) that face.</summary>
    static bool GroundNormal(RigidBodyShape ground, JVector bodyPoint, out JVector up)
    {
        up = default;
        if (ground is MeshTriangleShape tri)
        {
            tri.GetWorldVertices(out var a, out var b, out var c);
            var n = JVector.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f) return false;
            n *= 1f / len;
            if (JVector.Dot(bodyPoint - a, n) < -Tolerance) return false;
            up = n;
            return true;
        }
        if (ground is ColliderShape { Owner: BoxCollider box, OriginalShape: BoxShape shape } && box._body == null)
        {
            var body = ground.RigidBody!;
            var rot = body.Orientation.ToQuat();
            var centre = body.Position.ToVec3() + Vec3.Transform(box._placedPosition, rot);
            var half = shape.Size.ToVec3() * 0.5f;
            // The box's face that looks most upwards is its top.
            var x = Vec3.Transform(Vec3.UnitX, rot);
            var y = Vec3.Transform(Vec3.UnitY, rot);
            var z = Vec3.Transform(Vec3.UnitZ, rot);
            Vec3 n = y;
            float h = half.Y;
            if (MathF.Abs(x.Y) > MathF.Abs(n.Y)) { n = x; h = half.X; }
            if (MathF.Abs(z.Y) > MathF.Abs(n.Y)) { n = z; h = half.Z; }
            if (n.Y < 0f) n = -n;
            if (n.Y < 0.5f) return false;
            if (Vec3.Dot(bodyPoint.ToVec3() - centre, n) - h < -Tolerance) return false;
            up = n.ToJ();
            return true;
        }
        return false;
    }
}
