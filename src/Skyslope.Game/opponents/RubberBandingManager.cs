using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Keeps the bots close to the player: each bot's drive is set from its distance to a slot behind a target ahead of the player.</summary>
public sealed class RubberBandingManager : SingletonMB<RubberBandingManager>
{
    PlayerProgressionController _playerProgressionController = null!; // taken at the first Init
    GameManager _gameManager = null!;                                  // taken at the first Init
    LevelManager _levelManager = null!;                                // taken at the first Init
    List<Movement> _players = null!;                                   // the game manager's list itself
    List<float> _progresses = null!;                                   // the progress list itself
    readonly List<int> _indices = new();
    bool _hasBeenInitializedOnce;

    const float SlotSpacing = 50f;
    const int SlotCount = 4;
    const float HopelessDistance = 1000f;
    const float RescueChancePerFrame = 0.001f;
    const float RescueHeight = 80f;
    const float RescueSpread = 30f;

    /// <summary>Entry i deals rider i its slot: 50 × (entry mod 4) behind the target.</summary>
    internal IReadOnlyList<int> Indices => _indices;

    /// <summary>Deals new slots for a level that is being loaded.</summary>
    public void Init() => InitializePlaceIndices();

    void InitializePlaceIndices()
    {
        if (!_hasBeenInitializedOnce)
        {
            _hasBeenInitializedOnce = true;
            _playerProgressionController = PlayerProgressionController.Instance!;
            _gameManager = GameManager.Instance!;
            _levelManager = LevelManager.Instance!;
            _progresses = _playerProgressionController.Progresses;
            _players = _gameManager.players;
        }
        _indices.Clear();
        for (int i = 0; i < _players.Count; i++) _indices.Add(i);
        _indices.Shuffle();
    }

    // The per-frame slot rule measures along the level's track with its spline follower; it waits for the spline library.
}
