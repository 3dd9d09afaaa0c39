/*
 * Checks the autopilot on the small FlowScene track: starting a race, driving, pressing replay and
 * working the glider. It is attached to rider 0 while the scene is being built, through the
 * riderAdded callback, and the tests then step the host until the game reaches an expected state.
 * Where only the end of a race matters, the level manager is told of it directly instead of
 * waiting for a real fall or finish.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class AutopilotTests
{
    static FlowScene Scene(bool continueAfterRace = false, float trackLength = 400f)
    {
        var s = new FlowScene(trackLength: trackLength, riderAdded: (i, rig) =>
        {
            if (i != 0) return;
            Autopilot.Attach(rig.Movement).continueAfterRace = continueAfterRace;
        });
        return s;
    }

    [Fact]
    public void Autopilot_StartsTheRaceWithATap_AndDrivesThePlayerDownThePlatform()
    {
        // The race must still be running after the 480 steps below, so the track is three times
        // the helper's usual 400.
        var s = Scene(trackLength: 1200f);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        Assert.InRange(s.Frame, 31, 70);
        s.Step(60 * 8);
        var p = s.Riders[0].Root.transform.position;
        Assert.True(p.Z > 150f, $"the player made no way: {p}");
        Assert.InRange(p.X, -20f, 20f);
        Assert.True(p.Y > -5f, $"the player fell off: {p}");
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
    }

    [Fact]
    public void Autopilot_PressesReplayAfterAFall_AndStartsTheNextRace()
    {
        var s = Scene(continueAfterRace: true);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        s.Step(70);
        // Ends the race without a fall; the card has to be up at once, before another step.
        s.Levels.OnLevelFailed();
        Assert.True(s.GameOver.activeSelf);
        // No one else presses anything here, so the card can only go away through the autopilot's
        // own replay, for which 180 steps are allowed.
        Assert.True(s.Host.RunUntil(() => !s.GameOver.activeSelf, 60 * 3));
        Assert.True(s.Game.enabled);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
    }

    [Fact]
    public void WithoutContinue_TheAutopilotWaitsOnTheEndOfLevelCard()
    {
        var s = Scene();
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        s.Step(70);
        s.Levels.OnLevelCompleted();
        // Waits 240 steps, longer than the 180 in which the replay test expects a press, so an
        // autopilot that continued unasked would have left the card by now.
        s.Step(60 * 4);
        Assert.True(s.LevelUp.activeSelf);
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
    }

    [Fact]
    public void WithoutSteering_ItStillStartsTheRace()
    {
        var s = new FlowScene(riderAdded: (i, rig) =>
        {
            if (i == 0) Autopilot.Attach(rig.Movement).steer = false;
        });
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
    }

    static void GiveCargo(FlowScene s)
    {
        var item = s.Collectibles.Instantiate(s.Riders[0].Root.transform.position, Quat.Identity, Vec3.One, null);
        // With its collider off the item cannot take part in collisions or triggers, so the cargo
        // comes from the call below and not from a chance touch.
        item.GetComponent<SphereCollider>()!.enabled = false;
        s.Riders[0].Glider.CollectCollectible(item.transform, true);
    }

    [Theory]
    [InlineData(30f, 200f, PlayMode.Skater, PlayMode.Gilder)]  // past the end of the platform, nothing below: glide
    [InlineData(30f, 100f, PlayMode.Gilder, PlayMode.Skater)]  // gliding over the platform: land
    public void Glider_OpensOverAGapAndClosesOverAPlatform_ByASwipe(float height, float beyondEnd, PlayMode from, PlayMode to)
    {
        // The swipe hint is passed already: it would slow the game to a twentieth while it waits for its swipe.
        var s = new FlowScene(
            beforeBuild: _ => PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1),
            riderAdded: (i, rig) =>
            {
                if (i == 0) Autopilot.Attach(rig.Movement);
            });
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        // Started comes before the player's movement is switched on, so the rider is moved only
        // once that part is enabled.
        Assert.True(s.Host.RunUntil(() => s.Player.enabled, 80));
        var rider = s.Riders[0];
        GiveCargo(s);
        GiveCargo(s);
        // Each row begins in the mode opposite to the one awaited; otherwise the wait at the end
        // would be met at once.
        if (from == PlayMode.Gilder) rider.Modes.ToGliderMode();
        // The test platform ends at z = 380; beyondEnd of 100 is still 280 over it.
        float z = from == PlayMode.Gilder ? 380f - beyondEnd : 380f + beyondEnd;
        // The first row gives 380 + 200 = 580, well past the edge with nothing below; the second
        // gives 380 - 100 = 280, above the platform.
        rider.Body.position = new Vec3(0f, height, z);
        rider.Body.velocity = new Vec3(0f, 0f, 20f);
        Assert.True(s.Host.RunUntil(() => rider.Modes.mode == to, 40), $"still {rider.Modes.mode}");
    }
}
