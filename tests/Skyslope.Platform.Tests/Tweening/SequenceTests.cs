/*
 * Checks when the steps, callbacks and nested parts of a tween sequence run, and how it loops,
 * restarts, completes and dies. A test builds a sequence in a TweenTestScene, then plays frames of
 * 1/16 s and compares values or logged frame numbers, so 0.25 s is four frames. Nothing in a
 * sequence runs while it is being built; Frames, Complete and Restart move it. Steps must be added
 * before the first frame, since a started sequence refuses them.
 */
namespace Skyslope.Platform.Tests;

public sealed class SequenceTests
{
    [Fact]
    public void AppendedSteps_RunInTurn_EachFromWhereTheLastEnded()
    {
        var s = new TweenTestScene();
        var label = s.NewObject("label");
        s.Tweens.CreateSequence()
            .Append(label.DOScale(1.2f, 0.25f))
            .Append(label.DOScale(1f, 0.25f).SetEase(Ease.Linear));
        s.Frames(4);
        Assert.Equal(1.2f, label.localScale.X, 5);
        s.Frames(2);
        // Halfway from 1.2 to 1 is 1.1. Had the second step taken its start value when it was
        // created, at scale 1, it would read 1 here.
        Assert.Equal(1.1f, label.localScale.X, 4);
        s.Frames(2);
        Assert.Equal(1f, label.localScale.X);
    }

    [Fact]
    public void Timeline_RunsJoinInsertIntervalAndCallbacksInTimeOrder()
    {
        var s = new TweenTestScene();
        var a = s.NewObject("a");
        var b = s.NewObject("b");
        var c = s.NewObject("c");
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{s.Engine.Clock.frameCount}");

        // Append puts a step at the end, Join at the start of the step before it, and Insert at a
        // given time. So a and b start at 0, c at 0.125 s (frame 2), a ends at 0.25 s (frame 4),
        // and the interval ends at 0.5 s (frame 8), which is also the sequence's end. Inserting c
        // does not lengthen the timeline.
        s.Tweens.CreateSequence()
            .AppendCallback(() => Mark("start"))
            .Append(a.DOLocalMoveX(1f, 0.25f).OnStart(() => Mark("a")).OnComplete(() => Mark("a done")))
            .Join(b.DOLocalMoveX(1f, 0.125f).OnStart(() => Mark("b")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("after interval"))
            .Insert(0.125f, c.DOLocalMoveX(1f, 0.125f).OnStart(() => Mark("c")))
            .OnComplete(() => Mark("done"));
        s.Frames(10);

        Assert.Equal(new[] { "start@1", "a@1", "b@1", "c@2", "a done@4", "after interval@8", "done@8" }, log);
        Assert.Equal(1f, b.localPosition.X);
        Assert.Equal(1f, c.localPosition.X);
    }

    [Fact]
    public void JoinedStep_StartsWithThePreviousStep()
    {
        var s = new TweenTestScene();
        var left = s.NewObject("left");
        var right = s.NewObject("right");
        s.Tweens.CreateSequence()
            .Append(left.DOLocalRotate(new Vec3(0, -90, 0), 0.25f).SetEase(Ease.Linear))
            .Join(right.DOLocalRotate(new Vec3(0, 90, 0), 0.25f).SetEase(Ease.Linear));
        // Two of four frames turn each object half of its 90 degrees. Had the joined step been
        // appended instead, the right one would not have moved yet.
        s.Frames(2);
        Assert.True(TweenTestScene.AngleBetween(left.localRotation, QuatMath.Euler(0, -45, 0)) < 0.05f);
        Assert.True(TweenTestScene.AngleBetween(right.localRotation, QuatMath.Euler(0, 45, 0)) < 0.05f);
    }

    [Fact]
    public void NestedSequence_PlaysAsOneStep()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var log = new List<string>();
        // The inner sequence is placed at 0.125 s, so it starts in frame 2 and ends four frames
        // later. Its last callback and the outer one fall due at the same time and run in frame 6,
        // inner first.
        var inner = s.Tweens.CreateSequence()
            .AppendCallback(() => log.Add($"inner start {s.Engine.Clock.frameCount}"))
            .Append(t.DOLocalMoveX(1f, 0.25f))
            .AppendCallback(() => log.Add($"inner end {s.Engine.Clock.frameCount}"));
        s.Tweens.CreateSequence()
            .AppendInterval(0.125f)
            .Append(inner)
            .AppendCallback(() => log.Add($"outer end {s.Engine.Clock.frameCount}"));
        s.Frames(10);
        Assert.Equal(new[] { "inner start 2", "inner end 6", "outer end 6" }, log);
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void KilledSequence_NeverRunsAnotherStepCallbackOrCompletion()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var fired = new List<string>();
        var seq = s.Tweens.CreateSequence()
            .Append(t.DOScale(2f, 0.25f).OnComplete(() => fired.Add("step done")))
            .AppendCallback(() => fired.Add("callback"))
            .Append(t.DOLocalMoveX(5f, 0.25f))
            .OnComplete(() => fired.Add("done"));
        s.Frames(2);
        seq.Kill();
        // The scale is read after the kill, in the middle of the first step, so the later
        // comparison shows that the value neither moves on nor snaps to its end. X at 0 shows that
        // the second step never began.
        var scale = t.localScale;
        s.Frames(20);
        Assert.Empty(fired);
        Assert.Equal(scale, t.localScale);
        Assert.Equal(0f, t.localPosition.X);
    }

    [Fact]
    public void SequenceKilledFromItsOwnCallback_StopsAtOnce()
    {
        var s = new TweenTestScene();
        var fired = new List<int>();
        // Declared before it is built so that the callback can capture the variable; it is
        // assigned by the time the first frame runs the callback.
        Sequence seq = null!;
        // All three callbacks lie at time 0 and fall due in the same frame, so the kill must be
        // noticed between callbacks and not only at the next frame.
        seq = s.Tweens.CreateSequence()
            .AppendCallback(() => fired.Add(1))
            .AppendCallback(() => seq.Kill())
            .AppendCallback(() => fired.Add(3));
        s.Frames(3);
        Assert.Equal(new[] { 1 }, fired);
    }

    [Fact]
    public void LoopingSequence_RestartsItsStepsAndCallbacks()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int ticks = 0, done = 0;
        s.Tweens.CreateSequence()
            .AppendCallback(() => ticks++)
            .Append(t.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => done++);
        // Six frames are one and a half loops of 0.25 s: the callback has run for the second time,
        // and X, back at 0 for the new loop, is halfway. After twelve frames all three loops are
        // over, and OnComplete has run once, not once per loop.
        s.Frames(6);
        Assert.Equal(2, ticks);
        Assert.Equal(0.5f, t.localPosition.X, 4);
        s.Frames(6);
        Assert.Equal((3, 1), (ticks, done));
        Assert.Equal(1f, t.localPosition.X);
    }

    [Fact]
    public void YoyoSequence_PlaysItsStepsBackwards()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        s.Tweens.CreateSequence()
            .Append(t.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        s.Frames(8);
        Assert.Equal(new Vec3(1, 1, 0), t.localPosition);
        // Going back, the steps are undone in reverse order. Six frames back from 0.5 s is the
        // timeline's 0.125 s point: Y has returned to 0 and X is half undone.
        s.Frames(6);
        Assert.Equal(0.5f, t.localPosition.X, 4);
        Assert.Equal(0f, t.localPosition.Y, 4);
        s.Frames(2);
        Assert.Equal(Vec3.Zero, t.localPosition);
    }

    [Fact]
    public void KeptAliveSequence_RestartsFromItsBeginning()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int starts = 0;
        var seq = s.Tweens.CreateSequence()
            .AppendCallback(() => starts++)
            .Append(t.DOLocalMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        s.Frames(6);
        Assert.True(seq.IsComplete);
        seq.Restart();
        // Restart puts the start value back at once, before another frame is played. The callback
        // runs again with the next frames, which makes starts 2.
        Assert.Equal(0f, t.localPosition.X);
        s.Frames(2);
        Assert.Equal((2, 1f), (starts, t.localPosition.X));
        s.Frames(2);
        Assert.Equal(2f, t.localPosition.X);
    }

    [Fact]
    public void StartedSequence_RefusesNewSteps()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var seq = s.Tweens.CreateSequence().AppendInterval(1f);
        var running = t.DOScale(2f, 1f);
        s.Frames(1);
        // The timeline is fixed once a frame has been played, so both kinds of append are refused.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => seq.Append(t.DOScale(1f, 1f)));
        // A sequence that has not started still refuses steps it could not place: a tween already
        // running on its own, itself, and a tween with endless loops, which has no end for the
        // next step to follow.
        var fresh = s.Tweens.CreateSequence();
        Assert.Throws<ArgumentException>(() => fresh.Append(running));
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        Assert.Throws<ArgumentException>(() => fresh.Append(t.DOMove(Vec3.One, 1f).SetLoops(-1)));
    }

    [Fact]
    public void CompletedSequence_CompletesAllItsSteps()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int calls = 0;
        var seq = s.Tweens.CreateSequence()
            .Append(t.DOLocalMoveX(3f, 1f))
            .AppendCallback(() => calls++)
            .Append(t.DOScale(2f, 1f))
            .OnComplete(() => calls += 10);
        s.Frames(1);
        // Completing after one frame must still pass through the steps that have not started. The
        // sum 11 shows the callback (1) and the completion (10) each ran once.
        seq.Complete();
        Assert.Equal(11, calls);
        Assert.Equal(3f, t.localPosition.X);
        Assert.Equal(new Vec3(2f), t.localScale);
        Assert.False(seq.IsActive());
    }
}
