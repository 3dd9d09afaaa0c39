using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Teaches the glider gesture once: the first flight with cargo slows the game and shows a hint until a swipe up.</summary>
public sealed class SwipeTutorialManager : SingletonMB<SwipeTutorialManager>
{
    public const string SwipeTutorialStr = "SwipeTutorial";

    // Slow enough to read the hint, fast enough that the flight still visibly goes on.
    const float TutorialTimeScale = 0.05f;

    [Wired] internal GameObject _swipeTutorialPanel = null!; // wired by the scene
    [Wired] internal Suspension _playerSuspension = null!;  // wired by the scene
    [Wired] internal Glider _playerGlider = null!;          // wired by the scene

    SwipeDetector _swipeDetector = null!; // taken at start
    GameManager? _gameManager;            // taken at start
    bool _isTutorialPassed;
    bool _isTutorialShown;
    bool _withdrawn; // the hint went unanswered (the rider landed, the race ended): no swipe answers it until the next race

    protected override void Start()
    {
        _isTutorialPassed = PrefsStore.GetInt(SwipeTutorialStr, 0) != 0;
        _swipeDetector = SwipeDetector.Instance!;
        if (_isTutorialPassed)
        {
            enabled = false;
            return;
        }
        _swipeDetector.SwipeUpEvent += OnSwipeUp;
        _gameManager = GameManager.Instance;
        if (_gameManager != null) _gameManager.GameStateChangedEvent += OnGameStateChanged;
    }

    // A race that ends while the hint waits (a fall, a finish, a level picked from the pause menu) takes the hint and
    // its slow motion with it. Never answered, it may come again in the next race, not before: the fallen rider is
    // still in the air with its cargo.
    void OnGameStateChanged(GameState state)
    {
        if (_isTutorialPassed) return;
        if (state == GameState.Started)
        {
            if (_withdrawn) _isTutorialShown = false;
            _withdrawn = false;
            return;
        }
        if (_isTutorialShown && !_withdrawn) Withdraw();
    }

    protected override void Update()
    {
        if (_isTutorialShown)
        {
            // Back on the road unanswered, the gap is behind: the hint goes and the game runs at full speed again.
            if (!_withdrawn && _playerSuspension.IsInGround) Withdraw();
            return;
        }
        if (_playerSuspension.IsInGround || !_playerGlider.HasCollectedAnything) return;
        // A glider the player opened already does what the hint asks; slowing its flight would only fight the player.
        if (_playerGlider.IsOpen) return;
        _isTutorialShown = true;
        ShowTutorial();
        Time.timeScale = TutorialTimeScale;
    }

    void Withdraw()
    {
        _withdrawn = true;
        HideTutorial();
        Time.timeScale = 1f;
    }

    /// <summary>The hint is up and waits for its swipe.</summary>
    internal bool IsWaitingForSwipe => _isTutorialShown && !_isTutorialPassed && !_withdrawn;

    public void ShowTutorial() => _swipeTutorialPanel.SetActive(true);

    public void HideTutorial() => _swipeTutorialPanel.SetActive(false);

    void OnSwipeUp()
    {
        if (!_isTutorialShown || _withdrawn) return;
        HideTutorial();
        PrefsStore.SetInt(SwipeTutorialStr, 1);
        _isTutorialPassed = true;
        enabled = false;
        Time.timeScale = 1f;
        _swipeDetector.SwipeUpEvent -= OnSwipeUp;
        if (_gameManager != null) _gameManager.GameStateChangedEvent -= OnGameStateChanged;
    }
}
