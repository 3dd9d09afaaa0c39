/*
 * Tests the race report from its numbers to its HTML. RaceReportFigures turns race results into
 * counts, places and percentiles, which are checked first on hand-made results. RaceReport then
 * writes a page from races simulated in process, and the figures are read back out of its markup
 * and compared with the results. Other tests check that tracing does not alter a race and that bad
 * report folders and race counts are refused. The class belongs to a collection that does not run
 * in parallel with other tests.
 */
using System.Text.RegularExpressions;
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Designer;
using Skyslope.Game;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

[Collection(RaceProcessCollection.Name)]
public sealed partial class RaceReportTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-report-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds a result by hand, with the fail reason derived from the outcome so the two cannot
    /// disagree: Failed becomes Water, Timeout stays Timeout, and a completed race has None.
    /// </summary>
    static RaceResult Result(int race, RaceOutcome outcome, int place, double seconds, int cargo = 5, int bots = 3) =>
        new(race, race, outcome, place, seconds, cargo, bots, 100)
        {
            FailReason = outcome switch { RaceOutcome.Failed => FailReason.Water, RaceOutcome.Timeout => FailReason.Timeout, _ => FailReason.None },
        };

    [Fact]
    public void Figures_CountPlacesEndingsAndPercentiles_OfTheRaceLines()
    {
        RaceResult[] results =
        [
            Result(1, RaceOutcome.Completed, 1, 30.0), Result(2, RaceOutcome.Completed, 3, 32.0), Result(3, RaceOutcome.Failed, 5, 12.0),
            Result(4, RaceOutcome.Completed, 1, 31.0), Result(5, RaceOutcome.Timeout, 4, 180.0), Result(6, RaceOutcome.Completed, 2, 35.0),
        ];
        var f = RaceReportFigures.From(results);
        Assert.Equal(6, f.Races);
        Assert.Equal(4, f.Completed);
        Assert.Equal(2, f.Wins);
        // Places are counted for completed races only: 1, 3, 1 and 2 give [2, 1, 1, 0, 0]. The
        // failed race in place 5 and the timed-out one in place 4 leave their slots at zero.
        Assert.Equal([2, 1, 1, 0, 0], f.PlaceCounts.ToArray());
        Assert.Equal([("completed", 4), ("water", 1), ("timeout", 1)], f.Endings.ToArray());
        // Nearest rank over the completed 30, 31, 32, 35.
        Assert.Equal(30.0, f.Percentile(10));
        // With four times, the 50th percentile is rank 0.5 × 4 = 2, so 31. For 10 and 90 the ranks
        // 0.4 and 3.6 round up to 1 and 4. The results are not given in time order, so the figures
        // must sort them.
        Assert.Equal(31.0, f.Percentile(50));
        Assert.Equal(35.0, f.Percentile(90));
        // Unlike the place counts, the mean takes in the failed and timed-out races: 16 / 6, about
        // 2.67.
        Assert.Equal((1 + 3 + 5 + 1 + 4 + 2) / 6.0, f.MeanPlace, 9);
    }

    [Fact]
    public void Report_OfSimulatedRaces_ShowsTheirFigures_InOneSelfContainedFile()
    {
        var content = Game.GameHooks.LoadContent();
        var results = new List<RaceResult>();
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Two races the autopilot drives and one with nobody at the controls, which falls at the first gap.
        foreach (var (seed, player) in new[] { (1, PlayerControl.Autopilot), (2, PlayerControl.Autopilot), (3, PlayerControl.Idle) })
            results.Add(RaceSimulator.Run(content, new RaceOptions { LevelIndex = 0, Seed = seed, Player = player, DataFolder = data, Trace = true, MaxSeconds = 60 }, results.Count + 1));

        string path = RaceReport.Write(_folder, content.Levels[0], results, "skyslope simulate --report");
        string html = File.ReadAllText(path);

        var figures = RaceReportFigures.From(results);
        Assert.Equal(results.Count.ToString(), Figure(html, "races"));
        Assert.Equal(results.Count(r => r.Outcome == RaceOutcome.Completed).ToString(), Figure(html, "completed"));
        Assert.Equal(results.Count(r => r.Outcome == RaceOutcome.Completed && r.Place == 1).ToString(), Figure(html, "wins"));
        Assert.Equal(results.Average(r => r.Place).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Figure(html, "mean place"));
        // The expected value comes from the figures class itself, so this checks that the page
        // shows it, formatted with two decimals and a point; the calculation is tested above.
        Assert.Equal(figures.Percentile(50).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Figure(html, "race seconds p50"));

        // The third race is the idle one, so the order of the seeds above matters here.
        var idle = results[2];
        Assert.Equal(RaceOutcome.Failed, idle.Outcome);
        Assert.False(float.IsNaN(idle.Trace!.FallDistance), "a failed race's trace says where the player fell");
        Assert.InRange(idle.Trace.FallDistance, 0f, idle.Trace.TrackLength);
        // The page has a figure named after the fail reason. A count of 1 means neither autopilot
        // race ended for the same reason.
        Assert.Equal("1", Figure(html, RaceResultJson.ReasonName(idle.FailReason)!));

        // The map and five charts travel inside the file; nothing is fetched from anywhere.
        Assert.Equal(6, DataImage().Matches(html).Count);
        // Embedded images begin with "data:", so they pass; an absolute or protocol-relative
        // address in a src or href fails.
        Assert.DoesNotMatch("(src|href)=\"(http|//)", html);
    }

    [Fact]
    public void Trace_LeavesTheRaceAsItWas()
    {
        var content = Game.GameHooks.LoadContent();
        string data = Directory.CreateTempSubdirectory("skyslope-trace-").FullName;
        var plain = RaceSimulator.Run(content, new RaceOptions { LevelIndex = 0, Seed = 7, DataFolder = data });
        var traced = RaceSimulator.Run(content, new RaceOptions { LevelIndex = 0, Seed = 7, DataFolder = data, Trace = true });
        Assert.NotNull(traced.Trace);
        // Records compare by value, so fields that may rightly differ are levelled first: wall
        // time varies from run to run, and only the second race carries a trace.
        Assert.Equal(plain with { WallMilliseconds = 0 }, traced with { WallMilliseconds = 0, Trace = null });
    }

    [Fact]
    public void ReportFolder_ThatIsAFile_IsRefusedBeforeAnyRace()
    {
        string file = Path.Combine(_folder, "taken");
        File.WriteAllText(file, "");
        var errors = new StringWriter();
        // The path is an existing empty file, so preparing it as a folder must return false and
        // say why.
        Assert.False(ReportFolder.TryPrepare(file, errors, out _));
        Assert.Contains("is a file", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Map_WithZeroRaces_IsRefused()
    {
        var errors = new StringWriter();
        // The level and the output path are good, which leaves the race count as the only reason
        // to refuse.
        int code = MapCli.Run(Path.Combine(ShippedLevels.Folder, "01-first-descent.json"), Path.Combine(_folder, "m.png"), 1800, 1100, TextWriter.Null, errors, races: 0);
        Assert.Equal(2, code);
        Assert.Contains("--races 0", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds the element whose data-figure attribute has this name and returns its text up to the
    /// next tag. A missing figure fails with its name, where an empty string would only give a
    /// confusing mismatch.
    /// </summary>
    static string Figure(string html, string name)
    {
        var m = Regex.Match(html, "data-figure=\"" + Regex.Escape(name) + "\">([^<]*)<");
        Assert.True(m.Success, $"the report has no figure '{name}'");
        return m.Groups[1].Value;
    }

    /// <summary>
    /// Asks for at least 100 base64 characters, so an empty or cut-off image is not counted.
    /// </summary>
    [GeneratedRegex("src=\"data:image/png;base64,[A-Za-z0-9+/=]{100,}\"")]
    private static partial Regex DataImage();
}

/// <summary>Tests that race in this process and compare results run one at a time: the physics library numbers its
/// bodies from one counter per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceProcessCollection
{
    /// <summary>
    /// Test classes join the collection through this constant; one that races in process and
    /// compares results needs the same attribute.
    /// </summary>
    public const string Name = "races in process";
}
