namespace Skyslope.Game;

/// <summary>The game's own kinds of heavy frame, marked on the engine's frame note for the performance report.</summary>
public static class GameFrameNotes
{
    /// <summary>A level copy was placed: the first race, TRY AGAIN, NEXT LEVEL, the autoplay going on.</summary>
    public const string LevelLoad = "level load";

    /// <summary>The player's race ended: results kept, ghost and records stored.</summary>
    public const string RaceEnd = "race end";
}
