/*
 * Checks how the level progress bar eases towards a new value, and how setting the level index
 * cuts that easing short, by reading the slider after a counted number of frames.
 */
namespace Skyslope.Game.Tests;

public sealed class LevelProgressBarTests
{
    [Fact]
    public void SetProgress_EasesTheBarOverHalfASecond_AndARepeatRestartsFromWhereItStands()
    {
        var s = new FlowScene();
        s.Step();
        s.Bar.SetProgress(0.8f);
        s.Step(6); // 0.1 s
        float early = s.Slider.value;
        // A fifth of the way through the tween, the bar must have left 0 without having arrived.
        Assert.InRange(early, 0.05f, 0.79f);
        s.Step(30);
        Assert.Equal(0.8f, s.Slider.value, 4);

        // The same value again: restarts the tween and the bar stays put.
        s.Bar.SetProgress(0.8f);
        s.Step(3);
        Assert.Equal(0.8f, s.Slider.value, 4);

        s.Bar.SetProgress(0.2f);
        s.Step(15);
        Assert.InRange(s.Slider.value, 0.2f, 0.79f);
        s.Step(20);
        Assert.Equal(0.2f, s.Slider.value, 4);
    }

    [Fact]
    public void SetLevelIndex_StopsTheBarAtOnce_ShowsZeroAndTheNumber()
    {
        var s = new FlowScene();
        s.Step();
        s.Bar.SetProgress(1f);
        s.Step(10);
        s.Bar.SetLevelIndex(1);
        Assert.Equal(0f, s.Slider.value);
        Assert.Equal("1", s.LevelText.text);
        // Forty frames outlast the half-second tween, so one still heading for 1 would show here.
        s.Step(40);
        Assert.Equal(0f, s.Slider.value);

        s.Bar.SetProgress(0f);
        s.Step(40);
        Assert.Equal(0f, s.Slider.value);
    }
}
