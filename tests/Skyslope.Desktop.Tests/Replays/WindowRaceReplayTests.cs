using System.Text.Json;
using Skyslope.Game;

namespace Skyslope.Desktop.Tests;

/// <summary>A race played in the window is kept as a replay that races the same headless and watched in the window.</summary>
public sealed class WindowRaceReplayTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-window-race-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WindowRace_KeptAsAReplay_RacesTheSameHeadlessAndInTheWindow()
    {
        SkyslopeProcess.RequireDisplay();
        string data = Path.Combine(_folder, "data");
        // The autopilot's first race on the first level is over in about 1,600 frames. A small window: the race is
        // the point, and the replay keeps its size.
        var play = SkyslopeProcess.RunFixedStep(["play", "--autoplay", "--frames", "2700", "--width", "320", "--height", "240", "--data-dir", data], timeoutSeconds: 240);
        Assert.True(play.ExitCode == 0, play.StdErr);
        string file = Directory.GetFiles(Path.Combine(data, "Replays"), "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).First();
        Assert.True(ReplayFile.TryLoad(file, out var replay, out string problem), problem);
        var recorded = replay.Recorded!.Value;

        var headless = SkyslopeProcess.Run(["replay", file, "--headless", "--json"], window: false, timeoutSeconds: 120);
        Assert.True(headless.ExitCode == 0, headless.StdErr);
        using var line = JsonDocument.Parse(headless.StdOut.Split('\n')[0]);
        Assert.Equal(recorded.Outcome, line.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(recorded.Place, line.RootElement.GetProperty("place").GetInt32());
        Assert.Equal(recorded.RaceSeconds, line.RootElement.GetProperty("raceSeconds").GetDouble());

        // Watched, the session before the race runs in one go; at the recording's last frame (its end card up a
        // second at least) the replay holds, and a frame count past it stops the window there.
        string log = Path.Combine(_folder, "state.jsonl");
        var r = SkyslopeProcess.Run(["replay", file, "--frames", (replay.Input.Frames + 60).ToString(System.Globalization.CultureInfo.InvariantCulture), "--state-log", log, "--fixed-step"], window: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var last = File.ReadLines(log).Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.TryGetProperty("state", out _));
        Assert.Equal(recorded.Outcome == "completed" ? "Completed" : "Failed", last.GetProperty("state").GetString());
        Assert.Equal(recorded.Place, last.GetProperty("place").GetInt32());
    }
}
