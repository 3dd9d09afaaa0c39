/*
 * Runs simulate on a data folder with a broken settings file and checks that the race still runs,
 * the warning stays off standard output and the broken file is kept under a new name.
 */
namespace Skyslope.Desktop.Tests;

/// <summary>What goes wrong during a simulated race is said on standard error, as in the window's log.</summary>
public sealed class SimulateLogTests
{
    [Fact]
    public void Simulate_SaysOnStandardError_ThatACorruptSettingsFileWasMovedAside()
    {
        string data = Directory.CreateTempSubdirectory("skyslope-simlog-").FullName;
        try
        {
            // The object is never closed, as if writing had stopped midway.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{ half a file");

            // One second is enough, since only the start matters here.
            var r = SkyslopeProcess.Run(["simulate", "--max-seconds", "1", "--data-dir", data], window: false, timeoutSeconds: 180);

            Assert.Equal(0, r.ExitCode);
            Assert.Contains("warning: " + Path.Combine(data, "prefs.json") + ": not valid settings JSON", r.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("warning", r.StdOut, StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
