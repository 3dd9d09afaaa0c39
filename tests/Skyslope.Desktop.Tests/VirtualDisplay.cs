using System.Diagnostics;
using System.Globalization;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// A virtual X display of a test's own: Xvfb picks a free display number itself and says which (<c>-displayfd</c>),
/// so any number of window tests can run side by side without racing for one, as <c>xvfb-run -a</c> does.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;

    /// <summary>The display's name for <c>DISPLAY</c>, such as <c>:3</c>.</summary>
    public string Name { get; }

    VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>Starts a display of <paramref name="width"/>×<paramref name="height"/> and waits until it takes connections.</summary>
    public static VirtualDisplay Start(int width = 2048, int height = 2048, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo
        {
            FileName = "Xvfb",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is the redirected standard output: the number arrives there once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        int number = -1;
        if (!line.Wait(TimeSpan.FromSeconds(timeoutSeconds)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out number))
        {
            Stop(server);
            string why = errors.IsCompleted ? errors.Result : "";
            Assert.Fail($"the virtual display did not start within {timeoutSeconds} s: {why}");
        }
        return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}
