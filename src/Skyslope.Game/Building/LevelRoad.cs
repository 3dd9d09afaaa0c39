using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>One cross-section of a road: the middle of its top surface, its unit sideways axis and its half width.</summary>
internal readonly record struct LevelRoadSection(Vec3 Centre, Vec3 Right, float HalfWidth);

/// <summary>
/// Builds a road's surfaces from its cross-sections (back to front): the striped visible slab and the smooth top
/// that wheels ride on. Both are one piece per run of sections, so a rider never meets an edge between pieces.
/// </summary>
internal static class LevelRoad
{
    const float EndLip = 0.06f;

    /// <summary>The top surface as triangles, one quad between each pair of sections, for the ground collider.</summary>
    public static (Vec3[] Vertices, int[] Triangles) Top(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs)
    {
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        foreach (var run in runs)
        {
            int first = vertices.Count;
            foreach (var section in run)
            {
                vertices.Add(section.Centre - section.Right * section.HalfWidth);
                vertices.Add(section.Centre + section.Right * section.HalfWidth);
            }
            for (int i = 0; i + 1 < run.Count; i++)
            {
                int backLeft = first + 2 * i, backRight = backLeft + 1, frontLeft = backLeft + 2, frontRight = backLeft + 3;
                triangles.AddRange([backLeft, frontLeft, frontRight, backLeft, frontRight, backRight]);
            }
        }
        return ([.. vertices], [.. triangles]);
    }

    /// <summary>
    /// The visible slab of each run in the colours of <paramref name="theme"/> (the default theme when null): a top
    /// with edge stripes, bands inside them and a cross stripe every few metres, sides <paramref name="thickness"/>
    /// deep and end faces.
    /// </summary>
    public static Mesh Slab(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs, float thickness, string name, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Default;
        var cache = _slabs ??= new SlabCache();
        if (cache.TryGet(runs, thickness, name, theme, out var cached)) return cached;
        var built = BuildSlab(runs, thickness, name, theme);
        cache.Add(runs, thickness, name, theme, built);
        return built;
    }

    /// <summary>The slab built afresh, bypassing the cache.</summary>
    internal static Mesh BuildSlab(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs, float thickness, string name, LevelTheme? theme = null)
    {
        theme ??= LevelThemes.Default;
        var mesh = new LevelMeshBuilder();
        foreach (var run in runs)
        {
            if (run.Count >= 2) AddSlab(mesh, run, thickness, theme);
        }
        return mesh.ToMesh(name);
    }

    // Every replay builds the level again from its template, and the same sections give the same slab: handing out
    // the mesh built last time spares the megabytes and milliseconds of building it (and the renderer's upload).
    // One cache per thread, as tests run engines side by side.
    [ThreadStatic] static SlabCache? _slabs;

    /// <summary>Slabs built lately, by their exact inputs, the least recently used dropped past a vertex budget.</summary>
    internal sealed class SlabCache
    {
        // About two levels' worth of roads.
        public const int VertexBudget = 200_000;

        sealed class Entry
        {
            public required LevelRoadSection[][] Runs;
            public required float Thickness;
            public required string Name;
            public required LevelTheme Theme;
            public required int Hash;
            public required Mesh Mesh;
            public long LastUsed;
        }

        readonly List<Entry> _entries = new();
        long _clock;
        int _vertices;

        public int Count => _entries.Count;

        public bool TryGet(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs, float thickness, string name, LevelTheme theme, out Mesh mesh)
        {
            int hash = Hash(runs, thickness, name);
            foreach (var e in _entries)
            {
                if (e.Hash != hash || e.Thickness != thickness || e.Name != name || !ReferenceEquals(e.Theme, theme) || !Same(e.Runs, runs)) continue;
                e.LastUsed = ++_clock;
                mesh = e.Mesh;
                return true;
            }
            mesh = null!;
            return false;
        }

        public void Add(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs, float thickness, string name, LevelTheme theme, Mesh mesh)
        {
            var copy = new LevelRoadSection[runs.Count][];
            for (int r = 0; r < copy.Length; r++)
            {
                copy[r] = new LevelRoadSection[runs[r].Count];
                for (int i = 0; i < copy[r].Length; i++) copy[r][i] = runs[r][i];
            }
            _entries.Add(new Entry { Runs = copy, Thickness = thickness, Name = name, Theme = theme, Hash = Hash(runs, thickness, name), Mesh = mesh, LastUsed = ++_clock });
            _vertices += mesh.vertexCount;
            while (_vertices > VertexBudget && _entries.Count > 1)
            {
                int oldest = 0;
                for (int i = 1; i < _entries.Count; i++)
                    if (_entries[i].LastUsed < _entries[oldest].LastUsed) oldest = i;
                _vertices -= _entries[oldest].Mesh.vertexCount;
                _entries.RemoveAt(oldest);
            }
        }

        static int Hash(IReadOnlyList<IReadOnlyList<LevelRoadSection>> runs, float thickness, string name)
        {
            var h = new HashCode();
            h.Add(thickness);
            h.Add(name);
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                h.Add(run.Count);
                for (int i = 0; i < run.Count; i++) h.Add(run[i]);
            }
            return h.ToHashCode();
        }

        static bool Same(LevelRoadSection[][] a, IReadOnlyList<IReadOnlyList<LevelRoadSection>> b)
        {
            if (a.Length != b.Count) return false;
            for (int r = 0; r < a.Length; r++)
            {
                if (a[r].Length != b[r].Count) return false;
                for (int i = 0; i < a[r].Length; i++)
                    if (!a[r][i].Equals(b[r][i])) return false;
            }
            return true;
        }
    }

    /// <summary>Cross stripes of one run at most: a validated platform has a few hundred; more only when a bug elsewhere let a huge one through.</summary>
    const int MaxCrossStripes = 10_000;

    /// <summary>
    /// The most vertices the slab of one run can have: <paramref name="sections"/> cross-sections over
    /// <paramref name="length"/> metres. The level's checks hold a bending platform's road to a mesh's size by it.
    /// </summary>
    internal static long SlabVertexBound(int sections, float length)
    {
        long stripes = Math.Min(MaxCrossStripes, (long)MathF.Ceiling(length / LevelLook.CrossStripeSpacing));
        long stations = sections + 2 * stripes;
        // Between two stations at most five quads of top (edge stripes, bands, middle) and three of sides; two end faces.
        return 4 * (8 * Math.Max(0, stations - 1) + 2);
    }

    static void AddSlab(LevelMeshBuilder mesh, IReadOnlyList<LevelRoadSection> run, float thickness, LevelTheme theme)
    {
        var distances = new float[run.Count];
        for (int i = 1; i < run.Count; i++) distances[i] = distances[i - 1] + Vec3.Distance(run[i - 1].Centre, run[i].Centre);
        float total = distances[^1];

        // Stations: every section, and both ends of every cross stripe, so that each stripe is its own quad.
        var stations = new List<float>(distances);
        // Counted, not summed: far along a long road adding the spacing to a float stops changing it.
        for (int k = 1; k <= MaxCrossStripes && k * LevelLook.CrossStripeSpacing < total; k++)
        {
            float s = k * LevelLook.CrossStripeSpacing;
            stations.Add(s);
            stations.Add(MathF.Min(total, s + LevelLook.CrossStripeLength));
        }
        stations.Sort();

        for (int i = 0; i + 1 < stations.Count; i++)
        {
            float from = stations[i], to = stations[i + 1];
            if (to - from < 1e-3f) continue;
            var back = At(run, distances, from);
            var front = At(run, distances, to);
            float middle = (from + to) * 0.5f;
            bool inStripe = middle % LevelLook.CrossStripeSpacing < LevelLook.CrossStripeLength && middle > LevelLook.CrossStripeSpacing * 0.5f;
            AddTop(mesh, back, front, inStripe, theme);
            AddSides(mesh, back, front, thickness, theme);
        }
        AddEnd(mesh, At(run, distances, 0f), thickness, facingBack: true, theme);
        AddEnd(mesh, At(run, distances, total), thickness, facingBack: false, theme);
    }

    static LevelRoadSection At(IReadOnlyList<LevelRoadSection> run, float[] distances, float s)
    {
        int i = 0;
        while (i + 2 < run.Count && distances[i + 1] < s) i++;
        float span = distances[i + 1] - distances[i];
        float f = span > 1e-6f ? Math.Clamp((s - distances[i]) / span, 0f, 1f) : 0f;
        var a = run[i];
        var b = run[i + 1];
        var right = Vec3.Lerp(a.Right, b.Right, f).Normalized();
        return new LevelRoadSection(Vec3.Lerp(a.Centre, b.Centre, f), right == Vec3.Zero ? a.Right : right, a.HalfWidth + (b.HalfWidth - a.HalfWidth) * f);
    }

    static void AddTop(LevelMeshBuilder mesh, LevelRoadSection back, LevelRoadSection front, bool inStripe, LevelTheme theme)
    {
        float w = back.HalfWidth;
        bool banded = w > LevelLook.EdgeStripeWidth + LevelLook.EdgeBandWidth + 1f;
        Span<float> across = banded
            ? [-1f, -1f + LevelLook.EdgeStripeWidth / w, -1f + (LevelLook.EdgeStripeWidth + LevelLook.EdgeBandWidth) / w,
               1f - (LevelLook.EdgeStripeWidth + LevelLook.EdgeBandWidth) / w, 1f - LevelLook.EdgeStripeWidth / w, 1f]
            : [-1f, -1f + LevelLook.EdgeStripeWidth / w, 1f - LevelLook.EdgeStripeWidth / w, 1f];
        for (int band = 0; band + 1 < across.Length; band++)
        {
            bool edge = band == 0 || band == across.Length - 2;
            bool terracotta = banded && (band == 1 || band == across.Length - 3);
            var color = edge ? theme.EdgeStripe : terracotta ? theme.RoadBand : inStripe ? theme.CrossStripe : theme.Road;
            mesh.Quad(Edge(back, across[band]), Edge(front, across[band]), Edge(front, across[band + 1]), Edge(back, across[band + 1]), color);
        }
    }

    static Vec3 Edge(LevelRoadSection section, float across) => section.Centre + section.Right * (section.HalfWidth * across);

    static Vec3 Down(LevelRoadSection back, LevelRoadSection front, float thickness)
    {
        var forward = front.Centre - back.Centre;
        var up = Vec3.Cross(forward, back.Right).Normalized();
        return (up == Vec3.Zero ? Vec3.UnitY : up) * -thickness;
    }

    static void AddSides(LevelMeshBuilder mesh, LevelRoadSection back, LevelRoadSection front, float thickness, LevelTheme theme)
    {
        var down = Down(back, front, thickness);
        var backLeft = Edge(back, -1f);
        var frontLeft = Edge(front, -1f);
        var backRight = Edge(back, 1f);
        var frontRight = Edge(front, 1f);
        mesh.Quad(frontLeft + down, frontLeft, backLeft, backLeft + down, theme.RoadSide);
        mesh.Quad(backRight + down, backRight, frontRight, frontRight + down, theme.RoadSide);
        mesh.Quad(backLeft + down, backRight + down, frontRight + down, frontLeft + down, theme.RoadSide);
    }

    static void AddEnd(LevelMeshBuilder mesh, LevelRoadSection section, float thickness, bool facingBack, LevelTheme theme)
    {
        // The end face stops just under the top: where pieces overlap at a turn it stays hidden below the
        // neighbour's road instead of showing as a dark line across it.
        var up = Vec3.UnitY * thickness;
        var lip = Vec3.UnitY * EndLip;
        var left = Edge(section, -1f) - lip;
        var right = Edge(section, 1f) - lip;
        if (facingBack) mesh.Quad(left - up, left, right, right - up, theme.RoadBand);
        else mesh.Quad(right - up, right, left, left - up, theme.RoadBand);
    }
}
