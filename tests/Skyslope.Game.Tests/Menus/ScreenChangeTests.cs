/*
 * Takes the shipped scene through a change of level and checks what the next steps show. Both
 * tests note the start poses after the first step, then build up the state a race can leave behind
 * (distance, cargo, open gliders, a slowed clock), make the change through the interface, and
 * compare against the noted start. One leaves from the end of a race, the other from the pause
 * menu in the middle of one. The leftovers are asserted before the change, so a passing check
 * afterwards means that something was really reset.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>What the first picture after a change of level shows, and the state a level left from the pause menu starts in.</summary>
[Collection(ReplayCollection.Name)]
public sealed class ScreenChangeTests
{
    /// <summary>
    /// Distance over the ground alone: height is dropped, so a rider still settling onto its
    /// platform does not count as displaced. Points (3, 50, 4) and (0, 0, 0) are 5 apart.
    /// </summary>
    static float Horizontal(Vec3 a, Vec3 b) => new Vec2(a.X - b.X, a.Z - b.Z).Length();

    public enum Change { NextLevel, Retry, LevelSelect }

    // The riders' start poses and the camera's, as the first frame of the run has them.
    static (Vec3[] Riders, Vec3 Camera) StartPoses(ShellScene s)
    {
        // Index i is the rider's place in Refs.Riders, with the player at 0, so the later
        // comparisons must use the same index.
        var riders = new Vec3[s.Refs.Riders.Count];
        for (int i = 0; i < riders.Length; i++) riders[i] = s.Refs.Riders[i].Root.transform.position;
        return (riders, s.Refs.Camera!.transform.position);
    }

    [Theory]
    [InlineData(Change.NextLevel)]
    [InlineData(Change.Retry)]
    [InlineData(Change.LevelSelect)]
    public void TheFirstPictureAfterAChange_ShowsTheNewLevelsStart(Change change)
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot);
        s.Host.Step();
        var (riders, camera) = StartPoses(s);
        if (change == Change.Retry)
        {
            // A fall far down the track.
            Assert.True(s.Host.RunUntil(() => s.Refs.Player.Root.transform.position.Z > 600f, 60 * 60), "the player did not get far");
            // The rider is past z = 600 by now, so the failed race also ends far from the start;
            // the drop of 200 is what turns the outcome into Failed, as asserted below.
            s.Refs.Player.Body.position += new Vec3(0f, -200f, 0f);
        }
        Assert.True(s.RunRace(), "the race did not end");
        Assert.Equal(change == Change.Retry ? GameState.Failed : GameState.Completed, s.Game.CurrentGameState);
        s.Host.Run(30);
        // What the last race may leave at the moment of the change: riders down the track, gliders open, cargo.
        for (int i = 1; i < s.Refs.Riders.Count; i++)
        {
            // Index 0 is the player, which stays as its own race left it; the bots from 1 on get
            // the leftovers by hand, since whether a race ends with them gliding is up to chance.
            var bot = s.Refs.Riders[i];
            var item = CollectibleManager.Instance!.Instantiate(bot.Root.transform.position, Quat.Identity, Vec3.One, null);
            bot.Glider.CollectCollectible(item.transform, false);
            bot.ModeChanger.ToGliderMode();
            bot.Effects.ShowParticle();
        }
        s.Host.Run(30);
        // Preconditions for the checks after the change: with no effects showing or the player
        // still near its start, those would pass even if nothing had been put back.
        Assert.True(s.Refs.Riders[1].Effects.IsShown);
        Assert.True(Horizontal(s.Refs.Player.Root.transform.position, riders[0]) > 100f);
        // Kept from before the change, because afterwards CurrentLevelTransform stands for the new
        // level; the old one is checked twice through this reference.
        var old = LevelManager.Instance!.CurrentLevelTransform!;

        switch (change)
        {
            case Change.NextLevel: s.UI.NextLevel.Click(); break;
            case Change.Retry: s.UI.Retry.Click(); break;
            case Change.LevelSelect: s.LevelSelect.Pick(0); break;
        }
        // Checked with no step in between: the choice itself has to hide the old level, while its
        // destruction is only asserted after the step.
        Assert.False(old.activeInHierarchy);
        s.Host.Step();

        for (int i = 0; i < riders.Length; i++)
        {
            var rider = s.Refs.Riders[i];
            // The interpolated pose is what gets drawn. A body moved without restarting its
            // interpolation would be drawn somewhere between the old place and the new, even with
            // its real position right.
            rider.Body.GetInterpolatedPose(out var drawn, out _);
            Assert.True(Horizontal(drawn, riders[i]) < 3f, $"rider {i} is drawn at {drawn}, its start is {riders[i]}");
            Assert.False(rider.Glider._gliderView.activeSelf, $"rider {i} shows its glider");
            Assert.Equal(0, rider.Glider.CollectedCount);
            Assert.False(rider.Effects.IsShown, $"rider {i} shows its flight effects");
            // A trail is a line through its points, so a single point left from the last race
            // would stretch it across the track; hence the check on each point and not just the
            // newest.
            foreach (var trail in rider.Root.GetComponent<OnAirController>()!._wheelTrails)
                for (int p = 0; p < trail.positionCount; p++)
                    Assert.True(Horizontal(trail.GetPosition(p), riders[i]) < 5f, $"rider {i}'s wheel trail reaches back to {trail.GetPosition(p)}");
        }
        Assert.True((s.Refs.Camera!.transform.position - camera).Length() < 2f, $"the camera is at {s.Refs.Camera.transform.position}, its start is {camera}");
        Assert.Equal("", s.UI.Place.text);
        Assert.True(s.UI.TutorialPanel.activeSelf);
        Assert.False(old.IsAlive());
    }

    public enum PauseChoice { LevelSelect, Restart }

    [Theory]
    [InlineData(PauseChoice.LevelSelect)]
    [InlineData(PauseChoice.Restart)]
    public void LeavingARaceFromThePauseMenu_WithTheSwipeHintUp_StartsTheNextOnItsWaitingScreenAtFullSpeed(PauseChoice choice)
    {
        // The touch at frame 31, released at 33, starts the race. The hint is left unpassed so
        // that it can come up later and slow the clock.
        var input = new ScriptedInput().Down(31, 640f, 360f).Up(33);
        var s = ShellScene.Launch(PlayerControl.Human, input: input, swipeHintPassed: false);
        s.Host.Step();
        var start = s.Refs.Player.Root.transform.position;
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        s.Host.Run(90); // past GO: the drives run
        var player = s.Refs.Player;
        var item = CollectibleManager.Instance!.Instantiate(player.Root.transform.position, Quat.Identity, Vec3.One, null);
        player.Glider.CollectCollectible(item.transform, false);
        // Cargo on board and 40 units of height set up the moment at which the swipe hint appears;
        // the wait below allows 60 steps for it.
        player.Body.position += new Vec3(0f, 40f, 0f);
        Assert.True(s.Host.RunUntil(() => s.UI.SwipeHint.activeSelf, 60), "the swipe hint did not come up");
        // The slowdown must be in force when the race is left, or the later checks for a scale of
        // 1 would prove nothing.
        Assert.Equal(0.05f, s.Engine.Clock.timeScale);

        var pause = s.Refs.Pause!;
        pause.Pause();
        s.Host.Run(2);
        if (choice == PauseChoice.LevelSelect)
        {
            // Two clicks lead out this way, one to open the list and one on its first row; Restart
            // needs only one.
            pause._menu.LevelSelect.Click();
            s.LevelSelect._rows[0].Button.Click();
        }
        else pause._menu.Restart.Click();
        s.Host.Step();

        // Marks the catch-up would overwrite at once if it ran.
        for (int i = 1; i < s.Refs.Riders.Count; i++) s.Refs.Riders[i].Movement.AccelerationFactor = 7f;
        // Looks after each of 90 steps and not just at the end, so a countdown, hint or clock left
        // running from the old race is caught even if it shows for a single frame.
        for (int f = 0; f < 90; f++)
        {
            s.Host.Step();
            Assert.False(s.Refs.Pause!.Paused);
            Assert.Equal(GameState.Waiting, s.Game.CurrentGameState);
            Assert.Equal(1f, s.Engine.Clock.timeScale);
            Assert.False(s.UI.SwipeHint.activeSelf);
            Assert.True(s.UI.TutorialPanel.activeSelf);
            Assert.Equal("", s.UI.Place.text);
            Assert.False(s.UI.Ready.enabled || s.UI.Go.enabled);
            Assert.False(s.Clock.HasStarted);
        }
        // The catch-up tests expect factors between 25 and 200, so an untouched 7 shows that no
        // catch-up ran while waiting.
        for (int i = 1; i < s.Refs.Riders.Count; i++) Assert.Equal(7f, s.Refs.Riders[i].Movement.AccelerationFactor);
        Assert.True(Horizontal(s.Refs.Player.Root.transform.position, start) < 3f);

        // The next touch starts the race as at launch.
        int frame = s.Engine.Clock.frameCount;
        // Scripted touches are placed by frame number, so this one is counted from the current
        // frame: at frame 500 it goes down at 501 and up at 503. The engine already holds this
        // input object and picks up the addition.
        input.Down(frame + 1, 640f, 360f).Up(frame + 3);
        Assert.True(s.Host.RunUntil(() => s.Clock.HasStarted, 120), "the next race did not start");
    }
}
