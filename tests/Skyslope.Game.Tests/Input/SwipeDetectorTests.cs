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

    // Strokes of a held pointer at 60 frames a second, each a run of frames with the same travel a frame (x, y):
    // only a quick, mainly vertical stroke is a swipe, however the press went before it.
    public static TheoryData<string, (int frames, float dx, float dy)[], int, int> Strokes => new()
    {
        // Twice the threshold over two seconds: the hand creeping up while it steers.
        { "slow drift up", [(120, 0f, 0.05f)], 0, 0 },
        { "slow drift down", [(120, 0.01f, -0.05f)], 0, 0 },
        // Steering right and back left while the hand rises by more than the threshold: sideways all along.
        { "steering back and forth", [(10, 1f, 0.25f), (10, -1f, 0.25f)], 0, 0 },
        { "long sideways drag, rising", [(60, 2f, 0.5f)], 0, 0 },
        // A flick after a second of steering one way, the button held throughout.
        { "held flick up after steering", [(60, 1f, 0f), (3, 0f, 1.5f)], 1, 0 },
        { "held flick down after steering", [(60, -1f, 0.02f), (3, 0.1f, -1.5f)], 0, 1 },
        { "flick up from a fresh press", [(3, 0f, 1.5f)], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void AHeldPointer_SwipesOnlyForAQuickMainlyVerticalStroke(string stroke, (int frames, float dx, float dy)[] runs, int ups, int downs)
    {
        var rig = new Rig();
        rig.Frame(c => c.Tap(0f, 0f));
        float x = 0f, y = 0f;
        foreach (var (frames, dx, dy) in runs)
        {
            for (int i = 0; i < frames; i++)
            {
                x += dx;
                y += dy;
                var (at, up) = (x, y);
                rig.Frame(c => c.Move(at, up));
            }
        }
        var (endX, endY) = (x, y);
        rig.Frame(c => c.Release(endX, endY));

        Assert.True((ups, downs) == (rig.Ups, rig.Downs), $"{stroke}: {rig.Ups} up and {rig.Downs} down");
    }

    [Fact]
    public void AFlickInTheSwipeHintsSlowMotion_IsMeasuredOnRealTime()
    {
        var rig = new Rig();
        Time.timeScale = 0.05f;
        rig.Frame(c => c.Tap(0f, 0f));
        // Ten real seconds of creeping up: half a second of game time, which would make it a flick on the game clock.
        for (int i = 1; i <= 600; i++)
        {
            float at = i * 0.01f;
            rig.Frame(c => c.Move(0f, at));
        }
        Assert.Equal(0, rig.Ups);
        for (int i = 1; i <= 3; i++)
        {
            float at = 6f + i * 1.5f;
            rig.Frame(c => c.Move(0f, at));
        }
        Time.timeScale = 1f;
        Assert.Equal(1, rig.Ups);
    }

    // A frame the machine took long over carries all the pointer's travel of that time: it is a flick only at a
    // flick's speed (the threshold in a quarter second).
    [Theory]
    [InlineData(3.5f, 0)] // the hand creeping 3.5 units in 0.6 s
    [InlineData(7f, 0)]   // still slower than a flick
    [InlineData(9f, 1)]
    public void AStrokeAcrossALongFrame_CountsOnlyAtAFlicksSpeed(float travel, int ups)
    {
        var rig = new Rig();
        rig.Frame(c => c.Tap(0f, 0f));
        rig.Frame(c => c.Move(0f, 0f));
        rig.Host.FrameTime = 0.6f;
        rig.Frame(c => c.Move(0f, travel));
        rig.Host.FrameTime = 1f / 60f;
        rig.Frame(c => c.Move(0f, travel));

        Assert.Equal(ups, rig.Ups);
    }
}
