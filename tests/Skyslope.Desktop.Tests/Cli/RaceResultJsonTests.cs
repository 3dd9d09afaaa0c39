/*
 * Checks that a race result survives being written as one JSON line and read back, and that the
 * reader answers null to lines it can't turn into a result.
 */
using Skyslope.Desktop.Cli;
using Skyslope.Game;

namespace Skyslope.Desktop.Tests;

/// <summary>A worker's answer read back is the race it ran: the fields, the problem and the trace.</summary>
public class RaceResultJsonTests
{
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(1234.5678f, "InvalidOperationException: it threw")]
    public void Read_GivesBackWhatWriteWrote_WithTraceAndProblem(float fall, string? problem)
    {
        // 0.1f, float.Epsilon and 1e7f come back equal only if the writer keeps enough digits.
        var trace = new RaceTrace(3021.123f, fall, [new Vec3(0.1f, -2.25f, 1e7f), new Vec3(float.Epsilon, 3, 4)], [0, 2, 5]);
        var written = new RaceResult(7, 13, RaceOutcome.Failed, 4, 61.37, 12, 3, 250, problem)
        {
            Trace = trace, FailReason = FailReason.OffTrack, Progress = 0.613, BotGlidesOverRoad = 2,
        };
        var read = RaceResultJson.Read(RaceResultJson.Write(written, withTrace: true))!;

        // The trace read back is a new object, so it is left out here and its parts are compared
        // below.
        Assert.Equal(written with { Trace = null }, read with { Trace = null });
        // Tuples compare floats with Equals, where NaN equals NaN, so the NaN case can pass.
        Assert.Equal((trace.TrackLength, trace.FallDistance), (read.Trace!.TrackLength, read.Trace.FallDistance));
        Assert.Equal(trace.GliderOpenings.ToArray(), read.Trace.GliderOpenings.ToArray());
        Assert.Equal(trace.CargoBySecond.ToArray(), read.Trace.CargoBySecond.ToArray());
        Assert.Null(RaceResultJson.Read(RaceResultJson.Write(written))!.Trace);
    }

    /// <summary>
    /// The last case has its fields in place and fails on the outcome "exploded".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"race\":1}")]
    [InlineData("{\"race\":1,\"seed\":1,\"outcome\":\"exploded\",\"failReason\":null,\"progress\":1,\"botGlidesOverRoad\":0,\"place\":1,\"raceSeconds\":1,\"cargoCollected\":0,\"botsFinished\":0,\"wallMilliseconds\":1}")]
    public void Read_GivesNull_WhenTheLineIsNoRaceResult(string line) => Assert.Null(RaceResultJson.Read(line));
}
