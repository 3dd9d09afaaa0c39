namespace Skyslope.Game.Tests;

/// <summary>The autopilot below its best: a person's slips, drawn from the race's seed.</summary>
public sealed class AutopilotSkillTests
{
    static RaceResult Race(int seed, float skill, string data) =>
        RaceSimulator.Run(ShippedContent.Instance, new RaceOptions { LevelIndex = 3, Seed = seed, Skill = skill, DataFolder = data, MaxSeconds = 120 });

    [Fact]
    public void BelowItsBest_RacesSpreadAndFallsAppear_YetEachSeedRacesAlike()
    {
        string data = Directory.CreateTempSubdirectory("skyslope-skill-").FullName;
        var best = Enumerable.Range(1, 6).Select(seed => Race(seed, 1f, data)).ToList();
        var unsteady = Enumerable.Range(1, 6).Select(seed => Race(seed, 0.5f, data)).ToList();

        // At its best the races of a level take all but the same line; a person's slips spread the times and make falls.
        int Endings(List<RaceResult> races) => races.Select(r => (r.Outcome, Math.Round(r.RaceSeconds, 2), r.Progress)).Distinct().Count();
        Assert.True(Endings(unsteady) >= 4 && Endings(unsteady) > Endings(best), $"six unsteady races ended in {Endings(unsteady)} different ways, six best ones in {Endings(best)}");
        Assert.Contains(unsteady, r => r.Outcome == RaceOutcome.Failed);
        Assert.True(unsteady.Count(r => r.Outcome == RaceOutcome.Completed) < best.Count(r => r.Outcome == RaceOutcome.Completed));

        // The slips come from the seed alone.
        var again = Race(4, 0.5f, data);
        Assert.Equal(unsteady[3] with { WallMilliseconds = 0 }, again with { WallMilliseconds = 0 });
    }
}
