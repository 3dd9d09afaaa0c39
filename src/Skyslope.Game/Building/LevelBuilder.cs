using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Turns a validated level file into the level template the game loads: the environment with its track, the
/// platforms with their paths, ground, collectibles and deformers, the speed pads, the finish line and the water.
/// Every reference is wired the way the level loader and the platforms expect to find it.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>The tag riders look for when a collectible enters their trigger.</summary>
    public const string CollectibleTag = "Collectible";

    /// <summary>The tag of the finish line's trigger.</summary>
    public const string FinishLineTag = "FinishLine";

    /// <summary>How far the water reaches beyond the track on every side, in metres: to the fog, so no edge shows.</summary>
    const float WaterMargin = 20000f;

    /// <summary>A template that builds a fresh copy of <paramref name="level"/> each time it is instantiated.</summary>
    /// <exception cref="InvalidDataException">A number or count of the level, or what the whole would cost, lies outside
    /// <see cref="LevelLimits"/> (a level made in code rather than read and validated); the message names the file and the fields.</exception>
    public static Template Build(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The reader holds files to these limits already; a level made any other way must not reach the physics or the
        // mesh builders with a number they cannot take, nor a whole that takes minutes (a hang, a crash or all the memory there is).
        var reader = new JsonFieldReader(level.FileName);
        if (!LevelValidator.CheckBuildable(level, reader))
            throw new InvalidDataException("the level cannot be built:\n  " + string.Join("\n  ", reader.Problems));
        return new Template(level.Name, () => BuildLevel(level));
    }

    /// <summary>
    /// Gives <paramref name="provider"/> one entry per level of <paramref name="catalog"/>, in play order, with the
    /// catalog's repeat start and fixed level.
    /// </summary>
    public static void Fill(LevelDataProvider provider, LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(catalog);
        provider._levelData.Clear();
        foreach (var level in catalog.Levels) provider._levelData.Add(new LevelData { levelEnvironment = Build(level) });
        provider._repeateStartingLevelIndex = catalog.RepeatFrom;
        provider._fixedLevelIndex = catalog.FixedLevel;
    }

    /// <summary>A template of the glowing collectible ball, the same as the ones laid on platforms (for the collectible pool).</summary>
    public static Template CollectibleTemplate { get; } = new("Collectible", () => BuildCollectible(null));

    static GameObject BuildLevel(LevelFile level)
    {
        var root = new GameObject(level.Name);
        var environment = root.AddComponent<LevelEnvironment>();
        environment.lowestPoint = level.LowestPoint;
        environment._difficultyCurve = DifficultyCurve(level);

        var track = Child(root.transform, "Track", Vec3.Zero, Quat.Identity);
        var spline = track.AddComponent<Spline>();
        spline.SetPoints(level.Track);
        environment._curve = spline;
        // The follower moves its own object along the track, so it must not be the spline's object.
        var follower = Child(root.transform, "Track follower", Vec3.Zero, Quat.Identity).AddComponent<SplineFollower>();
        follower.spline = spline;
        environment._splineController = follower;

        var prepared = LevelPreparation.For(level, spline);
        for (int i = 0; i < level.Platforms.Length; i++) BuildPlatform(root.transform, level, i, prepared);
        for (int i = 0; i < level.SpeedPads.Length; i++) BuildSpeedPad(root.transform, level.SpeedPads[i], i, prepared.Arrows[i]);
        BuildFinishLine(root.transform, level.FinishLine, prepared);
        BuildWater(root.transform, level, prepared.Water);
        BuildSurroundings(root.transform, level, prepared);
        root.AddComponent<LevelAtmosphere>()._theme = level.Theme;
        return root;
    }

    static FloatCurve DifficultyCurve(LevelFile level)
    {
        var keys = LevelCurveKey.WithSmoothTangents(level.Difficulty);
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value, keys[i].InTangent, keys[i].OutTangent);
        return new FloatCurve(frames);
    }

    static GameObject Child(Transform parent, string name, Vec3 localPosition, Quat localRotation)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent, false);
        child.transform.localPosition = localPosition;
        child.transform.localRotation = localRotation;
        return child;
    }

    static MeshRenderer Show(GameObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>A white material, so the colours come from the mesh's own vertex colours.</summary>
    static Material Painted(string name) => new(Color.white, name);

    /// <summary>A collectible: a glowing ball on a trigger sphere, tagged for the riders' pick-up.</summary>
    public static GameObject BuildCollectible(Transform? parent)
    {
        var collectible = new GameObject("Collectible") { tag = CollectibleTag };
        if (parent != null) collectible.transform.SetParent(parent, false);
        var sphere = collectible.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = LevelLook.CollectibleReach;
        Show(collectible, Mesh.Sphere(LevelLook.CollectibleRadius), new Material(LevelLook.Collectible, "Collectible") { emission = 0.7f });
        return collectible;
    }

    static void BuildWater(Transform root, LevelFile level, Mesh mesh)
    {
        var water = Child(root, "Water", WaterCentre(level), Quat.Identity);
        Show(water, mesh, new Material(level.Theme.BelowColor, "Water") { emission = 0.15f });
        water.AddComponent<LevelWater>();
    }

    /// <summary>Where the water's object stands: at the lowest point, under the middle of the track.</summary>
    static Vec3 WaterCentre(LevelFile level)
    {
        var (min, max) = WaterExtent(level);
        var centre = (min + max) * 0.5f;
        return new Vec3(centre.X, level.LowestPoint, centre.Y);
    }

    static (Vec2 Min, Vec2 Max) WaterExtent(LevelFile level)
    {
        var min = new Vec2(float.PositiveInfinity);
        var max = new Vec2(float.NegativeInfinity);
        foreach (var point in level.Track)
        {
            min = Vec2.Min(min, new Vec2(point.X, point.Z));
            max = Vec2.Max(max, new Vec2(point.X, point.Z));
        }
        return (min - new Vec2(WaterMargin), max + new Vec2(WaterMargin));
    }

    /// <summary>The water's surface around its object: the track's extent and the margin on every side.</summary>
    static Mesh WaterMesh(LevelFile level)
    {
        var (min, max) = WaterExtent(level);
        var half = (max - min) * 0.5f;
        var mesh = new LevelMeshBuilder();
        mesh.Quad(new Vec3(-half.X, 0f, -half.Y), new Vec3(-half.X, 0f, half.Y), new Vec3(half.X, 0f, half.Y), new Vec3(half.X, 0f, -half.Y), Color.white);
        return mesh.ToMesh("Water");
    }
}
