namespace Skyslope.Game;

/// <summary>Where the race stands: waiting for the first touch, running, or over.</summary>
public enum GameState
{
    Waiting = 0,
    Started = 1,
    Failed = 2,
    Completed = 3,
}
