using Skyslope.Desktop.Hosting;

namespace Skyslope.Desktop.Tests;

/// <summary>The window's frame deadlines: a late frame is made up by the next, a stall starts the rate afresh.</summary>
public sealed class FramePacerTests
{
    const long Period = 1000;

    [Theory]
    // Frames ending at these times (in ticks, a period of 1000) are due at these deadlines.
    [InlineData(new long[] { 5000, 5300, 6200, 7000 }, new long[] { 5000, 6000, 7000, 8000 })] // on time: a period apart
    [InlineData(new long[] { 5000, 6400, 6100 }, new long[] { 5000, 6000, 7000 })] // 400 late: at once, the next still on time
    [InlineData(new long[] { 5000, 6999, 7500 }, new long[] { 5000, 6000, 7000 })] // late by just under a period: still caught up
    [InlineData(new long[] { 5000, 9000, 9200 }, new long[] { 5000, 9000, 10000 })] // a stall: afresh from its end, no rush
    public void Deadlines_FollowThePeriod_CatchingUpLatenessButNotStalls(long[] ends, long[] due)
    {
        var pacer = new FramePacer();
        var got = ends.Select(end => pacer.Next(end, Period)).ToArray();
        Assert.Equal(due, got);
    }
}
