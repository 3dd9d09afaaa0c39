using System.Text.RegularExpressions;

namespace Skyslope.Desktop.Tests;

/// <summary><c>simulate</c> on several workers: the same race lines for every worker count, faults reported per race.</summary>
public partial class SimulateBatchTests
{
    static SkyslopeProcess.Result Simulate(params string[] args) => SkyslopeProcess.Run(["simulate", "--level", "0", .. args], window: false, timeoutSeconds: 180);

    // Everything but the wall-clock milliseconds at the end of a race line.
    [GeneratedRegex(@", \d+ ms$")]
    private static partial Regex WallClock();

    static string[] Lines(SkyslopeProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, r.StdErr);
        return r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => WallClock().Replace(l, "")).ToArray();
    }

    [Fact]
    public void Simulate_PrintsIdenticalRaceLines_ForDifferentWorkerCountsAndWithARaceThatThrows()
    {
        var one = Lines(Simulate("--races", "6", "--seed", "11", "--parallel", "1", "--fault", "3:throw"));
        var three = Lines(Simulate("--races", "6", "--seed", "11", "--parallel", "3", "--fault", "3:throw"));
        Assert.Equal(one, three);
        Assert.Equal(7, one.Length);
        Assert.StartsWith("race 3 (seed 13): error: InvalidOperationException: fault put into race 3 on purpose", one[2], StringComparison.Ordinal);
        for (int i = 0; i < 6; i++) Assert.StartsWith($"race {i + 1} (seed {11 + i}): ", one[i], StringComparison.Ordinal);
        Assert.Contains(", 1 error, ", one[6], StringComparison.Ordinal);

        // Without the fault, race 3 is an ordinary race and the others are unchanged.
        var clean = Lines(Simulate("--races", "6", "--seed", "11", "--parallel", "2"));
        Assert.Equal(one.Where((_, i) => i != 2 && i != 6), clean.Where((_, i) => i != 2 && i != 6));
        Assert.Matches("^race 3 \\(seed 13\\): (completed|failed|timeout), place ", clean[2]);
    }

    [Fact]
    public void Simulate_StopsAHungRaceAndGoesOn_WhenARaceStopsAnswering()
    {
        var r = Simulate("--races", "3", "--parallel", "2", "--fault", "2:hang", "--hang-after", "15", "--json");
        var lines = Lines(r);
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"outcome\":\"hung\"", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"outcome\":\"completed\"", lines[0] + lines[2], StringComparison.Ordinal);
        Assert.Contains("\"hung\":1", lines[3], StringComparison.Ordinal);
        Assert.DoesNotContain("simulate:", r.StdErr, StringComparison.Ordinal); // no progress line when standard error is not a terminal
    }
}
