using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

/// <summary>A static triangle mesh in the object's local frame, for ground surfaces.</summary>
/// <remarks>
/// Always static, even below a <see cref="Rigidbody"/>. A body sliding over the mesh crosses from one
/// triangle to the next without catching on their shared edges, so a platform top built as one mesh
/// (or as meshes whose edges meet exactly) is seamless. Triangles are solid from their front only: the
/// side from which their three vertices run clockwise (our left-handed convention, as for drawn meshes),
/// which for indices (a, b, c) is the side (b − a) × (c − a) points to.
/// </remarks>
public sealed class MeshCollider : Collider
{
    Vec3[] _vertices = [];
    int[] _triangles = [];

    /// <summary>Number of triangles in the current mesh.</summary>
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Sets the mesh: local vertex positions and three vertex indices per triangle (copied).</summary>
    public void SetMesh(Vec3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh of '{name}': {triangles.Length} triangle indices is not a multiple of 3", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh of '{name}': triangle index {triangles[i]} at {i} is outside the {vertices.Length} vertices", nameof(triangles));
        for (int i = 0; i < vertices.Length; i++)
            if (!JitterConvert.IsFinite(vertices[i]))
                throw new ArgumentException($"mesh of '{name}': vertex {i} is not a finite position", nameof(vertices));
        _vertices = (Vec3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        GeometryChanged();
    }

    internal override Rigidbody? FindBody() => null;

    internal override Vec3 LocalCenter => Vec3.Zero;

    internal override float Volume(Vec3 scale) => 0f;

    internal override Vec3 UnitInertia(Vec3 scale) => Vec3.Zero;

    internal override Vec3 LocalHalfExtents(Vec3 scale)
    {
        if (_vertices.Length == 0) return Vec3.Zero;
        var m = Vec3.Zero;
        for (int i = 0; i < _vertices.Length; i++) m = Vec3.Max(m, Abs(_vertices[i] * scale));
        return m;
    }

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        if (_vertices.Length == 0) return new Bounds(t.position, Vec3.Zero);
        var b = new Bounds(t.TransformPoint(_vertices[0]), Vec3.Zero);
        for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(t.TransformPoint(_vertices[i]));
        return b;
    }

    internal override void BuildShapes(Vec3 scale, Vec3 position, Quat rotation, List<RigidBodyShape> into)
    {
        if (_triangles.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (position + Vec3.Transform(_vertices[i] * scale, rotation)).ToJ();
        var mesh = new TriangleMesh(verts, _triangles, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
