namespace Skyslope.Game;

/// <summary>What the ghost store holds for a level.</summary>
public enum GhostStatus
{
    /// <summary>No ghost yet: the level was never finished since ghosts are kept, or its file is gone.</summary>
    Missing,
    /// <summary>A ghost to race against.</summary>
    Kept,
    /// <summary>A ghost file that could not be read; it is left alone until a new best time replaces it.</summary>
    Damaged,
    /// <summary>A ghost made on the level before it was changed: not raced against, and any finished run replaces it.</summary>
    OtherLevel,
}
