using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The results on an end-of-race card: every rider in finishing order with its time, riders still on the track below
/// them ("racing", their places filled in as they arrive), a fallen player last; and the player's time, the level's
/// best time and the cargo picked up. Redrawn only when the race clock or the records have news.
/// </summary>
public sealed class ResultsBoard : Behaviour
{
    public const string RacingText = "racing…";
    public const string FellText = "fell";
    public const string NoTimeText = "—";
    public const string NewBestText = "NEW BEST!";

    [Wired] internal RaceClock _clock = null!;         // wired by the scene
    [Wired] internal RaceRecordKeeper _keeper = null!; // wired by the scene
    internal ResultsRow[] _rows = [];                  // wired by the scene, one per rider, top to bottom
    internal string[] _riderNames = [];                // wired by the scene, in the scene's rider order
    internal Color[] _riderColors = [];                // wired by the scene, in the scene's rider order
    [Wired] internal Text _time = null!;               // wired by the scene
    [Wired] internal Text _best = null!;               // wired by the scene
    [Wired] internal Text _cargo = null!;              // wired by the scene
    [Wired] internal Text _newBest = null!;            // wired by the scene

    internal Color _bandColor = new(0.93f, 0.95f, 0.98f, 1f);
    internal Color _playerBandColor = new(1f, 0.89f, 0.8f, 1f);
    internal Color _racingColor = new(0.55f, 0.6f, 0.68f, 1f);
    internal Color _inkColor = Color.FromHex("#23304A");

    PlayerProgressionController _progress = null!; // taken at start

    int _shownClock = -1, _shownRecords = -1;
    int[] _order = [];

    static readonly string[] PlaceTexts = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    protected override void Start()
    {
        _progress = PlayerProgressionController.Instance!;
        _order = new int[_rows.Length];
    }

    protected override void Update()
    {
        if (_clock.Version == _shownClock && _keeper.Version == _shownRecords) return;
        _shownClock = _clock.Version;
        _shownRecords = _keeper.Version;
        Refresh();
    }

    /// <summary>Row order as the board shows it: indices into the scene's riders, top first.</summary>
    public ReadOnlySpan<int> Order => _order;

    void Refresh()
    {
        int n = FillOrder();
        for (int row = 0; row < _rows.Length; row++)
        {
            var r = _rows[row];
            bool used = row < n;
            r.Band.gameObject.SetActive(used);
            if (!used) continue;
            int rider = _order[row];
            double seconds = _clock.FinishSeconds(rider);
            bool arrived = !double.IsNaN(seconds);
            bool fell = rider == 0 && _clock.PlayerFell;
            r.Band.color = rider == 0 ? _playerBandColor : _bandColor;
            r.Place.text = arrived ? PlaceText(row + 1) : NoTimeText;
            r.Dot.color = _riderColors[rider];
            r.Name.text = _riderNames[rider];
            r.Time.text = arrived ? RaceTimeText.Format(seconds) : fell ? FellText : RacingText;
            r.Time.color = arrived ? _inkColor : _racingColor;
        }

        _time.text = "TIME  " + (_clock.PlayerFinished ? RaceTimeText.Format(_clock.PlayerSeconds) : NoTimeText);
        var after = _keeper.After;
        _best.text = "BEST  " + (after.BestSeconds is double best ? RaceTimeText.Format(best) : NoTimeText);
        _cargo.text = "CARGO  " + _clock.CargoCollected.ToString(CultureInfo.InvariantCulture);
        _newBest.enabled = _clock.PlayerFinished && _keeper.IsNewBestTime;
    }

    /// <summary>Riders over the line by arrival, then those still racing by progress, then a fallen player.</summary>
    int FillOrder()
    {
        int count = Math.Min(_rows.Length, _clock.RiderCount);
        int n = 0;
        for (int i = 0; i < _clock.ArrivedCount && n < count; i++) _order[n++] = _clock.ArrivedRider(i);
        int racingFrom = n;
        var progresses = _progress.Progresses;
        for (int rider = 0; rider < count; rider++)
        {
            if (!double.IsNaN(_clock.FinishSeconds(rider))) continue;
            if (rider == 0 && _clock.PlayerFell) continue;
            // Insertion by progress, furthest first; the list is five long.
            float p = rider < progresses.Count ? progresses[rider] : 0f;
            int at = n;
            while (at > racingFrom && Progress(_order[at - 1], progresses) < p)
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = rider;
            n++;
        }
        if (_clock.PlayerFell && n < count) _order[n++] = 0;
        return n;
    }

    static float Progress(int rider, List<float> progresses) => rider < progresses.Count ? progresses[rider] : 0f;

    static string PlaceText(int place) =>
        place <= PlaceTexts.Length ? PlaceTexts[place - 1] : place.ToString(CultureInfo.InvariantCulture);
}
