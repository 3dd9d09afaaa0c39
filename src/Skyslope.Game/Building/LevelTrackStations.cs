using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Points along a level's track at even spacing, with the queries scenery placement asks of them: how far a point
/// lies from the track across the ground, and how high the lowest stretch of track near it runs.
/// </summary>
internal sealed class LevelTrackStations
{
    /// <summary>Metres between stations: fine enough that the track between two of them is straight to a metre.</summary>
    public const float Spacing = 10f;

    // Stations are bucketed on a horizontal grid so that a query looks at the buckets it can reach only.
    const float BucketSize = 100f;

    readonly Vec3[] _points;
    readonly Dictionary<(int, int), List<int>> _buckets = new();

    public LevelTrackStations(Vec3[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a track has at least one station", nameof(points));
        _points = points;
        for (int i = 0; i < points.Length; i++)
        {
            var key = Bucket(points[i].X, points[i].Z);
            if (!_buckets.TryGetValue(key, out var list)) _buckets.Add(key, list = new List<int>());
            list.Add(i);
        }
    }

    /// <summary>Stations every <see cref="Spacing"/> metres along <paramref name="track"/>, both ends included.</summary>
    public static LevelTrackStations Along(Spline track)
    {
        int count = Math.Max(2, (int)MathF.Ceiling(track.Length / Spacing) + 1);
        var points = new Vec3[count];
        for (int i = 0; i < count; i++) points[i] = track.GetPointAtDistance(track.Length * i / (count - 1));
        return new LevelTrackStations(points);
    }

    public IReadOnlyList<Vec3> Points => _points;

    static (int, int) Bucket(float x, float z) => ((int)MathF.Floor(x / BucketSize), (int)MathF.Floor(z / BucketSize));

    /// <summary>The horizontal distance from (x, z) to the track's line through its stations, looked for within <paramref name="reach"/> metres; +∞ beyond.</summary>
    public float HorizontalDistance(float x, float z, float reach)
    {
        float best = float.PositiveInfinity;
        var p = new Vec2(x, z);
        // A segment can lie within reach while both its stations lie a little further: widen the search by one spacing.
        float look = reach + Spacing;
        var (x0, z0) = Bucket(x - look, z - look);
        var (x1, z1) = Bucket(x + look, z + look);
        for (int bx = x0; bx <= x1; bx++)
        {
            for (int bz = z0; bz <= z1; bz++)
            {
                if (!_buckets.TryGetValue((bx, bz), out var list)) continue;
                foreach (int i in list)
                {
                    if (i > 0) best = MathF.Min(best, SegmentDistance(p, _points[i - 1], _points[i]));
                    if (i + 1 < _points.Length) best = MathF.Min(best, SegmentDistance(p, _points[i], _points[i + 1]));
                }
            }
        }
        return best <= reach ? best : float.PositiveInfinity;
    }

    static float SegmentDistance(Vec2 p, Vec3 a3, Vec3 b3)
    {
        var a = new Vec2(a3.X, a3.Z);
        var ab = new Vec2(b3.X, b3.Z) - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vec2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vec2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The height of the lowest station in the square of buckets reaching at least <paramref name="reach"/> metres from
    /// (x, z) across the ground, or false when none lies there. The square reaches a little further than the circle,
    /// which only ever finds lower ground: what is built below that height stays below every road near it.
    /// </summary>
    /// <remarks>Every query of one reach reads one precomputed square minimum: a level's far-below surface asks tens of thousands.</remarks>
    public bool TryLowestNear(float x, float z, float reach, out float height)
    {
        int r = Math.Max(0, (int)MathF.Ceiling(reach / BucketSize));
        if (r != _windowRadius) BuildWindow(r);
        var (bx, bz) = Bucket(x, z);
        int gx = bx - _gridX, gz = bz - _gridZ;
        height = gx >= 0 && gz >= 0 && gx < _gridWidth && gz < _gridDepth ? _window[gz * _gridWidth + gx] : float.PositiveInfinity;
        return height < float.PositiveInfinity;
    }

    // The lowest station of each bucket's square of (2r + 1)² buckets, over the buckets the track touches widened by r.
    float[] _window = [];
    int _windowRadius = -1;
    int _gridX, _gridZ, _gridWidth, _gridDepth;

    void BuildWindow(int r)
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        foreach (var (bx, bz) in _buckets.Keys)
        {
            minX = Math.Min(minX, bx); maxX = Math.Max(maxX, bx);
            minZ = Math.Min(minZ, bz); maxZ = Math.Max(maxZ, bz);
        }
        _gridX = minX - r;
        _gridZ = minZ - r;
        _gridWidth = maxX - minX + 1 + 2 * r;
        _gridDepth = maxZ - minZ + 1 + 2 * r;
        var own = new float[_gridWidth * _gridDepth];
        Array.Fill(own, float.PositiveInfinity);
        foreach (var ((bx, bz), list) in _buckets)
        {
            float low = float.PositiveInfinity;
            foreach (int i in list) low = MathF.Min(low, _points[i].Y);
            own[(bz - _gridZ) * _gridWidth + (bx - _gridX)] = low;
        }
        // A square's minimum is the minimum along its rows of the minima along its columns.
        var rows = new float[own.Length];
        for (int z = 0; z < _gridDepth; z++)
            for (int x = 0; x < _gridWidth; x++)
            {
                float low = float.PositiveInfinity;
                for (int k = Math.Max(0, x - r); k <= Math.Min(_gridWidth - 1, x + r); k++) low = MathF.Min(low, own[z * _gridWidth + k]);
                rows[z * _gridWidth + x] = low;
            }
        _window = new float[own.Length];
        for (int z = 0; z < _gridDepth; z++)
            for (int x = 0; x < _gridWidth; x++)
            {
                float low = float.PositiveInfinity;
                for (int k = Math.Max(0, z - r); k <= Math.Min(_gridDepth - 1, z + r); k++) low = MathF.Min(low, rows[k * _gridWidth + x]);
                _window[z * _gridWidth + x] = low;
            }
        _windowRadius = r;
    }
}
