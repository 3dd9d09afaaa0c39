/*
 * Checks when tweens start, advance, loop and complete, and what value they hold at a given frame.
 * Most tests make a TweenTestScene, start a tween with a duration that is a whole number of 1/16 s
 * frames, step the host and compare the value with one worked out by hand. A 0.25 s tween
 * therefore takes four frames, and a linear one covers a quarter of its way in each. Changing the
 * scene's frame length would invalidate the frame counts and expected values throughout.
 */
namespace Skyslope.Platform.Tests;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so an ease added later is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0..1 must give the end values, even for eases that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Just before the end the curve must already be close to 1; otherwise the value would
        // visibly jump in the last frame.
        float near = Easing.Evaluate(ease, 0.999f);
        Assert.InRange(near, 0.95f, 1.05f);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.5f)));
    }

    /// <summary>
    /// Expected values follow from the curves at 0.5: OutQuad is 1 - 0.5² = 0.75 and OutCubic is 1
    /// - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Ease_HasItsShapeAtTheMiddle(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);

    [Fact]
    public void Move_UsesOutQuad_AndLandsOnTheEndAtItsDuration()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int completed = 0;
        // No ease is set, so this also pins down the default. OutQuad at half time gives 8 × 0.75
        // = 6, where a linear tween would give 4.
        t.DOMove(new Vec3(8, 0, 0), 0.25f).OnComplete(() => completed++);

        s.Frames(2); // half-way in time: OutQuad has covered three quarters
        Assert.Equal(6f, t.position.X, 4);
        s.Frames(1);
        Assert.Equal(0, completed);
        s.Frames(1);
        Assert.Equal(new Vec3(8, 0, 0), t.position);
        Assert.Equal(1, completed);
        // Extra frames show that the completion callback does not fire again once the tween has
        // ended.
        s.Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, s.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_WaitsItsDelay_AndStartsFromTheValueAtThatTime()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        // The delay takes two frames and the movement four more, so the tween ends in the sixth
        // frame.
        var tween = t.DOLocalMoveY(10f, 0.25f).SetEase(Ease.Linear).SetDelay(0.125f);
        s.Frames(1);
        t.localPosition = new Vec3(3, 2, 1); // moved while the tween still waits
        s.Frames(1);
        Assert.Equal(2f, t.localPosition.Y);
        // The start value is read when the delay ends, so half-way is 2 + (10 - 2) / 2 = 6; a
        // start read at creation would give 5. X stays at 3 because the tween writes only Y.
        s.Frames(2);
        Assert.Equal(6f, t.localPosition.Y, 4);
        Assert.Equal(3f, t.localPosition.X);
        s.Frames(2);
        Assert.Equal(10f, t.localPosition.Y);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// Each loop runs 0 to 4. Yoyo ends at 0 after an even number of loops and at 4 after an odd
    /// one, Restart ends at 4, and Incremental adds 4 per loop, so three loops reach 12.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 4f)]
    [InlineData(2, LoopType.Restart, 4f)]
    [InlineData(3, LoopType.Incremental, 12f)]
    public void Loops_EndOnTheValueOfTheirLastLoop(int loops, LoopType type, float expected)
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int completed = 0;
        t.DOLocalMoveX(4f, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        // A loop takes four frames, so this stops one frame short of the end, where completion
        // must not have fired yet, not even for the loops already done.
        s.Frames(4 * loops - 1);
        Assert.Equal(0, completed);
        s.Frames(1);
        Assert.Equal(expected, t.localPosition.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Yoyo_RunsBackOverTheSecondLoop()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        t.DOLocalMoveX(4f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        s.Frames(4);
        Assert.Equal(4f, t.localPosition.X, 4);
        // The fifth frame is a quarter into the way back, so X is 4 - 1 = 3; two frames later it
        // is 1.
        s.Frames(1);
        Assert.Equal(3f, t.localPosition.X, 4);
        s.Frames(2);
        Assert.Equal(1f, t.localPosition.X, 4);
    }

    [Fact]
    public void InfiniteLoops_NeverComplete()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        bool completed = false;
        var tween = t.DOScale(2f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 200 frames are 12.5 s, or 50 loops of 0.25 s. A loop count of -1 means no end.
        s.Frames(200);
        Assert.True(tween.IsPlaying());
        Assert.False(completed);
    }

    [Fact]
    public void LocalRotate_TurnsTheShortWay()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        t.DOLocalRotate(new Vec3(0, 270, 0), 0.25f).SetEase(Ease.Linear);
        s.Frames(2);
        // Half-way the short way round is -45° about y, not +135°.
        Assert.True(TweenTestScene.AngleBetween(t.localRotation, QuatMath.Euler(0, -45, 0)) < 0.05f);
        s.Frames(2);
        // 270° and -90° are the same orientation but may be stored as quaternions of opposite
        // sign. AngleBetween takes the absolute dot product, so the sign does not matter here.
        Assert.True(TweenTestScene.AngleBetween(t.localRotation, QuatMath.Euler(0, 270, 0)) < 0.01f);
    }

    /// <summary>
    /// Besides a plain quarter turn and a turn about several axes, the cases cover the awkward ends
    /// of spherical interpolation: an arc of 0.01°, where dividing by its sine loses precision, and
    /// one of 179°, where the two ways round are nearly equally long.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(10f, 200f, 30f, 350f, 20f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0.01f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 179f, 0f)]
    public void RotationTween_FollowsTheShorterArcAllAlong(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var from = QuatMath.Euler(x0, y0, z0);
        var to = QuatMath.Euler(x1, y1, z1);
        t.localRotation = from;
        t.DOLocalRotateQuaternion(to, 0.5f).SetEase(Ease.Linear);
        // 0.5 s is eight frames, so frame n must match the slerp at n / 8. The length check
        // catches a rotation that drifts away from unit length while the angle still looks right,
        // since AngleBetween normalizes its inputs.
        for (int frame = 1; frame <= 8; frame++)
        {
            s.Frames(1);
            var expected = Quat.Slerp(from, to, frame / 8f);
            Assert.True(TweenTestScene.AngleBetween(t.localRotation, expected) < 0.05f, $"frame {frame}");
            Assert.Equal(1f, t.localRotation.Length(), 4);
        }
    }

    [Fact]
    public void PunchScale_SwingsAndReturnsToTheStart()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        t.DOPunchScale(new Vec3(0.5f), 0.5f, vibrato: 2);
        s.Frames(2);
        Assert.True(t.localScale.X > 1.1f);
        // Two frames plus six make the full 0.5 s. The last step must write the start scale
        // exactly, since the comparison has no tolerance and a leftover would add up over repeated
        // punches.
        s.Frames(6);
        Assert.Equal(Vec3.One, t.localScale);
    }

    [Fact]
    public void ValueTweens_WriteThroughTheirSetters()
    {
        var s = new TweenTestScene();
        float f = 1f;
        double d = 10;
        Vec3 v = Vec3.Zero;
        Color c = Color.black;
        // One tween per value type. Half-way, 1 to 3 gives 2, 10 to 20 gives 15 and black to white
        // gives 0.5; at the end the targets must be met exactly.
        s.Tweens.To(() => f, x => f = x, 3f, 0.25f).SetEase(Ease.Linear);
        s.Tweens.To(() => d, x => d = x, 20.0, 0.25f).SetEase(Ease.Linear);
        s.Tweens.To(() => v, x => v = x, new Vec3(4, 8, 12), 0.25f).SetEase(Ease.Linear);
        s.Tweens.To(() => c, x => c = x, Color.white, 0.25f).SetEase(Ease.Linear);
        s.Frames(2);
        Assert.Equal(2f, f, 5);
        Assert.Equal(15.0, d, 5);
        Assert.Equal(new Vec3(2, 4, 6), v);
        Assert.Equal(0.5f, c.g, 5);
        s.Frames(2);
        Assert.Equal((3f, 20.0, new Vec3(4, 8, 12), Color.white), (f, d, v, c));
    }

    [Fact]
    public void IgnoringTimeScale_RunsOnRealTime()
    {
        var s = new TweenTestScene();
        var a = s.NewObject("scaled");
        var b = s.NewObject("real");
        // Four frames are 0.25 s of real time but only 0.125 s of scaled time, so the first object
        // is half-way when the second has arrived.
        s.Engine.Clock.timeScale = 0.5f;
        a.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear);
        b.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear).SetUpdate(true);
        s.Frames(4);
        Assert.Equal(0.5f, a.localPosition.X, 4);
        Assert.Equal(1f, b.localPosition.X);
    }

    [Fact]
    public void DelayedCall_OnRealTime_FiresWhileTimeIsStopped()
    {
        var s = new TweenTestScene();
        s.Engine.Clock.timeScale = 0f;
        int real = 0, game = 0;
        // A delayed call ignores the time scale unless told otherwise, so with time stopped this
        // one still fires in its sixth frame (6 / 16 = 0.375 s) and the other never gets nearer.
        s.Tweens.DelayedCall(0.375f, () => real++);
        s.Tweens.DelayedCall(0.375f, () => game++, ignoreTimeScale: false);
        s.Frames(5);
        Assert.Equal(0, real);
        s.Frames(1);
        Assert.Equal(1, real);
        s.Frames(20);
        Assert.Equal((1, 0), (real, game));
    }

    [Fact]
    public void DelayedCall_KeepsItsCall_WhenACompletionIsChained()
    {
        var s = new TweenTestScene();
        var log = new List<string>();
        // The chained completion must add to the delayed call and not replace it, with the call
        // running first.
        s.Tweens.DelayedCall(0.125f, () => log.Add("call")).OnComplete(() => log.Add("complete"));
        var killed = s.Tweens.DelayedCall(0.125f, () => log.Add("killed call"));
        s.Frames(1);
        // Killed after one of its two frames, so its call must not run, and killing it must not
        // count as completing.
        killed.Kill();
        s.Frames(2);
        Assert.Equal(new[] { "call", "complete" }, log);
    }

    [Fact]
    public void ManualTweens_MoveOnlyWhenSteppedByHand()
    {
        var s = new TweenTestScene();
        double value = 0;
        var tween = s.Tweens.To(() => value, x => value = x, 100.0, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Manual);
        s.Frames(30);
        Assert.Equal(0.0, value);
        // The first argument is the step for tweens on scaled time, the second the real-time step
        // for those that ignore the scale. Here 0.25 of 1 s gives 25; using 0.016 would give 1.6.
        s.Tweens.ManualUpdate(0.25f, 0.016f);
        Assert.Equal(25.0, value, 4);
        tween.SetUpdate(TweenUpdate.Manual, ignoreTimeScale: true);
        s.Tweens.ManualUpdate(0.25f, 0.25f);
        Assert.Equal(50.0, value, 4);
    }

    [Fact]
    public void PauseAndPlay_HoldAndResumeTheClock()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var tween = t.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear);
        s.Frames(1);
        tween.Pause();
        s.Frames(5);
        Assert.Equal(0.25f, t.localPosition.X, 4);
        Assert.False(tween.IsPlaying());
        // One frame ran before the pause, so three more finish the four-frame tween. The five
        // paused frames must not count.
        tween.Play();
        s.Frames(3);
        Assert.Equal(1f, t.localPosition.X);
    }

    /// <summary>
    /// Pins the order within a frame: Update, then tweens, then LateUpdate. Code in LateUpdate,
    /// such as a following camera, can thus rely on positions already tweened for that frame.
    /// </summary>
    [Fact]
    public void Tweens_AdvanceBetweenUpdateAndLateUpdate()
    {
        var log = new List<string>();
        var host = new HeadlessHost(_ =>
        {
            var probe = new GameObject("probe").AddComponent<Probe>();
            probe.log = log;
        }) { FrameTime = TweenTestScene.Frame };
        host.Run(3);
        // Made in the first frame's Update, stepped in that frame's tween slot, seen by its LateUpdate.
        Assert.Equal(new[] { "update 0", "late 0.25", "update 0.25", "late 0.5", "update 0.5", "late 0.75" }, log);
    }

    /// <summary>
    /// Starts a tween in its first Update and logs its X position from both callbacks, so the log
    /// shows on which side of the tween step each one runs.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public List<string> log = null!; // set by the scene before the first frame

        protected internal override void Update()
        {
            if (Time.frameCount == 1) transform.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear);
            // Logged after the tween is made: the first entry being 0 shows that creating a tween
            // does not move the object.
            log.Add($"update {transform.localPosition.X}");
        }

        protected internal override void LateUpdate() => log.Add($"late {transform.localPosition.X}");
    }

    [Fact]
    public void OnUpdate_RunsOncePerStep_ThroughTheLastOne()
    {
        var s = new TweenTestScene();
        int updates = 0;
        float value = 0f;
        s.Tweens.To(() => value, v => value = v, 1f, 0.25f).OnUpdate(() => updates++);
        // The tween has four steps and the callback must run in each, including the completing
        // one, but not in the six frames after it.
        s.Frames(10);
        Assert.Equal(4, updates);
    }

    [Fact]
    public void BadDurations_AreRefusedWithAClearError()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMove(Vec3.One, -1f));
        // NaN needs its own case, because a check such as duration < 0 is false for it and would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMove(Vec3.One, float.NaN));
        // -1 is the one negative loop count with a meaning, so anything below it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DOMove(Vec3.One, 1f).SetLoops(-2));
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheFirstStep()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int completed = 0;
        // With no duration there is no fraction of time to divide out, so the first step must go
        // straight to the end value. Completion waits for that step, which gives the chained
        // OnComplete time to be attached.
        t.DOScale(3f, 0f).OnComplete(() => completed++);
        s.Frames(1);
        Assert.Equal(new Vec3(3f), t.localScale);
        Assert.Equal(1, completed);
    }
}
