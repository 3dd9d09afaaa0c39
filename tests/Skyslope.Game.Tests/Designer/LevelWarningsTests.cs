/*
 * Breaks the example level in one way at a time and checks that the matching design warning names
 * the right field. Example edits the level as a JSON tree, and WarningsOf reads the text, surveys
 * the level and collects the warnings. The other tests go the opposite way: a straight platform
 * under the whole track must show no gap, and the shipped levels must give no warning.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Skyslope.Game.Tests;

/// <summary>The design warnings of a valid level: each mistake is caught where it is, and the shipped levels are clean.</summary>
public sealed class LevelWarningsTests
{
    /// <summary>
    /// A warning is about a level the reader accepts, so a level with read problems fails here. A
    /// mistake added to the table must therefore still be valid to the reader.
    /// </summary>
    static IReadOnlyList<LevelProblem> WarningsOf(string json)
    {
        var read = LevelReader.ReadLevel("level.json", Encoding.UTF8.GetBytes(json));
        Assert.True(read.Value != null && read.Problems.IsEmpty, string.Join("\n", read.Problems));
        return LevelWarnings.Of(LevelSurvey.Measure(read.Value!));
    }

    static string Example(Action<JsonNode> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(ShippedLevels.Example))!;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Builds a new array on each call, since a JSON node can have only one parent and cannot be
    /// placed in the tree twice.
    /// </summary>
    static JsonArray Vec(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The first column selects the edit in the switch below and must match its case text exactly,
    /// as an unknown name would leave the level unchanged. The second is the field the warning must
    /// name, the third a part of its message.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "finish off the road", "finishLine.position", "not over the road" },
        { "no run-out", "finishLine.position", "units of road after the finish line" },
        { "platform far from the track", "platforms[2].position", "no part of this platform lies under the track" },
        { "pad floating", "speedPads[0].position", "units above the road: a rider on its wheels passes under it" },
        { "pad buried", "speedPads[0].position", "units under the road: a rider on its wheels passes over it" },
        { "cargo buried", "platforms[1].collectibles[0]", "under the road" },
        { "gap without cargo", "platforms", "gap 1 (" },
        { "deep water", "lowestPoint", "the water lies" },
        { "track against the order", "platforms[2]", "runs against the platforms' order" },
        { "path off its platform", "platforms[0].paths[0][0]", "lies outside its platform" },
        { "rotation in radians", "platforms[1].rotation", "looks like radians" },
        { "sliver gap", "platforms", "is a sliver of" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistake_IsWarnedOf_AtItsField(string mistake, string field, string words)
    {
        string level = Example(n =>
        {
            var platforms = n["platforms"]!.AsArray();
            switch (mistake)
            {
                case "finish off the road": n["finishLine"]!["position"] = Vec(200, -150, 1080); break;
                case "no run-out": break; // the example's finish lies 39 units from its road's end
                case "platform far from the track": platforms[2]!["position"] = Vec(400, -130.3f, 871.3f); break;
                case "pad floating": n["speedPads"]![0]!["position"] = Vec(0, -41.1f, 370); break;
                case "pad buried": n["speedPads"]![0]!["position"] = Vec(0, -57.1f, 370); break;
                case "cargo buried": platforms[1]!["collectibles"]![0] = Vec(0, -6, -100); break;
                case "gap without cargo": platforms[1]!.AsObject().Remove("collectibles"); break;
                case "deep water": n["lowestPoint"] = -400; break;
                case "track against the order":
                    // The node must leave the array before it goes back in, because inserting one
                    // that still has a parent throws. Platforms 0, 1, 2 become 0, 2, 1, so the
                    // warning at platforms[2] falls on the one that was second.
                    var last = platforms[2]!;
                    platforms.RemoveAt(2);
                    platforms.Insert(1, last);
                    break;
                case "path off its platform": platforms[0]!["paths"]![0]![0] = Vec(-30, 1, -50); break;
                // 0.1745 is 10 degrees written in radians.
                case "rotation in radians": platforms[1]!["rotation"] = Vec(0.1745f, 0, 0); break;
                case "sliver gap": platforms[0]!["size"] = Vec(40, 2, 94); break;
            }
        });

        var warnings = WarningsOf(level);

        // Other warnings may stand beside the expected one: the unedited example already warns of
        // its short run-out, so that warning can turn up in other cases too.
        Assert.Contains(warnings, w => w.Field == field && w.Message.StartsWith("warning: ", StringComparison.Ordinal) && w.Message.Contains(words, StringComparison.Ordinal));
    }

    // One straight platform under the whole track, laid at whole numbers so that a sample of the track falls right
    // over the platform's centre: a ray down through that centre found no road, and the survey saw a 4 m sliver gap
    // there (and the map drew one).
    [Theory]
    [InlineData(40, 0, -20, 20)]
    [InlineData(400, 150, -20, 300)]
    [InlineData(375, 150, -20, 300)]
    [InlineData(400, 160, -30, 300)]
    public void OnePlatformUnderTheWholeTrack_HasNoGap(float length, float centre, float trackStart, float trackEnd)
    {
        // The platform is 2 thick and centred at height -1, so its top is at 0, level with the
        // track. Length 400 at centre 150 spans -50 to 350, which covers a track from -20 to 300.
        // In the first case both span exactly -20 to 20.
        string level = $$"""
            { "format": 1, "name": "Straight", "lowestPoint": -30, "difficulty": [[0, 0]],
              "track": [[0, 0, {{trackStart}}], [0, 0, {{trackEnd}}]],
              "platforms": [{ "position": [0, -1, {{centre}}], "size": [40, 2, {{length}}], "paths": [[[0, 1, -10], [0, 1, 10]]] }],
              "finishLine": { "position": [0, 0, {{trackEnd - 10}}], "size": [60, 30, 4] } }
            """;
        var read = LevelReader.ReadLevel("level.json", Encoding.UTF8.GetBytes(level));
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        var survey = LevelSurvey.Measure(read.Value!);

        Assert.Empty(survey.Gaps);
        // Every sample must find platform index 0, the only one, so a single missed ray fails here
        // even if no gap is reported.
        Assert.All(survey.Samples, s => Assert.Equal(0, s.Platform));
        Assert.DoesNotContain(LevelWarnings.Of(survey), w => w.Field == "platforms");
    }

    [Fact]
    public void TheShippedLevels_GiveNoWarning()
    {
        foreach (string file in Directory.GetFiles(ShippedLevels.Folder, "*.json"))
        {
            // The level list lies in the same folder and is JSON too, but it is not a level.
            if (Path.GetFileName(file) == LevelListFile.DefaultFileName) continue;
            var read = LevelReader.ReadLevelFile(file, Path.GetFileName(file));
            Assert.True(read.Value != null, string.Join("\n", read.Problems));
            Assert.Empty(LevelWarnings.Of(LevelSurvey.Measure(read.Value!)));
        }
    }
}
