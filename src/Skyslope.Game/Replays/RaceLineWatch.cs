using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A race that ended, as a replay keeps it: its line, where it began and ended in the session, and its level.</summary>
/// <param name="StartFrame">The frame after which the race was first on (the touch that started it, or its GO).</param>
/// <param name="LastFrame">The last frame the race's line covers: its results as the board last showed them.</param>
/// <param name="Entry">The level list's entry the race was on, or -1 when it is not known.</param>
/// <param name="Progress">The player's track progress (0–1) where its race ended, to the thousandth, as simulate gives it.</param>
public readonly record struct EndedRace(ReplayOutcome Line, int StartFrame, int LastFrame, int Entry, double Progress);

/// <summary>
/// Follows the race from the end of each frame and says when one is over, with its line as the race lines give it. The
/// window's recording and a replay's re-run both watch through this, so the two lines are made the same way.
/// </summary>
/// <remarks>
/// The figures are the race clock's, the ones the results board shows: the time from GO, the finishing place, the
/// cargo, and the bots over the line within <see cref="RaceSimulator.BotGraceSeconds"/> of the player's end, as
/// <c>simulate</c> counts them. A race is over for its line once its end card has been up for
/// <see cref="EndCardSeconds"/> and every bot is in or the grace time has run out (a frame later, so the board has
/// shown it), or at the last frame before the race was left: a new level copy (next level, another try, a pick in
/// level select), a new scene (restart), or the end of the session (<see cref="Pending"/>).
/// </remarks>
public sealed class RaceLineWatch
{
    RaceClock? _clock;
    int _starts;
    bool _racing;
    GameState _lastState = GameState.Waiting;
    int _touchFrame, _raceStart;
    EndedRace? _pending;
    double _endTime;
    bool _settling;

    /// <summary>
    /// The race whose player's race is over but whose line is still counting bots, as the last frame watched left it;
    /// null when there is none. A session that ends here ends with this race.
    /// </summary>
    public EndedRace? Pending => _pending;

    /// <summary>
    /// Looks at the game as frame <paramref name="frame"/> left it, <paramref name="time"/> being that frame's game
    /// time; true when a race's line was settled with this frame, and the race.
    /// </summary>
    public bool Observe(Engine engine, int frame, double time, out EndedRace race)
    {
        race = default;
        var refs = engine.TryGetService<GameSceneRefs>();
        var game = GameManager.Instance;
        var clock = refs?.RaceClock;
        bool alive = game != null && clock != null && !clock.IsDestroyed;
        bool settled = false;
        if (_pending is { } pending)
        {
            if (!alive || !ReferenceEquals(clock, _clock) || clock!.Starts != _starts || !clock.HasStarted)
            {
                // Left during this frame: the board was last seen as the frame before left it.
                race = pending with { LastFrame = frame - 1 };
                settled = true;
                _pending = null;
            }
            else
            {
                var line = pending.Line with { BotsFinished = clock.BotsArrivedWithin(RaceSimulator.BotGraceSeconds) };
                _pending = pending with { Line = line, LastFrame = frame };
                if (_settling)
                {
                    race = _pending.Value;
                    settled = true;
                    _pending = null;
                }
                else _settling = Settles(line, clock, time);
            }
        }
        if (!alive)
        {
            _clock = null;
            _racing = false;
            return settled;
        }
        if (!ReferenceEquals(clock, _clock))
        {
            // A scene load in the same engine is a new scene: whatever was under way in the old one ended without a result.
            _clock = clock;
            _starts = clock!.Starts;
            _racing = false;
            _lastState = GameState.Waiting;
            _touchFrame = 0;
        }
        var state = game!.CurrentGameState;
        if (state == GameState.Started && _lastState != GameState.Started) _touchFrame = frame;
        _lastState = state;
        if (clock!.Starts != _starts)
        {
            _starts = clock.Starts;
            _racing = clock.HasStarted;
            _raceStart = _touchFrame > 0 ? _touchFrame : frame;
            _touchFrame = 0;
        }
        if (!clock.HasStarted) _racing = false;
        if (_racing && clock.PlayerRaceOver)
        {
            _racing = false;
            bool finished = clock.PlayerFinished;
            int place = finished ? clock.PlayerPlace : PlayerProgressionController.Instance?.GetPlayerPlace() ?? 0;
            int bots = clock.BotsArrivedWithin(RaceSimulator.BotGraceSeconds);
            var line = new ReplayOutcome(finished ? "completed" : "failed", place, RaceTimeText.Hundredths(clock.PlayerSeconds), clock.CargoCollected, bots);
            var curve = LevelManager.Instance?.LevelCurve;
            double progress = curve == null ? 0 : Math.Round(curve.Project(refs!.Player.Root.transform.position), 3);
            _pending = new EndedRace(line, _raceStart, frame, refs!.Records?.CurrentEntry ?? -1, progress);
            _endTime = time;
            _settling = false;
        }
        return settled;
    }

    /// <summary>Game seconds the end card is up at least before a race's line is taken as final (the card seen whole).</summary>
    public const double EndCardSeconds = 1;

    bool Settles(ReplayOutcome line, RaceClock clock, double time) =>
        time - _endTime >= EndCardSeconds && (line.BotsFinished == clock.RiderCount - 1 || time - _endTime >= RaceSimulator.BotGraceSeconds);
}
