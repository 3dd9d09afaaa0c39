using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The race figures on the heads-up display: the race time beside the progress bar (0:00.0 until GO, running, then
/// held at the player's time) and the cargo the player carries, beside the place. Labels change only when what they
/// show changes, and every text comes from a table made once, so a frame of racing makes no string.
/// </summary>
public sealed class HudRaceInfo : Behaviour
{
    [Wired] internal RaceClock _clock = null!; // wired by the scene
    [Wired] internal Glider _playerGlider = null!; // wired by the scene
    [Wired] internal Text _minutes = null!; // wired by the scene: "m:"
    [Wired] internal Text _seconds = null!; // wired by the scene: "ss.f"
    [Wired] internal Text _cargo = null!; // wired by the scene

    int _shownTenths = -1, _shownCargo = -1;

    static readonly string[] CountTexts = MakeCounts(99);

    protected override void Update()
    {
        double seconds = _clock.PlayerSeconds;
        int tenths = RaceTimeText.Tenths(seconds);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            _minutes.text = RaceTimeText.Minutes(seconds);
            _seconds.text = RaceTimeText.SecondsAndTenths(seconds);
        }

        int cargo = _playerGlider.CollectedCount;
        if (cargo != _shownCargo)
        {
            _shownCargo = cargo;
            _cargo.text = CountTexts[Math.Clamp(cargo, 0, CountTexts.Length - 1)];
        }
    }

    static string[] MakeCounts(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
