using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A level measured the way riders meet it: built headless with its platforms bent onto the track, then probed with
/// ray casts along the track spline. Everything a map of the level shows comes from here, so the picture is the road
/// the game builds, not a second reading of the file.
/// </summary>
/// <remarks>Positions are world units relative to the level root; distances are metres along the track spline.</remarks>
public sealed class LevelSurvey
{
    /// <summary>Spacing of the samples along the track, in metres.</summary>
    public const float SampleSpacing = 2f;
    const float CentreNudge = 0.01f;

    /// <summary>How far to each side of the track the road is looked for, in metres.</summary>
    public const float SideReach = 80f;

    /// <summary>Spacing of the sideways probes that find the road's edges, in metres.</summary>
    public const float SideStep = 1f;

    // Rays start this far above the track and reach this far below it: road on a platform bent well away from the
    // spline is still found, and the water far below is not (it is no ground anyway).
    const float ProbeAbove = 60f;
    const float ProbeLength = 160f;

    // Frames of 1/60 s stepped after the level loads: the platforms bend 0.2 s in; half a second is ample.
    const int SettleFrames = 40;

    /// <summary>One sample of the track, every <see cref="SampleSpacing"/> metres.</summary>
    /// <param name="Distance">Metres along the track from its start.</param>
    /// <param name="Centre">The track spline's point.</param>
    /// <param name="Right">Unit horizontal direction to the rider's right at this point.</param>
    /// <param name="RoadHeight">Height of the road straight below the centre, or NaN over a gap.</param>
    /// <param name="Left">Metres from the centre to the road's left edge (0 over a gap).</param>
    /// <param name="RightEdge">Metres from the centre to the road's right edge (0 over a gap).</param>
    /// <param name="Platform">Index of the platform under the centre in file order, or −1 over a gap.</param>
    public readonly record struct Sample(float Distance, Vec3 Centre, Vec3 Right, float RoadHeight, float Left, float RightEdge, int Platform)
    {
        public bool OverRoad => Platform >= 0;
    }

    /// <summary>A stretch of track with no road below it, in metres along the track.</summary>
    public readonly record struct Gap(float Start, float End)
    {
        public float Length => End - Start;
    }

    /// <summary>A trigger box (speed pad, finish line) projected onto the ground plane, with its distance along the track.</summary>
    /// <param name="Corners">The box's four horizontal corners (x, z), in order round the box.</param>
    public readonly record struct Footprint(ImmutableArray<Vec2> Corners, Vec3 Centre, float Distance);

    public required LevelFile Level { get; init; }
    public required float TrackLength { get; init; }
    public required ImmutableArray<Sample> Samples { get; init; }
    public required ImmutableArray<Gap> Gaps { get; init; }
    public required ImmutableArray<Footprint> SpeedPads { get; init; }
    public required Footprint Finish { get; init; }
    /// <summary>Where the collectibles lie once the level is built (bent platforms carry theirs along).</summary>
    public required ImmutableArray<Vec3> Collectibles { get; init; }
    /// <summary>Distance along the track of each collectible, in the order of <see cref="Collectibles"/>.</summary>
    public required ImmutableArray<float> CollectibleDistances { get; init; }
    /// <summary>The riders' start places (wheels on the ground at height 0).</summary>
    public required ImmutableArray<Vec3> StartGrid { get; init; }

    /// <summary>Builds <paramref name="level"/> in a private headless engine and measures it.</summary>
    public static LevelSurvey Measure(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        GameObject root = null!;
        LevelEnvironment environment = null!;
        var host = new HeadlessHost(_ =>
        {
            var pool = new GameObject("Collectibles");
            pool.SetActive(false);
            pool.AddComponent<CollectibleManager>()._collectible = LevelBuilder.CollectibleTemplate;
            pool.SetActive(true);
            root = Component.Instantiate(LevelBuilder.Build(level));
            environment = root.GetComponent<LevelEnvironment>()!;
            environment.CollectPlatforms();
            // No level manager here: the bending platforms are bent onto this level's own track by hand.
            foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>(true)) deformer.enabled = false;
        });
        try
        {
            foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>(true)) deformer.RedrawSpline(environment.Curve);
            host.Run(SettleFrames);
            return Survey(level, root, environment);
        }
        finally
        {
            // A watched level is surveyed on every save: each survey's engine and physics go with it.
            host.Engine.Shutdown();
            (host.Engine.Physics as IDisposable)?.Dispose();
        }
    }

    static LevelSurvey Survey(LevelFile level, GameObject root, LevelEnvironment environment)
    {

        var spline = environment.Curve;
        float length = spline.Length;
        var platformOf = new Dictionary<Collider, int>();
        var platforms = environment.Platforms;
        for (int i = 0; i < platforms.Count; i++)
        {
            // A platform is cut into steering sections, each a controller of its own under the platform's body: the
            // samples name the platform of the file, whose body is the one called after its index.
            int file = FileIndexOf(platforms[i].transform, i);
            foreach (var collider in platforms[i].GetComponentsInChildren<Collider>(true)) platformOf.TryAdd(collider, file);
        }

        int count = Math.Max(2, (int)MathF.Ceiling(length / SampleSpacing) + 1);
        var samples = ImmutableArray.CreateBuilder<Sample>(count);
        for (int i = 0; i < count; i++)
        {
            float distance = MathF.Min(length, i * SampleSpacing);
            var centre = spline.GetPointAtDistance(distance);
            var tangent = spline.GetTangent(length > 0f ? distance / length : 0f);
            var right = new Vec3(tangent.Z, 0f, -tangent.X).Normalized();
            if (right == Vec3.Zero) right = Vec3.UnitX;
            var probed = centre;
            int platform = Probe(probed, platformOf, out float height);
            if (platform < 0)
            {
                // A ray straight down through a platform's very centre (a platform laid at whole numbers on a straight
                // track, where samples fall every 2 m) finds nothing; a hair along the track it finds the road, and a
                // real gap is 2 m or more of misses. The road's edges are then looked for from where it was found.
                var along = tangent.Normalized();
                foreach (var nudged in (ReadOnlySpan<Vec3>)[centre + along * CentreNudge, centre - along * CentreNudge])
                {
                    platform = Probe(nudged, platformOf, out height);
                    if (platform < 0) continue;
                    probed = nudged;
                    break;
                }
            }
            float left = 0f, rightEdge = 0f;
            if (platform >= 0)
            {
                left = Edge(probed, -right, platformOf);
                rightEdge = Edge(probed, right, platformOf);
            }
            samples.Add(new Sample(distance, centre, right, platform >= 0 ? height : float.NaN, left, rightEdge, platform));
        }

        var built = samples.MoveToImmutable();
        var collectibles = ImmutableArray.CreateBuilder<Vec3>();
        var collectibleDistances = ImmutableArray.CreateBuilder<float>();
        foreach (var transform in root.GetComponentsInChildren<Transform>(false))
        {
            if (transform.gameObject.tag != LevelBuilder.CollectibleTag) continue;
            collectibles.Add(transform.position);
            collectibleDistances.Add(spline.Project(transform.position) * length);
        }

        var grid = ImmutableArray.CreateBuilder<Vec3>(LevelGeometry.StartGridX.Length);
        foreach (float x in LevelGeometry.StartGridX) grid.Add(new Vec3(x, 0f, 0f));

        var pads = ImmutableArray.CreateBuilder<Footprint>(level.SpeedPads.Length);
        foreach (var pad in level.SpeedPads) pads.Add(FootprintOf(pad, spline, length));

        return new LevelSurvey
        {
            Level = level,
            TrackLength = length,
            Samples = built,
            Gaps = GapsOf(built),
            SpeedPads = pads.MoveToImmutable(),
            Finish = FootprintOf(level.FinishLine, spline, length),
            Collectibles = collectibles.ToImmutable(),
            CollectibleDistances = collectibleDistances.ToImmutable(),
            StartGrid = grid.MoveToImmutable(),
        };
    }

    /// <summary>The sample nearest to <paramref name="distance"/> metres along the track.</summary>
    public Sample At(float distance)
    {
        int i = (int)MathF.Round(Math.Clamp(distance, 0f, TrackLength) / SampleSpacing);
        return Samples[Math.Clamp(i, 0, Samples.Length - 1)];
    }

    static int FileIndexOf(Transform controller, int fallback)
    {
        for (var t = controller; t != null; t = t.parent)
            if (t.gameObject.name.StartsWith("Platform ", StringComparison.Ordinal)
                && int.TryParse(t.gameObject.name.AsSpan("Platform ".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                return index;
        return fallback;
    }

    static int Probe(Vec3 at, Dictionary<Collider, int> platformOf, out float height)
    {
        height = float.NaN;
        var origin = at + new Vec3(0f, ProbeAbove, 0f);
        if (!Physics.Raycast(origin, -Vec3.UnitY, out var hit, ProbeLength, 1 << Layers.Ground)) return -1;
        if (hit.collider is null || !platformOf.TryGetValue(hit.collider, out int platform)) return -1;
        height = hit.point.Y;
        return platform;
    }

    // The road's edge on one side: walking out from the centre, the last probe that still finds road, plus half a
    // step (probes sit midway between whole metres, so an edge on a whole metre is not a coin toss of rounding).
    static float Edge(Vec3 centre, Vec3 direction, Dictionary<Collider, int> platformOf)
    {
        float reached = 0f;
        for (float offset = SideStep * 0.5f; offset <= SideReach; offset += SideStep)
        {
            if (Probe(centre + direction * offset, platformOf, out _) < 0) break;
            reached = offset + SideStep * 0.5f;
        }
        return reached;
    }

    // A gap is track with road on both sides of it: the track may begin before the first platform or run on past
    // the last one, and no rider has to cross either.
    static ImmutableArray<Gap> GapsOf(ImmutableArray<Sample> samples)
    {
        var gaps = ImmutableArray.CreateBuilder<Gap>();
        int lastRoad = -1;
        for (int i = 0; i < samples.Length; i++)
        {
            if (!samples[i].OverRoad) continue;
            if (lastRoad >= 0 && i - lastRoad > 1) gaps.Add(new Gap(samples[lastRoad].Distance, samples[i].Distance));
            lastRoad = i;
        }
        return gaps.ToImmutable();
    }

    static Footprint FootprintOf(LevelTriggerBox box, Spline spline, float length)
    {
        var rotation = QuatMath.Euler(box.Rotation);
        var half = box.Size * 0.5f;
        var corners = ImmutableArray.CreateBuilder<Vec2>(4);
        ReadOnlySpan<(float X, float Z)> signs = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        foreach (var (sx, sz) in signs)
        {
            var corner = box.Position + Vec3.Transform(new Vec3(sx * half.X, 0f, sz * half.Z), rotation);
            corners.Add(new Vec2(corner.X, corner.Z));
        }
        return new Footprint(corners.MoveToImmutable(), box.Position, spline.Project(box.Position) * length);
    }
}
