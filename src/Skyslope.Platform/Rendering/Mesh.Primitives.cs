using System.Collections.Concurrent;

namespace Skyslope.Platform;

// The built-in shapes and mesh merging. Primitives are centred on the origin and cached by their
// parameters: every box of one size is the same read-only mesh, which the host uploads once and
// draws in one instanced call.
public sealed partial class Mesh
{
    readonly record struct PrimitiveKey(int kind, float a, float b, float c, int segments);

    static readonly ConcurrentDictionary<PrimitiveKey, Mesh> Primitives = new();

    /// <summary>A box of <paramref name="size"/> (full edge lengths), flat faces.</summary>
    public static Mesh Box(Vec3 size) => Primitives.GetOrAdd(new PrimitiveKey(0, size.X, size.Y, size.Z, 0), static k => BuildBox(new Vec3(k.a, k.b, k.c)));

    /// <summary>A cube of edge length <paramref name="size"/>.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vec3(size));

    /// <summary>A UV sphere of <paramref name="radius"/>; <paramref name="segments"/> around, half as many rings.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 20) =>
        Primitives.GetOrAdd(new PrimitiveKey(1, radius, 0, 0, Math.Max(segments, 3)), static k => BuildCapsule(k.a, 2f * k.a, k.segments, "Sphere"));

    /// <summary>A capsule along y: <paramref name="height"/> is the full length including both caps (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20) =>
        Primitives.GetOrAdd(new PrimitiveKey(2, radius, MathF.Max(height, 2f * radius), 0, Math.Max(segments, 3)), static k => BuildCapsule(k.a, k.b, k.segments, "Capsule"));

    /// <summary>A cylinder along y with flat caps, <paramref name="height"/> its full length.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 20) =>
        Primitives.GetOrAdd(new PrimitiveKey(3, radius, height, 0, Math.Max(segments, 3)), static k => BuildCylinder(k.a, k.b, k.segments));

    /// <summary>A rectangle in the xy plane, <paramref name="width"/> along x, <paramref name="height"/> along y, facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) =>
        Primitives.GetOrAdd(new PrimitiveKey(4, width, height, 0, 0), static k => BuildQuad(k.a, k.b));

    /// <summary>Merges meshes, each placed by its matrix and optionally tinted into vertex colours, into one new editable mesh.</summary>
    /// <remarks>Static scenery merged per material draws in one call instead of one per piece.</remarks>
    public static Mesh Combine(ReadOnlySpan<CombineInstance> parts, string name = "Combined")
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColor = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var m = parts[i].mesh ?? throw new ArgumentException($"combine part {i} has no mesh", nameof(parts));
            vertexCount += m.vertexCount;
            indexCount += m._triangles.Length;
            anyColor |= m._colors != null || parts[i].color.HasValue;
        }
        var verts = new Vec3[vertexCount];
        var norms = new Vec3[vertexCount];
        var cols = anyColor ? new Color[vertexCount] : null;
        var tris = new int[indexCount];
        int v0 = 0, t0 = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var m = part.mesh;
            var matrix = part.transform;
            // Normals go through the inverse transpose so that a squashed box keeps upright faces.
            System.Numerics.Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = System.Numerics.Matrix4x4.Transpose(inverse);
            // A mirroring matrix turns the faces inside out; swap the winding back.
            bool mirrored = matrix.GetDeterminant() < 0f;
            for (int v = 0; v < m.vertexCount; v++)
            {
                verts[v0 + v] = Vec3.Transform(m._vertices[v], matrix);
                var n = Vec3.TransformNormal(m._normals[v], normalMatrix);
                float len = n.Length();
                norms[v0 + v] = len > 1e-12f ? n / len : Vec3.UnitY;
                if (cols != null)
                {
                    var c = m._colors != null ? m._colors[v] : Color.white;
                    cols[v0 + v] = part.color.HasValue ? c * part.color.Value : c;
                }
            }
            for (int t = 0; t < m._triangles.Length; t += 3)
            {
                tris[t0 + t] = m._triangles[t] + v0;
                tris[t0 + t + 1] = m._triangles[mirrored ? t + 2 : t + 1] + v0;
                tris[t0 + t + 2] = m._triangles[mirrored ? t + 1 : t + 2] + v0;
            }
            v0 += m.vertexCount;
            t0 += m._triangles.Length;
        }
        return new Mesh(verts, tris, norms, cols, name);
    }

    /// <summary>Merges meshes as they are, without moving them.</summary>
    public static Mesh Combine(params Mesh[] meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        var parts = new CombineInstance[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) parts[i] = new CombineInstance(meshes[i], System.Numerics.Matrix4x4.Identity);
        return Combine(parts);
    }

    static Mesh BuildBox(Vec3 size)
    {
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        // One quad per face, each with its own four vertices so that the faces shade flat.
        Span<Vec3> axes = [Vec3.UnitX, -Vec3.UnitX, Vec3.UnitY, -Vec3.UnitY, Vec3.UnitZ, -Vec3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vec3.UnitX : Vec3.UnitY;
            var w = Vec3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dw = w * h;
            int i0 = b.Add(c - du - dw, n), i1 = b.Add(c + du - dw, n), i2 = b.Add(c + du + dw, n), i3 = b.Add(c - du + dw, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    // A sphere is a capsule without a middle: two hemispheres of rings meeting at the equator.
    static Mesh BuildCapsule(float radius, float height, int segments, string name)
    {
        int rings = Math.Max(2, segments / 4); // rings per hemisphere
        float half = MathF.Max(0f, height * 0.5f - radius);
        int cols = segments + 1;
        var b = new Builder((2 * rings + 2) * cols, 12 * rings * segments + 6 * segments);
        int RingRow(int ring, float centreY, bool top)
        {
            // ring 0 is the pole, ring `rings` the equator
            float phi = MathF.PI * 0.5f * ring / rings;
            float y = MathF.Cos(phi) * (top ? 1f : -1f);
            float r = MathF.Sin(phi);
            int first = -1;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vec3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
                int idx = b.Add(new Vec3(n.X * radius, centreY + n.Y * radius, n.Z * radius), n);
                if (first < 0) first = idx;
            }
            return first;
        }
        int prev = RingRow(0, half, true);
        for (int ring = 1; ring <= rings; ring++)
        {
            int row = RingRow(ring, half, true);
            b.Strip(prev, row, segments);
            prev = row;
        }
        // The straight middle (zero length for a sphere, which then only stitches the equator).
        int bottomEquator = RingRow(rings, -half, false);
        b.Strip(prev, bottomEquator, segments);
        prev = bottomEquator;
        for (int ring = rings - 1; ring >= 0; ring--)
        {
            int row = RingRow(ring, -half, false);
            b.Strip(prev, row, segments);
            prev = row;
        }
        return b.Build(name);
    }

    static Mesh BuildCylinder(float radius, float height, int segments)
    {
        float h = height * 0.5f;
        var b = new Builder(4 * (segments + 1) + 2, 12 * segments);
        int side = -1;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vec3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            int top = b.Add(new Vec3(n.X * radius, h, n.Z * radius), n);
            b.Add(new Vec3(n.X * radius, -h, n.Z * radius), n);
            if (side < 0) side = top;
        }
        for (int s = 0; s < segments; s++)
        {
            int t0 = side + 2 * s, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.Quad(t0, t1, b1, b0);
        }
        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vec3(0f, sign, 0f);
            int centre = b.Add(new Vec3(0f, h * sign, 0f), n);
            int rim = -1;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                int idx = b.Add(new Vec3(MathF.Cos(theta) * radius, h * sign, MathF.Sin(theta) * radius), n);
                if (rim < 0) rim = idx;
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, rim + s, rim + s + 1);
        }
        return b.Build("Cylinder");
    }

    static Mesh BuildQuad(float width, float height)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var n = -Vec3.UnitZ;
        var b = new Builder(4, 6);
        b.Quad(b.Add(new Vec3(-x, -y, 0f), n), b.Add(new Vec3(x, -y, 0f), n), b.Add(new Vec3(x, y, 0f), n), b.Add(new Vec3(-x, y, 0f), n));
        return b.Build("Quad");
    }

    /// <summary>Collects vertices and triangles; every triangle is wound so that its front faces the way its vertex normals point.</summary>
    sealed class Builder(int vertices, int indices)
    {
        readonly List<Vec3> _positions = new(vertices);
        readonly List<Vec3> _normals = new(vertices);
        readonly List<int> _indices = new(indices);

        public int Add(Vec3 position, Vec3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vec3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // Degenerate triangles at the poles carry no area; drop them.
            if (face.LengthSquared() < 1e-14f) return;
            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vec3.Dot(face, n) < 0f) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Joins two rows of segments + 1 vertices each with quads.</summary>
        public void Strip(int rowA, int rowB, int segments)
        {
            for (int s = 0; s < segments; s++) Quad(rowA + s, rowA + s + 1, rowB + s + 1, rowB + s);
        }

        public Mesh Build(string name) => new Mesh(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals),
            default,
            name).Freeze();
    }
}

/// <summary>One part of <see cref="Mesh.Combine(ReadOnlySpan{CombineInstance}, string)"/>: a mesh, where it goes and an optional tint baked into vertex colours.</summary>
public readonly record struct CombineInstance(Mesh mesh, System.Numerics.Matrix4x4 transform, Color? color = null);
