using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Holds a rider's play mode and is the only place it changes; each change opens or closes the glider.
/// The player's rider follows vertical swipes, a bot its controller.
/// </summary>
public sealed class ModeChanger : Behaviour
{
    /// <summary>Set on the player's rider only.</summary>
    public bool mouseControlled;

    internal Glider _glider = null!;         // wired with the rider
    internal Suspension? _suspension;        // wired with the rider; the mode does not depend on ground contact

    public PlayMode mode = PlayMode.Skater;

    /// <summary>Raised after every change of <see cref="mode"/>, with this changer.</summary>
    public event Action<ModeChanger>? ModeChangedEvent;

    SwipeDetector? _swipeDetector;
    GameManager? _gameManager;

    protected override void Start()
    {
        _swipeDetector = SwipeDetector.Instance;
        _gameManager = GameManager.Instance;
        if (!mouseControlled || _swipeDetector == null) return;
        _swipeDetector.SwipeUpEvent += OnSwipeUp;
        _swipeDetector.SwipeDownEvent += OnSwipeDown;
    }

    /// <summary>Opens the glider; nothing while it is open already.</summary>
    public void ToGliderMode()
    {
        if (mode == PlayMode.Gilder) return;
        _glider.SetEnabled(true);
        mode = PlayMode.Gilder;
        ModeChangedEvent?.Invoke(this);
    }

    /// <summary>Closes the glider; nothing while on the board.</summary>
    public void ToSkaterMode()
    {
        if (mode == PlayMode.Skater) return;
        mode = PlayMode.Skater;
        _glider.SetEnabled(false);
        ModeChangedEvent?.Invoke(this);
    }

    void OnSwipeUp()
    {
        // A rider that has fallen is out of the race: a swipe must not spread a glider over the game-over card.
        if (_gameManager != null && _gameManager.CurrentGameState == GameState.Failed) return;
        ToGliderMode();
    }

    void OnSwipeDown() => ToSkaterMode();
}
