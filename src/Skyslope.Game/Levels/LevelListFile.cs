using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>The level list <c>levels.json</c>: the level files in play order and how play continues past the last one.</summary>
public sealed record LevelListFile
{
    public const string DefaultFileName = "levels.json";

    public required int Format { get; init; }

    /// <summary>File names of the levels, in the same folder as the list, first level first.</summary>
    public required ImmutableArray<string> Levels { get; init; }

    /// <summary>First entry that random repeats may choose once the authored order has been played through.</summary>
    public required int RepeatFrom { get; init; }

    /// <summary>An entry index to play always (for trying out one level), or -1 for none.</summary>
    public required int FixedLevel { get; init; }
}
