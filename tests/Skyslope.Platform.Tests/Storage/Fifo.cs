using System.Diagnostics;

namespace Skyslope.Platform.Tests;

/// <summary>Named pipes for the tests of files that must never be opened and waited on.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false }) ?? throw new InvalidOperationException("mkfifo did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
