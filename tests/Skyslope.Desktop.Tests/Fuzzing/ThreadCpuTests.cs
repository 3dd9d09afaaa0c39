namespace Skyslope.Desktop.Tests;

/// <summary>The fuzzing bounds count a thread's own CPU time: it grows while the thread works and not while it waits.</summary>
public sealed class ThreadCpuTests
{
    [Fact]
    public void Seconds_GrowWhileTheThreadWorks_AndNotWhileItWaits()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("thread times are read from /proc");
        int tid = 0;
        double atEnd = -1;
        using var go = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            tid = ThreadCpu.CurrentId();
            // Works until it has used a fifth of a second of CPU, however long a busy machine takes to give it that.
            while (ThreadCpu.Seconds(tid) < 0.2) Thread.SpinWait(1000);
            atEnd = ThreadCpu.Seconds(tid);
            go.Wait();
        });
        thread.Start();
        Assert.True(SpinWait.SpinUntil(() => atEnd >= 0, TimeSpan.FromSeconds(120)), "the working thread's CPU time never reached 0.2 s");
        // Waiting, it uses next to nothing.
        Thread.Sleep(300);
        Assert.InRange(ThreadCpu.Seconds(tid) - atEnd, 0, 0.05);
        go.Set();
        thread.Join();
        Assert.Equal(-1, ThreadCpu.Seconds(0));
    }
}
