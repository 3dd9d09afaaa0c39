/*
 * Runs colour and alpha tweens on a headless engine, where 60 frames make one second, and compares
 * the values partway and after the end.
 */
namespace Skyslope.Platform.Tests;

public sealed class UiTweensTests
{
    [Fact]
    public void Fades_ReachTheirAlphaOnTime_AndKeepTheColour()
    {
        Image image = null!;
        Text text = null!;
        WorldText label = null!;
        var host = new HeadlessHost(_ =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            image = UiScene.Add<Image>(root.transform, "image");
            text = UiScene.Add<Text>(root.transform, "text");
            label = new GameObject("flier").AddComponent<WorldText>();
        });
        image.color = Color.red;
        text.alpha = 1f;
        label.alpha = 0f;
        // Linear easing makes the halfway values easy to work out: at 0.25 of 0.5 s this alpha is
        // 0.5, and the text's goes from 1 towards 0.5, so it stands at 0.75.
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        text.DOColor(new Color(0f, 0f, 1f, 0.5f), 0.5f).SetEase(Ease.Linear);
        // No ease is chosen here, so only the end value is checked.
        label.DOFade(1f, 0.3f);

        host.Run(15); // 0.25 s
        Assert.Equal(0.5f, image.alpha, 2);
        Assert.Equal(1f, image.color.r);
        Assert.Equal(0.5f, text.color.r, 2); // white towards blue
        Assert.Equal(0.75f, text.alpha, 2);

        // The total of 35 frames is about 0.58 s, past the longest tween.
        host.Run(20);
        Assert.Equal(0f, image.alpha, 4);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), text.color);
        Assert.Equal(1f, label.alpha, 4);
    }

    [Fact]
    public void KillingTheGraphic_StopsItsTweensWhereTheyStand()
    {
        Text text = null!;
        var host = new HeadlessHost(_ => text = UiScene.Add<Text>(new GameObject("Canvas").AddComponent<Canvas>().transform, "t"));
        text.DOFade(0f, 1f).SetEase(Ease.Linear);
        host.Run(30);
        // The return value is the number of tweens stopped, here the one fade.
        Assert.Equal(1, text.DOKill());
        float at = text.alpha;
        // Another second would have taken the fade to 0, so an unchanged alpha shows that it
        // really stopped.
        host.Run(60);
        Assert.Equal(at, text.alpha);
        Assert.InRange(at, 0.4f, 0.6f);
    }
}
