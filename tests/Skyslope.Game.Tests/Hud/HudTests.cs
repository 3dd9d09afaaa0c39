/*
 * Launches a ShellScene for each test, lets the autopilot ride with seed 4 and compares what the
 * interface shows with the clock, glider and progress values behind it. Host advances the game by
 * whole frames, and labels and dots are read between frames. Waits and loops have frame limits,
 * reckoned at 60 to the second; each RunUntil is asserted, so a race that never reaches the
 * awaited state fails at the wait and not at a later comparison.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The race figures on the heads-up display, in the shipped scene racing the first level.</summary>
[Collection(ReplayCollection.Name)]
public sealed class HudTests
{
    /// <summary>
    /// Joins the two labels as they stand side by side; the minutes text brings its own colon, so
    /// "0:" and "00.0" give "0:00.0".
    /// </summary>
    static string ShownTime(ShellScene s)
    {
        var info = s.UI.Hud.GetComponent<HudRaceInfo>()!;
        return info._minutes.text + info._seconds.text;
    }

    [Fact]
    public void RaceTime_StandsAtZeroUntilGo_RunsOnGameTime_AndHoldsThePlayersTimeAtTheFinish()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, seed: 4);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 600));
        // The Started state comes before the clock runs: half a second into it the label must
        // still be at zero, and the clock's own start is awaited separately below.
        s.Host.Run(30);
        Assert.Equal("0:00.0", ShownTime(s));

        Assert.True(s.Host.RunUntil(() => s.Clock.HasStarted, 120));
        // 150 frames at 60 to the second are 2.5 s of game time; the range checked leaves a tenth
        // of a second either way.
        s.Host.Run(150);
        double now = s.Clock.PlayerSeconds;
        Assert.InRange(now, 2.4, 2.6);
        Assert.Equal(RaceTimeText.Minutes(now) + RaceTimeText.SecondsAndTenths(now), ShownTime(s));

        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Completed, 60 * 60));
        s.Host.Step();
        // Read here and again 120 frames later, so the test shows that the clock itself has
        // stopped, not only that the label froze.
        double finish = s.Clock.PlayerSeconds;
        s.Host.Run(120);
        Assert.Equal(finish, s.Clock.PlayerSeconds);
        Assert.Equal(RaceTimeText.Minutes(finish) + RaceTimeText.SecondsAndTenths(finish), ShownTime(s));
    }

    [Fact]
    public void CargoCounter_ShowsWhatThePlayerCarries()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, seed: 4);
        var count = s.UI.Hud.GetComponent<HudRaceInfo>()!._cargo;
        var glider = s.Refs.Player.Glider;
        s.Host.Run(2);
        Assert.Equal("0", count.text);
        // The highest count seen. Without it the test would also pass on a run where label and
        // glider both stayed at 0.
        int most = 0;
        for (int f = 0; f < 60 * 30 && s.Game.CurrentGameState != GameState.Completed; f++)
        {
            s.Host.Step();
            Assert.Equal(glider.CollectedCount.ToString(), count.text);
            most = Math.Max(most, glider.CollectedCount);
        }
        Assert.True(most > 0, "the autopilot never carried anything");
    }

    [Fact]
    public void RiderDots_RestAtTheStart_FollowEachRidersProgress_AndGoBackForTheNextRace()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, seed: 4);
        var dots = s.Refs.RiderDots!;
        var progress = PlayerProgressionController.Instance!;
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 600));
        s.Host.Run(20);
        for (int i = 0; i < 5; i++) Assert.Equal(0f, dots.ShownProgress(i));

        s.Host.Run(60 * 5);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(progress.Progresses[i] > 0.1f, $"rider {i} has not got going");
            // A moving dot may differ from the controller's value by up to 0.03, whereas at rest,
            // before the start and after the next level is chosen, it must stand at exactly 0.
            Assert.Equal(progress.Progresses[i], dots.ShownProgress(i), 0.03f);
            // The dot stands where the bar would be filled to that progress.
            var dot = dots._dots[i].Root;
            Assert.Equal(dots.ShownProgress(i) * s.UI.LevelSlider.sizeDelta.X, dot.anchoredPosition.X, 0.01f);
        }

        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Completed, 60 * 60));
        s.UI.NextLevel.Click();
        s.Host.Run(2);
        for (int i = 0; i < 5; i++) Assert.Equal(0f, dots.ShownProgress(i));
    }

    [Fact]
    public void LandingHint_ShowsOnceOverRoadAfterAGap_UntilTheGliderCloses_AndNeverAgain()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, seed: 4);
        var hint = s.Refs.LandingHint!;
        var mode = s.Refs.Player.ModeChanger;
        bool seen = false, closedUnderIt = false;
        for (int f = 0; f < 60 * 40 && s.Game.CurrentGameState != GameState.Completed; f++)
        {
            // Taken before the step, so the frame on which the hint disappears can be recognised:
            // shown before, hidden after. The mode must already be Skater when that frame ends.
            bool before = hint.IsShown;
            s.Host.Step();
            if (hint.IsShown)
            {
                seen = true;
                Assert.Equal(PlayMode.Gilder, mode.mode);
                Assert.False(s.Refs.Player.Suspension.IsInGround);
            }
            if (before && !hint.IsShown) closedUnderIt = mode.mode == PlayMode.Skater;
        }
        Assert.True(seen, "the autopilot glided over a gap and landed without the hint");
        Assert.True(closedUnderIt, "the hint went without the glider closing");
        Assert.Equal(1, PrefsStore.GetInt(HudLandingHint.LandingTutorialKey));
        s.Engine.Shutdown();

        // Reusing the first run's data folder carries the stored 1 into this launch; a fresh
        // folder would not test that the hint is remembered.
        var again = ShellScene.Launch(PlayerControl.Autopilot, s.DataFolder, seed: 4);
        for (int f = 0; f < 60 * 40 && again.Game.CurrentGameState != GameState.Completed; f++)
        {
            again.Host.Step();
            Assert.False(again.Refs.LandingHint!.IsShown);
        }
    }
}
