using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Owns the game state and the riders, waits for the first touch and runs the ready-go start of a race.</summary>
public sealed class GameManager : SingletonMB<GameManager>
{
    public event Action<GameState>? GameStateChangedEvent;

    GameState _currentGameState = GameState.Waiting;

    /// <summary>Every rider of the race; element 0 is the player's. Shared by reference with the rubber banding and the progress.</summary>
    public List<Movement> players = new();

    LevelManager _levelManager = null!;        // taken at start
    TextFlierManager _textFlierManager = null!; // taken at start
    UIController _uiController = null!;         // taken at start
    AbstractInputController? _input;            // taken at start; the pointer alone without one

    // A touch held since launch starts play only once the scene has settled for half a second.
    const int SettleFrames = 30;
    const float ReadyDuration = 1f;

    public GameState CurrentGameState
    {
        get => _currentGameState;
        set
        {
            _currentGameState = value;
            GameStateChangedEvent?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Time.targetFrameRate = 60;
        _go = Go;
    }

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _levelManager.LevelUpEvent += OnLevelUp;
        _levelManager.LevelFailedEvent += OnGameOver;

        _textFlierManager = TextFlierManager.Instance!;
        _textFlierManager.CreateFlier(new Vec3(0f, 0f, -50f), 0, null);

        _input = AbstractInputController.Instance;
        _uiController = UIController.Instance!;
        _uiController.ReplaBtnClickedEvent += OnReplayButtonClicked;
        _uiController.NextLevelBtnClickedEvent += OnNextLevelButtonCLicked;

        _levelManager.LoadLevel(_levelManager._currentLevelIndex, false);
        _uiController.SetLevel(_levelManager._currentLevelIndex + 1);
    }

    // The start check: runs every frame while the manager is enabled.
    protected override void Update()
    {
        if (Time.frameCount <= SettleFrames) return;
        // The input controller answers for the pointer and the keys and pad beside it, and for none while paused.
        if (!(_input != null ? _input.IsStartHeld : Input.GetMouseButton(0))) return;
        enabled = false;
        CurrentGameState = GameState.Started;
        _uiController.HideTutorial();
        OnEnteredPlayMode();
    }

    void OnEnteredPlayMode()
    {
        _uiController.SetLevelProgress(0f);
        ReadyGo();
    }

    // The count-in's end, made once: starting a race makes no routine.
    Action _go = null!;

    // Runs on game time, so a slowed game stretches the count-in with it; the go comes where a routine waiting the
    // same seconds would resume.
    void ReadyGo()
    {
        _uiController.ShowReady();
        Invoke(_go, ReadyDuration);
    }

    void Go()
    {
        for (int i = 0; i < players.Count; i++) players[i].StartMovement();
        _levelManager.StartLevel();
        _uiController.ShowGO();
    }

    /// <summary>Puts every rider back on its start pose, at rest, in board mode.</summary>
    public void ResetPlayers()
    {
        for (int i = 0; i < players.Count; i++) players[i].Reset();
    }

    void OnGameOver(int levelIndex) => _uiController.ShowGameOver();

    void OnLevelUp(int levelIndex) => _uiController.ShowLevelUp();

    public void OnReplayButtonClicked()
    {
        enabled = true;
        _uiController.ShowTutorial();
        _levelManager.LoadLevel(_levelManager._currentLevelIndex, true);
        _uiController.SetLevel(_levelManager._currentLevelIndex + 1);
        _uiController.SetLevelProgress(0f);
    }

    public void OnNextLevelButtonCLicked()
    {
        enabled = true;
        _uiController.ShowTutorial();
        _levelManager.LoadNextLevel();
        _uiController.SetLevel(_levelManager._currentLevelIndex + 1);
        _uiController.SetLevelProgress(0f);
    }

    /// <summary>
    /// Plays the level at <paramref name="levelIndex"/> (0-based) next, the way the replay and next-level buttons go on:
    /// tutorial shown, level loaded, start check on. The saved progress stays where it is (level select).
    /// </summary>
    public void PlayLevel(int levelIndex)
    {
        if (CurrentGameState == GameState.Started)
        {
            // Left in the middle of a race (from the pause menu): no GO may follow its count-in, its ready and go
            // calls go with it, and the new level waits for its first touch as at launch, so the catch-up, the places
            // and whatever else runs only in a race stay idle meanwhile (the load puts the riders back on the grid).
            StopAllCoroutines();
            _uiController.HideStartCalls();
            CurrentGameState = GameState.Waiting;
        }
        enabled = true;
        _uiController.ShowTutorial();
        _levelManager.PlayLevel(levelIndex);
        _uiController.SetLevel(_levelManager._currentLevelIndex + 1);
        _uiController.SetLevelProgress(0f);
    }
}
