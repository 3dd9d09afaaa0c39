/*
 * Holds the scenery round each shipped level to its rules: clear of road and steering boxes, close
 * along both sides of the track, far above the surface below, and the same on every build. Built
 * loads a level and bends its platforms onto the track. Scenery and RoadTriangles then turn the
 * scene into world-space boxes and triangles, which the tests compare by plain geometry, without
 * physics queries. RoadTriangles reads the platforms' meshes as they stand, so the bending has to
 * come first. Layout instead writes the surroundings as text, so that two builds can be compared
 * line by line.
 */
using System.Numerics;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelSceneryTests
{
    public static TheoryData<string> ShippedLevelFiles() => LevelBuilderTests.ShippedLevelFiles();

    /// <summary>The level with every platform bent onto the track and its road laid out, as a race meets it.</summary>
    static LevelScene Built(string file)
    {
        // The callback runs while the host is still building the scene. Switching the deformers
        // off there leaves the explicit RedrawSpline calls below to do the bending, against the
        // level's own curve.
        var scene = LevelScene.LoadShipped(file, root =>
        {
            foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>()) deformer.enabled = false;
        });
        foreach (var deformer in scene.All<PlatformDeformer>()) deformer.RedrawSpline(scene.Environment.Curve);
        scene.Host.Run(15);
        return scene;
    }

    /// <summary>
    /// Looks at direct children only and takes the first with the name, so deeper objects are
    /// reached by nesting calls. A missing name throws with the parent's name, which tells more
    /// than a null further on.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        foreach (var t in parent.transform.Children)
            if (t.gameObject.name == name) return t.gameObject;
        throw new InvalidOperationException(parent.name + " has no child " + name);
    }

    static MeshInstances[] SceneryKinds(LevelScene scene) =>
        Child(Child(scene.Root, "Surroundings"), "Scenery").GetComponentsInChildren<MeshInstances>();

    /// <summary>Every piece of scenery as the box of its mesh's bounds where it is drawn, with its kind's name.</summary>
    static List<(string Name, Box Box)> Scenery(LevelScene scene)
    {
        var pieces = new List<(string, Box)>();
        foreach (var set in SceneryKinds(scene))
            foreach (var local in set.Matrices)
                pieces.Add((set.name, Box.Of(local * set.transform.localToWorldMatrix, set.mesh!.boundsCenter, set.mesh.boundsSize)));
        // Each matrix places one copy within its set, and the set's transform places the set in
        // the world. With row vectors the left factor applies first, so the order of the product
        // matters.
        return pieces;
    }

    /// <summary>An oriented box: centre, unit axes and half extents along them, in world space.</summary>
    readonly record struct Box(Vec3 Centre, Vec3 X, Vec3 Y, Vec3 Z, Vec3 Half)
    {
        /// <summary>
        /// A size is a full length, so it is halved here: a 40 by 2 by 100 platform at scale 1 gets
        /// half extents 20, 1 and 50. Abs keeps them positive under a mirrored scale.
        /// </summary>
        public static Box Of(Transform t, Vec3 localCentre, Vec3 localSize) =>
            new(t.TransformPoint(localCentre), t.right, t.up, t.forward, Vec3.Abs(localSize * t.lossyScale) * 0.5f);

        /// <summary>The box a matrix of scale, rotation and translation puts the local box at.</summary>
        public static Box Of(Matrix4x4 m, Vec3 localCentre, Vec3 localSize)
        {
            // With row vectors the first three rows are where the local axes end up, each still
            // stretched by its scale. Their lengths give the scale back, and dividing by it leaves
            // unit axes, so no scale may be zero. A mesh 3 wide at scale 2 gets a half extent of
            // 3.
            var x = new Vec3(m.M11, m.M12, m.M13);
            var y = new Vec3(m.M21, m.M22, m.M23);
            var z = new Vec3(m.M31, m.M32, m.M33);
            var scale = new Vec3(x.Length(), y.Length(), z.Length());
            return new(Vec3.Transform(localCentre, m), x / scale.X, y / scale.Y, z / scale.Z, Vec3.Abs(localSize * scale) * 0.5f);
        }

        /// <summary>
        /// Half the length of the box's shadow on the axis. Half extents of 3 along X and 4 along
        /// Z, both at 45 degrees to the axis, reach about 2.1 + 2.8 = 4.9.
        /// </summary>
        float Reach(Vec3 axis) =>
            Half.X * MathF.Abs(Vec3.Dot(X, axis)) + Half.Y * MathF.Abs(Vec3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vec3.Dot(Z, axis));

        /// <summary>Whether the boxes overlap: no separating axis among the faces' normals and their cross products.</summary>
        public bool Overlaps(Box other)
        {
            // Room for three face normals of each box and the nine cross products of their axes: 3
            // + 3 + 9. Only the first n entries are filled and tested.
            Span<Vec3> axes = stackalloc Vec3[15];
            axes[0] = X; axes[1] = Y; axes[2] = Z; axes[3] = other.X; axes[4] = other.Y; axes[5] = other.Z;
            int n = 6;
            foreach (var a in (ReadOnlySpan<Vec3>)[X, Y, Z])
                foreach (var b in (ReadOnlySpan<Vec3>)[other.X, other.Y, other.Z])
                {
                    var c = Vec3.Cross(a, b);
                    // Parallel axes give a cross product near zero that has no direction to
                    // normalize. Leaving it out loses nothing, as the face normals already cover
                    // that case.
                    if (c.LengthSquared() > 1e-8f) axes[n++] = Vec3.Normalize(c);
                }
            var d = other.Centre - Centre;
            // One axis on which the centres lie further apart than both reaches together proves
            // the boxes separate: centres 10 apart with reaches 4 and 5 do not overlap. Exactly
            // touching boxes count as overlapping.
            for (int i = 0; i < n; i++)
                if (MathF.Abs(Vec3.Dot(d, axes[i])) > Reach(axes[i]) + other.Reach(axes[i])) return false;
            return true;
        }
    }

    // The road as drawn: every visible slab of every platform, in world space, as triangles across the ground.
    static List<(Vector2 A, Vector2 B, Vector2 C, float Top)> RoadTriangles(LevelScene scene)
    {
        var triangles = new List<(Vector2, Vector2, Vector2, float)>();
        foreach (var platform in scene.Environment.Platforms)
        {
            foreach (var filter in platform.GetComponentsInChildren<MeshFilter>())
            {
                // A platform also carries meshes that are not road; the ground layer picks out the
                // slabs.
                if (filter.gameObject.layer != Layers.Ground || filter.sharedMesh is not { } mesh) continue;
                var p = mesh.Positions;
                var tris = mesh.Triangles;
                for (int i = 0; i < tris.Length; i += 3)
                {
                    var a = filter.transform.TransformPoint(p[tris[i]]);
                    var b = filter.transform.TransformPoint(p[tris[i + 1]]);
                    var c = filter.transform.TransformPoint(p[tris[i + 2]]);
                    // The second component of these flat points is world Z, not height. Height
                    // survives only as Top, the highest of the three corners, from which FarBelow
                    // measures its drop.
                    triangles.Add((new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                }
            }
        }
        return triangles;
    }

    /// <summary>
    /// Distance across the ground from p to the triangle, zero when p lies within it; the corners
    /// may run either way round.
    /// </summary>
    static float DistanceToTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        // Each cross product tells which side of an edge p is on, and mixed signs put it outside.
        // For corners (0,0), (4,0), (0,3), the point (1,1) gives 4, 5 and 3, so it is inside. The
        // point (5,0) gives 0, -3 and 15, so it is outside, and the segments below find it 1 away.
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        if (!(negative && positive)) return 0f;
        static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Clamping keeps the nearest point between the segment's ends. An upright edge seen
            // from above has both ends in one place; t stays 0 there instead of dividing by zero.
            float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void Scenery_NeverOverlapsTheRoadOrASteeringBox_OnEveryShippedLevel(string file)
    {
        var scene = Built(file);
        var scenery = Scenery(scene);
        // Without a minimum count, a level that lost its scenery would pass the loops below
        // untested.
        Assert.True(scenery.Count > 10, file + ": only " + scenery.Count + " pieces of scenery");
        var road = RoadTriangles(scene);
        Assert.NotEmpty(road);
        var steering = new List<Box>();
        foreach (var platform in scene.Environment.Platforms) steering.Add(Box.Of(platform.transform, Vec3.Zero, platform._size));

        foreach (var (name, box) in scenery)
        {
            foreach (var s in steering)
                if (box.Overlaps(s)) Assert.Fail(file + ": " + name + " at " + box.Centre + " overlaps the steering box at " + s.Centre);
            // Across the ground the piece covers at most its box's horizontal half-diagonal; a pillar stands through
            // every height, so any road above or below it counts.
            var centre = new Vector2(box.Centre.X, box.Centre.Z);
            float reach = new Vector2(box.Half.X, box.Half.Z).Length();
            foreach (var (a, b, c, _) in road)
            {
                // The triangle's bounding rectangle, grown by the reach, rules out far triangles
                // cheaply. It cannot drop one within reach, so the exact distance is needed only
                // for the rest.
                var low = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(reach);
                var high = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(reach);
                if (centre.X < low.X || centre.Y < low.Y || centre.X > high.X || centre.Y > high.Y) continue;
                if (DistanceToTriangle(centre, a, b, c) <= reach) Assert.Fail(file + ": " + name + " at " + box.Centre + " stands on the road");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void FarBelow_LiesWellUnderEveryRoad_OnEveryShippedLevel(string file)
    {
        var scene = Built(file);
        var below = Child(Child(scene.Root, "Surroundings"), "Below").GetComponentsInChildren<MeshFilter>();
        Assert.NotEmpty(below);
        // The surface's points by 50-metre cell across the ground.
        var cells = new Dictionary<(int, int), float>();
        foreach (var filter in below)
            foreach (var v in filter.sharedMesh!.Positions)
            {
                var w = filter.transform.TransformPoint(v);
                // Floor, not a plain cast, keeps cells even across zero: -10 falls in cell -1,
                // where a cast would put it in cell 0 with +10.
                var key = ((int)MathF.Floor(w.X / 50f), (int)MathF.Floor(w.Z / 50f));
                // Only the highest point of a cell is kept, since that is the one that could come
                // too near the road.
                cells[key] = cells.TryGetValue(key, out float high) ? MathF.Max(high, w.Y) : w.Y;
            }
        foreach (var (a, b, c, top) in RoadTriangles(scene))
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c, (a + b + c) / 3f])
            {
                int cx = (int)MathF.Floor(p.X / 50f), cz = (int)MathF.Floor(p.Y / 50f);
                // The neighbouring cells count too, as a surface point just over a cell border may
                // be nearer than one in the road's own cell. Road at height 100 fails on any such
                // point at 60 or higher.
                for (int dx = -1; dx <= 1; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (cells.TryGetValue((cx + dx, cz + dz), out float high) && high >= top - 40f)
                            Assert.Fail(file + ": the surface below rises to " + high + " under road at " + top + " near " + p);
            }
        }
    }

    /// <summary>
    /// One line per scenery copy, then one per mesh of the surface below. Those meshes are summed
    /// up by name, vertex count and bounds, not vertex by vertex.
    /// </summary>
    static List<string> Layout(LevelScene scene)
    {
        var layout = new List<string>();
        foreach (var set in SceneryKinds(scene))
            foreach (var m in set.Matrices) layout.Add(set.name + " " + m);
        foreach (var filter in Child(Child(scene.Root, "Surroundings"), "Below").GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.sharedMesh!;
            layout.Add(mesh.name + " " + mesh.vertexCount + " " + mesh.boundsCenter + " " + mesh.boundsSize);
        }
        return layout;
    }

    /// <summary>Metres from the road across the ground within which a piece counts as beside it: nearer than any far pillar.</summary>
    const float Beside = LevelScenery.NearClearance + 20f;

    /// <summary>
    /// Kinds that the near-scenery test passes over. They are matched by the name of the set's
    /// object, which therefore has to equal the enum name.
    /// </summary>
    static readonly HashSet<string> Stacks = [nameof(LevelSceneryKind.Pillar), nameof(LevelSceneryKind.Cap), nameof(LevelSceneryKind.Cloud)];

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void NearScenery_LinesBothSidesOfTheRoad_InTheThemesOwnKinds(string file)
    {
        var scene = Built(file);
        var theme = scene.Level.Theme;
        var curve = scene.Environment.Curve;
        var road = RoadTriangles(scene);
        const float Stretch = 200f;
        // Rounds down to whole stretches: a 1,950 m track has 9, and pieces beside its last 150 m
        // are not entered in either row.
        int stretches = (int)(curve.Length / Stretch);
        var left = new bool[stretches];
        var right = new bool[stretches];
        var kinds = new Dictionary<string, int>();
        float nearest = float.PositiveInfinity;

        foreach (var (name, box) in Scenery(scene))
        {
            if (Stacks.Contains(name)) continue;
            var centre = new Vector2(box.Centre.X, box.Centre.Z);
            // From the road to the nearest the piece's footprint can come.
            float distance = float.PositiveInfinity;
            foreach (var (a, b, c, _) in road) distance = MathF.Min(distance, DistanceToTriangle(centre, a, b, c));
            distance -= new Vector2(box.Half.X, box.Half.Z).Length();
            if (distance > Beside) continue;
            nearest = MathF.Min(nearest, distance);
            kinds[name] = kinds.GetValueOrDefault(name) + 1;
            float t = curve.ProjectHorizontal(box.Centre);
            // t is a share of the track's length: 0.55 of 2,000 m is 1,100 m, which is stretch 5.
            int stretch = (int)(t * curve.Length / Stretch);
            if (stretch >= stretches) continue;
            var tangent = curve.GetTangent(t);
            var across = box.Centre - curve.GetPoint(t);
            // The sign of a cross product on the ground. Heading along +z, a piece at +x gives a
            // positive value and counts as right.
            bool onRight = tangent.Z * across.X - tangent.X * across.Z > 0f;
            (onRight ? right : left)[stretch] = true;
        }

        // Cut to the theme: its two kinds and nothing else stand beside the road, and both show.
        Assert.Equal(new[] { theme.NearFirst.ToString(), theme.NearSecond.ToString() }.Order(), kinds.Keys.Order());
        Assert.All(kinds, kind => Assert.True(kind.Value >= 5, file + ": only " + kind.Value + " of " + kind.Key));
        // Close enough to rush past: some stand right by the kept strip along the road.
        Assert.InRange(nearest, 0f, LevelScenery.NearClearance + 4f);
        // And all the way down, on both sides.
        int bare = 0;
        for (int i = 0; i < stretches; i++) bare += (left[i] ? 0 : 1) + (right[i] ? 0 : 1);
        // Each stretch has two sides, so this allows a tenth of them bare: with 10 stretches, 2
        // sides of 20.
        Assert.True(bare <= stretches / 5, file + ": " + bare + " of " + 2 * stretches + " stretches of " + Stretch + " m have nothing beside the road");
    }

    [Fact]
    public void Scenery_IsTheSame_WhenTheSameLevelIsBuiltTwice()
    {
        // Each call reads the file afresh, so the match cannot come from sharing one LevelFile, as
        // the next test does on purpose.
        var first = Layout(Built("04-twin-leaps.json"));
        var second = Layout(Built("04-twin-leaps.json"));

        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        // Another level's seed lays its scenery out differently.
        Assert.NotEqual(first.Take(20), Layout(Built("05-canyon-run.json")).Take(20));
    }

    [Fact]
    public void Surroundings_AreWorkedOutOnce_WhenTheSameLevelIsBuiltAgain()
    {
        // Only the level that was read is kept from this scene. Both builds below get that same
        // LevelFile object, which is what lets their surroundings be shared.
        var level = LevelScene.LoadShipped("06-cliffside.json").Level;
        static List<Mesh> Below(LevelScene scene) =>
            [.. Child(Child(scene.Root, "Surroundings"), "Below").GetComponentsInChildren<MeshFilter>().Select(f => f.sharedMesh!)];

        var first = LevelScene.From(level);
        var again = LevelScene.From(level);

        // The same meshes, so a replay neither builds nor uploads them anew; the same scenery, copy by copy.
        Assert.Equal(Below(first), Below(again));
        // Same asks for the very same mesh object, not an equal one. Zip stops at the shorter
        // list, so the comparison above has to settle the counts first.
        Assert.All(Below(first).Zip(Below(again)), pair => Assert.Same(pair.First, pair.Second));
        Assert.Equal(Layout(first), Layout(again));
    }

    [Fact]
    public void Scenery_DrawsAsAFewSetsOfCopies_NotAnObjectPerPiece()
    {
        var scene = Built("07-skyslope.json");
        var kinds = SceneryKinds(scene);

        // One set of copies per kind of piece, each drawn as instances of one mesh.
        Assert.InRange(kinds.Length, 2, Enum.GetValues<LevelSceneryKind>().Length);
        Assert.Equal(kinds.Length, kinds.Select(k => k.mesh).Distinct().Count());
        // An average of more than 20 copies a set: five sets need over 100 pieces.
        Assert.True(Scenery(scene).Count > 20 * kinds.Length);
    }
}
