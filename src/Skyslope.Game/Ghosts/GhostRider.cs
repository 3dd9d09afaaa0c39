using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Shows the level's ghost while the player races: a see-through copy of the player's rider that rides the best
/// run's poses by race time. Only a picture: it has no body or collider and nothing in the race reads it.
/// </summary>
/// <remarks>
/// The run is taken from the ghost store as the level loads, so a ghost saved by the race before is raced against in the next.
/// The player's rider is drawn one physics step behind its bodies (between its last two poses), so the ghost is too:
/// an identical run rides exactly inside the player. Hidden before GO, once the player's race is over, a moment after
/// the ghost's own finish, and whenever the settings turn ghosts off.
/// </remarks>
public sealed class GhostRider : Behaviour
{
    [Wired] internal RaceClock _clock = null!; // wired by the scene
    [Wired] internal RaceRecordKeeper _keeper = null!; // wired by the scene
    [Wired] internal GameContent _content = null!; // wired by the scene
    [Wired] internal GameObject _look = null!; // wired by the scene: the see-through rider, a child of this object
    [Wired] internal GameObject _wing = null!; // wired by the scene: its open glider, a child of the look

    /// <summary>Race seconds the ghost rides on past its finish before it goes.</summary>
    const double LingerSeconds = 1.0;

    LevelManager _levelManager = null!; // taken at start
    GhostStore _store = null!;          // taken at start
    GameSettings _settings = null!;     // taken at start
    Clock _time = null!;                // taken at start

    bool _started;
    int _takenVersion = -1;
    LevelEnvironment? _level;

    /// <summary>The run raced against in this race, or null: none kept, damaged, of another shape of the level.</summary>
    public GhostRun? Run { get; private set; }

    /// <summary>Why <see cref="Run"/> is what it is.</summary>
    public GhostStatus Status { get; private set; }

    /// <summary>The ghost is on screen this frame.</summary>
    public bool IsShown => _look.activeSelf;

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _store = GhostStore.Of(Engine);
        _settings = GameSettings.Of(Engine);
        _time = Engine.Clock;
        _look.SetActive(false);
    }

    protected override void Update()
    {
        var level = _levelManager.CurrentEnvironment;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _started = false;
            TakeRun(level);
        }
        bool started = _clock.HasStarted;
        // Read when the level loads, so a race never waits on the file; again at GO only if a run was saved since.
        if (started && !_started && _takenVersion != _store.Version) TakeRun(level);
        _started = started;

        double seconds = _clock.PlayerSeconds - _time.fixedDeltaTime;
        var run = Run;
        bool show = run != null && started && !_clock.PlayerRaceOver && _settings.Ghost && seconds <= run.LastSeconds + LingerSeconds;
        if (show)
        {
            run!.PoseAt(seconds, out var position, out var rotation);
            transform.SetPositionAndRotation(position, rotation);
            bool gliding = run.IsGlidingAt(seconds);
            if (_wing.activeSelf != gliding) _wing.SetActive(gliding);
        }
        if (_look.activeSelf != show) _look.SetActive(show);
    }

    void TakeRun(LevelEnvironment? level)
    {
        Run = null;
        Status = GhostStatus.Missing;
        _takenVersion = _store.Version;
        int entry = _keeper.CurrentEntry;
        if (level == null || entry < 0) return;
        Run = _store.Get(_content.Levels[entry].FileName, GhostLevelShape.Of(level), out var status);
        Status = status;
    }
}
