using System.Globalization;

namespace Skyslope.Desktop.Tests;

/// <summary>The showcase drawn with the stored anti-aliasing switch on (the default) and off: multisampled edges blend.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasingWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-aa-").FullName;

    (Png Shot, SkyslopeProcess.Result Run) Showcase(string name, string? prefs)
    {
        string data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        if (prefs != null) File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        string shot = Path.Combine(_folder, name + ".png");
        var r = SkyslopeProcess.Run(["play", "--showcase", "--frames", "40", "--width", "1280", "--height", "720",
            "--screenshot-at", "30:" + shot, "--data-dir", data], window: true);
        Assert.True(r.ExitCode == 0, $"skyslope play exited with {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");
        return (Png.Load(shot), r);
    }

    static int Colours(Png png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        return colours.Count;
    }

    [Fact]
    public void Edges_AreMultisampledByDefault_AndDrawnInStepsWhenSwitchedOff()
    {
        SkyslopeProcess.RequireDisplay();
        var (on, runOn) = Showcase("on", null);
        var (off, _) = Showcase("off", "{ \"version\": 1, \"ints\": { \"AntiAliasing\": 0 }, \"strings\": {} }");
        int withSamples = Colours(on), without = Colours(off);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"distinct colours: {withSamples} multisampled, {without} without"));
        // This machine's driver offers multisampling; one that does not says so on the log instead.
        if (runOn.StdErr.Contains("drawing without anti-aliasing", StringComparison.Ordinal) || runOn.StdOut.Contains("drawing without anti-aliasing", StringComparison.Ordinal))
            Assert.Fail("the driver offered no multisampled framebuffer: " + runOn.StdErr);
        Assert.True(withSamples > without * 1.15, $"{withSamples} colours with anti-aliasing against {without} without: the edges are not blended");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
