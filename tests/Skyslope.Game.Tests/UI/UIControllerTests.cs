/*
 * Exercises the race UI inside a complete FlowScene: place text, result panels, tutorial, haptics
 * toggle, ready and go labels, and restart. Tests call the UI methods or work the controls, step
 * frames where a tween or reload needs time, then read the scene objects. Some also go through
 * PrefsStore, which supplies the haptics choice and the current level when a scene is built.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class UIControllerTests
{
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    [InlineData(22, "22th")]
    [InlineData(0, "0th")]
    public void SetPlayerPlace_WritesThePlaceWithItsSuffix(int place, string shown)
    {
        // The suffix goes by the whole number and not by its last digit, so 21 and 22 take "th"
        // just as 11 does.
        var s = new FlowScene();
        s.UI.SetPlayerPlace(place);
        Assert.Equal(shown, s.Place.text);
    }

    [Fact]
    public void RaceScreen_AndResultsBoard_WriteEveryPlaceAlike()
    {
        var s = new FlowScene();
        // The range takes in 0 and runs past 100, so that both writers are compared beyond the
        // places listed above.
        for (int place = 0; place <= 130; place++)
        {
            s.UI.SetPlayerPlace(place);
            Assert.Equal(PlaceText.Of(place), s.Place.text);
        }
    }

    [Fact]
    public void ShowLevelUp_OverGameOver_LeavesOnlyLevelUp_WithTheFinalPlace()
    {
        var s = new FlowScene();
        s.Step();
        s.UI.ShowGameOver();
        Assert.True(s.GameOver.activeSelf);
        s.UI.ShowLevelUp();
        Assert.False(s.GameOver.activeSelf);
        Assert.True(s.LevelUp.activeSelf);
        // No place was set in this test, so the panel reads first place.
        Assert.Equal("1st\nPLACE", s.Place2.text);
    }

    [Fact]
    public void Buttons_HideBothPanelsBeforeRaisingTheirEvents()
    {
        var s = new FlowScene();
        s.Step();
        var seen = new List<string>();
        // The handlers record the panels' state at the moment of the event, so "False False"
        // proves that hiding came first. Checking after the click could not tell the order.
        s.UI.ReplaBtnClickedEvent += () => seen.Add($"replay {s.GameOver.activeSelf} {s.LevelUp.activeSelf}");
        s.UI.NextLevelBtnClickedEvent += () => seen.Add($"next {s.GameOver.activeSelf} {s.LevelUp.activeSelf}");
        s.GameOver.SetActive(true);
        s.LevelUp.SetActive(true);
        s.UI.OnReplayBtnClick();
        // The first click hid both panels, so they are shown again to give the second button
        // something to hide.
        s.GameOver.SetActive(true);
        s.LevelUp.SetActive(true);
        s.UI.OnNextLevelBtnClick();
        Assert.Equal(new[] { "replay False False", "next False False" }, seen);
    }

    [Fact]
    public void Tutorial_IsShownAndHidden()
    {
        var s = new FlowScene();
        s.UI.HideTutorial();
        Assert.False(s.Tutorial.activeSelf);
        s.UI.ShowTutorial();
        Assert.True(s.Tutorial.activeSelf);
    }

    [Theory]
    [InlineData(-1, true, 1)] // first run: on, one soft impact
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)] // stored off: nothing plays
    [InlineData(5, false, 0)] // anything but 1 means off
    public void HapticsChoice_IsAppliedWhenTheSceneLoads(int stored, bool on, int played)
    {
        var s = new FlowScene(beforeBuild: _ =>
        {
            // The choice must be stored before the scene is built, since it is read during
            // loading. A stored value of -1 writes nothing and so tests the default for a missing
            // key.
            if (stored >= 0) PrefsStore.SetInt("IsVibrationOn", stored);
        });
        var haptics = s.Host.Engine.GetService<Haptics>();
        Assert.Equal(on, s.HapticToggle.isOn);
        Assert.Equal(on, s.HapticOn.activeSelf);
        Assert.Equal(!on, s.HapticOff.activeSelf);
        Assert.Equal(played, haptics.PlayedCount);
    }

    [Fact]
    public void HapticsToggle_StoresTheChoiceAndSwitchesTheIcons()
    {
        var s = new FlowScene();
        s.HapticToggle.isOn = false;
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // never written fails the check.
        Assert.Equal(0, PrefsStore.GetInt("IsVibrationOn", 1));
        Assert.False(s.HapticOn.activeSelf);
        Assert.True(s.HapticOff.activeSelf);
        s.HapticToggle.isOn = true;
        Assert.Equal(1, PrefsStore.GetInt("IsVibrationOn", 0));
        Assert.True(s.HapticOn.activeSelf);
    }

    [Fact]
    public void ShowGO_Twice_TheFirstHideSwitchesBothLabelsOffOneSecondAfterTheFirstCall()
    {
        var s = new FlowScene();
        s.Step();
        s.UI.ShowReady();
        Assert.True(s.Ready.enabled);
        Assert.Equal(new Vec3(0.2f), s.Ready.transform.localScale);
        s.UI.ShowGO();
        Assert.False(s.Ready.enabled);
        Assert.True(s.Go.enabled);
        s.Step(30);
        s.UI.ShowGO();
        // The first call came at frame 1, so its hide falls about frame 61. The second call came
        // at frame 31 and its own hide would fall near 91, beyond the 40 frames allowed here.
        Assert.True(s.Host.RunUntil(() => !s.Go.enabled, 40));
        Assert.InRange(s.Frame, 60, 63);
    }

    [Fact]
    public void ReadyLabel_PopsTo1Point2AndSettlesAt1InHalfASecond()
    {
        var s = new FlowScene();
        s.Step();
        s.UI.ShowReady();
        float peak = 0f;
        // The peak falls somewhere inside the animation, so the scale is sampled on each frame,
        // and 40 frames run past the half second to see it settle.
        for (int i = 0; i < 40; i++)
        {
            s.Step();
            peak = MathF.Max(peak, s.Ready.transform.localScale.X);
        }
        Assert.Equal(1.2f, peak, 2);
        Assert.Equal(1f, s.Ready.transform.localScale.X, 3);
    }

    [Fact]
    public void RestartButton_ReloadsTheScene_KeepingTheStore()
    {
        var s = new FlowScene();
        s.Step();
        var oldGame = s.Game;
        // Stored after the first scene was built, so only a scene that is built anew from the kept
        // store can show level 2.
        PrefsStore.SetInt(LevelManager.CurrentLevelKey, 2);
        s.Restart.Click();
        s.Step(2);
        Assert.True(oldGame.IsDestroyed);
        Assert.NotSame(oldGame, GameManager.Instance);
        Assert.Equal("Level2", s.Container.GetChild(0).gameObject.name);
    }
}
