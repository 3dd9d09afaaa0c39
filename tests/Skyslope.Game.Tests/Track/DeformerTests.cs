/*
 * Tests how PlatformDeformer bends a platform onto the level's track. RedrawSpline moves the
 * platform's two ends at once, while the pieces, waypoints, collectibles and road follow after a
 * wait of 0.2 seconds, so tests of the layout must run frames before they look. The first class
 * holds the deformer back and calls RedrawSpline itself; the second lets a level loaded through
 * the game's own flow do it unaided.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class DeformerTests
{
    const float Frame = 1f / 60f;

    // A straight platform 200 long whose ends lie off the track; pieces along its centre line, a waypoint
    // two metres to its right and a collectible on it.
    static string Level(string track, float pitch = 0f) => $$"""
        {
          "format": 1, "name": "Bend", "lowestPoint": -100, "difficulty": [[0, 0]],
          "track": {{track}},
          "platforms": [
            { "position": [0, -1, 30], "size": [40, 2, 100], "paths": [[[0, 1, -50], [0, 1, 50]]] },
            {
              "position": [0, -1, 300], "rotation": [{{pitch}}, 0, 0], "size": [40, 2, 200],
              "paths": [[[-10, 1, -100], [-10, 1, 0], [-10, 1, 100]]],
              "collectibles": [[0, 2, 60]],
              "deform": {
                "front": [0, 1, 100], "back": [0, 1, -100],
                "elements": [{{string.Join(", ", Enumerable.Range(0, 10).Select(i => $"{{ \"position\": [0, 0, {-90 + 20 * i}], \"size\": [40, 2, 20] }}"))}}],
                "waypoints": [[2, 1, -50]]
              }
            }
          ],
          "finishLine": { "position": [0, 5, 450], "size": [60, 30, 4] }
        }
        """;

    /// <summary>
    /// The bent platform covers z 200 to 400 at x 0, where this track has already moved over to x
    /// 20, so both ends start well beside it.
    /// </summary>
    const string BendingTrack = "[[0, 0, -20], [0, 0, 100], [20, 0, 200], [20, 0, 400], [20, 0, 600]]";

    /// <summary>The level with its deformer held back from starting, so the test moves its ends onto the track itself.</summary>
    static (LevelScene Scene, PlatformDeformer Deformer) Load(string level)
    {
        PlatformDeformer deformer = null!;
        var scene = LevelScene.Load(level, root =>
        {
            deformer = root.GetComponentInChildren<PlatformDeformer>()!;
            deformer.enabled = false;
        });
        return (scene, deformer);
    }

    /// <summary>
    /// Platform 1 is the second in the level, the one with the deform block; its parts are found by
    /// name among its children.
    /// </summary>
    static Transform Find(LevelScene scene, string name) => scene.Platform(1).transform.Find(name)!;

    /// <summary>
    /// Leaves height out, because ends and pieces keep their own heights and may lie far above or
    /// below the track.
    /// </summary>
    static float HorizontalDistance(Vec3 a, Vec3 b) => new Vec2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void RedrawSpline_SlidesBothEndsSidewaysOntoTheTrack_KeepingTheirHeights()
    {
        // The pitch puts one end about 17 above the track and the other about 17 below, so an end
        // pulled to the track's height would be noticed.
        var (scene, deformer) = Load(Level(BendingTrack, pitch: 10f));
        var track = scene.Environment.Curve;
        var front = Find(scene, "Front");
        var back = Find(scene, "Back");
        float frontY = front.position.Y, backY = back.position.Y;

        deformer.RedrawSpline(track);

        foreach (var end in new[] { front, back })
        {
            // ProjectHorizontal gives a position along the curve, which GetPoint turns back into a
            // point.
            var nearest = track.GetPoint(track.ProjectHorizontal(end.position));
            Assert.True(HorizontalDistance(nearest, end.position) < 0.05f, $"{end.name} at {end.position}, track at {nearest}");
        }
        Assert.Equal(frontY, front.position.Y, 4);
        Assert.Equal(backY, back.position.Y, 4);
        Assert.Same(track, deformer.Path);
    }

    [Fact]
    public void RedrawSpline_MovesAnEndAtMost3000_TowardAFarTrack()
    {
        // The track runs 5000 to the side of both ends, further than one move may take them.
        var (scene, deformer) = Load(Level("[[5000, 0, -20], [5000, 0, 900]]"));

        var front = Find(scene, "Front");
        var back = Find(scene, "Back");
        var (frontBefore, backBefore) = (front.position, back.position);

        deformer.RedrawSpline(scene.Environment.Curve);

        // So far away the nearest point is flat along the track, so only the sideways part is exact.
        Assert.Equal(3000f, Vec3.Distance(frontBefore, front.position), 1);
        Assert.Equal(3000f, Vec3.Distance(backBefore, back.position), 1);
        // At a distance of 5000, being 1 off along the track lengthens the way by only 0.0001, so
        // the nearest point is loose in z and the tolerance has to be wide.
        AssertNear(new Vec3(3000, 0, 400), front.position, 1.5f);
        AssertNear(new Vec3(3000, 0, 200), back.position, 1.5f);
    }

    [Fact]
    public void TheLayout_Waits02SecondsOfRealTime_WhateverTheTimeScale()
    {
        var (scene, deformer) = Load(Level(BendingTrack));
        var piece = Find(scene, "Element 0");
        var before = piece.position;
        // At quarter speed, the 13 frames below are 0.22 s of real time but only 0.05 s of game
        // time, so a wait in game time would leave the piece where it was.
        scene.Host.Engine.Clock.timeScale = 0.25f;
        deformer.RedrawSpline(scene.Environment.Curve);

        scene.Host.Run(11);  // 0.18 s
        AssertNear(before, piece.position, 1e-4f);

        // Together with the 11 frames above this makes 13, just past the wait.
        scene.Host.Run(2);   // 0.22 s
        Assert.True(HorizontalDistance(before, piece.position) > 1f, $"the piece stayed at {piece.position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void TheLayout_PutsPiecesOnTheCentreLine_AndSideOffsetsBesideIt_AtTheirOwnHeights(float pitch)
    {
        var (scene, deformer) = Load(Level(BendingTrack, pitch));
        var centreLine = deformer._platformSpline;
        var waypoint = Find(scene, "Waypoint 0");
        var waypointRotation = waypoint.rotation;
        // ToArray reads the heights now; a lazy query would read them after the move and compare
        // them with themselves.
        var heights = deformer._elements.Select(e => e.transform.position.Y).ToArray();
        float waypointY = waypoint.position.Y;

        deformer.RedrawSpline(scene.Environment.Curve);
        // 15 frames are 0.25 s, enough for the 0.2 s wait to end and the layout to run.
        scene.Host.Run(15);

        for (int i = 0; i < deformer._elements.Count; i++)
        {
            var piece = deformer._elements[i].transform;
            // The piece's place on the line is found from where it ended up, so this checks that
            // it lies on the line, not how far along.
            float t = centreLine.ProjectHorizontal(piece.position);
            Assert.True(HorizontalDistance(centreLine.GetPoint(t), piece.position) < 0.05f, $"piece {i} off the line at {piece.position}");
            Assert.Equal(heights[i], piece.position.Y, 3);
            // Facing along the line, upright.
            AssertNear(centreLine.GetTangent(t), piece.forward, 1e-3f);
            // A level right axis means no roll; the piece may still pitch with the slope.
            Assert.True(piece.right.Y is > -1e-4f and < 1e-4f);
        }

        // Two metres to the right on level ground; on a slope the step shrinks with the slope's cosine.
        float s = centreLine.ProjectHorizontal(waypoint.position);
        var tangent = centreLine.GetTangent(s);
        // The tangent turned a quarter to the right on the ground: heading along +Z gives +X, the
        // side the waypoint was authored on.
        var right = new Vec3(tangent.Z, 0, -tangent.X);
        // With a pitch of 10 degrees the horizontal part of the tangent is about 0.985, so 1.97 is
        // expected instead of 2.
        float expected = 2f * new Vec2(tangent.X, tangent.Z).Length();
        var offset = waypoint.position - centreLine.GetPoint(s);
        Assert.Equal(expected, Vec3.Dot(offset, right.Normalized()), 2);
        Assert.Equal(waypointY, waypoint.position.Y, 3);
        // Unlike the pieces, a waypoint is moved but not turned.
        Assert.Equal(waypointRotation, waypoint.rotation);
    }

    [Fact]
    public void TheRoad_FollowsThePiecesOnceLaidOut()
    {
        var (scene, deformer) = Load(Level(BendingTrack));
        var road = Find(scene, "Road");
        Assert.True(road.gameObject.activeSelf);

        deformer.RedrawSpline(scene.Environment.Curve);
        scene.Host.Run(15);

        // Every laid piece has ground under its middle, at its top.
        foreach (var element in deformer._elements)
        {
            // Pieces are 2 high with their position in the middle, so the top is 1 above it.
            var top = element.transform.position + Vec3.UnitY;
            // The ray starts 5 above the top and sees the ground layer only.
            Assert.True(Physics.Raycast(top + Vec3.UnitY * 5, -Vec3.UnitY, out var hit, 20f, 1 << Layers.Ground), $"no ground at {top}");
            Assert.Equal(top.Y, hit.point.Y, 2);
            // The ground has to be the road's own collider, so a hit on anything else fails.
            Assert.Same(road.gameObject, hit.collider.gameObject);
        }
    }

    [Fact]
    public void TheCentreLine_PassesItsThroughPoints_WhichStayPutWhileTheEndsSlide()
    {
        // The through points are added by replacing text; if the level's wording changes and
        // nothing matches, the point count below fails.
        string level = Level(BendingTrack).Replace("\"front\": [0, 1, 100], \"back\": [0, 1, -100],",
            "\"front\": [0, 1, 100], \"back\": [0, 1, -100], \"through\": [[5, 1, -40], [12, 1, 40]],", StringComparison.Ordinal);
        var (scene, deformer) = Load(level);
        var platform = scene.Platform(1).transform;
        // World positions, noted before the redraw: (5, 0, 260) and (12, 0, 340).
        var through = new[] { platform.TransformPoint(new Vec3(5, 1, -40)), platform.TransformPoint(new Vec3(12, 1, 40)) };

        deformer.RedrawSpline(scene.Environment.Curve);

        var centreLine = deformer._platformSpline;
        // Two ends and two through points.
        Assert.Equal(4, centreLine.PointCount);
        foreach (var point in through)
        {
            var nearest = centreLine.GetPoint(centreLine.Project(point));
            AssertNear(point, nearest, 0.05f);
        }
        AssertNear(through[0], platform.Find("Through 0")!.position, 1e-4f);
    }

    [Fact]
    public void ACollectible_FollowsTheBend_AfterThePoolHasReplacedIt()
    {
        var (scene, deformer) = Load(Level(BendingTrack));
        // The deformer moves the holder, not the ball, so a ball swapped in by the pool follows as
        // its child.
        var holder = Find(scene, "Collectible holder");
        var before = holder.position;

        deformer.RedrawSpline(scene.Environment.Curve);
        // Long enough for both the pool's swap in the third frame and the layout after 0.2 s.
        scene.Host.Run(15);

        // The pooled ball took the authored one's place under the holder in the third frame, then moved with it.
        var ball = Assert.Single(holder.gameObject.GetComponentsInChildren<SphereCollider>());
        Assert.True(HorizontalDistance(before, ball.transform.position) > 1f, $"the ball stayed at {ball.transform.position}");
        AssertNear(holder.position, ball.transform.position, 1e-3f);
    }

    /// <summary>
    /// Measures in all three axes, so a difference in height counts here, unlike in
    /// HorizontalDistance.
    /// </summary>
    static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 0.05f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Nothing here calls RedrawSpline: the deformer has to find the track and start the layout by
/// itself once its level is loaded.
/// </summary>
public sealed class DeformerInTheGameTests
{
    [Fact]
    public void ALoadedLevelsDeformer_BendsItsPlatformOntoTheTrack_OnItsOwn()
    {
        var scene = new FlowScene(levels: 1);
        scene.Host.Run(2);
        var level = LevelReader.ReadLevelFile(ShippedLevels.Bends, "bends-level.json").Value!;
        // Puts the bending level in place of the provider's first one; this must come before
        // LoadLevel, which takes the level from there.
        scene.Provider._levelData[0] = new LevelData { levelEnvironment = LevelBuilder.Build(level) };

        scene.Levels.LoadLevel(0, false);
        var environment = scene.Levels.CurrentEnvironment!;
        var deformers = environment.GetComponentsInChildren<PlatformDeformer>();
        // Noted before any frame runs, while the pieces are still where the level put them.
        var pieces = deformers.Select(d => d._elements[0].transform.position).ToArray();
        scene.Host.Run(20);

        // Without a deformer the loop below would check nothing and pass.
        Assert.NotEmpty(deformers);
        var track = environment.Curve;
        for (int i = 0; i < deformers.Length; i++)
        {
            var front = deformers[i]._front.transform.position;
            var nearest = track.GetPoint(track.ProjectHorizontal(front));
            Assert.True(new Vec2(front.X - nearest.X, front.Z - nearest.Z).Length() < 0.05f, $"deformer {i}'s front at {front}");
            Assert.Same(track, deformers[i].Path);
            // The front alone could be right while the layout never ran, so the first piece must
            // have moved too.
            Assert.NotEqual(pieces[i], deformers[i]._elements[0].transform.position);
        }
    }
}
