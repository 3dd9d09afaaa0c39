/*
 * Pins down in which frame, and where within it, coroutines and Invoke calls resume, and what ends
 * them. StartCoroutine runs a body at once up to its first wait, and the host's frames then carry
 * it on. FramesResumed covers the plain waits by recording frame numbers, while the ordering test
 * writes to the shared Journal, which it clears after a settling frame. The remaining tests cover
 * nesting, stopping, deactivation and bad yields.
 */
using System.Collections;

namespace Skyslope.Platform.Tests;

public sealed class RoutineTests
{
    // Starts the routine after one settled frame and returns the frames in which it resumed.
    static List<int> FramesResumed(Func<object?> wait, int frames, float timeScale = 1f, float frameTime = 1f / 60f)
    {
        // The settling step makes the current frame 1 before the routine starts, so a wait of n
        // frames first resumes in frame 1 + n, and the last frame run is 1 + frames.
        var host = new HeadlessHost { FrameTime = frameTime };
        host.Engine.Clock.timeScale = timeScale;
        var owner = new GameObject("Owner").AddComponent<Plain>();
        host.Step();
        var resumed = new List<int>();
        owner.StartCoroutine(Body());
        host.Run(frames);
        return resumed;

        IEnumerator Body()
        {
            while (true)
            {
                // The delegate is called on each pass, so each wait gets a new object and no state
                // is carried over from the last one.
                yield return wait();
                resumed.Add(Time.frameCount);
            }
        }
    }

    [Fact]
    public void YieldNull_ResumesEveryFrame() =>
        Assert.Equal(new[] { 2, 3, 4 }, FramesResumed(() => null, 3));

    /// <summary>
    /// Started in frame 1, each wait of three adds three: 4, 7, 10. The next wait counts from the
    /// frame that resumed, so no frame is lost between them.
    /// </summary>
    [Fact]
    public void WaitForFrames_ResumesAfterThatManyFrames() =>
        Assert.Equal(new[] { 4, 7, 10 }, FramesResumed(() => new WaitForFrames(3), 10));

    [Fact]
    public void WaitForSeconds_CountsGameTime()
    {
        // 0.1 s at 1/60 s a frame: six frames.
        Assert.Equal(new[] { 7, 13 }, FramesResumed(() => new WaitForSeconds(0.1f), 12));
        // At scale 0 game time stands still and the wait never ends. At scale 2 each frame brings
        // 1/30 s, so 0.1 s takes three frames: 4, then 7.
        Assert.Empty(FramesResumed(() => new WaitForSeconds(0.1f), 30, timeScale: 0f));
        Assert.Equal(new[] { 4, 7 }, FramesResumed(() => new WaitForSeconds(0.1f), 6, timeScale: 2f));
    }

    /// <summary>
    /// Ten frames of 0.02 s make 0.2 s, so the waits end in frames 11 and 21. A float sum that
    /// falls just short of 0.2 must not push the end to a frame later.
    /// </summary>
    [Fact]
    public void WaitForSeconds_EndsOnTheFrameItsTimeIsUp_DespiteFloatRounding() =>
        Assert.Equal(new[] { 11, 21 }, FramesResumed(() => new WaitForSeconds(0.2f), 21, frameTime: 0.02f));

    [Theory]
    [InlineData(0.1f, 1f / 60f, 1f)]
    [InlineData(0.2f, 0.02f, 1f)]   // float rounding of the frame times
    [InlineData(0.1f, 1f / 60f, 2f)]
    [InlineData(1f, 1f / 60f, 1f)]
    public void Invoke_CallsOnTheFrameAWaitForSecondsWouldResume_AtTheSamePlaceInIt(float seconds, float frameTime, float timeScale)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        host.Engine.Clock.timeScale = timeScale;
        var owner = new GameObject("Owner").AddComponent<Plain>();
        host.Step();
        var calls = new List<string>();
        owner.StartCoroutine(Waiting());
        owner.Invoke(() => calls.Add($"invoked {Time.frameCount}"), seconds);
        // 120 frames outlast the longest case, 1 s at 1/60 s a frame, which needs 60.
        host.Run(120);
        Assert.Equal(2, calls.Count);
        // The routine was started first, so it must also be logged first. The strings match only
        // if the frame is the same and the order holds: had the invoked call come first, Replace
        // would change nothing and the comparison would fail.
        Assert.Equal(calls[0].Replace("routine", "invoked"), calls[1]);

        IEnumerator Waiting()
        {
            yield return new WaitForSeconds(seconds);
            calls.Add($"routine {Time.frameCount}");
        }
    }

    [Fact]
    public void Invoke_IsStoppedWithTheOwnersRoutines_AndWarmCallsAllocateNothing()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Plain>();
        host.Step();
        int calls = 0;
        Action call = () => calls++;
        // The first call is dropped by StopAllCoroutines and the second by deactivating the
        // object; activating it again must not bring the call back.
        owner.Invoke(call, 0.05f);
        owner.StopAllCoroutines();
        owner.Invoke(call, 0.05f);
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        host.Run(10);
        Assert.Equal(0, calls);

        // The calls above have already warmed the path, and the same delegate is reused because a
        // new capturing lambda would itself allocate. The total is taken before the asserts so
        // that their own allocations stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            owner.Invoke(call, 0.01f);
            host.Step();
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(20, calls);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The time scale is 0 here, yet the frames are the same as for WaitForSeconds at scale 1.
    /// </summary>
    [Fact]
    public void WaitForSecondsRealtime_IgnoresTheTimeScale() =>
        Assert.Equal(new[] { 7, 13 }, FramesResumed(() => new WaitForSecondsRealtime(0.1f), 12, timeScale: 0f));

    [Fact]
    public void Routines_ResumeAfterUpdate_EndOfFrameAfterDrawing_FixedStepAfterTheStep()
    {
        var host = Journal.NewHost();
        // A frame as long as the 0.02 s physics step gives one FixedUpdate a frame, so each
        // frame's journal holds the same events.
        host.FrameTime = 0.02f;
        var owner = new GameObject("O").AddComponent<Probe>();
        new GameObject("S").AddComponent<StepProbe>();
        host.Step();
        Journal.Clear();
        owner.StartCoroutine(Waits());
        // RunFrame is called directly so that drawing can be logged. In the first frame the
        // routine resumes after the physics step and again after drawing; its null wait then ends
        // in the second frame, between Update and LateUpdate.
        host.Engine.RunFrame(0.02f, () => Journal.Add("host.Draw"));
        host.Engine.RunFrame(0.02f, () => Journal.Add("host.Draw"));
        Assert.Equal(new[]
        {
            "S.FixedUpdate", "routine.FixedStep",
            "O.Update", "O.LateUpdate", "host.Draw", "routine.EndOfFrame",
            "S.FixedUpdate", "O.Update", "routine.NextFrame", "O.LateUpdate", "host.Draw",
        }, Journal.Lines);

        static IEnumerator Waits()
        {
            yield return new WaitForFixedUpdate();
            Journal.Add("routine.FixedStep");
            yield return new WaitForEndOfFrame();
            Journal.Add("routine.EndOfFrame");
            yield return null;
            Journal.Add("routine.NextFrame");
        }
    }

    [Fact]
    public void Routine_RunsAtOnceUpToItsFirstWait_AndWaitsForANestedRoutine()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("O").AddComponent<Plain>();
        var log = new List<string>();
        owner.StartCoroutine(Outer());
        // Both bodies have run up to the inner wait before any frame is played.
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Run(3);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an IEnumerator makes the outer routine wait for it; when the inner one
            // ends, the outer goes on.
            yield return Inner();
            log.Add("outer done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }

    [Fact]
    public void Routines_End_WhenStoppedOrTheirObjectIsDeactivated_ButNotWhenTheBehaviourIsDisabled()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("O").AddComponent<Plain>();
        int a = 0, b = 0, c = 0;
        var ra = owner.StartCoroutine(Count(() => a++));
        owner.StartCoroutine(Count(() => b++));
        host.Step();
        owner.StopCoroutine(ra);
        owner.enabled = false;
        host.Step();
        // a ticked once before it was stopped; b ticked again although the behaviour was disabled.
        Assert.Equal((1, 2), (a, b));

        owner.enabled = true;
        owner.StartCoroutine(Count(() => c++));
        // The object is deactivated before a frame passes, so c never ticks. This also ends b,
        // which had survived the disabling.
        owner.gameObject.SetActive(false);
        host.Run(2);
        Assert.Equal((1, 2, 0), (a, b, c));
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Count(() => { })));

        static IEnumerator Count(Action tick)
        {
            while (true) { yield return null; tick(); }
        }
    }

    [Fact]
    public void Routine_YieldingAnUnknownValue_IsReportedWithTheOwner()
    {
        _ = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Plain>();
        // The body runs up to its first yield inside StartCoroutine, so the error reaches the
        // caller there, with no frame needed.
        var e = Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Bad()));
        Assert.Contains("Owner", e.Message);

        static IEnumerator Bad()
        {
            yield return 42;
        }
    }

    sealed class StepProbe : Behaviour
    {
        protected internal override void FixedUpdate() => Journal.Add("S.FixedUpdate");
    }
}
