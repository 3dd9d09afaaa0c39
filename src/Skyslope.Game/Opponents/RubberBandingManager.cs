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
    // A chance a sixtieth of a second, so a hopeless bot is rescued as soon at any frame rate.
    const float RescueChancePerSixtieth = 0.001f;
    const float RescueHeight = 80f;
    const float RescueSpread = 30f;

    /// <summary>The chance of a rescue in a frame of <paramref name="sixtieths"/> sixtieths of a second of game time.</summary>
    internal static float RescueChance(float sixtieths) => 1f - MathF.Pow(1f - RescueChancePerSixtieth, sixtieths);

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

    protected override void Update()
    {
        if (!_hasBeenInitializedOnce || _gameManager.CurrentGameState != GameState.Started) return;
        var follower = _levelManager.LevelSplineController;
        var difficulty = _levelManager.DifficultyCurve;
        if (follower == null || difficulty == null || _progresses.Count < _players.Count) return;

        follower.relativePosition = _progresses[0];
        float a0 = (float)follower.absolutePosition;
        float length = (float)follower.Length;
        float ahead = difficulty.Evaluate(length > 0f ? a0 / length : 0f);
        float target = a0 + ahead;

        for (int i = 1; i < _players.Count; i++)
        {
            follower.relativePosition = _progresses[i];
            float ai = (float)follower.absolutePosition;
            float d = ai - target - SlotSpacing * (_indices[i] % SlotCount);
            float factor;
            if (d > 0f)
            {
                factor = Mathf.Lerp(25f, 30f, 1f - Mathf.InverseLerp(0f, 100f, d));
            }
            else
            {
                factor = Mathf.Lerp(30f, 200f, 1f - Mathf.InverseLerp(-200f, 0f, d));
                if (d < -HopelessDistance && Rng.value < RescueChance(Sixtieths.OfGameFrame)) MoveAbovePlayer(i);
            }
            _players[i].AccelerationFactor = factor;
        }
    }

    // A bot hopelessly behind drops in from the sky beside the player, so the race stays a race.
    void MoveAbovePlayer(int i)
    {
        var player = _players[0].transform;
        var spot = player.position + new Vec3(0f, RescueHeight, 0f) + player.right * Rng.Range(-RescueSpread, RescueSpread);
        _players[i].transform.position = spot;
        _playerProgressionController.CalculateProgress(i);
    }
}
