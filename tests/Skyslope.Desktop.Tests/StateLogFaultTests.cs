namespace Skyslope.Desktop.Tests;

/// <summary>A state log that cannot be written (a full disk) ends the log, not the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class StateLogFaultTests(ITestOutputHelper output)
{
    [Fact]
    public void StateLogOnAFullDisk_PlaysToTheEnd_AndSaysSoWithExitCode2()
    {
        if (!SkyslopeProcess.DisplayAvailable(output)) return;
        // Every write to this device fails as on a full disk.
        if (!File.Exists("/dev/full")) return;
        string data = Directory.CreateTempSubdirectory("skyslope-fulldisk-").FullName;
        try
        {
            var r = SkyslopeProcess.Run(["--showcase", "--frames", "70", "--state-log", "/dev/full", "--data-dir", data], window: true);

            Assert.Equal(2, r.ExitCode);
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
