/*
 * Writes throwaway asset folders, made of the shipped rider files plus level JSON supplied by the
 * test, and loads them through GameContent.Load to see what is kept and which problems are
 * reported. Assets builds the folder, and each case then differs from a good one in a single file.
 * A bad level beside a good one costs only itself, while losing the last level or a rider makes
 * the load return null.
 */
namespace Skyslope.Game.Tests;

public class GameContentTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>A copy of the shipped riders with the given level files and a list naming them all.</summary>
    static string Assets(params (string Name, string Json)[] levels)
    {
        string root = Directory.CreateTempSubdirectory("skyslope-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "riders"));
        foreach (var f in Directory.GetFiles(Path.Combine(Shipped, "riders")))
            File.Copy(f, Path.Combine(root, "riders", Path.GetFileName(f)));
        string dir = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        foreach (var (name, json) in levels) File.WriteAllText(Path.Combine(dir, name), json);
        string list = string.Join(", ", levels.Select(l => "\"" + l.Name + "\""));
        // With two dollar signs single braces are plain JSON and only {{list}} is filled in, here
        // with names already quoted, such as "a.json", "b.json".
        File.WriteAllText(Path.Combine(dir, "levels.json"), $$"""{ "format": 1, "levels": [{{list}}], "repeatFrom": 0, "fixedLevel": -1 }""");
        return root;
    }

    static string Example => File.ReadAllText(ShippedLevels.Example);

    [Fact]
    public void A_broken_level_is_left_out_and_reported_and_the_rest_is_played()
    {
        // Replace returns the text unchanged when nothing matches, so the example level must
        // contain exactly this lowestPoint; otherwise b.json stays valid and two levels load.
        var broken = Example.Replace("\"lowestPoint\": -220", "\"lowestPoint\": \"deep\"", StringComparison.Ordinal);
        var content = GameContent.Load(Assets(("a.json", Example), ("b.json", broken)), out var problems);
        Assert.NotNull(content);
        Assert.Single(content!.Levels);
        Assert.Contains(problems, p => p.ToString().StartsWith("b.json: lowestPoint: must be a number", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_level_left_or_a_broken_rider_the_game_cannot_start()
    {
        Assert.Null(GameContent.Load(Assets(("a.json", "{ not json")), out var problems));
        Assert.Contains(problems, p => p.File == "a.json");

        // The level is good this time, so only the rider file can stop the load.
        string root = Assets(("a.json", Example));
        File.WriteAllText(Path.Combine(root, "riders", "1-nova.json"), "{ \"format\": 1 }");
        Assert.Null(GameContent.Load(root, out var riderProblems));
        Assert.Contains(riderProblems, p => p.File == "1-nova.json");
    }
}
