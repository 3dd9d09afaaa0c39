using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Short-lived score texts in the scene: fade in, rise a little, gone after half a second.</summary>
public sealed class TextFlierManager : SingletonMB<TextFlierManager>
{
    [Wired] public Template _flyerTextTemplate = null!; // wired by the scene

    // Kept with the authored scene; no rate limit of fliers reads it.
    internal int _frameCountToSkipForNextFlier = 1;
    int _previousFrameCount;

    const float FadeInDuration = 0.3f;
    const float RiseDuration = 0.5f;
    const float RiseHeight = 0.2f;

    /// <summary>Shows "+score" (or the negative score) at a world position, under <paramref name="parent"/> or at the root.</summary>
    public void CreateFlier(Vec3 position, int score, Transform? parent)
    {
        _previousFrameCount = Time.frameCount;
        var flier = Engine.Instantiate(_flyerTextTemplate);
        var t = flier.transform;
        t.position = position;
        t.SetParent(parent, true);
        var label = flier.GetComponentInChildren<WorldText>(true)!;
        var digits = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.text = score >= 0 ? "+" + digits : digits;
        label.alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => label.alpha, a => label.alpha = a, 1f, FadeInDuration).SetTarget(label))
            .Join(t.DOMoveY(t.position.Y + RiseHeight, RiseDuration).OnComplete(() => Destroy(flier)));
    }

    /// <summary>An authoring aid: a flier of 99 at the world origin.</summary>
    public void Test() => CreateFlier(Vec3.Zero, 99, null);

    internal int PreviousFrameCount => _previousFrameCount;
}
