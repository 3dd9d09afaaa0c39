using System.Text.Json.Nodes;

namespace Skyslope.Game.Tests;

/// <summary>
/// A level whose numbers all lie in range can still cost minutes to build or race as a whole; such a level is refused
/// with the field and the limit named, and one just within every limit validates and builds.
/// </summary>
public sealed class LevelCostTests
{
    static JsonArray Point(double x, double y, double z) => new(x, y, z);

    static JsonObject Platform(JsonObject level, int i) => (JsonObject)level["platforms"]![i]!;

    static readonly Dictionary<string, (Action<JsonObject> Apply, string Path, string Says)> Costly = new()
    {
        // Two hundred rows of long pieces side by side: every row is striped on its own into the one mesh.
        ["bending road too big for a mesh"] = (l => ((JsonObject)Platform(l, 1)["deform"]!)["elements"] = new JsonArray(
            [.. Enumerable.Range(0, 200).Select(i => (JsonNode)new JsonObject { ["position"] = Point(i * 0.05, 0, 0), ["size"] = Point(20, 2, 1_000) })]),
            "platforms[1].deform.elements", "one mesh of at most 1000000"),
        ["track too long"] = (l =>
        {
            ((JsonArray)l["track"]!).Add(Point(49_000, -50, 49_000));
            ((JsonArray)l["track"]!).Add(Point(-49_000, -50, 49_000));
        }, "track", "at most 100000 m long"),
        // The zig-zag of the hostile round, cut to a valid length: it still passes the same square 400 times.
        ["track winds over itself"] = (l => l["track"] = new JsonArray(
            [.. new[] { Point(0, 0, -20), Point(0, 0, 80) }, .. Enumerable.Range(0, 200).Select(i => (JsonNode)Point(i % 2 * 90, -i * 0.01, 80 + (i + 1) * 0.5))]),
            "track", "winds over itself"),
        ["platforms too long together"] = (l =>
        {
            for (int i = 0; i < 21; i++)
                ((JsonArray)l["platforms"]!).Add(new JsonObject
                {
                    ["position"] = Point(0, -60, 3_000), ["size"] = Point(40, 2, 5_000),
                    ["paths"] = new JsonArray(new JsonArray(Point(0, 1, -2_500), Point(0, 1, 2_500))),
                });
            l["lowestPoint"] = -120;
        }, "platforms", "at most 100000 m long together"),
        ["speed pads piled up"] = (l => ((JsonArray)l["speedPads"]!).Add(new JsonObject { ["position"] = Point(3, 0.5, 62) }),
            "speedPads[1]", "speed pads may not overlap"),
        ["collectibles piled up"] = (l => Platform(l, 0)["collectibles"] = new JsonArray(Point(0, 2, 0), Point(0.5, 2, 0.5)),
            "platforms[0].collectibles[1]", "at least 2 apart"),
    };

    public static TheoryData<string> CostlyCases() => [.. Costly.Keys];

    [Theory]
    [MemberData(nameof(CostlyCases))]
    public void CostlyLevel_IsRefused_WithTheFieldAndTheLimitNamed(string name)
    {
        var (apply, path, says) = Costly[name];
        var level = LevelFixtures.Level();
        apply(level);
        var read = LevelReader.ReadLevel("costly.json", LevelFixtures.Bytes(level));
        Assert.False(read.IsValid, name + " validated");
        Assert.Contains(read.Problems, p => p.Field == path && p.Message.Contains(says, StringComparison.Ordinal));
    }

    static readonly Dictionary<string, Action<JsonObject>> WithinLimits = new()
    {
        ["speed pads edge to edge"] = l => ((JsonArray)l["speedPads"]!).Add(new JsonObject { ["position"] = Point(8, 0.5, 60) }),
        ["speed pads one above the other's end"] = l => ((JsonArray)l["speedPads"]!).Add(new JsonObject { ["position"] = Point(0, 0.5, 68) }),
        ["collectibles just 2 apart"] = l => Platform(l, 0)["collectibles"] = new JsonArray(Point(0, 2, 0), Point(0, 2, 2)),
        ["a bending road of many short rows"] = l => ((JsonObject)Platform(l, 1)["deform"]!)["elements"] = new JsonArray(
            [.. Enumerable.Range(0, 40).Select(i => (JsonNode)new JsonObject { ["position"] = Point(i - 20, 0, 0), ["size"] = Point(1, 2, 150) })]),
    };

    public static TheoryData<string> WithinCases() => [.. WithinLimits.Keys];

    [Theory]
    [MemberData(nameof(WithinCases))]
    public void LevelWithinTheCosts_Validates_AndBuilds(string name)
    {
        var level = LevelFixtures.Level();
        WithinLimits[name](level);
        var read = LevelReader.ReadLevel("within.json", LevelFixtures.Bytes(level));
        Assert.True(read.IsValid, string.Join("\n", read.Problems));
        Assert.NotNull(LevelBuilder.Build(read.Value!));
    }
}
