using BenchmarkDotNet.Attributes;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>Queries on track splines of 40 and 120 points, the sizes of the levels': nearest parameter (3D and horizontal), point and tangent.</summary>
/// <remarks>Queries allocate nothing; each benchmark runs a fixed set of 64 positions riders might be at, so times are per query.</remarks>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    const int Queries = 64;
    Spline _track = null!; // made in Setup, before any benchmark call
    readonly Vec3[] _positions = new Vec3[Queries];

    [Params(40, 120)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new HeadlessHost().Engine;
        _track = new GameObject(engine, "Track").AddComponent<Spline>();
        // A winding downhill track: points about 60 units apart, turning and dropping unevenly.
        var rng = new Random(7);
        var points = new Vec3[Points];
        var at = Vec3.Zero;
        float heading = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = at;
            heading += (rng.NextSingle() - 0.5f) * 0.8f;
            float step = 40f + rng.NextSingle() * 40f;
            at += new Vec3(MathF.Sin(heading) * step, -step * (0.05f + rng.NextSingle() * 0.15f), MathF.Cos(heading) * step);
        }
        _track.SetPoints(points);
        // Riders: on or beside the track (within 15 units sideways, up to 30 above), anywhere along it.
        for (int i = 0; i < Queries; i++)
        {
            float t = rng.NextSingle();
            var side = Vec3.Cross(Vec3.UnitY, _track.GetTangent(t)).Normalized();
            _positions[i] = _track.GetPoint(t) + side * ((rng.NextSingle() - 0.5f) * 30f) + Vec3.UnitY * (rng.NextSingle() * 30f);
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float Project()
    {
        float sum = 0f;
        for (int i = 0; i < Queries; i++) sum += _track.Project(_positions[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ProjectHorizontal()
    {
        float sum = 0f;
        for (int i = 0; i < Queries; i++) sum += _track.ProjectHorizontal(_positions[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Vec3 PointAndTangent()
    {
        var sum = Vec3.Zero;
        for (int i = 0; i < Queries; i++)
        {
            float t = i / (float)Queries;
            sum += _track.GetPoint(t) + _track.GetTangent(t);
        }
        return sum;
    }
}
