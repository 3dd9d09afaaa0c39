using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Records the player's run for the level's ghost: the rider's root pose every second physics step from GO, and the
/// race time at each platform piece it reaches. A finished run that beats the level's ghost becomes the new ghost.
/// </summary>
/// <remarks>
/// A platform of the level is built as several pieces the level's platform list holds in order: its own box and the
/// steering sections it is cut into. Times are kept per piece (as the ghost file stores them), but the player is told
/// of each platform only once, when it first reaches any of that platform's pieces: a split at every section put
/// the pill up for most of a race.
/// </remarks>
/// <remarks>
/// Only reads the race: poses from the rider's transform, times from the race clock. The buffers are made once, so a
/// frame of racing allocates nothing; a race longer than they hold is not kept. Which run replaces the ghost: one
/// faster than the ghost; with no ghost yet (or one of an older shape of the level) any finished run; with a damaged
/// ghost file only a new best time, so the file a player might still recover is not lost to a slower run.
/// </remarks>
public sealed class GhostRecorder : Behaviour
{
    [Wired] internal RaceClock _clock = null!; // wired by the scene
    [Wired] internal RaceRecordKeeper _keeper = null!; // wired by the scene
    [Wired] internal GameContent _content = null!; // wired by the scene
    [Wired] internal Transform _player = null!; // wired by the scene: the player's rider's root
    [Wired] internal ModeChanger _playerModes = null!; // wired by the scene: whether the player glides

    /// <summary>Most poses one race keeps: ten minutes at 25 a second.</summary>
    public const int MaxPoses = 15_000;

    /// <summary>How many platforms ahead of the last one reached a rider is looked for: a glide passes over a few.</summary>
    const int PlatformLookAhead = 12;

    /// <summary>Physics steps between two poses.</summary>
    public const int StepsPerPose = 2;

    LevelManager _levelManager = null!; // taken at start
    GhostStore _store = null!;          // taken at start
    Clock _time = null!;                // taken at start

    // The engine's pose buffer, taken at creation: a scene reload reuses it.
    Vec3[] _positions = null!;
    Quat[] _rotations = null!;
    bool[] _gliding = null!;
    float[] _platformSeconds = [];
    int[] _platformOfPiece = [];        // per piece: the authored platform it is part of
    int[] _firstPieceOf = [];           // per authored platform, and one past the last: its first piece
    int _platformCount;                 // pieces of the level
    int _authoredCount;                 // authored platforms of the level
    int _poses, _steps, _reached, _reachedPlatform;
    float _firstSeconds;
    bool _recording, _overflowed;
    LevelEnvironment? _level;

    /// <summary>
    /// Raised when the player first reaches a platform in a race: the platform's index among the level's authored
    /// platforms (as in the level file), and the race time.
    /// </summary>
    public event Action<int, float>? PlatformReached;

    /// <summary>The race that just ended replaced the level's ghost; false again when the next race is set up.</summary>
    public bool SavedThisRace { get; private set; }

    /// <summary>Poses recorded in the race so far.</summary>
    public int PoseCount => _poses;

    /// <summary>The authored platforms of the level in the scene.</summary>
    public int PlatformCount => _authoredCount;

    /// <summary>
    /// The race time at which <paramref name="run"/> (a ghost of this level as it is now) first reached authored
    /// platform <paramref name="platform"/>: its earliest time on any of the platform's pieces; NaN if it never did.
    /// </summary>
    public float PlatformTime(GhostRun run, int platform)
    {
        ArgumentNullException.ThrowIfNull(run);
        if ((uint)platform >= (uint)_authoredCount) return float.NaN;
        float first = float.NaN;
        for (int piece = _firstPieceOf[platform]; piece < _firstPieceOf[platform + 1]; piece++)
        {
            float t = run.PlatformTime(piece);
            if (!float.IsNaN(t) && !(t >= first)) first = t;
        }
        return first;
    }

    protected override void Awake()
    {
        var buffer = Engine.GetService<GhostPoseBuffer>();
        _positions = buffer.Positions;
        _rotations = buffer.Rotations;
        _gliding = buffer.Gliding;
    }

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _store = GhostStore.Of(Engine);
        _time = Engine.Clock;
        _clock.PlayerEnded += OnPlayerEnded;
    }

    protected override void OnDestroy()
    {
        if (_clock != null) _clock.PlayerEnded -= OnPlayerEnded;
    }

    protected override void FixedUpdate()
    {
        if (!_clock.HasStarted || _clock.PlayerRaceOver || _overflowed) return;
        if (!_recording)
        {
            _recording = true;
            _steps = 0;
            _poses = 0;
        }
        if (_steps++ % StepsPerPose != 0) return;
        if (_poses == MaxPoses)
        {
            _overflowed = true;
            return;
        }
        if (_poses == 0)
        {
            // The transform holds the pose the last step ended on, one step before this one's time; GO is where the
            // race clock counts from, on the frame clock.
            double go = _time.timeAsDouble - _clock.PlayerSeconds;
            _firstSeconds = (float)(_time.fixedTimeAsDouble - _time.fixedDeltaTime - go);
        }
        var t = _player;
        _positions[_poses] = t.position;
        _rotations[_poses] = t.rotation;
        _gliding[_poses] = _playerModes.mode == PlayMode.Gilder;
        _poses++;
    }

    protected override void Update()
    {
        var level = _levelManager.CurrentEnvironment;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            Prepare(level);
        }
        if (!_clock.HasStarted)
        {
            if (_recording || _reached >= 0 || SavedThisRace) Prepare(level);
            return;
        }
        if (_clock.PlayerRaceOver || level == null) return;
        WatchPlatforms(level);
    }

    /// <summary>Ready for the race on a new level copy: nothing recorded, no platform reached.</summary>
    void Prepare(LevelEnvironment? level)
    {
        _recording = false;
        _overflowed = false;
        _poses = 0;
        _reached = -1;
        _reachedPlatform = -1;
        SavedThisRace = false;
        _platformCount = level == null ? 0 : level.Platforms.Count;
        // Made when a level loads, never while racing; a level of as many platforms or fewer reuses it.
        if (_platformSeconds.Length < _platformCount) _platformSeconds = new float[_platformCount];
        Array.Fill(_platformSeconds, float.NaN);
        if (level != null) MapPieces(level.Platforms);
        else _authoredCount = 0;
    }

    /// <summary>
    /// Which authored platform each piece is part of: a piece inside another piece's object is a section of it, the
    /// outermost piece is the platform itself. A platform's pieces stand together in the list (its object, then its
    /// children), so a new outermost piece starts the next platform.
    /// </summary>
    void MapPieces(IReadOnlyList<PlatformController> pieces)
    {
        if (_platformOfPiece.Length < pieces.Count) _platformOfPiece = new int[pieces.Count];
        if (_firstPieceOf.Length < pieces.Count + 1) _firstPieceOf = new int[pieces.Count + 1];
        _authoredCount = 0;
        PlatformController? current = null;
        for (int i = 0; i < pieces.Count; i++)
        {
            var owner = Outermost(pieces[i]);
            if (!ReferenceEquals(owner, current))
            {
                current = owner;
                _firstPieceOf[_authoredCount++] = i;
            }
            _platformOfPiece[i] = _authoredCount - 1;
        }
        _firstPieceOf[_authoredCount] = pieces.Count;
    }

    static PlatformController Outermost(PlatformController piece)
    {
        var owner = piece;
        for (var t = piece.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<PlatformController>() is { } outer) owner = outer;
        return owner;
    }

    void WatchPlatforms(LevelEnvironment level)
    {
        var platforms = level.Platforms;
        var position = _player.position;
        int last = Math.Min(_platformCount, platforms.Count) - 1;
        int end = Math.Min(last, _reached + PlatformLookAhead);
        for (int i = end; i > _reached; i--)
        {
            if (!platforms[i].Contains(position)) continue;
            float seconds = (float)_clock.PlayerSeconds;
            _reached = i;
            _platformSeconds[i] = seconds;
            int platform = _platformOfPiece[i];
            if (platform > _reachedPlatform)
            {
                _reachedPlatform = platform;
                PlatformReached?.Invoke(platform, seconds);
            }
            return;
        }
    }

    void OnPlayerEnded()
    {
        _recording = false;
        if (!_clock.PlayerFinished || _overflowed || _poses == 0 || _level == null) return;
        int entry = _keeper.CurrentEntry;
        if (entry < 0) return;
        string key = _content.Levels[entry].FileName;
        double finish = _clock.PlayerSeconds;
        var shape = GhostLevelShape.Of(_level);
        var ghost = _store.Get(key, shape, out var status);
        bool replace = status switch
        {
            GhostStatus.Kept => finish < ghost!.FinishSeconds,
            GhostStatus.Damaged => _keeper.IsNewBestTime,
            _ => true,
        };
        if (!replace) return;
        var run = new GhostRun(finish, _firstSeconds, StepsPerPose * _time.fixedDeltaTime, _positions.AsSpan(0, _poses).ToArray(),
            _rotations.AsSpan(0, _poses).ToArray(), _gliding.AsSpan(0, _poses).ToArray(), _platformSeconds.AsSpan(0, _platformCount).ToArray(), shape);
        _store.Put(key, run);
        SavedThisRace = true;
    }
}
