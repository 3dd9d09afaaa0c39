namespace Skyslope.Platform;

/// <summary>
/// Colour and alpha tweens of interface graphics and world labels. The graphic is each tween's
/// target, so <see cref="Tweens.Kill"/> of it stops them. They run on game time with the tweens'
/// default ease unless told otherwise.
/// </summary>
public static class UiTweens
{
    /// <summary>Tweens the alpha of <paramref name="image"/> to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween DOFade(this Image image, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.color.a, a => image.color = image.color.WithAlpha(a), endValue, duration).SetTarget(image);
    }

    /// <summary>Tweens the colour of <paramref name="image"/> (alpha included) to <paramref name="endValue"/>.</summary>
    public static Tween DOColor(this Image image, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.color, c => image.color = c, endValue, duration).SetTarget(image);
    }

    public static Tween DOFade(this Text text, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.color.a, a => text.color = text.color.WithAlpha(a), endValue, duration).SetTarget(text);
    }

    public static Tween DOColor(this Text text, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.color, c => text.color = c, endValue, duration).SetTarget(text);
    }

    public static Tween DOFade(this WorldText text, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.color.a, a => text.color = text.color.WithAlpha(a), endValue, duration).SetTarget(text);
    }

    public static Tween DOColor(this WorldText text, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.color, c => text.color = c, endValue, duration).SetTarget(text);
    }

    /// <summary>Kills every tween of this graphic; returns how many.</summary>
    public static int DOKill(this UIElement element, bool complete = false) => Tweens.Kill(element, complete);

    public static int DOKill(this WorldText text, bool complete = false) => Tweens.Kill(text, complete);
}
