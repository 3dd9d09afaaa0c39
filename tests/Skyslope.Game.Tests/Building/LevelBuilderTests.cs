/*
 * Builds levels from JSON text or level objects and checks what stands in the scene against the
 * numbers in the file: track, platforms, collectibles, speed pad, finish line and water. Most
 * tests start from the shipped example through Example(), so their literal positions and counts
 * belong to that one file and change with it. Structure is read straight after the build, while
 * tests that need physics or scripts step the host first. The last tests cover filling the
 * provider from a catalog, refusing sizes out of range, and building the shipped levels in turn.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelBuilderTests
{
    /// <summary>
    /// Raycasts take a mask with one bit per layer, not the layer's number, hence the shift. With
    /// only this bit set, a ray passes over whatever lies on other layers.
    /// </summary>
    const int GroundMask = 1 << Layers.Ground;

    static LevelScene Example() => LevelScene.Load(File.ReadAllText(ShippedLevels.Example));

    /// <summary>
    /// Compares the length of the difference, not the single components, and names both points when
    /// it fails. The default of 0.02 suits positions in metres; unit directions need a tighter
    /// value, since 0.02 there is more than a degree.
    /// </summary>
    static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 0.02f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The ray is 400 metres long, so from height 0 it reaches -400, well under the example's
    /// lowest point of -220. A miss therefore means there is no ground in that column, not that the
    /// ray was too short.
    /// </summary>
    static bool GroundBelow(Vec3 above, out RaycastHit hit) => Physics.Raycast(above, -Vec3.UnitY, out hit, 400f, GroundMask);

    [Fact]
    public void Build_GivesTheEnvironmentItsTrackFollowerDifficultyAndLowestPoint()
    {
        var scene = Example();
        var environment = scene.Environment;

        Assert.Same(scene.Root, environment.gameObject);
        Assert.Equal("First Descent", scene.Root.name);
        Assert.Equal(-220f, environment.lowestPoint);
        Assert.Equal(5, environment.Curve.PointCount);
        // The curve is asked by fraction of its course: 0 must give the first track point of the
        // file and 1 the last.
        AssertNear(new Vec3(0, 0, -20), environment.Curve.GetPoint(0f));
        AssertNear(new Vec3(0, -164, 1119), environment.Curve.GetPoint(1f));
        Assert.Same(environment.Curve, environment.SplineController.spline);
        Assert.NotSame(environment.Curve.gameObject, environment.SplineController.gameObject);
        Assert.Equal(0f, environment.DifficultyCurve.Evaluate(0f), 3);
        Assert.Equal(40f, environment.DifficultyCurve.Evaluate(0.5f), 3);
        Assert.Equal(60f, environment.DifficultyCurve.Evaluate(1f), 3);
    }

    [Fact]
    public void Build_MakesEachPlatformWithItsBoxAndPaths_InFileOrder()
    {
        var scene = Example();

        Assert.Equal(3, scene.Platforms().Count);
        for (int i = 0; i < 3; i++)
        {
            var source = scene.Level.Platforms[i];
            var platform = scene.Platform(i);
            AssertNear(source.Position, platform.transform.position);
            // Rotation is checked through the direction the platform faces: the file's Euler
            // angles turn the Z axis, and the result must match the transform's forward.
            AssertNear(Vec3.Transform(Vec3.UnitZ, QuatMath.Euler(source.Rotation)), platform.transform.forward, 1e-4f);
            Assert.Equal(source.Size.X, platform._size.X);
            // Width comes straight from the file, but length must be what
            // LevelSteering.MiddleLength works out from the platform, so don't replace this with
            // source.Size.Z.
            Assert.Equal(LevelSteering.MiddleLength(source), platform._size.Z);
            var paths = platform.WaypointBucket.Curves;
            Assert.Equal(source.Paths.Length, paths.Count);
            for (int p = 0; p < paths.Count; p++)
            {
                // Paths are written in the platform's own space while the curves answer in world
                // space, so the file's end points go through the platform's transform before they
                // are compared.
                AssertNear(platform.transform.TransformPoint(source.Paths[p][0]), paths[p].GetPoint(0f), 0.05f);
                AssertNear(platform.transform.TransformPoint(source.Paths[p][^1]), paths[p].GetPoint(1f), 0.05f);
            }
        }
    }

    [Fact]
    public void Build_CountsARiderAboveAPlatformsTop_AsOnThatPlatform()
    {
        var scene = Example();

        // Riders ride with their bodies a few metres above the road; the platform answers through its steering sections.
        static bool Holds(PlatformController platform, Vec3 point) => platform.GetComponentsInChildren<PlatformController>().Any(c => c.Contains(point));
        // One section that contains the point is enough for the platform to hold it. The second
        // point is given in platform 1's own space because that platform is tilted and lies far
        // from the origin; the third lies beyond the end of platform 0.
        Assert.True(Holds(scene.Platform(0), new Vec3(0, 3, 0)));
        Assert.True(Holds(scene.Platform(1), scene.Platform(1).transform.TransformPoint(new Vec3(10, 5, 150))));
        Assert.False(Holds(scene.Platform(0), new Vec3(0, 3, 120)));
    }

    [Theory]
    [InlineData(-12f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(19f, 79f)]
    public void TheStartPlatformsTop_IsGroundAtHeightZero(float x, float z)
    {
        var scene = Example();
        // The tests here that cast rays step the host once beforehand; keep that order when adding
        // another.
        scene.Host.Step();

        Assert.True(GroundBelow(new Vec3(x, 10, z), out var hit));
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(Layers.Ground, hit.collider.gameObject.layer);
    }

    [Theory]
    [InlineData(1, 0f, 300f)]
    [InlineData(1, -15f, 470f)]
    [InlineData(2, 10f, 700f)]
    [InlineData(2, 0f, 1100f)]
    public void TiltedPlatformTops_AreGroundWhereTheFileSaysTheyAre(int index, float x, float z)
    {
        var scene = Example();
        scene.Host.Step();
        // The expected height is calculated from the level's data alone, without touching the
        // scene. The ray then starts 20 metres above it, so the collider and the calculation have
        // to agree to two decimals.
        Assert.True(LevelGeometry.TryGetTopHeight(scene.Level.Platforms[index], x, z, out float top));

        Assert.True(GroundBelow(new Vec3(x, top + 20, z), out var hit));
        Assert.Equal(top, hit.point.Y, 2);
    }

    [Fact]
    public void TheGap_HasNoGround()
    {
        var scene = Example();
        scene.Host.Step();

        // At z 550 the ray falls between platform 1, which still has ground at 470, and platform
        // 2, which has it at 700.
        Assert.False(GroundBelow(new Vec3(0, 0, 550), out _));
    }

    [Fact]
    public void TheGround_CarriesABodyDroppedOnIt()
    {
        var scene = Example();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vec3(0, 3, 10);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.5f;

        // The ball starts with its centre at height 3 and has 2.5 metres to fall; the remaining
        // steps let it come to rest.
        scene.Host.Run(120);

        // The start platform's top is at height 0, so a resting ball of radius 0.5 has its centre
        // at 0.5. Sinking through would give a much lower value.
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void Build_LaysTheCollectiblesOnTheirPlatform_AsTaggedTriggerBalls()
    {
        var scene = Example();
        var platform = scene.Platform(1);

        // Read before the host steps, because a few frames later these authored balls are
        // destroyed and pooled ones take their place.
        var balls = platform.GetComponentsInChildren<SphereCollider>();

        Assert.Equal(5, balls.Length);
        for (int i = 0; i < balls.Length; i++)
        {
            Assert.True(balls[i].isTrigger);
            Assert.Equal(LevelBuilder.CollectibleTag, balls[i].gameObject.tag);
            // Balls are matched to the file by index, so the build must also keep the collectibles
            // in file order.
            AssertNear(platform.transform.TransformPoint(scene.Level.Platforms[1].Collectibles[i]), balls[i].transform.position);
            Assert.NotNull(balls[i].GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void TheAuthoredCollectibles_AreSwappedForPooledOnesInPlace()
    {
        var scene = Example();
        var platform = scene.Platform(1);
        var authored = platform.GetComponentsInChildren<SphereCollider>();
        // ToArray reads the positions now. A lazy query would run only after the host has stepped,
        // when the authored balls are already destroyed.
        var positions = authored.Select(b => b.transform.position).ToArray();

        scene.Host.Run(5);

        var pooled = platform.GetComponentsInChildren<SphereCollider>();
        // An equal count shows that the pooled balls replace the authored ones; if they were
        // merely added, the search would find more.
        Assert.Equal(positions.Length, pooled.Length);
        Assert.All(authored, b => Assert.True(b.IsDestroyed));
        for (int i = 0; i < pooled.Length; i++)
        {
            Assert.Equal(LevelBuilder.CollectibleTag, pooled[i].gameObject.tag);
            AssertNear(positions[i], pooled[i].transform.position);
        }
    }

    [Fact]
    public void Build_MakesTheSpeedPadATriggerBoxThatBoostsAlongItsForward()
    {
        var scene = Example();

        var pad = Assert.Single(scene.All<SpeederController>());

        AssertNear(new Vec3(0, -51.1f, 370), pad.transform.position);
        // The pad is pitched by 10 degrees, and its forward must tilt with it because that is the
        // direction it boosts along.
        AssertNear(Vec3.Transform(Vec3.UnitZ, QuatMath.Euler(10, 0, 0)), pad.transform.forward, 1e-4f);
        var box = pad.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vec3(8, 3, 8), box.size);
        Assert.NotNull(pad._renderer);
        // With two equal colours a fade between them could not be seen.
        Assert.NotEqual(pad._initialColor, pad._fadeColor);
    }

    [Fact]
    public void Build_MakesTheFinishLineATaggedTriggerWithItsArch()
    {
        var scene = Example();

        var finish = Assert.Single(scene.All<FinishLineController>());

        Assert.Equal(LevelBuilder.FinishLineTag, finish.gameObject.tag);
        AssertNear(new Vec3(0, -150, 1080), finish.transform.position);
        var box = finish.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vec3(60, 30, 4), box.size);
        Assert.NotNull(finish._finishView);
        Assert.NotNull(finish._finishView!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Build_PutsTheWaterAtTheLowestPoint_AndItOnlyBobsBelowIt()
    {
        var scene = Example();
        var water = scene.Root.transform.Find("Water")!;
        Assert.Equal(-220f, water.position.Y, 3);

        // Starting from the infinities lets the first step set both extremes, so no starting
        // height needs to be assumed.
        float highest = float.NegativeInfinity, lowest = float.PositiveInfinity;
        for (int i = 0; i < 400; i++)
        {
            scene.Host.Step();
            highest = MathF.Max(highest, water.position.Y);
            lowest = MathF.Min(lowest, water.position.Y);
        }
        // The upper bound keeps the water from rising over the lowest point at any step, and the
        // lower bound demands that it comes within a centimetre of it. The next check needs a dip
        // of more than half a metre, so water that stands still fails.
        Assert.InRange(highest, -220.01f, -220f);
        Assert.True(lowest < -220.5f);
    }

    [Fact]
    public void OnlyTheGroundIsSolid_EveryOtherColliderIsATrigger()
    {
        var scene = Example();

        // Inactive objects are included, since a solid collider that is switched off now would
        // block bodies as soon as it is switched on.
        foreach (var collider in scene.All<Collider>(includeInactive: true))
        {
            if (collider is MeshCollider) Assert.Equal(Layers.Ground, collider.gameObject.layer);
            else Assert.True(collider.isTrigger, collider.gameObject.name + " is solid");
        }
    }

    [Fact]
    public void ThePlatformTops_CarryACrossStripeEveryFewMetres_AndWhiteEdges()
    {
        var scene = Example();
        var mesh = scene.Platform(1).transform.Find("Ground")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var normals = mesh.Normals;

        // Corners are counted rather than quads, because the mesh offers only flat vertex arrays.
        // The 49 stripes expected below thus appear as 196 corners.
        int stripeCorners = 0, edgeCorners = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            // The normal leaves out faces that don't look upwards, and the colour leaves out the
            // rest of the top. Of the corners that remain, those from 17 up to 19 metres off the
            // middle count for neither group.
            if (normals[i].Y < 0.5f || colors[i] != LevelLook.Stripe) continue;
            // The cross stripes span the sand between the terracotta bands; the edge stripes lie outermost.
            if (MathF.Abs(positions[i].X) < 17f) stripeCorners++;
            else if (MathF.Abs(positions[i].X) >= 19f) edgeCorners++;
        }
        // A 400-metre top: a stripe every 8 metres, each one quad of four corners.
        Assert.Equal(49, stripeCorners / 4);
        Assert.True(edgeCorners > 0);
    }

    [Fact]
    public void Fill_GivesTheProviderEveryCatalogLevelInOrder()
    {
        var catalog = LevelCatalog.Load(ShippedLevels.Folder);
        var host = new HeadlessHost();
        var provider = new GameObject(host.Engine, "Levels").AddComponent<LevelDataProvider>();

        LevelBuilder.Fill(provider, catalog);

        // Comparing the names as sequences checks count and order together. Order matters because
        // the two settings compared next are indices into this list.
        Assert.Equal(catalog.Levels.Select(l => l.Name), provider._levelData.Select(d => d.levelEnvironment!.Name));
        Assert.Equal((catalog.RepeatFrom, catalog.FixedLevel), (provider._repeateStartingLevelIndex, provider._fixedLevelIndex));
    }

    [Fact]
    public void EachInstance_IsAFreshTree()
    {
        var scene = Example();
        var template = LevelBuilder.Build(scene.Level);

        var second = Component.Instantiate(template);

        Assert.NotSame(scene.Root, second);
        // Each tree must own its curve object, so that changing or destroying one level leaves the
        // curve of the other alone.
        Assert.NotSame(scene.Environment.Curve, second.GetComponent<LevelEnvironment>()!.Curve);
    }

    [Fact]
    public void Build_RefusesALevelWithNumbersOutOfRange_NamingTheFileAndFields()
    {
        // A level made in code skips the reader; the builder must not hand 1e15 to the physics or the chequer pattern.
        var level = Example().Level;
        // The copies made by "with" leave the example level as it was. Two fields are broken at
        // once: a finish width of 1e15 against a limit of 1000, and a platform length of 1e7
        // against 5000.
        var huge = level with
        {
            FinishLine = level.FinishLine with { Size = new Vec3(1e15f, 30f, 4f) },
            Platforms = level.Platforms.SetItem(0, level.Platforms[0] with { Size = new Vec3(40f, 2f, 1e7f) }),
        };

        var e = Assert.Throws<InvalidDataException>(() => LevelBuilder.Build(huge));

        // Both problems must be in the one message, so the check can't stop at the first. Indices
        // count from zero, which makes size[2] the Z length of the first platform.
        Assert.Contains("test.json: platforms[0].size[2]: must lie within 0.01..5000", e.Message, StringComparison.Ordinal);
        Assert.Contains("test.json: finishLine.size[0]: must lie within 0.01..1000", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A short length still gives one square, and so does NaN, which fails every ordered
    /// comparison. 3e38 is a finite float far beyond the range of int, so the limit has to hold
    /// whatever a plain conversion would give.
    /// </summary>
    [Theory]
    [InlineData(15f, 1000, 10)]
    [InlineData(0.2f, 1000, 1)]
    [InlineData(float.NaN, 1000, 1)]
    [InlineData(3e38f, 1000, 1000)]
    [InlineData(1e15f, 100, 100)]
    public void CheckerCount_StaysWithinOneAndItsLimit(float length, int most, int expected) =>
        Assert.Equal(expected, LevelBuilder.CheckerCount(length, most));

    public static TheoryData<string> ShippedLevelFiles()
    {
        var data = new TheoryData<string>();
        // The order in which a folder lists its files is not guaranteed, so the names are sorted
        // ordinally to keep the cases in the same order on every machine.
        foreach (string path in Directory.GetFiles(ShippedLevels.Folder, "0*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void EveryShippedLevel_BuildsWithGroundUnderTheGridAndEveryPlatform(string file)
    {
        // The heights expected below come from each platform's plain transform, which a bent top
        // would not match.
        var scene = LevelScene.LoadShipped(file, root =>
        {
            // The bends are exercised on their own; here the straight layout is enough.
            foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>()) deformer.enabled = false;
        });
        scene.Host.Step();

        Assert.Equal(scene.Level.Platforms.Length, scene.Platforms().Count);
        Assert.True(GroundBelow(new Vec3(0, 10, 0), out var start));
        Assert.Equal(0f, start.point.Y, 1);
        foreach (var platform in scene.Platforms())
        {
            // Off the middle: a ray exactly along the diagonal between the two triangles of a top is a case for the physics tests.
            var top = platform.transform.TransformPoint(new Vec3(1.3f, 1, 2.1f));
            // The ray starts 10 metres up along the world's Y axis, not along the platform's
            // normal. It keeps the same x and z and comes back to the very point "top", even on a
            // tilted platform.
            Assert.True(GroundBelow(top + Vec3.UnitY * 10, out var hit), platform.name + " has no ground");
            Assert.Equal(top.Y, hit.point.Y, 1);
        }
        Assert.Single(scene.All<FinishLineController>());
    }
}
