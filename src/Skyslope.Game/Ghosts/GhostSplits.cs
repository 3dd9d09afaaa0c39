using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The time against the ghost on the heads-up display: at each platform of the level the player reaches (the
/// platforms of the level file, not the sections the builder cuts them into), how far ahead ("–1.3 s", green) or
/// behind ("+0.8 s", red) of the ghost's time at that platform, for a couple of seconds. Every text comes
/// from a table made once, so a split costs no string.
/// </summary>
public sealed class GhostSplits : Behaviour
{
    [Wired] internal GhostRecorder _recorder = null!; // wired by the scene
    [Wired] internal GhostRider _ghost = null!; // wired by the scene
    [Wired] internal RaceClock _clock = null!; // wired by the scene
    [Wired] internal GameObject _card = null!; // wired by the scene: the pill, shown while a split shows
    [Wired] internal Text _label = null!; // wired by the scene

    public static readonly Color AheadColor = Color.FromHex("#1E9E5A");
    public static readonly Color BehindColor = Color.FromHex("#E0412F");
    public static readonly Color EvenColor = Color.FromHex("#23304A");

    /// <summary>Game seconds a split stays up.</summary>
    public const double ShowSeconds = 2.0;

    /// <summary>Largest split shown, in tenths of a second; anything further off shows as this.</summary>
    const int MaxTenths = 999;

    static readonly string[] Texts = MakeTexts();

    GameSettings _settings = null!; // taken at start
    Clock _time = null!;            // taken at start
    double _hideAt = double.NegativeInfinity;

    /// <summary>The split on show, in tenths of a second (negative ahead of the ghost); meaningful while <see cref="IsShown"/>.</summary>
    public int ShownTenths { get; private set; }

    public bool IsShown => _card.activeSelf;

    protected override void Start()
    {
        _settings = GameSettings.Of(Engine);
        _time = Engine.Clock;
        _recorder.PlatformReached += OnPlatformReached;
        _card.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_recorder != null) _recorder.PlatformReached -= OnPlatformReached;
    }

    protected override void Update()
    {
        bool show = _time.timeAsDouble < _hideAt && _clock.HasStarted && !_clock.PlayerRaceOver && _settings.Ghost;
        if (_card.activeSelf != show) _card.SetActive(show);
    }

    void OnPlatformReached(int platform, float seconds)
    {
        var run = _ghost.Run;
        if (run == null || !_settings.Ghost) return;
        float theirs = _recorder.PlatformTime(run, platform);
        if (float.IsNaN(theirs)) return;
        int tenths = Math.Clamp((int)MathF.Round((seconds - theirs) * 10f), -MaxTenths, MaxTenths);
        ShownTenths = tenths;
        _label.text = Text(tenths);
        _label.color = tenths < 0 ? AheadColor : tenths > 0 ? BehindColor : EvenColor;
        _hideAt = _time.timeAsDouble + ShowSeconds;
    }

    /// <summary>The words of a split of <paramref name="tenths"/> of a second: "–1.3 s", "+0.8 s", "±0.0 s".</summary>
    public static string Text(int tenths) => Texts[Math.Clamp(tenths, -MaxTenths, MaxTenths) + MaxTenths];

    static string[] MakeTexts()
    {
        var texts = new string[2 * MaxTenths + 1];
        for (int t = -MaxTenths; t <= MaxTenths; t++)
        {
            // An en dash for minus: it is in the game's font, and as wide as the plus.
            string sign = t < 0 ? "\u2013" : t > 0 ? "+" : "\u00B1";
            int a = Math.Abs(t);
            texts[t + MaxTenths] = sign + (a / 10).ToString(CultureInfo.InvariantCulture) + "." + (a % 10).ToString(CultureInfo.InvariantCulture) + " s";
        }
        return texts;
    }
}
