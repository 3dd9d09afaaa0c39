using System.Globalization;
using System.Text.RegularExpressions;

namespace Skyslope.Game.Tests;

/// <summary>The level format's "Numbers for designers" say what the rider tuning and the game's constants make of a rider.</summary>
public sealed partial class DesignerNumbersDocTests
{
    static string Docs => File.ReadAllText(Path.Combine(Path.GetDirectoryName(ShippedLevels.Folder)!, "..", "docs", "level-format.md"));

    static RiderTuning Player()
    {
        var read = RiderTuningReader.ReadFile(Path.Combine(Path.GetDirectoryName(ShippedLevels.Folder)!, "riders", "0-player.json"), "0-player.json");
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        return read.Value!;
    }

    // The figures as the table states them: the first number of each row's value.
    static Dictionary<string, double> Table()
    {
        string docs = Docs;
        int start = docs.IndexOf("## Numbers for designers", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/level-format.md has no \"Numbers for designers\"");
        int end = docs.IndexOf("\n## ", start + 10, StringComparison.Ordinal);
        var rows = new Dictionary<string, double>();
        foreach (Match m in Row().Matches(docs[start..(end < 0 ? docs.Length : end)]))
            rows[m.Groups[1].Value.Trim()] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return rows;
    }

    [Fact]
    public void TheTable_SaysWhatTheTuningAndTheConstantsMakeOfARider()
    {
        var p = Player();
        float top = p.MaxHorizontalSpeed;
        float push = p.AccelerationFactor * RiderFactory.ToCurve(p.AccelerationCurve).Evaluate(1f);
        // The boost's added speed over its steps, less the step that returns the rider to top speed each time.
        double padGain = 0;
        for (int k = 1; k <= Movement.speederFrameCount; k++)
        {
            double s = k / (double)Movement.speederFrameCount;
            padGain += Movement.SpeederBoost * s * s * (3 - 2 * s) * 0.02;
        }
        var expected = new Dictionary<string, double>
        {
            ["top speed"] = top,
            // A rider holds its top speed up any slope only while the drive outpushes the ground's gravity.
            ["cruising speed"] = push > OnAirController.GroundGravity ? top : double.NaN,
            ["glide per piece of cargo"] = top * p.CollectibleConsumptionDuration,
            ["drop per piece of cargo"] = -p.MinVerticalVelocity * p.CollectibleConsumptionDuration,
            ["flight with no cargo off an edge, 10 units down"] = top * Math.Sqrt(2 * 10 / OnAirController.AirGravity),
            ["flight with no cargo from a flick on the road"] = top * 2 * Glider.UpRightImpulse / OnAirController.AirGravity,
            ["speed pad: most speed added"] = Movement.SpeederBoost,
            ["speed pad: boost time"] = Movement.speederFrameCount * 0.02,
            ["speed pad: distance gained"] = padGain,
        };
        var table = Table();
        foreach (var (figure, value) in expected)
        {
            Assert.True(table.TryGetValue(figure, out double stated), $"the table has no row \"{figure}\"");
            Assert.True(Math.Abs(stated - value) <= 0.5 + 0.005 * Math.Abs(value), $"{figure}: the docs say {stated}, the tuning makes {value:0.##}");
        }
        Assert.Contains($"`accelerationFactor` {p.AccelerationFactor.ToString(CultureInfo.InvariantCulture)}", Docs, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBentPlatformExample_IsAPlatformTheValidatorTakes()
    {
        var m = JsonBlock().Match(Docs[Docs.IndexOf("## Numbers for designers", StringComparison.Ordinal)..]);
        Assert.True(m.Success, "no JSON example of a bent platform");
        // Laid in as the example level's last platform: the level must still read without a problem.
        string level = File.ReadAllText(ShippedLevels.Example);
        int platforms = level.IndexOf("\"platforms\"", StringComparison.Ordinal);
        int open = level.IndexOf('[', platforms);
        string withBend = level[..(open + 1)] + m.Groups[1].Value + "," + level[(open + 1)..];
        // The first platform carries the start grid and may not bend, so the bent one goes after it.
        var first = LevelReader.ReadLevel("example-level.json", System.Text.Encoding.UTF8.GetBytes(level)).Value!;
        var read = LevelReader.ReadLevel("bent.json", System.Text.Encoding.UTF8.GetBytes(Reorder(withBend)));
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        Assert.Equal(first.Platforms.Length + 1, read.Value!.Platforms.Length);
        Assert.Contains(read.Value.Platforms, pl => pl.Deform is { Waypoints.Length: 4 });
    }

    // Moves the inserted platform behind the one that was first, which must stay first.
    static string Reorder(string json)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        var list = node["platforms"]!.AsArray();
        var bent = list[0]!;
        list.RemoveAt(0);
        list.Insert(1, bent);
        return node.ToJsonString();
    }

    [GeneratedRegex(@"^\| ([^|]+?) \| (-?[0-9]+(?:\.[0-9]+)?)[^|]*\|", RegexOptions.Multiline)]
    private static partial Regex Row();

    [GeneratedRegex("```json\\n(\\{[\\s\\S]*?\\})\\n```")]
    private static partial Regex JsonBlock();
}
