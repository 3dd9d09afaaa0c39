using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The frame rate in a corner of the race screen, when the settings ask for it: frames a second of real time, every half second.</summary>
public sealed class SettingsFrameRateLabel : Behaviour
{
    [Wired] internal Text _label = null!; // wired by the scene

    const float Interval = 0.5f;
    const int MaxShown = 999;

    // Made once, so the label never formats a string while the game runs.
    static readonly string[] Texts = BuildTexts();

    float _elapsed;
    int _frames;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _frames = 0;
    }

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        _frames++;
        if (_elapsed < Interval) return;
        int fps = (int)MathF.Round(_frames / _elapsed);
        _label.text = Texts[Math.Clamp(fps, 0, MaxShown)];
        _elapsed = 0f;
        _frames = 0;
    }

    static string[] BuildTexts()
    {
        var texts = new string[MaxShown + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " FPS";
        return texts;
    }
}
