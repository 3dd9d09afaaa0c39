using System.Globalization;
using System.Text.Json;
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Game;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>A recorded race watched in the window: it plays to the same end as the recording, and every screenshot asked for is written.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-replay-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Replay_InTheWindow_EndsTheRaceAsRecorded()
    {
        SkyslopeProcess.RequireDisplay();
        var sim = SkyslopeProcess.Run(["simulate", "--level", "0", "--seed", "3", "--json", "--record", _folder], window: false, timeoutSeconds: 120);
        Assert.True(sim.ExitCode == 0, sim.StdErr);
        using var line = JsonDocument.Parse(sim.StdOut.Split('\n')[0]);
        int place = line.RootElement.GetProperty("place").GetInt32();
        string file = Path.Combine(_folder, RaceSimulator.ReplayName(1, 3));
        Assert.True(ReplayFile.TryLoad(file, out var replay, out string problem), problem);
        string log = Path.Combine(_folder, "state.jsonl");

        // One engine frame to each window frame: the recording's frames and a second more see the race over.
        string frames = (replay.Input.Frames + 60).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var r = SkyslopeProcess.Run(["replay", file, "--frames", frames, "--state-log", log, "--fixed-step"], window: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var last = File.ReadLines(log).Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.TryGetProperty("state", out _));
        Assert.Equal("Completed", last.GetProperty("state").GetString());
        Assert.Equal(place, last.GetProperty("place").GetInt32());
    }

    // A window race kept as a replay, made headless through the window's own session wiring: a held finger that
    // never steers, so the rider runs off the first level within seconds.
    string SessionReplay()
    {
        string data = Path.Combine(_folder, "session");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Screen.width = 1280;
        engine.Screen.height = 720;
        engine.InputSource = new ScriptedInput().Hold(40, 1_000_000, new Vec2(640, 400));
        var options = new PlayOptions { DataDir = data };
        engine.Scenes.Add(GameHooks.SessionScene(GameHooks.LoadContent(quiet: true), GameHooks.SetupOf(options), options, data));
        engine.LoadSceneNow(0);
        string replays = Path.Combine(data, GameHooks.ReplaysFolder);
        for (int frame = 0; frame < 60 * 60 && !(Directory.Exists(replays) && Directory.GetFiles(replays).Length > 0); frame++) host.Step();
        engine.Shutdown();
        (engine.Physics as IDisposable)?.Dispose();
        return Assert.Single(Directory.GetFiles(replays, "*" + ReplayFile.Extension));
    }

    // The frames before a session's race run in one window frame, as a busy machine or a fast replay runs several:
    // a screenshot asked for one of those frames used to be passed by, unwritten.
    [Fact]
    public void Replay_WritesEveryScreenshotAskedFor_AlsoOfFramesRunInOneWindowFrame()
    {
        SkyslopeProcess.RequireDisplay();
        string file = SessionReplay();
        Assert.True(ReplayFile.TryLoad(file, out var replay, out string problem), problem);
        int start = replay.Session!.RaceStartFrame;
        Assert.True(start > 20, $"the race starts at frame {start}");
        int[] frames = [1, 10, start / 2, start - 1, start, start + 20, start + 21];
        var args = new List<string> { "replay", file, "--frames", (start + 30).ToString(CultureInfo.InvariantCulture) };
        foreach (int f in frames) args.AddRange(["--screenshot-at", $"{f}:{Path.Combine(_folder, $"shot-{f}.png")}"]);
        var r = SkyslopeProcess.Run(args, window: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var missing = frames.Where(f => !File.Exists(Path.Combine(_folder, $"shot-{f}.png"))).ToArray();
        Assert.True(missing.Length == 0, $"no screenshot of frames {string.Join(", ", missing)} (the race starts at frame {start})");
    }
}
