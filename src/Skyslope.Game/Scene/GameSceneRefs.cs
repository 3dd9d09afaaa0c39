using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The scene's main objects, kept as an engine service so hosts and tools can watch a race.</summary>
public sealed class GameSceneRefs
{
    public IReadOnlyList<RiderParts> Riders { get; internal set; } = [];
    public InterfaceParts? Interface { get; internal set; }
    public Camera? Camera { get; internal set; }
    public PauseController? Pause { get; internal set; }

    /// <summary>Times the race and the riders' arrivals.</summary>
    public RaceClock? RaceClock { get; internal set; }

    /// <summary>Writes each race's end into the records and keeps the level's record before and after it.</summary>
    public RaceRecordKeeper? Records { get; internal set; }

    /// <summary>The level select screen; <see cref="LevelSelect.Show"/> opens it from any menu.</summary>
    public LevelSelect? LevelSelect { get; internal set; }

    /// <summary>The riders' dots along the progress bar.</summary>
    public HudRiderDots? RiderDots { get; internal set; }

    /// <summary>The one-time hint to flick down and land.</summary>
    public HudLandingHint? LandingHint { get; internal set; }

    /// <summary>The one-time hints about cargo: that it is the glider's fuel, and that bots ahead take it.</summary>
    public HudCargoHints? CargoHints { get; internal set; }

    /// <summary>The see-through rider of the level's best run.</summary>
    public GhostRider? Ghost { get; internal set; }

    /// <summary>Records the player's run and keeps it as the level's ghost when it is the best.</summary>
    public GhostRecorder? GhostRecorder { get; internal set; }

    public RiderParts Player => Riders[0];
}
