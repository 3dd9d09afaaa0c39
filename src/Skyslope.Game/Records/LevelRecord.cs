namespace Skyslope.Game;

/// <summary>
/// What the player has done on one level: the fastest finish in game seconds from GO, the best finishing place
/// (1 is first), and how many races on it ended, finished or fallen. Null best values mean "never finished".
/// </summary>
public readonly record struct LevelRecord(double? BestSeconds, int? BestPlace, int Races)
{
    /// <summary>The player has crossed this level's finish line at least once.</summary>
    public bool HasFinished => BestSeconds.HasValue;
}
