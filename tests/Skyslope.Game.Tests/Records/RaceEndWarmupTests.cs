namespace Skyslope.Game.Tests;

public sealed class RaceEndWarmupTests
{
    [Fact]
    public void Run_ReadsBackTheGhostAndTheReplay_OnAThreadWithNoEngine()
    {
        // The window runs it on a thread of its own, where a fault is swallowed: a warm-up that needed an engine or
        // wrote a file the reader refuses would quietly warm nothing.
        bool read = false;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try { read = RaceEndWarmup.Run(); }
            catch (Exception e) { fault = e; }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)));

        Assert.Null(fault);
        Assert.True(read);
    }
}
