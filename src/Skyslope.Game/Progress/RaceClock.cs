using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Times each race in game seconds from GO (when the riders' drives start) and notes every rider's arrival at the
/// finish line in order, the player's fall, and the cargo the player picked up. The results board, the records and
/// the heads-up display read it; it changes nothing in the race.
/// </summary>
/// <remarks>
/// Game time, so a slowed or paused game stretches nothing in the figures. Arrivals are seen in the frame after the
/// physics step that crossed the line (the finish sensor switches itself off there), which puts times on the frame
/// clock: 1/60 s resolution in the window. A race's end is kept in whole milliseconds, the figure the records store,
/// so the results board's time and the best it sets are one number, rounded once for the screen. A new level copy
/// clears everything, ready for the next GO.
/// </remarks>
public sealed class RaceClock : Behaviour
{
    [Wired] internal IReadOnlyList<RiderParts> _riders = null!; // wired by the scene; the player's rider first

    GameManager _gameManager = null!;   // taken at start
    LevelManager _levelManager = null!; // taken at start
    Clock _clock = null!;               // taken at start

    double _goTime = -1;
    double _playerEndSeconds;
    bool _playerFell;
    double[] _finishSeconds = [];
    int[] _arrivals = [];
    int _arrived;
    int _cargo, _lastCarried;
    LevelEnvironment? _level;

    /// <summary>Raised once a race, in the frame the player's race ends: over the finish line or fallen.</summary>
    public event Action? PlayerEnded;

    /// <summary>Counts every change of the figures (a start, an arrival, a fall, a clear), so readers redraw only then.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the GOs given on this clock: a new number is a new race, whatever came between.</summary>
    public int Starts { get; private set; }

    /// <summary>GO has been given for the race on the current level copy.</summary>
    public bool HasStarted => _goTime >= 0;

    /// <summary>The player's rider crossed the finish line in this race.</summary>
    public bool PlayerFinished => _arrivals.Length > 0 && !double.IsNaN(_finishSeconds[0]);

    /// <summary>The player's rider fell in this race.</summary>
    public bool PlayerFell => _playerFell;

    /// <summary>The player's race is over: finished or fallen.</summary>
    public bool PlayerRaceOver => PlayerFinished || _playerFell;

    /// <summary>Seconds since GO while the player races, then the player's time when the race ended for it; 0 before GO.</summary>
    public double PlayerSeconds => !HasStarted ? 0 : PlayerFinished ? _finishSeconds[0] : _playerFell ? _playerEndSeconds : Now;

    /// <summary>Number of riders over the finish line so far.</summary>
    public int ArrivedCount => _arrived;

    /// <summary>The index (in the scene's rider list, the player 0) of the rider that arrived <paramref name="n"/>th, counting from 0.</summary>
    public int ArrivedRider(int n) => _arrivals[n];

    /// <summary>Race time of rider <paramref name="rider"/> over the line, or NaN while it is still racing.</summary>
    public double FinishSeconds(int rider) => _finishSeconds[rider];

    /// <summary>The player's finishing place (1 for first), or 0 while the player is not over the line.</summary>
    public int PlayerPlace
    {
        get
        {
            for (int i = 0; i < _arrived; i++)
                if (_arrivals[i] == 0) return i + 1;
            return 0;
        }
    }

    /// <summary>Items the player's rider picked up (collected or robbed) between GO and the end of its race.</summary>
    public int CargoCollected => _cargo;

    /// <summary>
    /// Bots over the line no later than <paramref name="graceSeconds"/> after the player's race ended (all bots over
    /// the line so far while the player still races).
    /// </summary>
    public int BotsArrivedWithin(double graceSeconds)
    {
        double until = PlayerRaceOver ? PlayerSeconds + graceSeconds : double.PositiveInfinity;
        int bots = 0;
        for (int i = 0; i < _arrived; i++)
            if (_arrivals[i] != 0 && _finishSeconds[_arrivals[i]] <= until) bots++;
        return bots;
    }

    /// <summary>Number of riders timed.</summary>
    public int RiderCount => _arrivals.Length;

    double Now => _clock.timeAsDouble - _goTime;

    /// <summary><paramref name="seconds"/> rounded to whole milliseconds, as race times are kept and stored.</summary>
    public static double Milliseconds(double seconds) => Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) / 1000.0;

    protected override void Start()
    {
        _clock = Engine.Current.Clock;
        _gameManager = GameManager.Instance!;
        _levelManager = LevelManager.Instance!;
        _finishSeconds = new double[_riders.Count];
        _arrivals = new int[_riders.Count];
        Clear();
        _levelManager.LevelStartedEvent += OnGo;
        _gameManager.GameStateChangedEvent += OnGameStateChanged;
    }

    void Clear()
    {
        _goTime = -1;
        _playerFell = false;
        _playerEndSeconds = 0;
        _arrived = 0;
        _cargo = 0;
        Array.Fill(_finishSeconds, double.NaN);
        Version++;
    }

    void OnGo(int levelIndex)
    {
        Clear();
        Starts++;
        _goTime = _clock.timeAsDouble;
        _lastCarried = _riders[0].Glider.CollectedCount;
    }

    void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Failed || !HasStarted || PlayerRaceOver) return;
        _playerFell = true;
        _playerEndSeconds = Milliseconds(Now);
        Version++;
        EndOfPlayersRace();
    }

    void EndOfPlayersRace()
    {
        Engine.Note.Mark(GameFrameNotes.RaceEnd);
        PlayerEnded?.Invoke();
    }

    protected override void Update()
    {
        // Every load places a new level copy; the figures of the race before it are done with.
        var level = _levelManager.CurrentEnvironment;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            Clear();
        }
        if (!HasStarted) return;

        if (!PlayerRaceOver)
        {
            int carried = _riders[0].Glider.CollectedCount;
            if (carried > _lastCarried) _cargo += carried - _lastCarried;
            _lastCarried = carried;
        }

        for (int i = 0; i < _riders.Count; i++)
        {
            if (!double.IsNaN(_finishSeconds[i]) || !_riders[i].HasFinished) continue;
            // A fallen player is lifted nowhere and crosses no line; only bots arrive after a fall.
            if (i == 0 && _playerFell) continue;
            _finishSeconds[i] = Milliseconds(Now);
            _arrivals[_arrived++] = i;
            Version++;
            if (i == 0) EndOfPlayersRace();
        }
    }
}
