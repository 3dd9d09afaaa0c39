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

    // Room for the longest line a board writes ("BEST  " and a time), so the finish makes no buffer.
    const int LineLength = 8 + RaceTimeText.MaxFormatLength;

    protected override void Start()
    {
        _progress = PlayerProgressionController.Instance!;
        if (_order.Length != _rows.Length) _order = new int[_rows.Length];
    }

    /// <summary>
    /// Makes the board's row order and gives the labels that show times and counts their buffers; the scene calls it
    /// once wired, as the card first starts at the finish, where nothing should be made.
    /// </summary>
    internal void ReserveLines()
    {
        _order = new int[_rows.Length];
        for (int row = 0; row < _rows.Length; row++) _rows[row].Time.ReserveChars(LineLength);
        _time.ReserveChars(LineLength);
        _best.ReserveChars(LineLength);
        _cargo.ReserveChars(LineLength);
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
            if (arrived) SetTime(r.Time, "", true, seconds);
            else r.Time.text = fell ? FellText : RacingText;
            r.Time.color = arrived ? _inkColor : _racingColor;
        }

        SetTime(_time, "TIME  ", _clock.PlayerFinished, _clock.PlayerSeconds);
        var after = _keeper.After;
        SetTime(_best, "BEST  ", after.BestSeconds.HasValue, after.BestSeconds.GetValueOrDefault());
        Span<char> cargo = stackalloc char[LineLength];
        if (!cargo.TryWrite(CultureInfo.InvariantCulture, $"CARGO  {_clock.CargoCollected}", out int length)) length = 0;
        _cargo.SetText(cargo[..length]);
        _newBest.enabled = _clock.PlayerFinished && _keeper.IsNewBestTime;
    }

    // The board is redrawn as riders arrive: its times are written into the labels' own buffers, not new strings.
    static void SetTime(Text label, string caption, bool hasTime, double seconds)
    {
        Span<char> line = stackalloc char[LineLength];
        caption.CopyTo(line);
        int length = caption.Length;
        if (!hasTime)
        {
            NoTimeText.CopyTo(line[length..]);
            length += NoTimeText.Length;
        }
        else length += RaceTimeText.Format(seconds, line[length..]);
        label.SetText(line[..length]);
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
