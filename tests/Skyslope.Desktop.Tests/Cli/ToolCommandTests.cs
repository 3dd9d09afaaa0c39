/*
 * Starts the real executable through SkyslopeProcess without a window and judges it by exit code
 * and output alone. simulate --json prints one JSON object per line, the races first and the
 * summary last, and Races turns that text into comparable lines. The exit codes checked are 0 for
 * success, 1 for a level file with faults and 2 for input the command cannot use.
 */
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>The headless commands: <c>simulate</c> and <c>validate</c>, run as the real executable.</summary>
public class ToolCommandTests
{
    static SkyslopeProcess.Result Run(params string[] args) => SkyslopeProcess.Run(args, window: false, timeoutSeconds: 180);

    [Fact]
    public void A_simulated_race_replays_identically_in_a_new_process_from_its_seed()
    {
        // Both runs share these arguments, and each is a process of its own, so no state in memory
        // can carry over from the first and make the second agree.
        string[] args = ["simulate", "--level", "0", "--races", "2", "--seed", "5", "--player", "autopilot", "--json"];
        var first = Run(args);
        var second = Run(args);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        var a = Races(first.StdOut);
        var b = Races(second.StdOut);
        Assert.Equal(3, a.Count); // two races and the summary
        // xUnit compares the lists element by element, so the races must agree in their order as
        // well as in their fields.
        Assert.Equal(a, b);
        // Empty entries are kept here, so the output has to begin with the first race: a heading
        // or blank line before it would fail to parse.
        using var race = JsonDocument.Parse(first.StdOut.Split('\n')[0]);
        Assert.Contains(race.RootElement.GetProperty("outcome").GetString(), new[] { "completed", "failed", "timeout" });
        Assert.InRange(race.RootElement.GetProperty("place").GetInt32(), 1, 5);
        Assert.InRange(race.RootElement.GetProperty("progress").GetDouble(), 0, 1);
        var reason = race.RootElement.GetProperty("failReason");
        // A JSON null is accepted beside the three names. The raw text is the failure message, so
        // an unexpected reason shows itself.
        Assert.True(reason.ValueKind == JsonValueKind.Null || reason.GetString() is "water" or "offTrack" or "timeout", reason.GetRawText());
        Assert.True(race.RootElement.GetProperty("botGlidesOverRoad").GetInt32() >= 0);
        // With two races the lines are 0 and 1 for the races and 2 for the summary, and the wins
        // can be at most 2.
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
            // The raw text of a value is kept, so numbers must match digit for digit as printed,
            // not merely be close.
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
    [InlineData(new[] { "simulate", "--frame-rate", "5" }, "--frame-rate 5: expected 10 to 1000 frames a second")]
    [InlineData(new[] { "simulate", "--level-file", "/nonexistent/level.json" }, "level.json")]
    [InlineData(new[] { "simulate", "--level-file", "" }, "--level-file: the file name is empty")]
    [InlineData(new[] { "replay", "", "--headless" }, "replay: the file name is empty")]
    [InlineData(new[] { "validate" }, "validate")]
    public void Bad_input_is_one_message_and_exit_code_2(string[] args, string named)
    {
        var r = Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.StdErr + r.StdOut, StringComparison.Ordinal);
        // A .NET stack trace indents its frames with "   at ", so this catches an exception that
        // escaped instead of becoming a message.
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_passes_the_shipped_levels_and_names_each_fault_of_a_broken_one()
    {
        string levels = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var shipped = Run(["validate", .. Directory.GetFiles(levels, "*.json")]);
        // The command's output serves as the failure message, so a faulty shipped level is named
        // in the test report.
        Assert.True(shipped.ExitCode == 0, shipped.StdOut + shipped.StdErr);

        string broken = Path.Combine(Directory.CreateTempSubdirectory("skyslope-validate-").FullName, "broken.json");
        // Only the format number differs from a shipped level, so the fault reported must come
        // from it. The replacement depends on the exact spacing in that file; without a match the
        // copy stays valid and the exit code check fails.
        File.WriteAllText(broken, File.ReadAllText(Path.Combine(levels, "01-first-descent.json")).Replace("\"format\": 1", "\"format\": 3", StringComparison.Ordinal));
        var r = Run(["validate", broken]);
        // The file could be read but has a fault, hence 1 and not the 2 of unusable input.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("broken.json: format: must be 1", r.StdOut, StringComparison.Ordinal);
    }
}
