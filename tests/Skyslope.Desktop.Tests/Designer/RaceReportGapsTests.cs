using Skyslope.Desktop.Designer;
using Skyslope.Game;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

public sealed class RaceReportGapsTests
{
    static RaceResult Race(int n, RaceOutcome outcome, double seconds, float fall, RaceFlight[] flights, float[] glides, double[] bots) =>
        new(n, n, outcome, 1, seconds, 10, 4, 100)
        {
            FailReason = outcome == RaceOutcome.Failed ? FailReason.Water : FailReason.None,
            Progress = float.IsNaN(fall) ? 1 : fall / 1000.0,
            Trace = new RaceTrace(1000f, fall, [], [])
            {
                PlayerFlights = [.. flights],
                PlayerGlideOpenings = [.. glides],
                BotFinishSeconds = [.. bots],
            },
        };

    [Fact]
    public void Gaps_CountAttemptsFallsCargoAndMargins_OfTheFlightsAtEachGap()
    {
        var survey = LevelSurvey.Measure(LevelReader.ReadLevelFile(ShippedLevels.Example, "example-level.json").Value!);
        var gap = Assert.Single(survey.Gaps);
        float s = gap.Start, e = gap.End;
        RaceResult[] results =
        [
            // Over with 4 pieces, 12 m past the far edge with 1 left, the glider opened 5 m out.
            Race(1, RaceOutcome.Completed, 30, float.NaN, [new(s - 2, 4, e + 12, 1)], [s + 5], [31, 29, double.NaN, 32]),
            // Over with 6, landing 30 m past it.
            Race(2, RaceOutcome.Completed, 31, float.NaN, [new(s, 6, e + 30, 3)], [s + 2], [30, 33, 35, 34]),
            // Into the gap with 1 piece: never landed.
            Race(3, RaceOutcome.Failed, 12, s - 1, [new(s - 1, 1, float.NaN, 0)], [s + 1], [double.NaN, double.NaN, double.NaN, double.NaN]),
            // Fell off the road long before the gap: not an attempt.
            Race(4, RaceOutcome.Failed, 5, s - 200, [], [], [double.NaN, double.NaN, double.NaN, double.NaN]),
        ];

        var g = Assert.Single(RaceReportGaps.Gaps(survey, results));

        Assert.Equal((3, 1), (g.Attempts, g.Falls));
        Assert.Equal([1.0, 4, 6], g.CargoOnArrival);
        Assert.Equal([12.0, 30], g.LandingMargins.Select(m => Math.Round(m, 3)));
        Assert.Equal([1.0, 3], g.CargoLeft);
        Assert.Equal([1.0, 2, 5], g.GlideOpenings.Select(d => Math.Round(d, 3)));

        var bots = RaceReportGaps.Bots(results);
        Assert.Equal(4, bots.Length);
        // Bot 1 arrived 1 s after the player in race 1 and 1 s before it in race 2.
        Assert.Equal((2, 1), (bots[0].Completed, bots[0].Beaten));
        Assert.Equal([-1.0, 1], bots[0].Margins);
        // Bot 3 never finished race 1: that counts as beaten, with no margin.
        Assert.Equal(2, bots[2].Beaten);
        Assert.Equal([4.0], bots[2].Margins);
        // Two of the four races won.
        Assert.Equal(50, RaceReportGaps.Difficulty(RaceReportFigures.From(results)));
    }
}
