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
    readonly List<RaceFlight> _flights = new();
    readonly List<float> _playerOpenings = new();
    bool _playerAirborne;
    PlayMode _playerMode;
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
        var player = _refs.Player;
        bool grounded = player.Suspension.IsInGround;
        if (progress != null && progress.Progresses.Count > 0 && grounded) _lastOnRoad = progress.Progresses[0];
        float length = LevelManager.Instance?.LevelCurve?.Length ?? 0f;
        float at = (LevelManager.Instance?.LevelCurve?.ProjectHorizontal(player.Root.transform.position) ?? 0f) * length;
        if (grounded == _playerAirborne)
        {
            // Off the road, or back on it: a flight begins, or the open one ends where the rider came down.
            if (!grounded) _flights.Add(new RaceFlight(at, player.Glider.CollectedCount, float.NaN, 0));
            else if (_flights.Count > 0) _flights[^1] = _flights[^1] with { To = at, CargoAtLanding = player.Glider.CollectedCount };
            _playerAirborne = !grounded;
        }
        var playerMode = player.ModeChanger.mode;
        if (playerMode == PlayMode.Gilder && _playerMode != PlayMode.Gilder) _playerOpenings.Add(at);
        _playerMode = playerMode;
        while (_cargo.Count < (int)(gameObject.Engine.Clock.timeAsDouble - _startTime)) _cargo.Add(_refs.Player.Glider.CollectedCount);
    }

    /// <summary>The trace so far; <paramref name="failed"/> says whether the player's race ended in a fall.</summary>
    public RaceTrace Finish(bool failed)
    {
        float length = LevelManager.Instance?.LevelCurve?.Length ?? 0f;
        var bots = ImmutableArray.CreateBuilder<double>();
        if (_refs.RaceClock is { } clock)
            for (int i = 1; i < clock.RiderCount; i++) bots.Add(clock.FinishSeconds(i));
        return new RaceTrace(length, failed ? _lastOnRoad * length : float.NaN, [.. _openings], [.. _cargo])
        {
            PlayerFlights = [.. _flights],
            PlayerGlideOpenings = [.. _playerOpenings],
            BotFinishSeconds = bots.ToImmutable(),
        };
    }
}
