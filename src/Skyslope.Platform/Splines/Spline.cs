namespace Skyslope.Platform;

/// <summary>
/// A smooth curve through control points (centripetal Catmull-Rom), queried in world space with a
/// parameter t in 0..1 that is proportional to the distance along the curve.
/// </summary>
/// <remarks>
/// <para>Control points are either positions local to this object (<see cref="SetPoints"/>; moving this
/// object moves the curve) or scene objects (<see cref="SetControlObjects"/>; moving any of them reshapes
/// the curve). Changes are noticed through <see cref="Transform.Version"/> and the curve is rebuilt lazily
/// by the next query, reusing its buffers.</para>
/// <para>Centripetal rather than uniform Catmull-Rom: with control points spaced unevenly, as a track's
/// are, the uniform curve overshoots and can loop at tight spacing, the centripetal one never forms
/// cusps or self-intersections within a segment. The ends continue the first and last span in a
/// straight line, so two points make a straight segment. Consecutive repeated points count once; one
/// point (or all points equal) is a degenerate curve of length 0 whose every query answers that point;
/// with no points at all the queries answer this object's position.</para>
/// <para>Queries never throw and never return NaN. Main thread only.</para>
/// </remarks>
public sealed class Spline : Behaviour
{
    // Parameter samples per segment: the arc-length table and the coarse table of the nearest-point search.
    const int Samples = 10;
    // Segments per group of the coarse search: a query first bounds whole groups, then only the segments of
    // groups that could hold the answer, rather than every segment of a track with a hundred of them.
    const int GroupSize = 8;
    const float DuplicateDistance = 1e-5f;
    // Intervals one fine search of a sample may halve into before it settles for the best found.
    const int MaxSearchIntervals = 4096;

    readonly List<Vec3> _localPoints = new();
    readonly List<Transform> _controls = new();
    int[] _controlVersions = Array.Empty<int>();
    Vec3[] _controlPositions = Array.Empty<Vec3>();
    bool _useControls;
    bool _dirty = true;
    int _builtOwnVersion;

    // The built curve, in world space.
    Vec3[] _points = Array.Empty<Vec3>();
    int _pointCount;
    int _segments;
    Vec3[] _a = Array.Empty<Vec3>(), _b = Array.Empty<Vec3>(), _c = Array.Empty<Vec3>(), _d = Array.Empty<Vec3>();
    float[] _arc = Array.Empty<float>(); // arc length from the start to each sample
    Vec3[] _samples = Array.Empty<Vec3>();
    Vec3[] _boundCentre = Array.Empty<Vec3>();
    float[] _boundRadius = Array.Empty<float>();
    Vec3[] _groupCentre = Array.Empty<Vec3>();
    float[] _groupRadius = Array.Empty<float>();
    int _groups;
    float _maxSampleArc;
    float _length;

    /// <summary>Control points given (repeats included).</summary>
    public int PointCount => _useControls ? _controls.Count : _localPoints.Count;

    /// <summary>Length of the curve in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Control points as positions in this object's local space; replaces any control objects.</summary>
    public void SetPoints(IReadOnlyList<Vec3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        _localPoints.Clear();
        for (int i = 0; i < localPoints.Count; i++)
        {
            if (!localPoints[i].IsFinite()) throw new ArgumentException($"control point {i} is not a finite position: {localPoints[i]}", nameof(localPoints));
            _localPoints.Add(localPoints[i]);
        }
        _controls.Clear();
        _useControls = false;
        _dirty = true;
    }

    /// <summary>Control points as scene objects, whose world positions shape the curve; replaces any local points.</summary>
    /// <remarks>A control object that is destroyed keeps holding the curve at its last position.</remarks>
    public void SetControlObjects(IReadOnlyList<Transform> controlObjects)
    {
        ArgumentNullException.ThrowIfNull(controlObjects);
        _controls.Clear();
        for (int i = 0; i < controlObjects.Count; i++)
            _controls.Add(controlObjects[i] ?? throw new ArgumentException($"control object {i} is missing", nameof(controlObjects)));
        if (_controlVersions.Length != _controls.Count)
        {
            _controlVersions = new int[_controls.Count];
            _controlPositions = new Vec3[_controls.Count];
        }
        for (int i = 0; i < _controls.Count; i++) _controlPositions[i] = _controls[i].position;
        _localPoints.Clear();
        _useControls = true;
        _dirty = true;
    }

    /// <summary>The world point at <paramref name="t"/> (0 start, 1 end, proportional to distance; clamped).</summary>
    public Vec3 GetPoint(float t)
    {
        EnsureBuilt();
        if (_segments == 0) return SinglePoint;
        return Position(ParameterAtDistance(Clamp01(t) * _length));
    }

    /// <summary>The world point <paramref name="distance"/> units along the curve from its start (clamped).</summary>
    public Vec3 GetPointAtDistance(float distance)
    {
        EnsureBuilt();
        if (_segments == 0) return SinglePoint;
        return Position(ParameterAtDistance(Math.Clamp(float.IsFinite(distance) ? distance : 0f, 0f, _length)));
    }

    /// <summary>The unit direction of travel at <paramref name="t"/>, in world space.</summary>
    /// <remarks>Where the curve has no direction (a degenerate curve) this object's forward axis.</remarks>
    public Vec3 GetTangent(float t)
    {
        EnsureBuilt();
        if (_segments == 0) return FallbackDirection();
        return Direction(ParameterAtDistance(Clamp01(t) * _length));
    }

    /// <summary>The parameter t (0..1) of the curve point nearest to <paramref name="worldPosition"/>.</summary>
    public float Project(Vec3 worldPosition) => Nearest(worldPosition, false);

    /// <summary>The parameter t (0..1) of the curve point nearest to <paramref name="worldPosition"/> comparing only x and z.</summary>
    public float ProjectHorizontal(Vec3 worldPosition) => Nearest(worldPosition, true);

    static float Clamp01(float t) => t >= 0f ? (t <= 1f ? t : 1f) : 0f; // NaN goes to 0

    Vec3 SinglePoint => _pointCount > 0 ? _points[0] : transform.position;

    Vec3 FallbackDirection()
    {
        var f = transform.forward.Normalized();
        return f == Vec3.Zero ? Vec3.UnitZ : f;
    }

    // ---- building ----

    void EnsureBuilt()
    {
        if (!_dirty && !Moved()) return;
        Build();
    }

    bool Moved()
    {
        if (!_useControls) return transform.Version != _builtOwnVersion;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!c.IsDestroyed && c.Version != _controlVersions[i]) return true;
        }
        return false;
    }

    void Build()
    {
        _dirty = false;
        int given = PointCount;
        if (_points.Length < given) _points = new Vec3[given];
        _pointCount = 0;
        if (_useControls)
        {
            for (int i = 0; i < given; i++)
            {
                var c = _controls[i];
                if (!c.IsDestroyed)
                {
                    _controlPositions[i] = c.position;
                    _controlVersions[i] = c.Version;
                }
                AddPoint(_controlPositions[i]);
            }
        }
        else
        {
            _builtOwnVersion = transform.Version;
            for (int i = 0; i < given; i++) AddPoint(transform.TransformPoint(_localPoints[i]));
        }

        _segments = Math.Max(0, _pointCount - 1);
        _length = 0f;
        _maxSampleArc = 0f;
        if (_segments == 0) return;

        if (_a.Length < _segments)
        {
            _a = new Vec3[_segments];
            _b = new Vec3[_segments];
            _c = new Vec3[_segments];
            _d = new Vec3[_segments];
            _boundCentre = new Vec3[_segments];
            _boundRadius = new float[_segments];
            _scanned = new bool[_segments];
            _scannedList = new int[_segments];
        }
        int sampleCount = _segments * Samples + 1;
        if (_arc.Length < sampleCount)
        {
            _arc = new float[sampleCount];
            _samples = new Vec3[sampleCount];
            _sampleDistance = new float[sampleCount];
        }

        for (int i = 0; i < _segments; i++) BuildSegment(i);

        double total = 0;
        _samples[0] = _d[0];
        _arc[0] = 0f;
        for (int k = 0; k < _segments * Samples; k++)
        {
            double g0 = (double)k / Samples, g1 = (double)(k + 1) / Samples;
            float piece = ArcBetween(g0, g1);
            if (piece > _maxSampleArc) _maxSampleArc = piece;
            total += piece;
            _arc[k + 1] = (float)total;
            _samples[k + 1] = Position(g1);
        }
        _length = (float)total;

        for (int i = 0; i < _segments; i++)
        {
            int first = i * Samples;
            Vec3 min = _samples[first], max = min;
            for (int k = first + 1; k <= first + Samples; k++)
            {
                min = Vec3.Min(min, _samples[k]);
                max = Vec3.Max(max, _samples[k]);
            }
            var centre = (min + max) * 0.5f;
            float r = 0f;
            for (int k = first; k <= first + Samples; k++) r = MathF.Max(r, Vec3.Distance(centre, _samples[k]));
            // Every curve point lies within half a sample's arc of a sample, hence inside this sphere.
            _boundCentre[i] = centre;
            _boundRadius[i] = r + _maxSampleArc * 0.5f + 1e-4f;
        }
        BuildGroups();
    }

    // A sphere around the spheres of each group of segments, so that a far group is ruled out by one test.
    void BuildGroups()
    {
        _groups = (_segments + GroupSize - 1) / GroupSize;
        if (_groupCentre.Length < _groups)
        {
            _groupCentre = new Vec3[_groups];
            _groupRadius = new float[_groups];
        }
        for (int g = 0; g < _groups; g++)
        {
            int from = g * GroupSize, to = Math.Min(_segments, from + GroupSize);
            Vec3 min = _boundCentre[from] - new Vec3(_boundRadius[from]), max = _boundCentre[from] + new Vec3(_boundRadius[from]);
            for (int i = from + 1; i < to; i++)
            {
                min = Vec3.Min(min, _boundCentre[i] - new Vec3(_boundRadius[i]));
                max = Vec3.Max(max, _boundCentre[i] + new Vec3(_boundRadius[i]));
            }
            var centre = (min + max) * 0.5f;
            float r = 0f;
            for (int i = from; i < to; i++) r = MathF.Max(r, Vec3.Distance(centre, _boundCentre[i]) + _boundRadius[i]);
            _groupCentre[g] = centre;
            _groupRadius[g] = r;
        }
    }

    void AddPoint(Vec3 p)
    {
        if (_pointCount > 0 && Vec3.DistanceSquared(_points[_pointCount - 1], p) <= DuplicateDistance * DuplicateDistance) return;
        _points[_pointCount++] = p;
    }

    // Centripetal Catmull-Rom (knot spacing the square root of the chord) through p1..p2, as a cubic
    // in u ∈ [0, 1]: the standard non-uniform tangents scaled to the unit interval.
    void BuildSegment(int i)
    {
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < _pointCount ? _points[i + 2] : 2f * p2 - p1;
        float d01 = MathF.Sqrt(Vec3.Distance(p0, p1));
        float d12 = MathF.Sqrt(Vec3.Distance(p1, p2));
        float d23 = MathF.Sqrt(Vec3.Distance(p2, p3));
        // Neighbours that coincide with an end (a path doubling back on itself) fall back to chords.
        Vec3 m1 = d01 > 1e-6f ? (p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12 : (p2 - p1) / d12;
        Vec3 m2 = d23 > 1e-6f ? (p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23 : (p2 - p1) / d12;
        m1 *= d12;
        m2 *= d12;
        _a[i] = 2f * p1 - 2f * p2 + m1 + m2;
        _b[i] = -3f * p1 + 3f * p2 - 2f * m1 - m2;
        _c[i] = m1;
        _d[i] = p1;
    }

    // ---- evaluation; g is the global parameter, segment index plus position in it ----

    int Segment(double g, out float u)
    {
        int s = (int)g;
        if (s < 0) s = 0;
        else if (s >= _segments) s = _segments - 1;
        u = (float)(g - s);
        return s;
    }

    Vec3 Position(double g)
    {
        int s = Segment(g, out float u);
        return ((_a[s] * u + _b[s]) * u + _c[s]) * u + _d[s];
    }

    Vec3 Derivative(double g)
    {
        int s = Segment(g, out float u);
        return (3f * _a[s] * u + 2f * _b[s]) * u + _c[s];
    }

    Vec3 Direction(double g)
    {
        var dir = Derivative(g).Normalized();
        if (dir != Vec3.Zero) return dir;
        int s = Segment(g, out _);
        dir = (_points[s + 1] - _points[s]).Normalized();
        return dir != Vec3.Zero ? dir : FallbackDirection();
    }

    // Five-point Gauss-Legendre quadrature of the speed: exact enough for a cubic's arc over a tenth of a segment.
    static readonly double[] GaussX = [-0.9061798459386640, -0.5384693101056831, 0.0, 0.5384693101056831, 0.9061798459386640];
    static readonly double[] GaussW = [0.2369268850561891, 0.4786286704993665, 0.5688888888888889, 0.4786286704993665, 0.2369268850561891];

    float ArcBetween(double g0, double g1)
    {
        if (g1 <= g0) return 0f;
        double half = (g1 - g0) * 0.5, mid = (g0 + g1) * 0.5, sum = 0;
        for (int i = 0; i < 5; i++) sum += GaussW[i] * Derivative(mid + half * GaussX[i]).Length();
        return (float)(sum * half);
    }

    double DistanceAt(double g)
    {
        int k = (int)Math.Floor(g * Samples);
        if (k < 0) return 0;
        int last = _segments * Samples;
        if (k >= last) return _arc[last];
        return _arc[k] + ArcBetween((double)k / Samples, g);
    }

    double ParameterAtDistance(float distance)
    {
        int last = _segments * Samples;
        if (distance <= 0f) return 0;
        if (distance >= _length) return _segments;
        // Last sample at or before the distance.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_arc[mid] <= distance) lo = mid;
            else hi = mid;
        }
        double g0 = (double)lo / Samples, g1 = (double)(lo + 1) / Samples;
        float span = _arc[lo + 1] - _arc[lo];
        double g = span > 0 ? g0 + (g1 - g0) * (distance - _arc[lo]) / span : g0;
        // Two Newton steps on the arc length remove the error of assuming even speed across the sample.
        for (int i = 0; i < 2; i++)
        {
            float speed = Derivative(g).Length();
            if (speed <= 1e-6f) break;
            g = Math.Clamp(g - (_arc[lo] + ArcBetween(g0, g) - distance) / speed, g0, g1);
        }
        return g;
    }

    // ---- nearest point ----

    float Nearest(Vec3 p, bool horizontal)
    {
        EnsureBuilt();
        if (_segments == 0 || _length <= 0f || !p.IsFinite()) return 0f;

        // Coarse: the samples of every segment whose bounding sphere could hold a point nearer than the
        // nearest sample seen so far; the most promising segment first (the lowest bound, the earliest on a
        // tie), so the rest mostly drop out. A group whose bound cannot beat (or tie) the running figure is
        // passed over whole: no segment in it could change the outcome.
        int first = 0;
        float firstBound = float.PositiveInfinity;
        for (int g = 0; g < _groups; g++)
        {
            if (GroupBound(g, p, horizontal) >= firstBound) continue;
            for (int i = g * GroupSize, to = Math.Min(_segments, i + GroupSize); i < to; i++)
            {
                float lb = SegmentBound(i, p, horizontal);
                if (lb < firstBound)
                {
                    firstBound = lb;
                    first = i;
                }
            }
        }
        _best = float.PositiveInfinity;
        _bestG = 0;
        ScanSegment(first, p, horizontal);
        _scanned[first] = true;
        int scannedCount = 0;
        for (int g = 0; g < _groups; g++)
        {
            if (GroupBound(g, p, horizontal) > _best) continue;
            for (int i = g * GroupSize, to = Math.Min(_segments, i + GroupSize); i < to; i++)
            {
                if (i == first) continue;
                if (SegmentBound(i, p, horizontal) <= _best)
                {
                    ScanSegment(i, p, horizontal);
                    _scanned[i] = true;
                    _scannedList[scannedCount++] = i;
                }
            }
        }
        // The first segment takes its place in order along the curve, as the fine search walks them so.
        int at = scannedCount;
        while (at > 0 && _scannedList[at - 1] > first)
        {
            _scannedList[at] = _scannedList[at - 1];
            at--;
        }
        _scannedList[at] = first;
        scannedCount++;

        // Fine: branch and bound over the sample intervals. Distance changes by at most the arc walked,
        // so an interval whose ends lie d0 and d1 away along an arc a holds nothing nearer than
        // (d0 + d1 − a) / 2; intervals that could still beat the best are halved down to a sixteenth of
        // a sample's arc (so two close dips of a sharp turn get apart), or until the distance is convex
        // over them, and finished by Newton's method.
        int bestK = Math.Min((int)Math.Round(_bestG * Samples), _segments * Samples);
        if (bestK > 0 && _scanned[(bestK - 1) / Samples]) Search(bestK - 1, p, horizontal);
        if (bestK < _segments * Samples && _scanned[bestK / Samples]) Search(bestK, p, horizontal);
        for (int n = 0; n < scannedCount; n++)
        {
            int i = _scannedList[n];
            for (int k = i * Samples; k < (i + 1) * Samples; k++)
                if (k != bestK && k != bestK - 1) Search(k, p, horizontal);
        }
        for (int n = 0; n < scannedCount; n++) _scanned[_scannedList[n]] = false;
        return Clamp01((float)(DistanceAt(_bestG) / _length));
    }

    /// <summary>No point of segment <paramref name="i"/> lies nearer to <paramref name="p"/> than this.</summary>
    float SegmentBound(int i, Vec3 p, bool horizontal)
    {
        var off = _boundCentre[i] - p;
        if (horizontal) off.Y = 0f;
        return MathF.Max(0f, off.Length() - _boundRadius[i]);
    }

    /// <summary>
    /// No segment bound of group <paramref name="g"/> is below this. The group's sphere holds its segments'
    /// spheres, so the bound holds exactly; the slack covers the rounding of both figures far from the origin.
    /// </summary>
    float GroupBound(int g, Vec3 p, bool horizontal)
    {
        var off = _groupCentre[g] - p;
        if (horizontal) off.Y = 0f;
        float distance = off.Length();
        float r = _groupRadius[g];
        return distance - r - 1e-5f * (distance + r) - 1e-3f;
    }

    // Nearest-point search state, kept in fields so that a query allocates nothing.
    float[] _sampleDistance = Array.Empty<float>();
    bool[] _scanned = Array.Empty<bool>(); // all false between queries
    int[] _scannedList = Array.Empty<int>();
    readonly Interval[] _stack = new Interval[32];
    float _best;
    double _bestG;

    struct Interval
    {
        public double g0, g1;
        public float d0, d1, arc;
    }

    // True when the squared distance to p is convex over the interval, so it has one minimum there:
    // its second derivative 2(|C'|² + (C − p)·C'') stays positive when the lowest speed squared beats
    // the farthest distance times the largest |C''| (C'' is linear in u, so largest at an end).
    bool Convex(in Interval it, Vec3 p, bool horizontal)
    {
        int s = Segment((it.g0 + it.g1) * 0.5, out float um);
        float u0 = (float)(it.g0 - s), u1 = (float)(it.g1 - s);
        var a = _a[s];
        var b = _b[s];
        var c = _c[s];
        if (horizontal)
        {
            a.Y = 0f;
            b.Y = 0f;
            c.Y = 0f;
        }
        float bend = MathF.Max((6f * a * u0 + 2f * b).Length(), (6f * a * u1 + 2f * b).Length());
        float slowest = ((3f * a * um + 2f * b) * um + c).Length() - bend * (u1 - u0) * 0.5f;
        float farthest = MathF.Max(it.d0, it.d1) + it.arc * 0.5f;
        return slowest > 0f && slowest * slowest > farthest * bend;
    }

    void ScanSegment(int segment, Vec3 p, bool horizontal)
    {
        int k0 = segment * Samples;
        for (int k = k0; k <= k0 + Samples; k++)
        {
            float d = MathF.Sqrt(DistSq(_samples[k], p, horizontal));
            _sampleDistance[k] = d;
            if (d < _best)
            {
                _best = d;
                _bestG = (double)k / Samples;
            }
        }
    }

    void Search(int k, Vec3 p, bool horizontal)
    {
        float arc = _arc[k + 1] - _arc[k];
        float d0 = _sampleDistance[k], d1 = _sampleDistance[k + 1];
        if ((d0 + d1 - arc) * 0.5f >= _best) return;
        float leaf = _maxSampleArc * (1f / 16f);
        int top = 0;
        _stack[top++] = new Interval { g0 = (double)k / Samples, g1 = (double)(k + 1) / Samples, d0 = d0, d1 = d1, arc = arc };
        // The halving ends long before this on any curve of sane numbers; the budget holds a curve whose arcs
        // overflowed (a halving that never prunes visits 2^30 intervals) to a bounded search.
        int budget = MaxSearchIntervals;
        while (top > 0)
        {
            var it = _stack[--top];
            if ((it.d0 + it.d1 - it.arc) * 0.5f >= _best) continue;
            // Not "arc <= leaf": an arc that is not a number ends the halving too.
            if (!(it.arc > leaf) || top >= _stack.Length - 2 || --budget <= 0 || Convex(it, p, horizontal))
            {
                double g = Refine(p, horizontal, it.g0, it.g1, it.d0 <= it.d1 ? it.g0 : it.g1);
                float d = MathF.Sqrt(DistSq(Position(g), p, horizontal));
                if (d < _best)
                {
                    _best = d;
                    _bestG = g;
                }
                continue;
            }
            double mid = (it.g0 + it.g1) * 0.5;
            float dm = MathF.Sqrt(DistSq(Position(mid), p, horizontal));
            if (dm < _best)
            {
                _best = dm;
                _bestG = mid;
            }
            float left = Math.Min(ArcBetween(it.g0, mid), it.arc);
            _stack[top++] = new Interval { g0 = mid, g1 = it.g1, d0 = dm, d1 = it.d1, arc = it.arc - left };
            _stack[top++] = new Interval { g0 = it.g0, g1 = mid, d0 = it.d0, d1 = dm, arc = left };
        }
    }

    static float DistSq(Vec3 a, Vec3 b, bool horizontal)
    {
        var d = a - b;
        if (horizontal) d.Y = 0f;
        return d.LengthSquared();
    }

    // Safeguarded Newton on (C(g) − p)·C'(g) = 0 inside [lo, hi]: bisects whenever a step leaves the bracket.
    double Refine(Vec3 p, bool horizontal, double lo, double hi, double g)
    {
        for (int iter = 0; iter < 24; iter++)
        {
            int s = Segment(g, out float u);
            var pos = ((_a[s] * u + _b[s]) * u + _c[s]) * u + _d[s];
            var d1 = (3f * _a[s] * u + 2f * _b[s]) * u + _c[s];
            var d2 = 6f * _a[s] * u + 2f * _b[s];
            var diff = pos - p;
            if (horizontal)
            {
                diff.Y = 0f;
                d1.Y = 0f;
                d2.Y = 0f;
            }
            double f1 = Vec3.Dot(diff, d1);
            double f2 = Vec3.Dot(d1, d1) + Vec3.Dot(diff, d2);
            if (f1 > 0) hi = g;
            else lo = g;
            double next = f2 > 0 ? g - f1 / f2 : double.NaN;
            if (!(next > lo && next < hi)) next = (lo + hi) * 0.5;
            if (Math.Abs(next - g) < 1e-7 || hi - lo < 1e-7)
            {
                g = next;
                break;
            }
            g = next;
        }
        // The bracket ends may be nearer than a minimum found inside (the curve's ends, or a shallow slope).
        double best = g, bestD = DistSq(Position(g), p, horizontal);
        double dl = DistSq(Position(lo), p, horizontal);
        if (dl < bestD) { best = lo; bestD = dl; }
        double dh = DistSq(Position(hi), p, horizontal);
        if (dh < bestD) best = hi;
        return best;
    }
}
