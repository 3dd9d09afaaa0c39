/*
 * Plays a whole FlowScene headless to check when a flight with cargo slows the game to 0.05 and
 * shows the swipe hint, and what ends that state. Most tests step the scene until it has settled,
 * call GiveCargo and Launch, then either run until the hint is up or step on and check that it
 * stayed away. SwipeUp drives the scene's pointer through a press, a drag and a release. Results
 * are read from the scene and from the static Time.timeScale and PrefsStore, where a passed
 * tutorial is stored.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class SwipeTutorialTests
{
    /// <summary>
    /// Hands the item to the glider directly instead of letting the rider run into it. It spawns
    /// right at the rider's position, so its collider is switched off first and the explicit call
    /// is what collects it.
    /// </summary>
    static void GiveCargo(FlowScene s)
    {
        var item = s.Collectibles.Instantiate(s.Riders[0].Root.transform.position, Quat.Identity, Vec3.One, null);
        item.GetComponent<SphereCollider>()!.enabled = false;
        s.Riders[0].Glider.CollectCollectible(item.transform, true);
    }

    /// <summary>
    /// Only sets the body's position and velocity; the scene notices the rider in the air on the
    /// steps that follow. Zero velocity makes each launch start from the same state, whatever the
    /// rider did before.
    /// </summary>
    static void Launch(FlowScene s)
    {
        s.Riders[0].Body.position = new Vec3(0f, 80f, 20f);
        s.Riders[0].Body.velocity = Vec3.Zero;
    }

    // A quick upward drag of a fifth of the screen height, well past the swipe threshold.
    static void SwipeUp(FlowScene s)
    {
        float x = s.Host.Engine.Screen.width / 2f, y = s.Host.Engine.Screen.height / 2f;
        s.Pointer.Press(x, y);
        // The press needs a frame of its own, since the pointer reports it for one poll only and
        // the drag has to start from a known point.
        s.Step();
        for (int i = 1; i <= 4; i++)
        {
            // Measured from the press point, so the four frames stand 5, 10, 15 and 20 percent of
            // the screen height above it.
            s.Pointer.Position = new Vec2(x, y + i * s.Host.Engine.Screen.height / 20f);
            s.Step();
        }
        s.Pointer.Release();
        s.Step();
    }

    [Fact]
    public void FirstFlightWithCargo_SlowsTheGameAndShowsTheHint_UntilASwipeUpPassesItForGood()
    {
        var s = new FlowScene();
        s.Step(5);
        GiveCargo(s);
        Launch(s);
        Assert.True(s.Host.RunUntil(() => s.SwipeHint.activeSelf, 60));
        Assert.Equal(0.05f, Time.timeScale);

        s.Step(120);
        Assert.Equal(0.05f, Time.timeScale); // nothing but the swipe ends it

        SwipeUp(s);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The stored 1 is what outlasts the scene, so it is checked before the restart below
        // relies on it.
        Assert.Equal(1, PrefsStore.GetInt(SwipeTutorialManager.SwipeTutorialStr));
        Assert.False(s.Tutor.enabled);

        // A new scene load neither shows the hint nor listens for swipes.
        s.Restart.Click();
        s.Step(2);
        Assert.False(s.Tutor.enabled);
        GiveCargo(s);
        Launch(s);
        // The same count as the limit within which the hint had to appear above, so its absence
        // here means something.
        s.Step(60);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SwipeOnTheGround_BeforeTheHint_ChangesNothing()
    {
        var s = new FlowScene();
        s.Step(40);
        SwipeUp(s);
        // Had this swipe been stored, the player would have passed the tutorial without seeing the
        // hint.
        Assert.False(PrefsStore.HasKey(SwipeTutorialManager.SwipeTutorialStr));
        Assert.True(s.Tutor.enabled);
        Assert.False(s.SwipeHint.activeSelf);
    }

    [Fact]
    public void WithoutCargo_AFlightShowsNoHint()
    {
        var s = new FlowScene();
        s.Step(5);
        // The same launch as in the first test with only GiveCargo left out, so cargo is what
        // makes the difference.
        Launch(s);
        s.Step(60);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheHint_ShowsAtMostOncePerSceneLoad_EvenWhenTheRiderLandsAndFliesAgainBeforeTheSwipe()
    {
        var s = new FlowScene();
        s.Step(5);
        GiveCargo(s);
        Launch(s);
        Assert.True(s.Host.RunUntil(() => s.SwipeHint.activeSelf, 60));
        // Back to full speed by the time-scale key and the hint put away, still without the swipe.
        s.Pointer.Keys.Add(KeyCode.H);
        // The key list is emptied at each poll, so H counts as pressed in this one frame.
        s.Step();
        Assert.Equal(1f, Time.timeScale);
        s.Tutor.HideTutorial();
        Assert.True(s.Host.RunUntil(() => s.Riders[0].Suspension.IsInGround, 600));
        // A precondition of the second flight: without cargo it would show no hint anyway and the
        // test would prove nothing.
        Assert.True(s.Riders[0].Glider.HasCollectedAnything);

        Launch(s);
        s.Step(60);
        // Still in the air, so the missing hint is not explained by an early landing.
        Assert.False(s.Riders[0].Suspension.IsInGround);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Landing unanswered withdrew the hint: no swipe is asked for until the next race.
        Assert.False(s.Tutor.IsWaitingForSwipe);
        Assert.False(PrefsStore.HasKey(SwipeTutorialManager.SwipeTutorialStr));
    }

    [Fact]
    public void AGliderThePlayerOpened_FliesOnAtFullSpeed_WithNoHint()
    {
        var s = new FlowScene();
        s.Step(5);
        GiveCargo(s);
        // Opened before the launch, so the rider is already gliding when the flight begins.
        s.Riders[0].Modes.ToGliderMode();
        Launch(s);
        s.Step(60);
        Assert.False(s.Riders[0].Suspension.IsInGround);
        Assert.Equal(PlayMode.Gilder, s.Riders[0].Modes.mode);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Tutor.IsWaitingForSwipe);
    }

    [Fact]
    public void BackOnTheRoadUnanswered_TheHintWithdraws_TimeRunsAtOne_AndItAsksAgainOnlyInTheNextRace()
    {
        var s = new FlowScene();
        s.Step(35);
        // The race must be under way, because this test later fails and replays it. At 60 frames a
        // second the 70 steps are about 1.17 s, longer than the one-second ready.
        s.Touch();
        s.Step(70);
        GiveCargo(s);
        Launch(s);
        Assert.True(s.Host.RunUntil(() => s.SwipeHint.activeSelf, 60));
        Assert.Equal(0.05f, Time.timeScale);

        // Put down on the road a little ahead, as a rider that crossed the gap anyway.
        s.Riders[0].Body.position = new Vec3(0f, 2f, 40f);
        s.Riders[0].Body.velocity = Vec3.Zero;
        // While time runs at 0.05, 120 frames of 1/60 s are only 0.1 s of game time, so the rider
        // has to be put right at the road rather than left to fall from the launch height.
        Assert.True(s.Host.RunUntil(() => !s.SwipeHint.activeSelf, 120), "the hint stayed up with the rider on the road");
        Assert.True(s.Riders[0].Suspension.IsInGround);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Tutor.IsWaitingForSwipe);

        Launch(s);
        s.Step(30);
        Assert.False(s.SwipeHint.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // The next race asks again at its first flight with cargo.
        s.Levels.OnLevelFailed();
        // A replay follows a failed level, and then the touch and the 70 steps are needed again,
        // as for the first race.
        s.Game.OnReplayButtonClicked();
        s.Step(5);
        s.Touch();
        s.Step(70);
        GiveCargo(s);
        Launch(s);
        Assert.True(s.Host.RunUntil(() => s.SwipeHint.activeSelf, 60));
        Assert.Equal(0.05f, Time.timeScale);
    }

    [Fact]
    public void TimeScale_IsBackToOne_WhenTheRaceFailsDuringTheHint_AndTheNextRaceRunsAtFullSpeed()
    {
        var s = new FlowScene();
        s.Step(35);
        s.Touch();
        s.Step(70); // past the one-second ready: the drives run
        GiveCargo(s);
        Launch(s);
        Assert.True(s.Host.RunUntil(() => s.SwipeHint.activeSelf, 60));
        Assert.Equal(0.05f, Time.timeScale);

        // The fall ends the race with the hint unanswered.
        s.Riders[0].Body.position = new Vec3(0f, -60f, 20f);
        // Sixty frames at 0.05 are just 0.05 s of game time, so the position set above has to end
        // the race, not a further fall.
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Failed, 60));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.SwipeHint.activeSelf);

        s.Game.OnReplayButtonClicked();
        s.Step(60);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.SwipeHint.activeSelf);
        // The fast-time key still works on top.
        s.Pointer.Keys.Add(KeyCode.G);
        s.Step();
        Assert.Equal(1.25f, Time.timeScale);
        // Never answered, so the next flight with cargo asks again.
        Assert.False(PrefsStore.HasKey(SwipeTutorialManager.SwipeTutorialStr));
    }

    [Fact]
    public void LoadingALevel_PutsTheTimeScaleBackToOne()
    {
        var s = new FlowScene();
        s.Step(5);
        Time.timeScale = 0.05f;
        // The slow time was set by hand with no hint showing, so the load itself must reset it.
        s.Levels.LoadLevel(1, false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SwipeUp_OpensNoGlider_AfterTheRiderFell()
    {
        // Stored before the scene is built, so the tutorial counts as passed from the start and no
        // hint takes part in this test.
        var s = new FlowScene(beforeBuild: _ => PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1));
        s.Step(35);
        s.Touch();
        s.Step(70);
        GiveCargo(s);
        s.Riders[0].Body.position = new Vec3(0f, -60f, 20f);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Failed, 60));

        SwipeUp(s);
        Assert.Equal(PlayMode.Skater, s.Riders[0].Modes.mode);
    }
}
