namespace Skyslope.Game.Tests;

/// <summary>What a simulated race reports about how and where it ended.</summary>
[Collection(ReplayCollection.Name)]
public class RaceSimulatorTests
{
    static GameContent Content() => ShippedContent.Instance;

    static string TempFolder() => Directory.CreateTempSubdirectory("skyslope-sim-").FullName;

    // The start platform runs on into a road turned 45° to the right: a rider that goes straight on leaves it over its side.
    const string TurnLevel = """
        {
          "format": 1,
          "name": "Turn",
          "lowestPoint": -60,
          "difficulty": [[0, 0]],
          "track": [[0, 0, -20], [0, 0, 80], [140, 0, 220]],
          "platforms": [
            { "position": [0, -1, 30], "size": [40, 2, 100], "paths": [[[0, 1, -50], [0, 1, 50]]] },
            { "position": [70, -1, 150], "rotation": [0, 45, 0], "size": [40, 2, 200], "paths": [[[0, 1, -100], [0, 1, 100]]] }
          ],
          "finishLine": { "position": [140, 0, 220], "rotation": [0, 45, 0], "size": [60, 30, 4] }
        }
        """;

    [Fact]
    public void Race_reports_why_and_where_it_ended_WhenCompletedFailedOrOutOfTime()
    {
        var content = Content();
        string folder = TempFolder();

        var won = RaceSimulator.Run(content, new RaceOptions { Seed = 1, Player = PlayerControl.Autopilot, DataFolder = folder });
        Assert.Equal(RaceOutcome.Completed, won.Outcome);
        Assert.Equal(FailReason.None, won.FailReason);
        Assert.InRange(won.Progress, 0.9, 1.0);

        // An idle rider rides straight down the first level and drops into its first gap.
        var fell = RaceSimulator.Run(content, new RaceOptions { Seed = 1, Player = PlayerControl.Idle, DataFolder = folder });
        Assert.Equal(RaceOutcome.Failed, fell.Outcome);
        Assert.Equal(FailReason.Water, fell.FailReason);
        Assert.InRange(fell.Progress, 0.05, 0.95);

        // The same seed and idle rider as the fall above, cut off at 2.5 seconds. It is the same
        // ride stopped sooner, so the progress of the fall is its upper bound.
        var late = RaceSimulator.Run(content, new RaceOptions { Seed = 1, Player = PlayerControl.Idle, MaxSeconds = 2.5, DataFolder = folder });
        Assert.Equal(RaceOutcome.Timeout, late.Outcome);
        Assert.Equal(FailReason.Timeout, late.FailReason);
        Assert.InRange(late.Progress, 0.0, fell.Progress);

        // The turned road's centre line starts near z = 80 and is 20 wide to each side. A rider
        // holding x = 0 is (z - 80) / √2 away from it, so it crosses the edge near z = 108, well
        // before the finish.
        var read = LevelReader.ReadLevel("turn.json", System.Text.Encoding.UTF8.GetBytes(TurnLevel));
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        // The 30 second limit is only a backstop: reaching it would give `Timeout` and fail the
        // next assertion.
        var offSide = RaceSimulator.Run(content.WithOnlyLevel(read.Value!), new RaceOptions { Seed = 1, Player = PlayerControl.Idle, MaxSeconds = 30, DataFolder = folder });
        Assert.Equal(RaceOutcome.Failed, offSide.Outcome);
        Assert.Equal(FailReason.OffTrack, offSide.FailReason);
    }

    [Fact]
    public void Bots_OpenNoGliderOverRoad_OnAnyShippedLevel()
    {
        var content = Content();
        string folder = TempFolder();
        for (int level = 0; level < content.Levels.Length; level++)
        {
            var r = RaceSimulator.Run(content, new RaceOptions { LevelIndex = level, Seed = 1, Player = PlayerControl.Autopilot, DataFolder = folder });
            // `LevelIndex` counts from 0, while the message counts from 1, like the numbers in the
            // level names a player sees.
            Assert.True(r.BotGlidesOverRoad == 0, $"level {level + 1}: {r.BotGlidesOverRoad} glider openings over road");
        }
    }

    // The game was tuned at 60 frames a second; a window that draws 10, 15 or 144 must race the same. Level 7 is the
    // longest race: at 10 frames a second the autopilot used to open its glider past the edge (too late
    // for the throw up) or open it again on the road after landing, and fell.
    [Fact]
    public void Autopilot_FinishesTheSeventhLevelAlike_AtAnyFrameRate()
    {
        var content = Content();
        string folder = TempFolder();
        var problems = new List<string>();
        foreach (int seed in (int[])[1, 2])
        {
            var reference = RaceSimulator.Run(content, new RaceOptions { LevelIndex = 6, Seed = seed, DataFolder = folder });
            Assert.Equal(RaceOutcome.Completed, reference.Outcome);
            foreach (int fps in (int[])[10, 15, 30, 144])
            {
                var r = RaceSimulator.Run(content, new RaceOptions { LevelIndex = 6, Seed = seed, DataFolder = folder, FrameTime = 1f / fps });
                if (r.Outcome != RaceOutcome.Completed || Math.Abs(r.RaceSeconds - reference.RaceSeconds) > 1.0)
                    problems.Add($"seed {seed} at {fps} fps: {r.Outcome} ({r.FailReason}) after {r.RaceSeconds:F2} s at progress {r.Progress}, against {reference.RaceSeconds:F2} s at 60 fps");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
