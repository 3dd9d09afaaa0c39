/*
 * Feeds LevelReader.ReadLevel broken level files and checks the field path and message of the
 * problems it returns. Faults maps a case name to an edit of a valid level, FaultCases maps the
 * same name to the expected report, and the main theory joins the two by that name. A separate
 * fact keeps both sets of names equal, so a new rule needs an entry in each. The remaining tests
 * cover text that is no JSON object, several faults in one file, and a repeated field.
 */
using System.Text.Json.Nodes;

namespace Skyslope.Game.Tests;

public sealed class LevelReaderRulesTests
{
    /// <summary>
    /// Gives the node inside the tree, not a copy, so an edit through it changes the level itself.
    /// The cast is needed because Remove exists on JsonObject and not on JsonNode; it throws if the
    /// entry is of another kind.
    /// </summary>
    static JsonObject Platform(JsonObject level, int i) => (JsonObject)level["platforms"]![i]!;

    /// <summary>
    /// Relies on platform 1 of the fixture having a bend. A JsonNode can have only one parent, and
    /// assigning one that already sits in a tree throws, which is why the case that gives platform
    /// 0 a bend clones this node first.
    /// </summary>
    static JsonObject Deform(JsonObject level) => (JsonObject)Platform(level, 1)["deform"]!;

    // One fault per case, applied to the valid fixture level.
    static readonly Dictionary<string, Action<JsonObject>> Faults = new()
    {
        ["format is not 1"] = l => l["format"] = 2,
        ["format is a string"] = l => l["format"] = "1",
        ["format is a fraction"] = l => l["format"] = 1.5,
        ["format is missing"] = l => l.Remove("format"),
        ["unknown field"] = l => l["nmae"] = "typo",
        ["name is missing"] = l => l.Remove("name"),
        ["name is a number"] = l => l["name"] = 7,
        ["name is empty"] = l => l["name"] = "",
        ["name is too long"] = l => l["name"] = new string('x', 61),
        ["name with a line break"] = l => l["name"] = "Two\nLines",
        ["name with a terminal escape"] = l => l["name"] = "Red \u001b[31m Run",
        ["lowestPoint is null"] = l => l["lowestPoint"] = null,
        ["lowestPoint is above a platform"] = l => l["lowestPoint"] = -35,
        ["lowestPoint equals the first top"] = l => l["lowestPoint"] = 0,
        ["number out of float range"] = l => l["lowestPoint"] = 1e39,
        ["difficulty is empty"] = l => l["difficulty"] = new JsonArray(),
        ["difficulty key of three numbers"] = l => l["difficulty"]![0] = new JsonArray(0, 1, 2),
        ["difficulty key is not an array"] = l => l["difficulty"]![0] = 3,
        ["difficulty time above 1"] = l => l["difficulty"]![2]![0] = 1.5,
        ["difficulty times not ascending"] = l => l["difficulty"]![1]![0] = 0,
        ["difficulty value is a string"] = l => l["difficulty"]![1]![1] = "hard",
        ["track has one point"] = l => l["track"] = new JsonArray(new JsonArray(0, 0, 0)),
        ["track repeats a point"] = l => l["track"]![1] = new JsonArray(0, 0, -20),
        ["track point of two numbers"] = l => l["track"]![0] = new JsonArray(0, 0),
        ["track is missing"] = l => l.Remove("track"),
        ["platforms is empty"] = l => l["platforms"] = new JsonArray(),
        ["platforms is an object"] = l => l["platforms"] = new JsonObject(),
        ["platform is missing its size"] = l => Platform(l, 1).Remove("size"),
        ["platform is missing its position"] = l => Platform(l, 1).Remove("position"),
        ["platform size is zero"] = l => Platform(l, 1)["size"]![0] = 0,
        ["platform size is negative"] = l => Platform(l, 1)["size"]![2] = -5,
        ["platform rotation of four numbers"] = l => Platform(l, 1)["rotation"] = new JsonArray(1, 2, 3, 4),
        ["platform unknown field"] = l => Platform(l, 1)["colectibles"] = new JsonArray(),
        ["platform paths is empty"] = l => Platform(l, 0)["paths"] = new JsonArray(),
        ["platform path of one point"] = l => Platform(l, 0)["paths"]![1] = new JsonArray(new JsonArray(0, 1, 0)),
        ["platform path repeats a point"] = l => Platform(l, 0)["paths"]![1] = new JsonArray(new JsonArray(0, 1, 0), new JsonArray(0, 1, 0)),
        ["platform collectibles is a number"] = l => Platform(l, 1)["collectibles"] = 5,
        ["platform collectible of two numbers"] = l => Platform(l, 1)["collectibles"]![1] = new JsonArray(1, 2),
        ["first platform off the grid"] = l => Platform(l, 0)["position"]![0] = 20,
        ["first platform too high"] = l => Platform(l, 0)["position"]![1] = 2,
        ["first platform too steep for the grid height"] = l => Platform(l, 0)["rotation"] = new JsonArray(0, 0, 10),
        ["first platform bends"] = l => Platform(l, 0)["deform"] = Deform(l).DeepClone(),
        ["deform front behind back"] = l => Deform(l)["front"] = new JsonArray(0, 1, -80),
        ["deform through point behind back"] = l => Deform(l)["through"] = new JsonArray(new JsonArray(0, 1, -120)),
        ["deform through points out of order"] = l => Deform(l)["through"] = new JsonArray(new JsonArray(0, 1, 20), new JsonArray(3, 1, 10)),
        ["deform is missing elements"] = l => Deform(l).Remove("elements"),
        ["deform elements is empty"] = l => Deform(l)["elements"] = new JsonArray(),
        ["deform element size is negative"] = l => Deform(l)["elements"]![1]!["size"]![1] = -2,
        ["deform element unknown field"] = l => Deform(l)["elements"]![0]!["rotation"] = new JsonArray(0, 0, 0),
        ["deform unknown field"] = l => Deform(l)["middle"] = new JsonArray(0, 0, 0),
        ["deform waypoint is a string"] = l => Deform(l)["waypoints"]![0] = "here",
        ["speedPads is an object"] = l => l["speedPads"] = new JsonObject(),
        ["speed pad is missing its position"] = l => ((JsonObject)l["speedPads"]![0]!).Remove("position"),
        ["speed pad size is zero"] = l => l["speedPads"]![0]!["size"] = new JsonArray(8, 0, 8),
        ["finishLine is missing"] = l => l.Remove("finishLine"),
        ["finishLine is missing its size"] = l => ((JsonObject)l["finishLine"]!).Remove("size"),
        ["finishLine is an array"] = l => l["finishLine"] = new JsonArray(),
        ["track point far out"] = l => l["track"]![2]![2] = 3e38,
        ["track points a hair apart"] = l => l["track"]![1] = new JsonArray(0, 0, -19.999),
        ["finishLine size of 1e15"] = l => l["finishLine"]!["size"]![0] = 1e15,
        ["finishLine size of 3e38"] = l => l["finishLine"]!["size"]![0] = 3e38,
        ["finishLine far out"] = l => l["finishLine"]!["position"]![1] = -60000,
        ["speed pad size of 1e15"] = l => l["speedPads"]![0]!["size"] = new JsonArray(1e15, 3, 8),
        ["speed pad size tiny"] = l => l["speedPads"]![0]!["size"] = new JsonArray(8, 1e-30, 8),
        ["first platform of 1e7"] = l => Platform(l, 0)["size"]![2] = 1e7,
        ["platform rotation past a turn"] = l => Platform(l, 1)["rotation"]![0] = 1e20,
        ["collectible far from its platform"] = l => Platform(l, 1)["collectibles"]![0]![0] = 6000,
        ["path point far from its platform"] = l => Platform(l, 0)["paths"]![0]![1]![2] = -1e9,
        ["deform element of 1e7"] = l => Deform(l)["elements"]![0]!["size"]![2] = 1e7,
        ["deform back far out"] = l => Deform(l)["back"]![2] = -1e12,
        ["100000 collectibles"] = l => Platform(l, 1)["collectibles"] = new JsonArray([.. Enumerable.Range(0, 100_000).Select(i => (JsonNode)new JsonArray(0, 2, i * 0.001))]),
        ["collectibles of the level past the limit"] = l =>
        {
            // Each platform stays under the limit of 2000 with its 1500, so only the sum of 3000
            // breaks a rule and the problem lands on "platforms" instead of on one platform's
            // list. The z values end at 14.99, well within the local reach of 5000, so the
            // positions themselves raise nothing.
            Platform(l, 0)["collectibles"] = new JsonArray([.. Enumerable.Range(0, 1500).Select(i => (JsonNode)new JsonArray(0, 2, i * 0.01))]);
            // Built anew instead of reusing the array above, since nodes that already have a
            // parent cannot be put in a second place.
            Platform(l, 1)["collectibles"] = new JsonArray([.. Enumerable.Range(0, 1500).Select(i => (JsonNode)new JsonArray(0, 2, i * 0.01))]);
        },
        ["lowestPoint of -3e38"] = l => l["lowestPoint"] = -3e38,
        ["lowestPoint far below the road"] = l => l["lowestPoint"] = -5000,
        ["difficulty value huge"] = l => l["difficulty"]![1]![1] = 1e30,
        ["difficulty tangent huge"] = l => l["difficulty"]![2]![2] = -1e30,
        ["difficulty keys a hair apart"] = l => l["difficulty"]![1]![0] = 1e-9,
        ["theme is unknown"] = l => l["theme"] = "moon-base",
        ["theme differs in case"] = l => l["theme"] = "Alpine-Snow",
        ["theme is a number"] = l => l["theme"] = 3,
    };

    /// <summary>
    /// Each row holds the fault's name, the exact field path and a part of the message. Several
    /// messages carry derived numbers. Moving the first platform to height 2 reports 3, because its
    /// top lies 1 above its centre. A roll of 10 degrees shifts the top at x = 12 by about 12 × tan
    /// 10° = 2.1, beyond the tolerance of 0.5. Through points are judged against the one before:
    /// after z = 20 the next must lie in 20..75, so 10 fails. Character positions in names count
    /// from 1, which puts the line break of "Two\nLines" at 4.
    /// </summary>
    public static TheoryData<string, string, string> FaultCases => new()
    {
        { "format is not 1", "format", "must be 1" },
        { "format is a string", "format", "must be a whole number, not a string" },
        { "format is a fraction", "format", "must be a whole number, not 1.5" },
        { "format is missing", "format", "is required" },
        { "unknown field", "nmae", "is not a known field" },
        { "name is missing", "name", "is required" },
        { "name is a number", "name", "must be a string, not a number" },
        { "name is empty", "name", "must not be empty" },
        { "name is too long", "name", "at most 60 characters, not 61" },
        { "name with a line break", "name", "must not hold control characters, but holds U+000A at character 4" },
        { "name with a terminal escape", "name", "must not hold control characters, but holds U+001B at character 5" },
        { "lowestPoint is null", "lowestPoint", "must be a number, not null" },
        { "lowestPoint is above a platform", "lowestPoint", "below every platform's top, but platforms[1] reaches down to" },
        { "lowestPoint equals the first top", "lowestPoint", "platforms[0] reaches down to 0" },
        { "number out of float range", "lowestPoint", "must be a number within" },
        { "difficulty is empty", "difficulty", "at least 1 key, not 0" },
        { "difficulty key of three numbers", "difficulty[0]", "[t, value] or [t, value, inTangent, outTangent]" },
        { "difficulty key is not an array", "difficulty[0]", "[t, value] or [t, value, inTangent, outTangent]" },
        { "difficulty time above 1", "difficulty[2][0]", "must lie in 0..1, not 1.5" },
        { "difficulty times not ascending", "difficulty[1][0]", "greater than the time of the key before (0)" },
        { "difficulty value is a string", "difficulty[1][1]", "must be a number, not a string" },
        { "track has one point", "track", "at least 2 control points, not 1" },
        { "track repeats a point", "track[1]", "must differ from the point before it" },
        { "track point of two numbers", "track[0]", "array of 3 numbers, not of 2" },
        { "track is missing", "track", "is required" },
        { "platforms is empty", "platforms", "at least 1 platform, not 0" },
        { "platforms is an object", "platforms", "must be an array, not an object" },
        { "platform is missing its size", "platforms[1].size", "is required" },
        { "platform is missing its position", "platforms[1].position", "is required" },
        { "platform size is zero", "platforms[1].size[0]", "must be greater than 0" },
        { "platform size is negative", "platforms[1].size[2]", "must be greater than 0" },
        { "platform rotation of four numbers", "platforms[1].rotation", "array of 3 numbers, not of 4" },
        { "platform unknown field", "platforms[1].colectibles", "is not a known field" },
        { "platform paths is empty", "platforms[0].paths", "at least 1 path, not 0" },
        { "platform path of one point", "platforms[0].paths[1]", "at least 2 points, not 1" },
        { "platform path repeats a point", "platforms[0].paths[1][1]", "must differ from the point before it" },
        { "platform collectibles is a number", "platforms[1].collectibles", "must be an array, not a number" },
        { "platform collectible of two numbers", "platforms[1].collectibles[1]", "array of 3 numbers, not of 2" },
        { "first platform off the grid", "platforms[0]", "must lie under the whole start grid: its top does not reach the grid place [-12, 0, 0]" },
        { "first platform too high", "platforms[0]", "must be at height 0 (within 0.5) under the start grid, but is at 3" },
        { "first platform too steep for the grid height", "platforms[0]", "under [12, 0, 0]" },
        { "first platform bends", "platforms[0].deform", "cannot bend" },
        { "deform front behind back", "platforms[1].deform.front", "must lie ahead of back" },
        { "deform through point behind back", "platforms[1].deform.through[0]", "must lie between the point before it and front, in local z (-75 < z < 75), not -120" },
        { "deform through points out of order", "platforms[1].deform.through[1]", "(20 < z < 75), not 10" },
        { "deform is missing elements", "platforms[1].deform.elements", "is required" },
        { "deform elements is empty", "platforms[1].deform.elements", "at least 1 element, not 0" },
        { "deform element size is negative", "platforms[1].deform.elements[1].size[1]", "must be greater than 0" },
        { "deform element unknown field", "platforms[1].deform.elements[0].rotation", "is not a known field" },
        { "deform unknown field", "platforms[1].deform.middle", "is not a known field" },
        { "deform waypoint is a string", "platforms[1].deform.waypoints[0]", "must be [x, y, z]" },
        { "speedPads is an object", "speedPads", "must be an array, not an object" },
        { "speed pad is missing its position", "speedPads[0].position", "is required" },
        { "speed pad size is zero", "speedPads[0].size[1]", "must be greater than 0" },
        { "finishLine is missing", "finishLine", "is required" },
        { "finishLine is missing its size", "finishLine.size", "is required" },
        { "finishLine is an array", "finishLine", "must be an object, not an array" },
        { "track point far out", "track[2][2]", "must lie within -50000..50000 (the world reaches 50000 from the level root), not 3e38" },
        { "track points a hair apart", "track[1]", "must lie at least 0.01 from the point before it [0, 0, -20]" },
        { "finishLine size of 1e15", "finishLine.size[0]", "must lie within 0.01..1000 (metres), not 1e15" },
        { "finishLine size of 3e38", "finishLine.size[0]", "must lie within 0.01..1000 (metres), not 3e38" },
        { "finishLine far out", "finishLine.position[1]", "must lie within -50000..50000" },
        { "speed pad size of 1e15", "speedPads[0].size[0]", "must lie within 0.01..1000 (metres), not 1e15" },
        { "speed pad size tiny", "speedPads[0].size[1]", "must lie within 0.01..1000 (metres), not 1e-30" },
        { "first platform of 1e7", "platforms[0].size[2]", "must lie within 0.01..5000 (metres), not 1e7" },
        { "platform rotation past a turn", "platforms[1].rotation[0]", "must lie within -360..360 (degrees), not 1e20" },
        { "collectible far from its platform", "platforms[1].collectibles[0][0]", "must lie within -5000..5000 (local positions reach 5000 from the platform), not 6000" },
        { "path point far from its platform", "platforms[0].paths[0][1][2]", "must lie within -5000..5000" },
        { "deform element of 1e7", "platforms[1].deform.elements[0].size[2]", "must lie within 0.01..5000" },
        { "deform back far out", "platforms[1].deform.back[2]", "must lie within -5000..5000" },
        { "100000 collectibles", "platforms[1].collectibles", "must have at most 2000 collectibles, not 100000" },
        { "collectibles of the level past the limit", "platforms", "hold 3000 collectibles together; a level has at most 2000" },
        { "lowestPoint of -3e38", "lowestPoint", "must lie within -50000..50000 (the world reaches 50000 from the level root), not -3e38" },
        { "lowestPoint far below the road", "lowestPoint", "must lie at most 2000 below the lowest platform top (" },
        { "difficulty value huge", "difficulty[1][1]", "must lie within -1000..1000" },
        { "difficulty tangent huge", "difficulty[2][2]", "must lie within -100000..100000" },
        { "difficulty keys a hair apart", "difficulty[1][0]", "must lie at least 0.001 after the time of the key before (0)" },
        { "theme is unknown", "theme", "must name a theme (dawn-desert, sunny-lagoon, alpine-snow, emerald-valley, dusk-canyon, coastal-cliffs, twilight-peaks), not \"moon-base\"" },
        { "theme differs in case", "theme", "not \"Alpine-Snow\"" },
        { "theme is a number", "theme", "must be a string, not a number" },
    };

    /// <summary>
    /// Some rules have neighbours that a case must not trip instead. 1e39 does not fit a float and
    /// fails as a number, while 3e38 does fit and must be caught by the world limit of 50000. A
    /// track point equal to the one before "must differ", but one only 0.001 away (-19.999 after
    /// -20) breaks the minimum distance of 0.01. Likewise a size of 0 is "not greater than 0",
    /// whereas 1e-30 is positive and falls below the lower bound of 0.01. Changing the order of
    /// such checks changes which message comes out.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultCases))]
    public void ReadLevel_ReportsTheFieldAndTheFault_WhenOneRuleIsBroken(string fault, string field, string message)
    {
        // The edit below changes the tree in place, so each case needs its own level; a shared one
        // would carry the fault of one case into the next.
        var level = LevelFixtures.Level();
        // The indexer throws for a name that Faults lacks, so a misspelled row fails here instead
        // of testing an unedited level.
        Faults[fault](level);

        var result = LevelReader.ReadLevel("test.json", LevelFixtures.Bytes(level));

        Assert.False(result.IsValid);
        // The field must match in full, so a problem on "track" does not pass for one on
        // "track[1]". Further problems may stand beside the expected one, because a single edit
        // can break more than one rule.
        Assert.Contains(result.Problems, p => p.File == "test.json" && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The theory runs only the faults that have a row, so an entry in Faults without one would go
    /// untested unnoticed. Comparing the names closes that gap.
    /// </summary>
    [Fact]
    public void FaultCases_CoverEveryFault()
    {
        var named = new HashSet<string>();
        foreach (var row in FaultCases) named.Add(row.Data.Item1);
        // Both sides are sorted because neither the dictionary nor the set promises an order.
        Assert.Equal(Faults.Keys.Order(), named.Order());
    }

    /// <summary>
    /// The first two texts stop being JSON after the comma, the third starts with a comment, which
    /// plain JSON does not have, and the last holds nothing at all; these report a position, with
    /// lines and positions counted from 1. "[]" is well-formed, so there is no position to give:
    /// the fault is the root itself, and its field is empty.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, ", "line 1, position")]
    [InlineData("{ \"format\": 1, }", "line 1, position")]
    [InlineData("// a comment\n{}", "line 1, position 1")]
    [InlineData("[]", "")]
    [InlineData("", "line 1, position 1")]
    public void ReadLevel_ReportsWhereTheJsonBreaks_WhenTheFileIsNotJsonOrNotAnObject(string text, string field)
    {
        var result = LevelReader.ReadLevel("broken.json", LevelFixtures.Bytes(text));

        // Exactly one problem: once the root cannot be read, the required fields must not be
        // reported as missing on top.
        var problem = Assert.Single(result.Problems);
        Assert.StartsWith(field, problem.Field, StringComparison.Ordinal);
        // Any field starts with an empty string, so for "[]" the check above says nothing and this
        // one decides. It also shows that an empty field drops out of the text: "broken.json: must
        // be an object", with no blank part between the colons.
        Assert.StartsWith(field.Length == 0 ? "broken.json: must be an object" : "broken.json: line 1", problem.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Breaks four unrelated places at once, at the root and inside a platform, so a reader that
    /// stopped at the first problem would fail.
    /// </summary>
    [Fact]
    public void ReadLevel_ReportsEveryProblem_NotOnlyTheFirst()
    {
        var level = LevelFixtures.Level();
        level["format"] = 3;
        Platform(level, 1)["size"]![0] = -1;
        level.Remove("finishLine");
        level["extra"] = true;

        var result = LevelReader.ReadLevel("many.json", LevelFixtures.Bytes(level));

        // Compares the whole sequence, so both the order and the absence of further problems
        // count. The order is not that of the edits: the unknown field comes first although it was
        // added last, then the known fields follow in the order in which the first message lists
        // them. Adding a known field to the reader changes that message and so this test.
        Assert.Equal(
            ["many.json: extra: is not a known field (expected one of: format, name, lowestPoint, difficulty, track, platforms, speedPads, finishLine, theme)",
             "many.json: format: must be 1 (the only format there is), not 3",
             "many.json: platforms[1].size[0]: must be greater than 0",
             "many.json: finishLine: is required"],
            result.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void ReadLevel_ReportsAFieldGivenTwice()
    {
        // Edited as text because a JsonObject cannot hold the same key twice. The search string
        // must match the fixture to the letter, spaces included: Replace returns the text
        // unchanged when it finds nothing, and the test would then fail below for want of a
        // problem.
        string text = LevelFixtures.ValidLevel.Replace("\"name\": \"Test Run\",", "\"name\": \"Test Run\", \"name\": \"Again\",", StringComparison.Ordinal);

        var result = LevelReader.ReadLevel("twice.json", LevelFixtures.Bytes(text));

        // Both names are valid by themselves, so the repetition is the one thing to report.
        var problem = Assert.Single(result.Problems);
        Assert.Equal("twice.json: name: is given more than once", problem.ToString());
    }
}
