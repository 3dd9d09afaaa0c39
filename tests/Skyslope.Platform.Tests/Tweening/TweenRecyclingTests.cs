/*
 * Checks which finished tweens and sequences go back into the tween pool and what an old reference
 * to them can still do. The tests build a TweenTestScene, start tweens, step whole frames of 1/16
 * s until they end, then start new ones and compare identity, pool counts or allocated bytes.
 * Durations are multiples of a frame, so the frame in which a tween ends is exact.
 */
namespace Skyslope.Platform.Tests;

public sealed class TweenRecyclingTests
{
    [Fact]
    public void FinishedTransformTween_IsReused_AndItsOldHandleControlsNothing()
    {
        var s = new TweenTestScene();
        var a = s.NewObject("a");
        var b = s.NewObject("b");
        var first = a.DOScale(2f, 0.125f);
        TweenHandle handle = first;
        // The tween lasts two frames (0.125 s), so after three it has ended and its object is free
        // for the next request.
        s.Frames(3);
        Assert.False(handle.IsActive());

        var second = b.DOLocalMoveX(4f, 0.25f).SetEase(Ease.Linear);
        Assert.Same(first, second); // the object was recycled
        handle.Kill();
        handle.Pause();
        handle.Complete();
        Assert.Null(handle.Tween);
        s.Frames(2);
        Assert.True(second.IsPlaying());
        Assert.Equal(2f, b.localPosition.X, 4);
        Assert.True(second.Handle.IsActive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reserve_FillsThePool_SoTweensAndSequencesUpToItAllocateNothing(bool reserved)
    {
        var s = new TweenTestScene();
        var things = new Transform[6];
        for (int i = 0; i < things.Length; i++) things[i] = s.NewObject("thing " + i);
        // Once through every path first: what is measured is the pool, not code run for the first time.
        Burst(s, things, 1);
        // The bursts last four frames, so ten return the warm-up's objects to the pool before
        // anything is measured.
        s.Frames(10);
        // Six objects with two tweens each need 12 tweens; each sequence holds two tweens and two
        // callbacks, hence four steps. Without this call the warm-up leaves only one recyclable
        // sequence for a burst that wants three.
        if (reserved) s.Tweens.Reserve(tweens: 12, sequences: 3, stepsPerSequence: 4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(s, things, 3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "a pool that was not filled made new tweens without allocating");
        s.Frames(10);
        Assert.Equal(1.5f, things[0].localScale.X, 4);
    }

    // Three tweens per object and, for each of the first few objects, a sequence of two steps and two callbacks.
    static void Burst(TweenTestScene s, Transform[] things, int sequences)
    {
        for (int i = 0; i < things.Length; i++)
        {
            if (i < sequences)
            {
                var seq = s.Tweens.CreateSequence().SetRecyclable(true);
                seq.Append(things[i].DOScale(1.5f, 0.25f)).Join(things[i].DOLocalMoveX(1f, 0.25f));
                seq.AppendCallback(NoOp).AppendCallback(NoOp);
            }
            else
            {
                things[i].DOScale(1.5f, 0.25f);
                things[i].DOLocalMoveX(1f, 0.25f);
            }
        }
    }

    /// <summary>
    /// Held in a static field so that no delegate is created inside the measured burst.
    /// </summary>
    static readonly Action NoOp = () => { };

    [Fact]
    public void KeptSequenceAndValueTween_AreNotReused_SoOldReferencesStayHarmless()
    {
        var s = new TweenTestScene();
        float x = 0;
        var oldSeq = s.Tweens.CreateSequence().AppendInterval(0.0625f);
        var oldValue = s.Tweens.To(() => x, v => x = v, 1f, 0.0625f);
        s.Frames(2);

        // Neither old object was marked recyclable, so both requests must return new ones although
        // the old pair ended after one frame.
        var newSeq = s.Tweens.CreateSequence().AppendInterval(1f);
        var newValue = s.Tweens.To(() => x, v => x = v, 5f, 1f);
        Assert.NotSame(oldSeq, newSeq);
        Assert.NotSame(oldValue, newValue);
        oldSeq.Kill();
        oldValue.Pause();
        s.Frames(1);
        Assert.True(newSeq.IsPlaying());
        Assert.True(newValue.IsPlaying());
    }

    [Fact]
    public void SequenceSteps_AreReusedAfterTheSequenceEnds()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        s.Tweens.CreateSequence().Append(t.DOScale(2f, 0.0625f)).Append(t.DOScale(1f, 0.0625f));
        s.Frames(4);
        // The two scale tweens are what the pool counts; the sequence was not made recyclable.
        Assert.Equal(2, s.Tweens.PooledCount);
        Assert.Equal(0, s.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenMadeInACompletionCallback_RunsFromTheNextFrame()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        // The second tween starts from 1 and lasts two frames, so it reads 1.5 and then 2. A step
        // in the frame of its creation would already show 1.5 at the first check.
        t.DOLocalMoveX(1f, 0.0625f).OnComplete(() => t.DOLocalMoveX(2f, 0.125f).SetEase(Ease.Linear));
        s.Frames(1);
        Assert.Equal(1f, t.localPosition.X);
        s.Frames(1);
        Assert.Equal(1.5f, t.localPosition.X, 4);
        s.Frames(1);
        Assert.Equal(2f, t.localPosition.X);
    }
}
