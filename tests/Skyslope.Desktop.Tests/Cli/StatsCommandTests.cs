/*
 * Runs races with simulate into a data folder of its own, then checks the row that stats prints
 * for the level from what those races left there. It also checks that stats fails, naming the file
 * it needs, when the folder has no races.
 */
namespace Skyslope.Desktop.Tests;

public class StatsCommandTests
{
    [Fact]
    public void Stats_after_simulated_races_prints_their_rows()
    {
        string data = Directory.CreateTempSubdirectory("skyslope-stats-").FullName;
        try
        {
            Assert.Equal(0, SkyslopeProcess.Run(["simulate", "--level", "0", "--races", "2", "--data-dir", data], window: false, timeoutSeconds: 180).ExitCode);
            // A second process on the same folder, so the row must add up both runs: 2 of 3
            // completed is 66.7 %.
            Assert.Equal(0, SkyslopeProcess.Run(["simulate", "--level", "0", "--races", "1", "--player", "idle", "--data-dir", data], window: false, timeoutSeconds: 180).ExitCode);
            var r = SkyslopeProcess.Run(["stats", "--data-dir", data], window: false, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var row = r.StdOut.Split('\n').Single(l => l.StartsWith("Level_0", StringComparison.Ordinal));
            // The space before the percent sign makes it a cell of its own.
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // starts, fails, completes, rate: the autopilot finished twice, the idle rider fell once.
            Assert.Equal(new[] { "Level_0", "3", "1", "2", "66.7", "%" }, cells);

            // This folder was never created.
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
