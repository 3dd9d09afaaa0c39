using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The autopilot racing the levels where the view was seen blocked (the switchback, the cliffside and the last level)
/// in real windows, with a screenshot and a state line every 30 frames.
/// </summary>
public sealed class RaceViewRun : IDisposable
{
    /// <summary>Levels as numbered on screen.</summary>
    public static readonly int[] Levels = [3, 6, 7];

    /// <summary>Frames per level: the count-in and more than half a minute of racing, glides included.</summary>
    public const int Frames = 2100;

    public const int Every = 30;
    public const int Width = 1280, Height = 720;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "skyslope-raceview-" + Guid.NewGuid().ToString("N"));

    readonly Lazy<IReadOnlyList<Sample>> _samples;

    /// <summary>One screenshot with the state line of the same frame.</summary>
    public sealed record Sample(int Level, int Frame, string State, string Mode, double RaceTime, string Shot);

    public RaceViewRun()
    {
        Directory.CreateDirectory(Folder);
        _samples = new Lazy<IReadOnlyList<Sample>>(RunAll);
    }

    /// <summary>Every sampled frame of every level, once the runs are over.</summary>
    public IReadOnlyList<Sample> Samples => _samples.Value;

    // The levels race side by side, each in a window and on a display of its own, on the game's own clock: the
    // sampled frames are the same however busy the machine.
    IReadOnlyList<Sample> RunAll()
    {
        var runs = Levels.Select(level => Task.Run(() => RunLevel(level))).ToArray();
        Task.WaitAll(runs);
        var samples = new List<Sample>();
        foreach (var run in runs)
        {
            var (level, r, lines) = run.Result;
            Assert.True(r.ExitCode == 0, $"level {level}: skyslope play exited with {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");
            samples.AddRange(lines);
        }
        return samples;
    }

    (int Level, SkyslopeProcess.Result Result, List<Sample> Samples) RunLevel(int level)
    {
        var samples = new List<Sample>();
        string dir = Path.Combine(Folder, "level" + level);
        string log = Path.Combine(dir, "state.jsonl");
        var args = new List<string>
        {
            "play", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--state-log", log, "--data-dir", Path.Combine(dir, "data"),
        };
        for (int f = Every; f <= Frames; f += Every)
        {
            args.Add("--screenshot-at");
            args.Add($"{f}:{Shot(dir, f)}");
        }
        var r = SkyslopeProcess.RunFixedStep(args, timeoutSeconds: 420);
        if (r.ExitCode != 0) return (level, r, samples);
        double? started = null;
        foreach (var line in File.ReadAllLines(log))
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            int frame = o.GetProperty("frame").GetInt32();
            string state = o.GetProperty("state").GetString() ?? "";
            double time = o.GetProperty("time").GetDouble();
            if (state == "Started") started ??= time;
            string mode = o.TryGetProperty("mode", out var m) ? m.GetString() ?? "" : "";
            samples.Add(new Sample(level, frame, state, mode, started is double s ? time - s : 0, Shot(dir, frame)));
        }
        return (level, r, samples);
    }

    static string Shot(string dir, int frame) => Path.Combine(dir, "shots", $"f{frame:D5}.png");

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
