/*
 * Drives a HeadlessHost frame by frame and compares the physics steps and clock readings with
 * values worked out by hand. Each test makes its host first, because the GameObject that carries
 * the StepCounter is created without being handed one. The host's frame time passes through the
 * clock's clamp and time scale and is then spent in fixed steps, with the remainder carried to the
 * next frame. The expected counts rest on a step of 0.02 s unless a test sets another.
 */
namespace Skyslope.Platform.Tests;

public sealed class FrameClockTests
{
    /// <summary>
    /// Steps are the whole multiples of 0.02 s in the game time so far: two frames of 1/60 s make
    /// 0.033 s, so one step. A 0.5 s frame counts as 0.333 s, so 16 steps with 0.013 s over. Three
    /// of them give 48, not the 49 that 0.999 s would hold, because the carried remainder may not
    /// lift a frame above 16.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1, 0)]
    [InlineData(1f / 60f, 2, 1)]
    [InlineData(1f / 60f, 6, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 1, 1)]
    [InlineData(1f / 30f, 3, 5)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.5f, 1, 16)] // clamped to 0.333 s of game time
    [InlineData(0.5f, 3, 48)] // never more than 0.333 s a frame, even with a remainder carried over
    [InlineData(0f, 10, 0)]
    public void PhysicsSteps_MatchTheAccumulatedGameTime(float frameTime, int frames, int expectedSteps)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        host.Run(frames);
        Assert.Equal(expectedSteps, counter.steps);
    }

    /// <summary>
    /// Thirty frames of 1/30 s are one real second, so the scale is also the game time in seconds:
    /// 0.5 s / 0.02 s = 25 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(2f, 100)]
    public void PhysicsSteps_FollowTheTimeScale(float timeScale, int expectedSteps)
    {
        var host = new HeadlessHost { FrameTime = 1f / 30f };
        host.Engine.Clock.timeScale = timeScale;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        host.Run(30);
        Assert.Equal(expectedSteps, counter.steps);
    }

    [Fact]
    public void Clocks_ClampScaledFrameTime_AndKeepRealTimeWhole()
    {
        var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        host.Step(0.5f);
        Assert.Equal(1, clock.frameCount);
        Assert.Equal(0.333f, clock.deltaTime, 5);
        Assert.Equal(0.5f, clock.unscaledDeltaTime, 5);
        Assert.Equal(0.333f, clock.time, 5);
        Assert.Equal(0.5f, clock.unscaledTime, 5);

        // With the scale at zero, game time stands at 0.333 s while real time goes on, 0.5 + 0.1 =
        // 0.6 s. Frames are still counted.
        clock.timeScale = 0f;
        host.Step(0.1f);
        Assert.Equal(2, clock.frameCount);
        Assert.Equal(0f, clock.deltaTime);
        Assert.Equal(0.333f, clock.time, 5);
        Assert.Equal(0.6f, clock.realtimeSinceStartup, 5);
    }

    [Fact]
    public void DeltaTime_ReadsTheStepTime_InsideAPhysicsStep()
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        host.Step();
        Assert.Equal(2, counter.steps);
        // The counter saw the step's length during the step, while after the frame the clock reads
        // the frame's 0.05 s again. Two steps use 0.04 s, and the 0.01 s left is half a step,
        // hence the interpolation of 0.5.
        Assert.Equal(0.02f, counter.lastDeltaTime);
        Assert.Equal(0.05f, host.Engine.Clock.deltaTime, 6);
        Assert.Equal(0.5f, host.Engine.Clock.physicsInterpolation, 3);
    }

    /// <summary>
    /// One such value added to the running totals would spoil later readings too, as NaN and
    /// infinity never leave a sum, so the real-time total must stay at zero as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void FrameTime_CountsAsZero_WhenTheHostReportsNonsense(float frameTime)
    {
        var host = new HeadlessHost();
        host.Step(frameTime);
        Assert.Equal(0f, host.Engine.Clock.deltaTime);
        Assert.Equal(0.0, host.Engine.Clock.realtimeAsDouble);
    }

    [Fact]
    public void ClockSettings_RefuseValuesThatWouldStallOrBreakTheLoop()
    {
        // The setters throw at the assignment, so a bad value is reported where it is set and not
        // frames later in the loop.
        var clock = new HeadlessHost().Engine.Clock;
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.timeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.fixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.maximumDeltaTime = float.PositiveInfinity);
    }

    [Fact]
    public void LongerPhysicsStep_RunsFewerSteps_ButAlwaysAtLeastOneWhenItFitsNoFrame()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.Engine.Clock.fixedDeltaTime = 0.05f;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        host.Run(10);
        Assert.Equal(20, counter.steps);

        // The 0.333 s clamp must not keep a 0.5 s step from ever coming due. Frames of 0.3 s build
        // up to 0.6 (step, 0.1 left), 0.4, 0.7 (step, 0.2 left) and 0.5 (step): three steps in
        // five frames, with no time dropped.
        host.Engine.Clock.fixedDeltaTime = 0.5f; // longer than the frame clamp
        counter.steps = 0;
        host.FrameTime = 0.3f;
        host.Run(5);
        Assert.Equal(3, counter.steps);
    }
}
