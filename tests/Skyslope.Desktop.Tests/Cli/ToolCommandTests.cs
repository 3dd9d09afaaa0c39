using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>The headless commands: <c>simulate</c> and <c>validate</c>, run as the real executable.</summary>
public class ToolCommandTests
{
    static SkyslopeProcess.Result Run(params string[] args) => SkyslopeProcess.Run(args, window: false, timeoutSeconds: 180);

    [Fact]
    public void A_simulated_race_replays_identically_in_a_new_process_from_its_seed()
    {
        string[] args = ["simulate", "--level", "0", "--races", "2", "--seed", "5", "--player", "autopilot", "--json"];
        var first = Run(args);
        var second = Run(args);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        var a = Races(first.StdOut);
        var b = Races(second.StdOut);
        Assert.Equal(3, a.Count); // two races and the summary
        Assert.Equal(a, b);
        using var race = JsonDocument.Parse(first.StdOut.Split('\n')[0]);
        Assert.Contains(race.RootElement.GetProperty("outcome").GetString(), new[] { "completed", "failed", "timeout" });
        Assert.InRange(race.RootElement.GetProperty("place").GetInt32(), 1, 5);
        Assert.InRange(race.RootElement.GetProperty("progress").GetDouble(), 0, 1);
        var reason = race.RootElement.GetProperty("failReason");
        Assert.True(reason.ValueKind == JsonValueKind.Null || reason.GetString() is "water" or "offTrack" or "timeout", reason.GetRawText());
        Assert.True(race.RootElement.GetProperty("botGlidesOverRoad").GetInt32() >= 0);
        using var summary = JsonDocument.Parse(first.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)[2]);
        Assert.InRange(summary.RootElement.GetProperty("wins").GetInt32(), 0, 2);
    }

    // Every line but the wall-clock time, which differs from run to run.
    static List<string> Races(string stdout)
    {
        var lines = new List<string>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var fields = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name != "wallMilliseconds") fields.Add(p.Name + "=" + p.Value.GetRawText());
            lines.Add(string.Join(",", fields));
        }
        return lines;
    }

    [Theory]
    [InlineData(new[] { "simulate", "--level", "99" }, "--level 99")]
    [InlineData(new[] { "simulate", "--player", "robot" }, "robot")]
    [InlineData(new[] { "simulate", "--races", "0" }, "--races")]
    [InlineData(new[] { "simulate", "--level-file", "/nonexistent/level.json" }, "level.json")]
    [InlineData(new[] { "validate" }, "validate")]
    public void Bad_input_is_one_message_and_exit_code_2(string[] args, string named)
    {
        var r = Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.StdErr + r.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_passes_the_shipped_levels_and_names_each_fault_of_a_broken_one()
    {
        string levels = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var shipped = Run(["validate", .. Directory.GetFiles(levels, "*.json")]);
        Assert.True(shipped.ExitCode == 0, shipped.StdOut + shipped.StdErr);

        string broken = Path.Combine(Directory.CreateTempSubdirectory("skyslope-validate-").FullName, "broken.json");
        File.WriteAllText(broken, File.ReadAllText(Path.Combine(levels, "01-first-descent.json")).Replace("\"format\": 1", "\"format\": 3", StringComparison.Ordinal));
        var r = Run(["validate", broken]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("broken.json: format: must be 1", r.StdOut, StringComparison.Ordinal);
    }
}

public class StatsCommandTests
{
    [Fact]
    public void Stats_after_simulated_races_prints_their_rows()
    {
        string data = Directory.CreateTempSubdirectory("skyslope-stats-").FullName;
        try
        {
            Assert.Equal(0, SkyslopeProcess.Run(["simulate", "--level", "0", "--races", "2", "--data-dir", data], window: false, timeoutSeconds: 180).ExitCode);
            Assert.Equal(0, SkyslopeProcess.Run(["simulate", "--level", "0", "--races", "1", "--player", "idle", "--data-dir", data], window: false, timeoutSeconds: 180).ExitCode);
            var r = SkyslopeProcess.Run(["stats", "--data-dir", data], window: false, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var row = r.StdOut.Split('\n').Single(l => l.StartsWith("Level_0", StringComparison.Ordinal));
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // starts, fails, completes, rate: the autopilot finished twice, the idle rider fell once.
            Assert.Equal(new[] { "Level_0", "3", "1", "2", "66.7", "%" }, cells);

            var none = SkyslopeProcess.Run(["stats", "--data-dir", Path.Combine(data, "empty")], window: false, timeoutSeconds: 60);
            Assert.Equal(2, none.ExitCode);
            Assert.Contains("analytics.jsonl", none.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class GameScreenshotTests
{
    [Fact]
    public void F12_in_the_game_saves_a_screenshot_of_the_window_size_under_the_data_folder()
    {
        SkyslopeProcess.RequirePointer();
        string data = Directory.CreateTempSubdirectory("skyslope-f12-").FullName;
        try
        {
            var r = SkyslopeProcess.RunWithPointer(["--frames", "200", "--width", "1024", "--height", "600", "--data-dir", data], "sleep 2; xdotool key --window $W F12");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            var shots = Directory.GetFiles(Path.Combine(data, "ScreenShots"), "*.png");
            var shot = Assert.Single(shots);
            Assert.Equal("Skyslope_1024x600.png", Path.GetFileName(shot));
            var png = Png.Load(shot);
            Assert.Equal((1024, 600), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
