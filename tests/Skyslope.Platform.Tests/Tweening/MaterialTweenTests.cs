/*
 * Checks colour and alpha tweens on a Material in a TweenTestScene, whose frames last 1/16 s.
 */
namespace Skyslope.Platform.Tests;

public sealed class MaterialTweenTests
{
    [Fact]
    public void ColourYoyo_ReturnsToTheInitialColour()
    {
        // A hit flash: there and back twice over 0.4 s, ending on the colour it started from.
        var s = new TweenTestScene();
        var m = new Material(Color.white);
        // Two yoyo loops are one way there and one way back, 0.125 s or two frames each: red after
        // frame 2, halfway (green 0.5) after frame 3, white after frame 4.
        m.DOColor(Color.red, 0.125f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        s.Frames(2);
        Assert.Equal(Color.red, m.color);
        s.Frames(1);
        Assert.Equal(0.5f, m.color.g, 5);
        s.Frames(1);
        Assert.Equal(Color.white, m.color);
    }

    [Fact]
    public void Fade_ChangesOnlyTheAlpha_AndKillByMaterialStopsIt()
    {
        var s = new TweenTestScene();
        var m = new Material(new Color(0.2f, 0.4f, 0.6f, 1f));
        m.DOFade(0f, 0.25f).SetEase(Ease.Linear);
        s.Frames(2);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.color);
        // Changing red in mid-fade shows that the tween does not own the other channels. The alpha
        // stays at the 0.5 reached halfway, so the kill neither finishes nor rewinds the fade.
        m.color = m.color with { r = 1f };
        Assert.Equal(1, Tweens.Kill(m));
        s.Frames(4);
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 0.5f), m.color);
    }
}
