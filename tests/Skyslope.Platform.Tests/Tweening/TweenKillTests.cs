/*
 * Checks how tweens end: by Kill on one tween, by target, by destroying the target, by a scene
 * load or by KillAll, and how a tween kept alive can be used again. The tests start tweens, play a
 * few frames of 1/16 s, end them, then play on well past their length to show that no late
 * callback fires. Counters use different amounts for tweens that should and should not complete,
 * so a single number tells which did.
 */
namespace Skyslope.Platform.Tests;

public sealed class TweenKillTests
{
    [Fact]
    public void Kill_StopsWhereItStands_AndNeverCompletes()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        bool completed = false;
        var tween = t.DOLocalMoveX(4f, 0.25f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        s.Frames(2);
        tween.Kill();
        s.Frames(10);
        // Two of four linear frames reach 2 of 4, and ten more frames leave it there.
        Assert.Equal(2f, t.localPosition.X, 4);
        Assert.False(completed);
        Assert.False(tween.IsActive());
        tween.Kill(complete: true); // dead: nothing happens
        Assert.False(completed);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEndAndCompletesOnce()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int completed = 0;
        var tween = t.DOLocalMoveX(4f, 0.25f).OnComplete(() => completed++);
        s.Frames(1);
        tween.Kill(complete: true);
        Assert.Equal(4f, t.localPosition.X);
        // The frames after the kill would show a second completion if the tween were still being
        // played.
        s.Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillByTarget_StopsEveryTweenOfThatTargetOnly()
    {
        var s = new TweenTestScene();
        var a = s.NewObject("a");
        var b = s.NewObject("b");
        int completed = 0;
        a.DOLocalMove(Vec3.One, 0.25f).OnComplete(() => completed++);
        a.DOLocalRotate(new Vec3(90, 0, 0), 0.25f).OnComplete(() => completed++);
        a.DOScale(0.75f, 0.25f).OnComplete(() => completed++);
        b.DOScale(2f, 0.25f).OnComplete(() => completed += 100);
        s.Frames(1);

        // Kill returns the number of tweens it ended: move, rotate and scale. The later total of
        // 100 means that only b's tween completed.
        Assert.Equal(3, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        s.Frames(10);
        Assert.Equal(100, completed);
        Assert.Equal(new Vec3(2f), b.localScale);
    }

    [Fact]
    public void DestroyedTarget_KillsItsTweenSilently_AndASequencePlaysOnWithoutThatStep()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        bool completed = false, stepCompleted = false, callback = false;
        var tween = t.DOMove(Vec3.One, 0.5f).OnComplete(() => completed = true);
        var step = t.DOScale(2f, 0.25f).OnComplete(() => stepCompleted = true);
        // The step now belongs to the sequence, while the move tween plays on its own. Destroying
        // their common target ends both without OnComplete, yet the sequence still reaches its
        // callback.
        s.Tweens.CreateSequence().Append(step).AppendCallback(() => callback = true);
        s.Frames(1);
        Component.Destroy(t.gameObject);
        s.Frames(20);
        Assert.False(tween.IsActive());
        Assert.False(completed);
        Assert.False(stepCompleted);
        Assert.True(callback);
    }

    [Fact]
    public void KeptAliveTween_TakesNewValuesAndRunsAgain()
    {
        // The progress bar's pattern: one float tween, kept past completion and given new values.
        var s = new TweenTestScene();
        float bar = 0f;
        var tween = s.Tweens.To(() => bar, v => bar = v, 1f, 0.5f).SetAutoKill(false).SetEase(Ease.Linear);
        s.Frames(8);
        Assert.Equal(1f, bar);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());

        // A finished tween that is kept alive does not play by itself, so it is set playing again
        // before it gets new values. From 1 to 0.5 over 0.25 s, two frames give 0.75 and four give
        // 0.5.
        tween.Play();
        tween.ChangeValues(bar, 0.5f, 0.25f);
        s.Frames(2);
        Assert.Equal(0.75f, bar, 5);
        s.Frames(2);
        Assert.Equal(0.5f, bar);

        // Snapping takes the current value, 0.5, as the new start. The 0.25 s set by ChangeValues
        // still holds, so four frames are enough to reach 2.
        tween.ChangeEndValue(2f, snapStartValue: true);
        tween.Restart();
        s.Frames(4);
        Assert.Equal(2f, bar);
        // The tween animates a float, so values of another type are refused.
        Assert.Throws<InvalidOperationException>(() => tween.ChangeValues(Vec3.Zero, Vec3.One));

        tween.Kill();
        // On a killed tween new values are ignored without an error, and the bar keeps its 2.
        tween.ChangeValues(0f, 9f);
        s.Frames(4);
        Assert.Equal(2f, bar);
    }

    [Fact]
    public void Restart_RewindsToTheStartValue()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        var tween = t.DOLocalMoveX(4f, 0.25f).SetEase(Ease.Linear).SetAutoKill(false);
        s.Frames(4);
        tween.Restart();
        // The rewind shows at once; the next frames then play from 0 again.
        Assert.Equal(0f, t.localPosition.X);
        s.Frames(2);
        Assert.Equal(2f, t.localPosition.X, 4);
    }

    [Fact]
    public void SceneLoad_KillsEveryTween_WithoutCompletingIt()
    {
        // The host gets a scene factory so that LoadSceneNow has a level to build, and the tween
        // scene's frame time so that durations come out in whole frames.
        var host = new HeadlessHost(_ => new GameObject("level")) { FrameTime = TweenTestScene.Frame };
        int fired = 0;
        var t = new GameObject(host.Engine, "label").transform;
        t.DOScale(2f, 0.5f).OnComplete(() => fired++);
        Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => fired++);
        Tweens.DelayedCall(0.25f, () => fired++);
        host.Step();
        host.Engine.LoadSceneNow(0);
        // Made after the load, so it must survive. Twenty frames (1.25 s) outlast all four, and a
        // total of exactly 10 means only this one fired.
        var fresh = Tweens.DelayedCall(0.125f, () => fired += 10);
        host.Run(20);
        Assert.Equal(10, fired);
        Assert.False(fresh.IsActive());
    }

    [Fact]
    public void KillAll_StopsEverything()
    {
        var s = new TweenTestScene();
        var t = s.NewObject();
        int fired = 0;
        t.DOMove(Vec3.One, 1f);
        s.Tweens.DelayedCall(0.1f, () => fired++);
        s.Tweens.CreateSequence().AppendInterval(0.1f).AppendCallback(() => fired++);
        // The three are the move, the delayed call and the sequence, which counts as one.
        Assert.Equal(3, s.Tweens.KillAll());
        s.Frames(10);
        Assert.Equal(0, fired);
        Assert.Equal(0, s.Tweens.ActiveCount);
    }
}
