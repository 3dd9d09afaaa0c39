using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Counting a number up or down in a label, for score and currency displays.</summary>
public static class NumberTextTweenExtensions
{
    // The tween reads and writes the running value through this record rather than through the label's text, which
    // shows it shortened and could not be parsed back exactly.
    sealed class Counter
    {
        public double value;
    }

    /// <summary>Counts the label from one value to another on the manual tween clock; returns the tween.</summary>
    public static Tween AnimateNumberText(this Text target, double startValue, double endValue, float duration)
    {
        var counter = new Counter { value = startValue };
        return Tweens.To(() => counter.value, v =>
            {
                counter.value = v;
                target.text = NumberUtils.DToStrMinified(v);
            }, endValue, duration)
            .SetEase(Ease.OutQuad)
            .SetUpdate(TweenUpdate.Manual);
    }
}
