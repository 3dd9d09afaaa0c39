using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Every rider's progress along the track (0 at the start, 1 at the end) and the player's place.</summary>
public sealed class PlayerProgressionController : SingletonMB<PlayerProgressionController>
{
    LevelManager _levelManager = null!;   // taken at start
    GameManager _gameManager = null!;     // taken at start
    UIController _uiController = null!;   // taken at start
    List<Movement> _players = null!;      // the game manager's list itself, taken at start
    readonly List<float> _progresses = new();

    // Progress needs no more than a few refreshes a second, which keeps the scene queries cheap: seven and a half a
    // second of game time, every eighth frame at 60 frames a second. Counted in frames, the bots' rubber banding
    // (which reads these progresses) reacted half a second late at 15 frames a second and more often at 144.
    const double RefreshesPerSecond = 7.5;
    long _refreshTick = -1;
    const float FastTimeScale = 1.25f;

    /// <summary>One progress per rider, the player's first; the list itself, shared with the rubber banding.</summary>
    public List<float> Progresses => _progresses;

    protected override void Start()
    {
        _gameManager = GameManager.Instance!;
        _levelManager = LevelManager.Instance!;
        _uiController = UIController.Instance!;
        _players = _gameManager.players;
        for (int i = 0; i < _players.Count; i++) _progresses.Add(0f);
    }

    protected override void Update()
    {
        long tick = (long)Math.Floor(Engine.Clock.timeAsDouble * RefreshesPerSecond);
        bool due = tick != _refreshTick;
        _refreshTick = tick;
        if (_gameManager.CurrentGameState == GameState.Started && due)
        {
            for (int i = 0; i < _players.Count; i++) CalculateProgress(i);
            _uiController.SetLevelProgress(_progresses[0]);
            _uiController.SetPlayerPlace(GetPlayerPlace());
        }
        if (Input.GetKeyDown(KeyCode.G)) Time.timeScale = FastTimeScale;
        if (Input.GetKeyDown(KeyCode.H)) Time.timeScale = 1f;
    }

    public void CalculateProgress(int i)
    {
        var curve = _levelManager.LevelCurve;
        if (curve == null) return;
        _progresses[i] = curve.Project(_players[i].transform.position);
    }

    /// <summary>1 plus the number of bots strictly ahead of the player.</summary>
    public int GetPlayerPlace()
    {
        int place = 1;
        for (int i = 1; i < _progresses.Count; i++)
            if (_progresses[i] > _progresses[0]) place++;
        return place;
    }
}
