using Skyslope.Platform;

namespace Skyslope.Game;

public static partial class LevelBuilder
{
    /// <summary>How far above a platform's top (and below its bottom) a rider still counts as on it, in metres.</summary>
    const float SteeringHeadroom = 8f;

    /// <summary>Length of the strip of road laid under a seam, in metres, and how far below the tops it lies.</summary>
    const float SeamLength = 1f;
    const float SeamDepth = 0.03f;

    static void BuildPlatform(Transform root, LevelFile level, int index, LevelPreparation prepared)
    {
        var platform = level.Platforms[index];
        var body = Child(root, "Platform " + index, platform.Position, QuatMath.Euler(platform.Rotation));
        var controller = body.AddComponent<PlatformController>();
        var bucket = body.AddComponent<WaypointBucketController>();
        controller._waypointBucketController = bucket;
        var sections = LevelSteering.Sections(level, index);
        // The platform's own box only has to answer for its middle, where its origin is the nearest one.
        controller._size = new Vec3(platform.Size.X, platform.Size.Y + 2f * SteeringHeadroom, LevelSteering.MiddleLength(platform));

        if (platform.Deform is { } deform)
        {
            var deformer = BuildDeformedPlatform(body, platform, deform, bucket, level.Theme);
            // Laid out along the bend with the road pieces, so the boxes follow the road they answer for.
            foreach (var section in BuildSteeringSections(body, platform, sections, bucket)) deformer._elements.Add(section);
            return;
        }

        for (int i = 0; i < platform.Paths.Length; i++)
        {
            var path = Child(body.transform, "Path " + i, Vec3.Zero, Quat.Identity).AddComponent<Spline>();
            path.SetPoints(platform.Paths[i]);
            bucket._curves.Add(path);
        }
        foreach (var position in platform.Collectibles)
            BuildCollectible(body.transform).transform.localPosition = position;
        BuildSteeringSections(body, platform, sections, bucket);

        var ground = Child(body.transform, "Ground", Vec3.Zero, Quat.Identity);
        ground.layer = Layers.Ground;
        Show(ground, prepared.Slabs[index]!, Painted("Road"));
        if (prepared.Seams[index] is { } seam) Show(Child(body.transform, "Seam", Vec3.Zero, Quat.Identity), seam, Painted("Road"));
        var (vertices, triangles) = LevelRoad.Top(StraightRoad(platform));
        ground.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    /// <summary>A straight platform's road: one run from its back edge to its front edge across its top.</summary>
    static IReadOnlyList<IReadOnlyList<LevelRoadSection>> StraightRoad(LevelPlatform platform)
    {
        var half = platform.Size * 0.5f;
        return
        [[
            new LevelRoadSection(new Vec3(0f, half.Y, -half.Z), Vec3.UnitX, half.X),
            new LevelRoadSection(new Vec3(0f, half.Y, half.Z), Vec3.UnitX, half.X),
        ]];
    }

    /// <summary>The visible slab of a straight platform.</summary>
    static Mesh PlatformSlab(LevelFile level, int index) =>
        LevelRoad.BuildSlab(StraightRoad(level.Platforms[index]), level.Platforms[index].Size.Y, "Platform " + index, level.Theme);

    /// <summary>
    /// A platform that bends onto the track: its centre line runs from its back end through its middle to its
    /// front end, and everything that must follow the bend (road pieces, path points, collectibles) is laid out
    /// along it by the deformer.
    /// </summary>
    static PlatformDeformer BuildDeformedPlatform(GameObject body, LevelPlatform platform, LevelDeform deform, WaypointBucketController bucket, LevelTheme theme)
    {
        var deformer = body.AddComponent<PlatformDeformer>();
        var t = body.transform;

        var back = Child(t, "Back", deform.Back, Quat.Identity);
        var controls = new List<Transform> { back.transform };
        if (deform.Through.IsDefaultOrEmpty) controls.Add(Child(t, "Middle", (deform.Back + deform.Front) * 0.5f, Quat.Identity).transform);
        else for (int i = 0; i < deform.Through.Length; i++) controls.Add(Child(t, "Through " + i, deform.Through[i], Quat.Identity).transform);
        var front = Child(t, "Front", deform.Front, Quat.Identity);
        controls.Add(front.transform);
        var centreLine = Child(t, "Centre line", Vec3.Zero, Quat.Identity).AddComponent<Spline>();
        centreLine.SetControlObjects(controls);
        deformer._back = back;
        deformer._front = front;
        deformer._platformSpline = centreLine;

        var sizes = new Vec3[deform.Elements.Length];
        for (int i = 0; i < deform.Elements.Length; i++)
        {
            var element = Child(t, "Element " + i, deform.Elements[i].Position, Quat.Identity);
            deformer._elements.Add(element);
            sizes[i] = deform.Elements[i].Size;
        }

        for (int i = 0; i < platform.Paths.Length; i++)
        {
            var points = new List<Transform>(platform.Paths[i].Length);
            for (int k = 0; k < platform.Paths[i].Length; k++)
            {
                var point = Child(t, "Path " + i + " point " + k, platform.Paths[i][k], Quat.Identity);
                deformer._wayPoints.Add(point);
                points.Add(point.transform);
            }
            var path = Child(t, "Path " + i, Vec3.Zero, Quat.Identity).AddComponent<Spline>();
            path.SetControlObjects(points);
            bucket._curves.Add(path);
        }
        foreach (var position in platform.Collectibles)
        {
            // The holder moves with the bend; the pooled copy that replaces the ball later takes the same parent.
            var holder = Child(t, "Collectible holder", position, Quat.Identity);
            deformer._wayPoints.Add(holder);
            BuildCollectible(holder.transform);
        }
        for (int i = 0; i < deform.Waypoints.Length; i++)
            deformer._wayPoints.Add(Child(t, "Waypoint " + i, deform.Waypoints[i], Quat.Identity));

        // The road stays hidden until the deformer wakes and shows it, already shaped from the pieces.
        var road = Child(t, "Road", Vec3.Zero, Quat.Identity);
        road.layer = Layers.Ground;
        road.AddComponent<MeshFilter>();
        road.AddComponent<MeshRenderer>().sharedMaterial = Painted("Road");
        road.AddComponent<MeshCollider>();
        var surface = road.AddComponent<LevelRoadSurface>();
        surface._deformer = deformer;
        surface._theme = theme;
        surface._elements = [.. deformer._elements];
        surface._sizes = sizes;
        surface._rows = LevelRoadSurface.Rows(deform.Elements);
        surface._centreRow = LevelRoadSurface.CentreRow(surface._rows, deform);
        if (surface._centreRow >= 0)
        {
            var first = deform.Elements[surface._rows[surface._centreRow][0]];
            surface._endLift = first.Position.Y + first.Size.Y * 0.5f - deform.Back.Y;
        }
        road.SetActive(false);
        deformer._generator = road;
        return deformer;
    }

    /// <summary>
    /// Two tops that only touch leave a hair-thin crack at the seam (rounding in the file's numbers), and the water
    /// shows through it as a dark line across the road: a short strip of the same road, a little below both tops,
    /// fills it. Only the crack shows it, so it has no cross stripe and carries no ground. Null where no platform joins on.
    /// </summary>
    static Mesh? SeamSlab(LevelFile level, int index)
    {
        if (!LevelSteering.JoinsOn(level, index, 1f)) return null;
        var half = level.Platforms[index].Size * 0.5f;
        float y = half.Y - SeamDepth;
        IReadOnlyList<IReadOnlyList<LevelRoadSection>> strip =
        [[
            new LevelRoadSection(new Vec3(0f, y, half.Z - SeamLength * 0.5f), Vec3.UnitX, half.X),
            new LevelRoadSection(new Vec3(0f, y, half.Z + SeamLength * 0.5f), Vec3.UnitX, half.X),
        ]];
        return LevelRoad.BuildSlab(strip, SeamDepth * 10f, "Seam", level.Theme);
    }

    /// <summary>
    /// The steering boxes along a platform: the nearest-origin rule of the bots' steering query picks the right box
    /// only where the boxes meeting at a point are of about equal length, so each platform is cut into short sections
    /// of equal length, and the end sections reach a little into a platform that joins on (never over a gap).
    /// </summary>
    static List<GameObject> BuildSteeringSections(GameObject body, LevelPlatform platform, IReadOnlyList<LevelSteeringSection> sections, WaypointBucketController paths)
    {
        var built = new List<GameObject>(sections.Count);
        for (int i = 0; i < sections.Count; i++)
        {
            var section = Child(body.transform, "Steering " + i, new Vec3(0f, 0f, sections[i].CentreZ), Quat.Identity);
            var controller = section.AddComponent<PlatformController>();
            controller._size = new Vec3(platform.Size.X, platform.Size.Y + 2f * SteeringHeadroom, sections[i].Length);
            var bucket = section.AddComponent<WaypointBucketController>();
            bucket._curves.AddRange(paths._curves);
            controller._waypointBucketController = bucket;
            built.Add(section);
        }
        return built;
    }
}
