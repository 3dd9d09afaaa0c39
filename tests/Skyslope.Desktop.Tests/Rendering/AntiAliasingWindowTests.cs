/*
 * Runs the showcase in a window three times, with no prefs file, with AntiAliasing 2 and with 0,
 * and compares how many distinct colours each screenshot holds. Blended edges add in-between
 * shades, so a higher count stands for multisampling. The output of each run also tells whether a
 * software renderer was declined, which decides what the default run must show.
 */
using System.Globalization;

namespace Skyslope.Desktop.Tests;

/// <summary>The showcase drawn with the stored anti-aliasing setting as it comes, off, and on even in software: multisampled edges blend.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasingWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-aa-").FullName;

    (Png Shot, SkyslopeProcess.Result Run) Showcase(string name, string? prefs)
    {
        // Each run gets its own data folder, so the prefs of one cannot reach the next.
        string data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        // With null no file is written, and the run starts without a stored setting.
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
                // Packs the three channels into one int, so equal colours collide in the set:
                // (255, 128, 0) becomes 0xFF8000.
                colours.Add((r << 16) | (g << 8) | b);
            }
        return colours.Count;
    }

    static string Prefs(int antiAliasing) => "{ \"version\": 1, \"ints\": { \"AntiAliasing\": " + antiAliasing.ToString(CultureInfo.InvariantCulture) + " }, \"strings\": {} }";

    /// <summary>
    /// Searches both streams for this exact wording; if the program's message changes, a software
    /// renderer is no longer recognised here.
    /// </summary>
    static bool SaysSoftware(SkyslopeProcess.Result r) =>
        (r.StdOut + r.StdErr).Contains("is a software renderer: drawing without anti-aliasing", StringComparison.Ordinal);

    [Fact]
    public void Edges_AreMultisampledWhereTheDriverDrawsThemAtSpeed_AndWhenAskedForOnASoftwareRenderer()
    {
        SkyslopeProcess.RequireDisplay();
        var (byDefault, runByDefault) = Showcase("default", null);
        var (forced, runForced) = Showcase("forced", Prefs(2));
        var (off, runOff) = Showcase("off", Prefs(0));
        int withSamples = Colours(forced), without = Colours(off), asDefault = Colours(byDefault);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"distinct colours: {asDefault} by default, {withSamples} multisampled, {without} without"));
        Assert.False(SaysSoftware(runForced) || SaysSoftware(runOff), "only the default run may decline a software renderer");
        // The count must grow by more than 15%: 2000 colours without need over 2300 with.
        Assert.True(withSamples > without * 1.15, $"{withSamples} colours with anti-aliasing against {without} without: the edges are not blended");
        // By default a software renderer (this machine's virtual display) says it draws without, and does; any other
        // driver blends the edges.
        if (SaysSoftware(runByDefault)) Assert.True(asDefault < withSamples / 1.15, $"{asDefault} colours by default on a software renderer");
        else Assert.True(asDefault > without * 1.15, $"{asDefault} colours by default: the edges are not blended");
    }

    public void Dispose()
    {
        // A file still in use raises IOException, which must not fail a finished test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
