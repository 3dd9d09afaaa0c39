using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// One race of the first level in a real window on the game's own clock (a frame a sixtieth of a second), played by
/// a pointer held from just after the waiting screenshot to the end: screenshots while the game still waits,
/// through the count-in and down the track, and the state log. The frames are the same however busy the machine.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const int Frames = 900;
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>The last frame before the game takes the held button: it waits with its tutorial card up.</summary>
    public const int WaitingFrame = 30;

    /// <summary>The frame the pointer goes down in: the first after the game has settled.</summary>
    public const int PressFrame = WaitingFrame + 1;

    /// <summary>Every fifth frame across the count-in, then sparser: the ready and go labels are a second of game time each.</summary>
    public static readonly int[] CountInFrames = [.. Enumerable.Range(0, 18).Select(i => 35 + 5 * i), 140, 170, 200];

    /// <summary>
    /// Down the track, long after the count-in. The first is on the road before the first gap: around frame 300 the
    /// player (who never swipes) is in the air over that gap, under the swipe hint, looking down at the water.
    /// </summary>
    public static readonly int[] RaceFrames = [240, 600, 900];

    /// <summary>Where the button is held: the middle of the track, clear of the corner buttons.</summary>
    public const int PressX = 640, PressY = 400;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "skyslope-game-" + Guid.NewGuid().ToString("N"));
    public string StateLog => Path.Combine(Folder, "state.jsonl");
    public string DataDir => Path.Combine(Folder, "data");
    public string ShotPath(int frame) => Path.Combine(Folder, "shots", $"frame{frame}.png");

    readonly Lazy<SkyslopeProcess.Result> _result;
    readonly Dictionary<int, Png> _shots = new();

    public GameRun()
    {
        Directory.CreateDirectory(Folder);
        _result = new Lazy<SkyslopeProcess.Result>(Play);
    }

    SkyslopeProcess.Result Play()
    {
        var args = new List<string>
        {
            "play", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--state-log", StateLog, "--data-dir", DataDir,
        };
        foreach (int frame in new[] { WaitingFrame }.Concat(CountInFrames).Concat(RaceFrames))
        {
            args.Add("--screenshot-at");
            args.Add($"{frame}:{ShotPath(frame)}");
        }
        return SkyslopeProcess.RunFixedStep(args, [$"{PressFrame}-{Frames} hold {PressX} {PressY}"], timeoutSeconds: 240);
    }

    /// <summary>Runs the race once, on first use, and checks that it exited cleanly.</summary>
    public SkyslopeProcess.Result Result
    {
        get
        {
            var r = _result.Value;
            Assert.True(r.ExitCode == 0, $"skyslope play exited with {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");
            return r;
        }
    }

    /// <summary>The screenshot of a frame, at the window's size.</summary>
    internal Png Shot(int frame)
    {
        _ = Result;
        lock (_shots)
        {
            if (_shots.TryGetValue(frame, out var png)) return png;
            png = Png.Load(ShotPath(frame));
            Assert.Equal(Width, png.Width);
            Assert.Equal(Height, png.Height);
            return _shots[frame] = png;
        }
    }

    /// <summary>One line of the state log.</summary>
    public sealed record State(int Frame, double Time, string? GameState, int? Place, double? Progress, double[]? Position, double? Speed, bool SwipeHint = false);

    /// <summary>The state log's lines in order.</summary>
    public IReadOnlyList<State> States()
    {
        _ = Result;
        var lines = new List<State>();
        foreach (var line in File.ReadAllLines(StateLog))
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            lines.Add(new State(
                o.GetProperty("frame").GetInt32(),
                o.GetProperty("time").GetDouble(),
                o.TryGetProperty("state", out var s) ? s.GetString() : null,
                o.TryGetProperty("place", out var p) ? p.GetInt32() : null,
                o.TryGetProperty("progress", out var g) ? g.GetDouble() : null,
                o.TryGetProperty("position", out var x) ? x.EnumerateArray().Select(e => e.GetDouble()).ToArray() : null,
                o.TryGetProperty("speed", out var v) ? v.GetDouble() : null,
                o.TryGetProperty("swipeHint", out var h) && h.GetBoolean()));
        }
        return lines;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
