using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Showcase;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>One run of the showcase in a real window: a screenshot after 60 frames, the perf report and the state log.</summary>
public sealed class ShowcaseRun : IDisposable
{
    public const int Frames = 75;
    public const int ShotFrame = 60;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "skyslope-window-" + Guid.NewGuid().ToString("N"));
    public string Screenshot => Path.Combine(Folder, "shots", "frame60.png");
    public string PerfReport => Path.Combine(Folder, "perf.json");
    public string StateLog => Path.Combine(Folder, "state.jsonl");
    public string DataDir => Path.Combine(Folder, "data");

    readonly Lazy<SkyslopeProcess.Result> _result;

    public ShowcaseRun()
    {
        Directory.CreateDirectory(Folder);
        _result = new Lazy<SkyslopeProcess.Result>(() => SkyslopeProcess.Run(
        [
            "play", "--showcase", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--width", "1280", "--height", "720",
            "--screenshot-at", $"{ShotFrame}:{Screenshot}",
            "--perf-report", PerfReport,
            "--state-log", StateLog,
            "--data-dir", DataDir,
            "--fixed-step",
        ], window: true));
    }

    /// <summary>Runs the window once, on first use, and checks that it exited cleanly.</summary>
    public SkyslopeProcess.Result Result
    {
        get
        {
            var r = _result.Value;
            Assert.True(r.ExitCode == 0, $"skyslope play exited with {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");
            return r;
        }
    }

    /// <summary>Where a world point of the showcase lands in its 1280×720 screenshot (row 0 at the top), from the scene's own camera.</summary>
    public static (int x, int y) PixelOf(Vec3 world)
    {
        var host = new HeadlessHost(ShowcaseScene.Recipe(new PlayOptions()));
        host.Engine.Screen.width = 1280;
        host.Engine.Screen.height = 720;
        var cam = Camera.main ?? throw new InvalidOperationException("the showcase has no main camera");
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), 720 - (int)MathF.Round(p.Y));
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
