using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class SwipeDetectorTests
{
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public ScriptedController Input = null!;
        public SwipeDetector Detector = null!;
        public int Ups;
        public int Downs;

        public Rig(bool afterRelease = false)
        {
            Host = new HeadlessHost(_ =>
            {
                var go = new GameObject("input");
                Input = go.AddComponent<ScriptedController>();
                Detector = go.AddComponent<SwipeDetector>();
                Detector.detectSwipeAfterRelease = afterRelease;
            });
            Detector.SwipeUpEvent += () => Ups++;
            Detector.SwipeDownEvent += () => Downs++;
            Host.Step(); // starts: the detector subscribes
        }

        /// <summary>Runs one frame whose controller step does <paramref name="act"/>.</summary>
        public void Frame(Action<ScriptedController> act)
        {
            Input.EachFrame = act;
            Host.Step();
            Input.EachFrame = null;
        }
    }

    [Theory]
    [InlineData(0f, 3f, 0, 0)]      // exactly the threshold: nothing
    [InlineData(0f, 3.01f, 1, 0)]   // just above it
    [InlineData(0f, -3.01f, 0, 1)]
    [InlineData(4f, 4f, 0, 0)]      // diagonal, horizontal part equal to the vertical: nothing
    [InlineData(3.9f, 4f, 1, 0)]
    [InlineData(10f, 0f, 0, 0)]     // horizontal swipes raise nothing
    public void Move_RaisesBySwipeRules(float dx, float dy, int ups, int downs)
    {
        var rig = new Rig();
        rig.Frame(c => c.Tap(1f, 2f));
        rig.Frame(c => c.Move(1f + dx, 2f + dy));

        Assert.Equal((ups, downs), (rig.Ups, rig.Downs));
    }

    [Fact]
    public void LongDrag_RaisesOncePerThresholdTravelled_AndReleaseSeesOnlyTheRemainder()
    {
        var rig = new Rig();
        rig.Frame(c => c.Tap(0f, 0f));
        float y = 0f;
        // 3.5 thresholds in small steps of 0.25 (each far below the threshold).
        for (int i = 0; i < 42; i++)
        {
            y += 0.25f;
            float at = y;
            rig.Frame(c => c.Move(0f, at));
        }
        Assert.Equal(3, rig.Ups);

        rig.Frame(c => c.Release(0f, y));
        Assert.Equal(3, rig.Ups);
    }

    [Fact]
    public void AfterReleaseMode_RaisesOnlyAtAQuickRelease_ForTheWholeTravel()
    {
        var rig = new Rig(afterRelease: true);
        rig.Frame(c => c.Tap(0f, 0f));
        for (int i = 1; i <= 10; i++)
        {
            float at = i * 1f;
            rig.Frame(c => c.Move(0f, at));
        }
        Assert.Equal(0, rig.Ups);

        rig.Frame(c => c.Release(0f, 10f));
        Assert.Equal(1, rig.Ups);
    }

    [Theory]
    [InlineData(29, 1)] // 29 moves of 1/60 s: under half a second
    [InlineData(30, 0)] // 30 moves: exactly the limit, not shorter than it
    public void Release_IsExaminedOnlyForAPressShorterThanTheLimit(int moves, int ups)
    {
        var rig = new Rig(afterRelease: true);
        rig.Frame(c => c.Tap(0f, 0f));
        for (int i = 0; i < moves; i++) rig.Frame(c => c.Move(0f, 0f));
        rig.Frame(c => c.Release(0f, -8f));

        Assert.Equal(ups == 1 ? 1 : 0, rig.Downs);
    }

    [Fact]
    public void PressDuration_RunsOnTheScaledClock()
    {
        var rig = new Rig(afterRelease: true);
        Time.timeScale = 0.05f;
        rig.Frame(c => c.Tap(0f, 0f));
        // 9 real seconds of moves at a twentieth of normal speed are 0.45 s of game time.
        for (int i = 0; i < 540; i++) rig.Frame(c => c.Move(0f, 0f));
        rig.Frame(c => c.Release(0f, 5f));

        Assert.Equal(1, rig.Ups);
    }
}
