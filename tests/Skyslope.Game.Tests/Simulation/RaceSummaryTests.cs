/*
 * Checks the figures RaceSummary draws from a list of race results, with inputs small enough to
 * work out by hand.
 */
namespace Skyslope.Game.Tests;

public class RaceSummaryTests
{
    static RaceResult Race(RaceOutcome outcome, int place, double seconds) => new(1, 1, outcome, place, seconds, 0, 2, 0);

    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.1, 7)]
    [InlineData(new double[] { 10, 20 }, 0.5, 15)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.1, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.9, 10)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.9, 3.7)]
    public void Percentile_InterpolatesBetweenRanks_ForSortedTimes(double[] sorted, double fraction, double expected)
    {
        // The rank is fraction × (count − 1): for 1, 2, 3, 4 at 0.9 it is 2.7, which lies 0.7 of
        // the way from 3 to 4, so 3.7. An empty list gives 0.
        Assert.Equal(expected, RaceSummary.Percentile(sorted, fraction), 9);
    }

    [Fact]
    public void Of_CountsWinsAndTimesOfCompletedRacesOnly_AndLeavesBrokenRacesOutOfTheMeans()
    {
        var s = RaceSummary.Of([
            Race(RaceOutcome.Completed, 1, 60), Race(RaceOutcome.Completed, 3, 70), Race(RaceOutcome.Completed, 1, 80),
            Race(RaceOutcome.Failed, 1, 20) with { FailReason = FailReason.OffTrack }, Race(RaceOutcome.Timeout, 4, 180),
            RaceResult.Broken(new RaceJob(6, 6), RaceOutcome.Error, "threw", 5), RaceResult.Broken(new RaceJob(7, 7), RaceOutcome.Hung, "hung", 5),
        ]);
        Assert.Equal((7, 3, 1, 0, 1, 1, 1, 1, 2), (s.Races, s.Completed, s.Failed, s.FailedInWater, s.FailedOffTrack, s.Timeout, s.Errors, s.Hung, s.Wins));
        // Completed times are 60, 70 and 80; the 0.1 rank is 0.2, so 62.
        Assert.Equal((62, 70, 78), (s.P10, s.P50, s.P90));
        // Five unbroken races count here: (1 + 3 + 1 + 1 + 4) / 5.
        Assert.Equal(2, s.MeanPlace, 9);
        // Failed and timed-out races count too: (60 + 70 + 80 + 20 + 180) / 5 = 82.
        Assert.Equal(82, s.MeanSeconds, 9);
    }
}
