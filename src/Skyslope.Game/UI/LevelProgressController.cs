using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The level number and the progress bar, which eases towards every new progress value.</summary>
public sealed class LevelProgressController : Behaviour
{
    [Wired] internal Slider _levelSlider = null!; // wired by the scene
    [Wired] internal Text _levelText = null!;     // wired by the scene

    /// <summary>Racing one level file alone: every race of it shows the same number, 1, whatever the stored index counts.</summary>
    internal bool _oneLevelFile;

    Tween? _slideTween;

    const float SlideDuration = 0.5f;

    readonly Func<float> _getBar;
    readonly Action<float> _setBar;

    public LevelProgressController()
    {
        _getBar = GetBar;
        _setBar = SetBar;
    }

    float GetBar() => _levelSlider.value;

    void SetBar(float v) => _levelSlider.value = v;

    /// <summary>Shows <paramref name="levelIndex"/> as the level number and empties the bar at once.</summary>
    public void SetLevelIndex(int levelIndex)
    {
        _slideTween?.Kill();
        _slideTween = null;
        _levelSlider.value = 0f;
        _levelText.text = _oneLevelFile ? "1" : levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Eases the bar from where it stands to <paramref name="progress"/> over half a second.</summary>
    public void SetProgress(float progress)
    {
        if (_slideTween != null)
        {
            _slideTween.Play();
            _slideTween.ChangeValues(_levelSlider.value, progress, SlideDuration);
            return;
        }
        // Kept alive after it completes, so every update reuses the one tween.
        _slideTween = Tweens.To(_getBar, _setBar, progress, SlideDuration).SetAutoKill(false);
    }
}
