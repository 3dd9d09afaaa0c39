/*
 * Runs the same seeded race before and after a warm-up and expects equal results. The warm-up gets
 * options in which the caller's folders, log and hook are all set, so that any use of them shows
 * up.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A worker's warm-up readies the process without leaving a trace in what the real races see or write.</summary>
[Collection(ReplayCollection.Name)]
public class RaceWarmUpTests
{
    [Fact]
    public void WarmUp_WritesNothingOfTheCallersAndChangesNoRace_WhenRunBetweenRaces()
    {
        var content = ShippedContent.Instance;
        string raceFolder = Directory.CreateTempSubdirectory("skyslope-warm-race-").FullName;
        var race = new RaceOptions { Seed = 3, DataFolder = raceFolder, MaxSeconds = 20 };
        var before = RaceSimulator.Run(content!, race);

        // Fresh folders, apart from the one the real races write to, so a single entry in them can
        // only come from the warm-up.
        string callerFolder = Directory.CreateTempSubdirectory("skyslope-warm-data-").FullName;
        string recordFolder = Directory.CreateTempSubdirectory("skyslope-warm-record-").FullName;
        var log = new MemoryLog();
        int rounds = RaceWarmUp.Run(content!, race with
        {
            DataFolder = callerFolder, Log = log, Trace = true, RecordFolder = recordFolder,
            RecordLevel = new ReplayLevel("01-first-descent.json", true, "0"),
            AfterFrame = frame => throw new InvalidOperationException($"the warm-up ran the caller's hook at frame {frame}"),
        });

        // At least one round must have run, or the empty folders and log below would prove
        // nothing.
        Assert.InRange(rounds, 1, RaceWarmUp.MaxRounds);
        Assert.Empty(Directory.EnumerateFileSystemEntries(callerFolder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(recordFolder));
        Assert.Empty(log.Lines);
        var after = RaceSimulator.Run(content!, race);
        // Wall time differs from run to run, so it is zeroed on both sides; the remaining fields
        // are compared by value.
        Assert.Equal(before with { WallMilliseconds = 0 }, after with { WallMilliseconds = 0 });
    }
}
