namespace Skyslope.Platform;

/// <summary>Tweens of a material's colour. The material is the tweens' target, so <see cref="Tweens.Kill"/> of it stops them.</summary>
public static class MaterialTweens
{
    /// <summary>Tweens the colour (alpha included) to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween DOColor(this Material material, Color endValue, float duration) =>
        Tweens.Manager.Target(TweenKind.MaterialColor, material, Tween.Slots.Of(endValue), duration);

    /// <summary>Tweens only the colour's alpha to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this Material material, float endValue, float duration) =>
        Tweens.Manager.Target(TweenKind.MaterialAlpha, material, new Tween.Slots(endValue), duration);

    /// <summary>Kills every tween of this material; returns how many.</summary>
    public static int DOKill(this Material material, bool complete = false) => Tweens.Kill(material, complete);
}
