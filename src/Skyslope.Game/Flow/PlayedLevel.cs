namespace Skyslope.Game;

/// <summary>
/// The level this run plays in place of the saved progress: one picked in level select or given on the command line.
/// Kept on the engine rather than in the prefs, so that playing an earlier level never moves the saved progress, and a
/// scene reload (the restart button) comes back to the level being played.
/// </summary>
public sealed class PlayedLevel
{
    /// <summary>0-based index of the level being played, or null when it is the saved one.</summary>
    public int? Index { get; set; }
}
