using System.Runtime.InteropServices;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Collects flat-shaded, vertex-coloured quads into one mesh; scenery built this way draws in one call per object.</summary>
internal sealed class LevelMeshBuilder
{
    readonly List<Vec3> _vertices;
    readonly List<Vec3> _normals;
    readonly List<Color> _colors;
    readonly List<int> _triangles;
    bool _built;

    // A level builds dozens of meshes one after another on the engine's thread: the lists of the last one are lent
    // to the next instead of growing four new lists (and throwing them away) per mesh, megabytes per level.
    [ThreadStatic] static LevelMeshBuilder? _spare;

    public LevelMeshBuilder()
    {
        var spare = _spare;
        _spare = null;
        _vertices = spare?._vertices ?? [];
        _normals = spare?._normals ?? [];
        _colors = spare?._colors ?? [];
        _triangles = spare?._triangles ?? [];
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>
    /// Vertices one mesh may hold: a validated level's largest meshes have some ten thousand. A mesh that grows past
    /// this stops the build with a message instead of taking all the memory there is.
    /// </summary>
    public const int MaxVertices = 1_000_000;

    public int VertexCount => _vertices.Count;

    /// <summary>A quad whose corners <paramref name="a"/> to <paramref name="d"/> go clockwise seen from its front.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color color)
    {
        if (_built) throw new InvalidOperationException("this builder's mesh is made; its lists serve the next builder");
        if (_vertices.Count + 4 > MaxVertices)
            throw new InvalidDataException("a level mesh would hold more than " + MaxVertices + " vertices; the level's sizes are out of range");
        var normal = Vec3.Cross(b - a, c - a).Normalized();
        if (normal == Vec3.Zero) normal = Vec3.Cross(c - a, d - a).Normalized();
        int first = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        for (int i = 0; i < 4; i++)
        {
            _normals.Add(normal);
            _colors.Add(color);
        }
        _triangles.Add(first);
        _triangles.Add(first + 1);
        _triangles.Add(first + 2);
        _triangles.Add(first);
        _triangles.Add(first + 2);
        _triangles.Add(first + 3);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>, axes along the box's own right, up and forward.</summary>
    public void Box(Vec3 centre, Vec3 size, Color color) => Box(centre, size, Quat.Identity, color);

    public void Box(Vec3 centre, Vec3 size, Quat rotation, Color color)
    {
        var h = size * 0.5f;
        Vec3 P(float x, float y, float z) => centre + Vec3.Transform(new Vec3(x * h.X, y * h.Y, z * h.Z), rotation);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // back (-z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // front (+z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // left (-x)
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // right (+x)
    }

    /// <summary>Makes the mesh; the builder is finished then, and its lists go to the next builder.</summary>
    public Mesh ToMesh(string name)
    {
        if (_built) throw new InvalidOperationException("this builder's mesh is made already");
        // The mesh copies what it is given, so the lists are lent to it rather than copied twice.
        var mesh = new Mesh(CollectionsMarshal.AsSpan(_vertices), CollectionsMarshal.AsSpan(_triangles), CollectionsMarshal.AsSpan(_normals), CollectionsMarshal.AsSpan(_colors), name);
        _built = true;
        _spare = this;
        return mesh;
    }
}
