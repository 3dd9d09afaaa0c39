using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Keeps the current level index, loads level copies and turns the player's fall and finish into the level's outcome.</summary>
public sealed class LevelManager : SingletonMB<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";

    /// <summary>
    /// The highest index the saved progress may hold: far past anything a player reaches (a race a level, nearly a
    /// month of them), and short of the numbers that overflow or stop fitting the level card.
    /// </summary>
    public const int MaxSavedLevelIndex = 99_999;

    /// <summary>A race started; carries the current level index.</summary>
    public event Action<int>? LevelStartedEvent;

    /// <summary>The player finished; carries the index of the next level.</summary>
    public event Action<int>? LevelUpEvent;

    /// <summary>The player fell; carries the current level index.</summary>
    public event Action<int>? LevelFailedEvent;

    /// <summary>Raised after the next level was loaded.</summary>
    public event Action? LoadNextLevelEvent;

    /// <summary>
    /// Raised when a load (other than the first of a run) has put the riders and the camera back on their start poses,
    /// for what shows the last race's riders (the camera's fading of riders before it) to start afresh too.
    /// </summary>
    public event Action? LevelResetEvent;

    [Wired] internal LevelLoader _levelLoader = null!;             // wired by the scene
    [Wired] internal LevelDataProvider _levelDataProvider = null!; // wired by the scene
    [Wired] internal Movement _playerMovement = null!;             // wired by the scene

    LevelEnvironment? _levelEnvironment;
    GameManager _gameManager = null!;                   // taken at creation
    RubberBandingManager _rubberBendingManager = null!; // taken at creation
    CameraFollower _cameraFollower = null!;             // taken at start

    internal int _currentLevelIndex;
    bool _firstLaunch;

    /// <summary>0-based index of the current level; grows past the end of the level list.</summary>
    public int CurrentLevelIndex => _currentLevelIndex;

    protected override void Awake()
    {
        base.Awake();
        _gameManager = GameManager.Instance!;
        _rubberBendingManager = RubberBandingManager.Instance!;
        _playerMovement.FallIntoWaterEvent += OnLevelFailed;
        _playerMovement.ReachFinishEvent += OnLevelCompleted;
        // A level picked for this run (level select, the command line) comes before the saved progress.
        WarnOfADamagedSavedIndex();
        _currentLevelIndex = Engine.Current.TryGetService<PlayedLevel>()?.Index ?? SavedLevelIndex();
    }

    /// <summary>
    /// The level index the saved progress holds, or 0 (the first level) for a stored number no progress can be: a
    /// hand-edited -3 showed LEVEL -2, and 2147483647 LEVEL -2147483648.
    /// </summary>
    public static int SavedLevelIndex()
    {
        int saved = PrefsStore.GetInt(CurrentLevelKey, 0);
        return saved is >= 0 and <= MaxSavedLevelIndex ? saved : 0;
    }

    // Once a run (the scene is built again for some level changes); the entry stays in the file until a finish
    // saves progress over it, as a damaged setting does.
    void WarnOfADamagedSavedIndex()
    {
        var engine = Engine.Current;
        int saved = PrefsStore.GetInt(CurrentLevelKey, 0);
        if (saved is >= 0 and <= MaxSavedLevelIndex || engine.TryGetService<DamagedSavedIndexNamed>() != null) return;
        engine.SetService(new DamagedSavedIndexNamed());
        string file = engine.TryGetService<PrefsFile>()?.Path ?? PrefsFile.FileName;
        engine.Log.Write(LogLevel.Warning, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{file}: setting \"{CurrentLevelKey}\" is {saved}, outside 0 to {MaxSavedLevelIndex}; starting from the first level"));
    }

    sealed class DamagedSavedIndexNamed;

    protected override void Start() => _cameraFollower = CameraFollower.Instance!;

    public void OnLevelFailed()
    {
        // A fall during the swipe hint's slow motion (or with fast time on) must not carry into the next race.
        Time.timeScale = 1f;
        _gameManager.CurrentGameState = GameState.Failed;
        LevelFailedEvent?.Invoke(_currentLevelIndex);
    }

    public void OnLevelCompleted()
    {
        _gameManager.CurrentGameState = GameState.Completed;
        // The index itself advances only when the player asks for the next level. Finishing an earlier level,
        // picked in level select, never takes the saved progress back.
        PrefsStore.SetInt(CurrentLevelKey, Math.Max(_currentLevelIndex + 1, SavedLevelIndex()));
        LevelUpEvent?.Invoke(_currentLevelIndex + 1);
    }

    /// <summary>Replaces the current level copy with the one chosen for <paramref name="levelIndex"/>.</summary>
    /// <param name="hasFailed">True for a replay after a failure: the same level comes again.</param>
    public void LoadLevel(int levelIndex, bool hasFailed)
    {
        // Every race starts at normal speed, whatever the last one ended in; the fast-time keys still act on top.
        Time.timeScale = 1f;
        _levelLoader.UnloadCurrentLevel();
        // Riders and camera go back to their start poses in the frame of the load, so its picture is already the new
        // level's start: a reset a moment later showed the last race's riders over the new level (gliders open,
        // cargo counted) and could count a rider left below the new level's water as fallen. The very first load of a
        // run happens with every rider still on its start pose: nothing to reset.
        if (_firstLaunch) ResetRidersAndCamera();
        else _firstLaunch = true;
        _rubberBendingManager.Init();
        var data = _levelDataProvider.GetLevelData(levelIndex, hasFailed);
        CurrentLevelData = data;
        _levelEnvironment = _levelLoader.LoadLevel(data?.levelEnvironment);
        RememberPlayedLevel();
        _levelEnvironment?.Init(_playerMovement.gameObject);
    }

    /// <summary>
    /// Plays the level at <paramref name="levelIndex"/> (0-based) from now on without storing it: the saved progress
    /// moves only when a level is completed, and then never backwards.
    /// </summary>
    public void PlayLevel(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        var played = Engine.Current.TryGetService<PlayedLevel>();
        if (played == null) Engine.Current.SetService(played = new PlayedLevel());
        played.Index = levelIndex;
        _currentLevelIndex = levelIndex;
        LoadLevel(_currentLevelIndex, false);
    }

    // A picked level stays in play through a scene reload, and so do the levels after it, until play is back at the
    // saved level.
    void RememberPlayedLevel()
    {
        var played = Engine.Current.TryGetService<PlayedLevel>();
        if (played?.Index == null) return;
        played.Index = _currentLevelIndex == SavedLevelIndex() ? null : _currentLevelIndex;
    }

    void ResetRidersAndCamera()
    {
        _gameManager.ResetPlayers();
        _cameraFollower.Reset();
        _cameraFollower.Settle();
        LevelResetEvent?.Invoke();
    }

    public void LoadNextLevel()
    {
        _currentLevelIndex++;
        LoadLevel(_currentLevelIndex, false);
        LoadNextLevelEvent?.Invoke();
    }

    public void LoadCurrentLevel(bool hasFailed) => LoadLevel(_currentLevelIndex, hasFailed);

    public void StartLevel() => LevelStartedEvent?.Invoke(_currentLevelIndex);

    public void IncrementLevelCount() => _currentLevelIndex++;

    /// <summary>The level number shown to players (index + 1).</summary>
    public int GetCurrentLevelValue() => _currentLevelIndex + 1;

    public void DeleteOldLevelAssets() => _levelLoader.UnloadCurrentLevel();

    /// <summary>Where a rider should steer: answered by the loaded level, or the question itself while none is loaded.</summary>
    public SteeringInfo GetNearestPoint(SteeringInfo currentInfo) =>
        CurrentEnvironment is { } environment ? environment.GetNearestPoint(currentInfo) : currentInfo;

    /// <summary>The level list's entry chosen by the last load, or null before the first.</summary>
    public LevelData? CurrentLevelData { get; private set; }

    /// <summary>The loaded level copy, or null before the first load (or after its copy was destroyed).</summary>
    public LevelEnvironment? CurrentEnvironment => _levelEnvironment.IsAlive() ? _levelEnvironment : null;

    /// <summary>The loaded copy's root object.</summary>
    public GameObject? CurrentLevelTransform => CurrentEnvironment?.gameObject;

    public Spline? LevelCurve => CurrentEnvironment?.Curve;
    public SplineFollower? LevelSplineController => CurrentEnvironment?.SplineController;
    public FloatCurve? DifficultyCurve => CurrentEnvironment?.DifficultyCurve;

    /// <summary>World height below which a rider has fallen; minus infinity while no level is loaded.</summary>
    public float LowestPoint => CurrentEnvironment?.lowestPoint ?? float.NegativeInfinity;
}
