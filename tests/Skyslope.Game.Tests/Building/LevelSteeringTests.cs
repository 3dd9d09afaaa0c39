/*
 * Checks how platforms are cut into steering sections and how the seam between two joined
 * platforms is filled. Levels are written inline as JSON and go through LevelReader. The section
 * checks need only the file that was read, while the seam check builds a whole scene from it.
 * Expected numbers are in each platform's own coordinates, with zero at its centre.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class LevelSteeringTests
{
    /// <summary>
    /// The raw string starts with two dollar signs, so single braces stay JSON and only the doubled
    /// ones insert the platforms. A level that cannot be read fails here with the reader's
    /// problems.
    /// </summary>
    static LevelFile Level(string platforms)
    {
        string text = $$"""
            {
              "format": 1, "name": "Joins", "lowestPoint": -60, "difficulty": [[0, 0]],
              "track": [[0, 0, -20], [0, 0, 900]],
              "platforms": [{{platforms}}],
              "finishLine": { "position": [0, 0, 850], "size": [60, 30, 4] }
            }
            """;
        var read = LevelReader.ReadLevel("joins.json", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        return read.Value!;
    }

    [Fact]
    public void Sections_AreShortAndEqual_AndReachIntoAJoinedPlatformButNeverOverAGap()
    {
        // 100 long, then 400 joined on, then a gap of 100 and a last platform of 200.
        var level = Level("""
            { "position": [0, -1, 30], "size": [40, 2, 100], "paths": [[[0, 1, -50], [0, 1, 50]]] },
            { "position": [0, -1, 280], "size": [40, 2, 400], "paths": [[[0, 1, -200], [0, 1, 200]]] },
            { "position": [0, -1, 680], "size": [40, 2, 200], "paths": [[[0, 1, -100], [0, 1, 100]]] }
            """);

        // Centre plus and minus half the length puts the platforms at z -20 to 80, 80 to 480 and
        // 580 to 780. The first two meet at 80, and the gap runs from 480 to 580.
        var first = LevelSteering.Sections(level, 0);
        // Sections come 25 apart: 100 makes 4, and the 400 below makes 16.
        Assert.Equal(4, first.Count);
        Assert.Equal(-50f, first[0].CentreZ - first[0].Length / 2f, 3);                              // the start end: nothing behind it
        Assert.Equal(50f + LevelSteering.JoinReach, first[^1].CentreZ + first[^1].Length / 2f, 3);   // reaches into the 400

        var second = LevelSteering.Sections(level, 1);
        Assert.Equal(16, second.Count);
        Assert.Equal(-200f - LevelSteering.JoinReach, second[0].CentreZ - second[0].Length / 2f, 3);
        Assert.Equal(200f, second[^1].CentreZ + second[^1].Length / 2f, 3);                          // the gap: not a unit further
        // The first and last sections are left out, since their outer ends follow the join or the
        // gap. Those between overlap a neighbour at both ends, hence twice the overlap.
        for (int i = 1; i < second.Count - 1; i++)
            Assert.Equal(25f + 2f * LevelSteering.SectionOverlap, second[i].Length, 3);

        // The last argument picks the end: 1 asks about the platform ahead, -1 about the one
        // behind.
        Assert.True(LevelSteering.JoinsOn(level, 0, 1f));
        Assert.False(LevelSteering.JoinsOn(level, 1, 1f));
        Assert.False(LevelSteering.JoinsOn(level, 2, -1f));
        Assert.True(LevelSteering.MiddleLength(level.Platforms[1]) < 400f);
    }

    [Fact]
    public void ASeam_IsFilledFromBelow_WherePlatformsJoin_AndNowhereElse()
    {
        const string text = """
            {
              "format": 1, "name": "Seams", "lowestPoint": -60, "difficulty": [[0, 0]],
              "track": [[0, 0, -20], [0, 0, 900]],
              "platforms": [
                { "position": [0, -1, 30], "size": [40, 2, 100], "paths": [[[0, 1, -50], [0, 1, 50]]] },
                { "position": [0, -1, 280], "size": [40, 2, 400], "paths": [[[0, 1, -200], [0, 1, 200]]] }
              ],
              "finishLine": { "position": [0, 0, 450], "size": [60, 30, 4] }
            }
            """;
        var scene = LevelScene.Load(text);

        // A strip of road under the seam, wider than a crack and below both tops; none where the road ends.
        var seam = scene.Platform(0).transform.Find("Seam")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // The platforms meet at world z 80, which is 50 from the first one's centre at 30. Its top
        // is at 1, half its height of 2.
        Assert.True(seam.boundsMin.Z < 50f && seam.boundsMax.Z > 50f, $"the strip lies {seam.boundsMin.Z}..{seam.boundsMax.Z}, not across the seam at 50");
        Assert.True(seam.boundsMax.Y < 1f, "the strip rises to the tops at " + seam.boundsMax.Y);
        Assert.Null(scene.Platform(1).transform.Find("Seam"));
        // The strip is only drawn. With no collider of its own, it gives wheels no extra edge to
        // hit at the join.
        Assert.Null(scene.Platform(0).transform.Find("Seam")!.GetComponent<Collider>());
    }
}
