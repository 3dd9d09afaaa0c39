using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Watches a simulated race from inside its scene and writes down where things happened: the bots' glider openings,
/// the player's last place on the road and the cargo it carried. It only reads the race, so a traced race gives the
/// same result as an untraced one.
/// </summary>
public sealed class RaceTracer : Behaviour
{
    internal GameSceneRefs _refs = null!;   // wired by Attach

    readonly List<Vec3> _openings = new();
    readonly List<int> _cargo = new();
    PlayMode[] _modes = [];
    float _lastOnRoad;
    double _startTime = -1;

    /// <summary>Adds a tracer to the loaded race scene of <paramref name="engine"/>.</summary>
    public static RaceTracer Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tracer = new GameObject(engine, "Race tracer").AddComponent<RaceTracer>();
        tracer._refs = engine.GetService<GameSceneRefs>();
        return tracer;
    }

    protected override void Update()
    {
        var riders = _refs.Riders;
        if (_modes.Length != riders.Count)
        {
            _modes = new PlayMode[riders.Count];
            for (int i = 0; i < riders.Count; i++) _modes[i] = riders[i].ModeChanger.mode;
        }
        for (int i = 1; i < riders.Count; i++)
        {
            var mode = riders[i].ModeChanger.mode;
            if (mode == PlayMode.Gilder && _modes[i] != PlayMode.Gilder) _openings.Add(riders[i].Root.transform.position);
            _modes[i] = mode;
        }

        var game = GameManager.Instance;
        if (game == null) return;
        if (_startTime < 0 && game.CurrentGameState == GameState.Started) _startTime = gameObject.Engine.Clock.timeAsDouble;
        if (_startTime < 0 || game.CurrentGameState != GameState.Started) return;

        var progress = PlayerProgressionController.Instance;
        if (progress != null && progress.Progresses.Count > 0 && _refs.Player.Suspension.IsInGround) _lastOnRoad = progress.Progresses[0];
        while (_cargo.Count < (int)(gameObject.Engine.Clock.timeAsDouble - _startTime)) _cargo.Add(_refs.Player.Glider.CollectedCount);
    }

    /// <summary>The trace so far; <paramref name="failed"/> says whether the player's race ended in a fall.</summary>
    public RaceTrace Finish(bool failed)
    {
        float length = LevelManager.Instance?.LevelCurve?.Length ?? 0f;
        return new RaceTrace(length, failed ? _lastOnRoad * length : float.NaN, [.. _openings], [.. _cargo]);
    }
}
