using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>One level as read from its file: the track, its platforms and triggers, the difficulty and the fall height.</summary>
public sealed record LevelFile
{
    /// <summary>The file this level was read from, as its reader named it; for messages.</summary>
    public required string FileName { get; init; }

    public required int Format { get; init; }

    /// <summary>Shown to players; 1 to 60 characters.</summary>
    public required string Name { get; init; }

    /// <summary>World height below which a rider has fallen; below every platform's top.</summary>
    public required float LowestPoint { get; init; }

    /// <summary>Keys of the difficulty curve over the track (time 0..1, ascending); smooth keys still need their tangents computed.</summary>
    public required ImmutableArray<LevelCurveKey> Difficulty { get; init; }

    /// <summary>Control points of the track spline, start to finish, in world units relative to the level root.</summary>
    public required ImmutableArray<Vec3> Track { get; init; }

    /// <summary>The platforms in file order; the first lies under the start grid.</summary>
    public required ImmutableArray<LevelPlatform> Platforms { get; init; }

    public required ImmutableArray<LevelTriggerBox> SpeedPads { get; init; }

    public required LevelTriggerBox FinishLine { get; init; }

    /// <summary>
    /// Hash of the bytes the level was read from (<see cref="LevelReader.HashOf"/>), kept with its records and ghost so
    /// that an edited file does not show the best of its older version; null for a level made in code.
    /// </summary>
    public string? ContentHash { get; init; }

    /// <summary>The level's look (palette, sky, fog, what lies below, scenery); <see cref="LevelThemes.Default"/> when the file names none.</summary>
    public LevelTheme Theme { get; init; } = LevelThemes.Default;
}
