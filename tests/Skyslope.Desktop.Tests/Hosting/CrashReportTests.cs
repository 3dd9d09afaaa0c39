using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>An error escaping the frame loop: its stack trace in the log, one line to the player, a failing exit code, the prefs kept.</summary>
public sealed class CrashReportTests
{
    [Fact]
    public void ExceptionInAFrame_EndsInTheLogWithItsStackTrace_OneLineNamesTheLog_AndThePrefsStay()
    {
        SkyslopeProcess.RequireDisplay();
        string data = Directory.CreateTempSubdirectory("skyslope-crash-").FullName;
        try
        {
            string prefs = Path.Combine(data, "prefs.json");
            File.WriteAllText(prefs, "{\"version\": 1, \"ints\": {\"CurrentLevel\": 2, \"IsVibrationOn\": 0}, \"strings\": {}}");

            var r = SkyslopeProcess.Run(["play", "--frames", "200", "--crash-at", "40", "--width", "640", "--height", "360", "--data-dir", data, "--fixed-step"], window: true);

            Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");
            string log = Path.Combine(data, "skyslope.log");
            var crash = Assert.Single(r.StdErr.Split('\n'), l => l.StartsWith("skyslope: ", StringComparison.Ordinal));
            Assert.Equal($"skyslope: the game stopped on an unexpected error (InvalidOperationException: a fault put into frame 40 on purpose (--crash-at)); the details are in {log}",
                crash.TrimEnd('\r'));
            Assert.DoesNotContain("   at ", r.StdErr + r.StdOut);

            string text = File.ReadAllText(log);
            Assert.Contains("error: the game stopped on an error it did not expect: System.InvalidOperationException: a fault put into frame 40 on purpose (--crash-at)", text, StringComparison.Ordinal);
            // The trace runs from the faulty behaviour out through the engine's frame to the window's loop.
            int fault = text.IndexOf("   at Skyslope.Desktop.Hosting.CrashAtFrame.Update()", StringComparison.Ordinal);
            int frame = text.IndexOf("   at Skyslope.Platform.Engine.RunFrame(", StringComparison.Ordinal);
            Assert.True(fault > 0 && frame > fault, "the log holds no stack trace from the frame:\n" + text);

            using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
            var ints = stored.RootElement.GetProperty("ints");
            Assert.Equal(2, ints.GetProperty("CurrentLevel").GetInt32());
            Assert.Equal(0, ints.GetProperty("IsVibrationOn").GetInt32());
            // Written by the game while it ran, before the fault.
            Assert.True(stored.RootElement.GetProperty("strings").TryGetProperty("FirstRunDate", out _), File.ReadAllText(prefs));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
