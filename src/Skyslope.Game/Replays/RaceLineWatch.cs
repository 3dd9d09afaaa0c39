using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Follows the race from the end of each frame and says when one ended, with its line as the race lines give it. The
/// window's recording and a replay's re-run both watch through this, so the two lines are made the same way.
/// </summary>
public sealed class RaceLineWatch
{
    GameManager? _game;
    GameState _last = GameState.Waiting;
    double _start;
    int _cargo, _lastCount;

    /// <summary>The frame after which the race under way was first seen started (0 before any).</summary>
    public int StartFrame { get; private set; }

    /// <summary>
    /// Looks at the game as frame <paramref name="frame"/> left it, <paramref name="time"/> being that frame's game
    /// time; true when the race ended with this frame, and its line.
    /// </summary>
    public bool Observe(Engine engine, int frame, double time, out ReplayOutcome line)
    {
        line = default;
        var game = GameManager.Instance;
        var refs = engine.TryGetService<GameSceneRefs>();
        if (game == null || refs == null || refs.Riders.Count == 0)
        {
            _game = null;
            return false;
        }
        // A scene load in the same engine is a new scene: whatever was under way in the old one ended without a result.
        if (!ReferenceEquals(game, _game)) _last = GameState.Waiting;
        _game = game;
        var state = game.CurrentGameState;
        int count = refs.Player.Glider.CollectedCount;
        if (state == GameState.Started && _last != GameState.Started)
        {
            _start = time;
            StartFrame = frame;
            _cargo = 0;
            _lastCount = count;
        }
        if (_last == GameState.Started || state == GameState.Started)
        {
            if (count > _lastCount) _cargo += count - _lastCount;
            _lastCount = count;
        }
        bool ended = _last == GameState.Started && state is GameState.Completed or GameState.Failed;
        _last = state;
        if (!ended) return false;
        int botsFinished = 0;
        for (int i = 1; i < refs.Riders.Count; i++)
            if (refs.Riders[i].HasFinished) botsFinished++;
        int place = PlayerProgressionController.Instance?.GetPlayerPlace() ?? 0;
        line = new ReplayOutcome(state == GameState.Completed ? "completed" : "failed", place, Math.Round(time - _start, 2), _cargo, botsFinished);
        return true;
    }
}
