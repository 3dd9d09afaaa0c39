using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>The game started with progress saved past the last level of the list races, ends and keeps its replay.</summary>
public sealed class PastTheLastLevelWindowTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("skyslope-past-the-list-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    public void AutoplayFromSavedProgressPastTheList_RacesToTheEndAndOn_AndItsReplayRacesAgain(int level)
    {
        SkyslopeProcess.RequireDisplay();
        File.WriteAllText(Path.Combine(_data, PrefsFile.FileName),
            "{\"version\": 1, \"ints\": {\"CurrentLevel\": " + (level - 1) + ", \"" + SwipeTutorialManager.SwipeTutorialStr + "\": 1}}");
        // The longest level's race and its card take about 4,400 frames; the autopilot goes on to the next level.
        var play = SkyslopeProcess.RunFixedStep(["play", "--autoplay", "--frames", "6000", "--width", "320", "--height", "240", "--data-dir", _data], timeoutSeconds: 240);
        Assert.True(play.ExitCode == 0, play.StdErr);
        string log = File.ReadAllText(Path.Combine(_data, "skyslope.log"));
        Assert.DoesNotContain("error", log);

        string[] replays = Directory.GetFiles(Path.Combine(_data, "Replays"), "*" + ReplayFile.Extension);
        Assert.NotEmpty(replays);
        foreach (string file in replays)
        {
            var again = SkyslopeProcess.Run(["replay", file, "--headless"], window: false, timeoutSeconds: 120);
            Assert.True(again.ExitCode == 0, $"{Path.GetFileName(file)}: {again.StdErr}");
        }

        // The records' time is the race time simulate gives for the same level: both from GO to the line.
        var content = Skyslope.Desktop.Game.GameHooks.LoadContent(quiet: true);
        var records = RaceRecords.Open(Path.Combine(_data, RaceRecords.FileName), new MemoryLog()).Levels;
        Assert.Contains(records.Values, r => r.BestSeconds != null);
        foreach (var (file, record) in records)
        {
            if (record.BestSeconds is not double best) continue;
            int entry = content.Levels.Select(l => l.FileName).ToList().IndexOf(file);
            var sim = SkyslopeProcess.Run(["simulate", "--level", entry.ToString(System.Globalization.CultureInfo.InvariantCulture), "--races", "1", "--json"], window: false, timeoutSeconds: 120);
            Assert.True(sim.ExitCode == 0, sim.StdErr);
            using var line = System.Text.Json.JsonDocument.Parse(sim.StdOut.Split('\n')[0]);
            Assert.InRange(line.RootElement.GetProperty("raceSeconds").GetDouble(), best - 0.05, best + 0.05);
        }
    }
}
