namespace Skyslope.Platform;

/// <summary>Triangle geometry in the object's local frame: positions, triangle indices, normals and optional vertex colours.</summary>
/// <remarks>
/// Triangles wind clockwise when seen from their front (the left-handed frame's convention), and
/// normals point out of the front. Every change bumps <see cref="Version"/>, which tells the host to
/// upload the mesh again. The built-in primitives are read-only and shared (so the host draws every box of one size in one
/// instanced call); copy one with <see cref="Clone"/> (or <see cref="MeshFilter.mesh"/>) to change it.
/// </remarks>
public sealed partial class Mesh
{
    Vec3[] _vertices = [];
    int[] _triangles = [];
    Vec3[] _normals = [];
    Color[]? _colors;
    Vec3 _boundsMin;
    Vec3 _boundsMax;

    public string name;

    /// <summary>Bumped by every change to the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>True for the built-in primitives, which every object shares.</summary>
    public bool isReadOnly { get; private set; }

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>A mesh of the given triangles; normals are computed from the faces when not given.</summary>
    public Mesh(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vec3> normals = default, ReadOnlySpan<Color> colors = default, string name = "Mesh")
        : this(name)
    {
        SetGeometry(vertices, triangles, normals, colors);
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Number of triangles (indices / 3).</summary>
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Lowest corner of the local-space box around every vertex (the origin when there are none).</summary>
    public Vec3 boundsMin => _boundsMin;

    /// <summary>Highest corner of the local-space box around every vertex.</summary>
    public Vec3 boundsMax => _boundsMax;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds bounds => Bounds.FromMinMax(_boundsMin, _boundsMax);

    public Vec3 boundsCenter => (_boundsMin + _boundsMax) * 0.5f;

    public Vec3 boundsSize => _boundsMax - _boundsMin;

    /// <summary>Positions without copying, for the host and for readers that keep no reference.</summary>
    public ReadOnlySpan<Vec3> Positions => _vertices;

    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>One unit normal per vertex.</summary>
    public ReadOnlySpan<Vec3> Normals => _normals;

    /// <summary>One colour per vertex, or empty when the mesh has none (white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool hasColors => _colors != null;

    /// <summary>Replaces everything at once; normals are computed when <paramref name="normals"/> is empty.</summary>
    public void SetGeometry(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vec3> normals = default, ReadOnlySpan<Color> colors = default)
    {
        ThrowIfReadOnly();
        CheckTriangles(triangles, vertices.Length);
        if (!normals.IsEmpty && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (!colors.IsEmpty && colors.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _colors = colors.IsEmpty ? null : colors.ToArray();
        if (normals.IsEmpty) ComputeNormals();
        else _normals = normals.ToArray();
        Changed();
    }

    /// <summary>Moves the vertices. With the same count the triangles, colours and normals stay (recalculate normals if the shape changed); a new count drops the triangles.</summary>
    public void SetVertices(ReadOnlySpan<Vec3> vertices)
    {
        ThrowIfReadOnly();
        if (vertices.Length == _vertices.Length) vertices.CopyTo(_vertices);
        else
        {
            _vertices = vertices.ToArray();
            _triangles = [];
            _colors = null;
            _normals = new Vec3[_vertices.Length];
            for (int i = 0; i < _normals.Length; i++) _normals[i] = Vec3.UnitY;
        }
        Changed();
    }

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        ThrowIfReadOnly();
        CheckTriangles(triangles, _vertices.Length);
        _triangles = triangles.ToArray();
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vec3> normals)
    {
        ThrowIfReadOnly();
        if (normals.Length != _vertices.Length) throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {_vertices.Length} vertices", nameof(normals));
        _normals = normals.ToArray();
        Changed();
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        ThrowIfReadOnly();
        if (!colors.IsEmpty && colors.Length != _vertices.Length) throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {_vertices.Length} vertices", nameof(colors));
        _colors = colors.IsEmpty ? null : colors.ToArray();
        Changed();
    }

    /// <summary>Copies the positions into <paramref name="results"/> without allocating a new array.</summary>
    public void GetVertices(List<Vec3> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_vertices);
    }

    /// <summary>Recomputes each vertex normal as the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        ComputeNormals();
        Changed();
    }

    /// <summary>Recomputes the bounds; kept for engine-idiom code (bounds follow every change anyway).</summary>
    public void RecalculateBounds() => ComputeBounds();

    /// <summary>Tells the host to upload the mesh again; the setters do it themselves, so this is only needed by code that bypasses them.</summary>
    public void MarkChanged()
    {
        ThrowIfReadOnly();
        Changed();
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        ThrowIfReadOnly();
        _vertices = [];
        _triangles = [];
        _normals = [];
        _colors = null;
        Changed();
    }

    /// <summary>An editable copy.</summary>
    public Mesh Clone() => new(_vertices, _triangles, _normals, _colors, name);

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";

    void ComputeNormals()
    {
        // Reuse the array when the count is the same: a mesh reshaped every frame allocates nothing.
        var n = _normals.Length == _vertices.Length ? _normals : new Vec3[_vertices.Length];
        Array.Clear(n);
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise from the front in a left-handed frame: this cross product points out of the front.
            var face = Vec3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vec3.UnitY;
        }
        _normals = n;
    }

    void Changed()
    {
        ComputeBounds();
        Version++;
    }

    void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            _boundsMin = _boundsMax = Vec3.Zero;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vec3.Min(lo, _vertices[i]);
            hi = Vec3.Max(hi, _vertices[i]);
        }
        _boundsMin = lo;
        _boundsMax = hi;
    }

    void ThrowIfReadOnly()
    {
        if (isReadOnly) throw new InvalidOperationException($"'{name}' is a shared built-in mesh; change a copy (Mesh.Clone or MeshFilter.mesh) instead.");
    }

    void CheckTriangles(ReadOnlySpan<int> triangles, int count)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {triangles.Length} triangle indices is not a multiple of 3", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)count) throw new ArgumentException($"mesh '{name}': triangle index {triangles[i]} at {i} is outside the {count} vertices", nameof(triangles));
    }

    internal Mesh Freeze()
    {
        isReadOnly = true;
        return this;
    }
}
