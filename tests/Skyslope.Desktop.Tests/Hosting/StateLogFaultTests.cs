namespace Skyslope.Desktop.Tests;

/// <summary>A state log that cannot be written (a full disk) ends the log, not the game.</summary>
public sealed class StateLogFaultTests
{
    [Fact]
    public void StateLogOnAFullDisk_PlaysToTheEnd_AndSaysSoWithExitCode2()
    {
        SkyslopeProcess.RequireDisplay();
        // Every write to this device fails as on a full disk.
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full on this system");
        string data = Directory.CreateTempSubdirectory("skyslope-fulldisk-").FullName;
        try
        {
            var r = SkyslopeProcess.Run(["--showcase", "--frames", "70", "--state-log", "/dev/full", "--data-dir", data, "--fixed-step"], window: true);

            Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.StdErr}");
            Assert.Contains("/dev/full: the state log could not be written to the end", r.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", r.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
