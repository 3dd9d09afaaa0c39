/*
 * Checks when TweenManualUpdater hands gathered frame time to the manual tweens. The helper makes
 * a tween's value equal to the seconds handed over, so each test compares a list of values, one
 * per frame, with the steps expected at its frame rate.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class TweenManualUpdaterTests
{
    // Runs the updater with a linear manual tween whose value is the manual time handed over so far,
    // and returns that value after every frame.
    static List<float> ManualTimeByFrame(float frameTime, int frames, float timeScale = 1f, float interval = 0.016f)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        host.Engine.Clock.timeScale = timeScale;
        var updater = new GameObject("Updater").AddComponent<TweenManualUpdater>();
        updater._interval = interval;
        float value = 0f;
        // Going from 0 to 100 in 100 seconds, linearly, the value grows by one per second and
        // reads directly as manual time.
        Tweens.To(() => value, v => value = v, 100f, 100f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Manual);
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(value);
        }
        return seen;
    }

    [Fact]
    public void At60Fps_TheFirstFrameStepsNothing_AndEveryLaterFrameStepsThePreviousFramesTime()
    {
        var seen = ManualTimeByFrame(1f / 60f, 5);
        Assert.Equal(0f, seen[0]);
        for (int i = 1; i < 5; i++) Assert.Equal(i / 60f, seen[i], 4);
    }

    [Fact]
    public void At120Fps_EverySecondFrameStepsTwoFramesTime()
    {
        var seen = ManualTimeByFrame(1f / 120f, 7);
        // One frame gathers 0.0083 s, below the interval of 0.016, and two gather 0.0167. A
        // frame's own time counts only from the next frame on, so the first step shows in the
        // third frame.
        Assert.Equal(new[] { 0f, 0f, 2f, 2f, 4f, 4f, 6f }, seen.Select(v => MathF.Round(v * 120f, 3)));
    }

    [Fact]
    public void At30Fps_EveryFrameAfterTheFirstSteps()
    {
        var seen = ManualTimeByFrame(1f / 30f, 4);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, seen.Select(v => MathF.Round(v * 30f, 3)));
    }

    [Fact]
    public void PausedGame_HoldsTheManualTweensStill() =>
        Assert.All(ManualTimeByFrame(1f / 60f, 10, timeScale: 0f), v => Assert.Equal(0f, v));

    [Fact]
    public void GatheredTimeEqualToTheInterval_WaitsForTheNextFrame()
    {
        var seen = ManualTimeByFrame(0.02f, 4, interval: 0.02f);
        // After one frame 0.02 is gathered, which does not exceed the interval; the third frame
        // finds 0.04 and steps all of it.
        Assert.Equal(new[] { 0f, 0f, 0.04f, 0.04f }, seen.Select(v => MathF.Round(v, 4)));
    }
}
