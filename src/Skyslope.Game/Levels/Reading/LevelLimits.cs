namespace Skyslope.Game;

/// <summary>
/// The ranges a level's numbers and counts must lie in: wide enough for any level a designer would make (several
/// times the longest shipped level), narrow enough that whatever passes can be built, raced and drawn without
/// running out of time, memory or float precision. The level format document lists the same figures.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest size of a level, level list or rider file, in bytes; the shipped files are a few hundred kB at most.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>How far from the level root any world position may lie, on each axis (metres).</summary>
    public const float WorldExtent = 50_000f;

    /// <summary>How far from its platform's origin any local position may lie, on each axis (metres).</summary>
    public const float LocalExtent = 5_000f;

    /// <summary>Each Euler angle lies within ±this (degrees).</summary>
    public const float MaxAngle = 360f;

    /// <summary>Smallest size of any box, on each axis (metres).</summary>
    public const float MinSize = 0.01f;

    /// <summary>Largest size of a platform or road piece, on each axis (metres): the road is striped along its length.</summary>
    public const float MaxPlatformSize = 5_000f;

    /// <summary>Largest size of a speed pad or the finish line, on each axis (metres): the arch is chequered across its width.</summary>
    public const float MaxTriggerSize = 1_000f;

    /// <summary>Consecutive points of the track or of a path lie at least this far apart (metres).</summary>
    public const float MinPointSpacing = 0.01f;

    /// <summary>How far below the lowest platform top the fall height may lie (metres): a fall ends in seconds, not never.</summary>
    public const float MaxFallDepth = 2_000f;

    /// <summary>Difficulty values (metres the bots aim to be ahead of the player) lie within ±this.</summary>
    public const float MaxDifficulty = 1_000f;

    /// <summary>Tangents of a curve key lie within ±this (value per unit of time).</summary>
    public const float MaxTangent = 100_000f;

    /// <summary>Keys of a curve lie at least this far apart in time.</summary>
    public const float MinKeySpacing = 0.001f;

    public const int MaxTrackPoints = 4_000;
    /// <summary>Platforms of a level: each is a ground mesh, steering boxes and their pieces, and the build joins every one to the others.</summary>
    public const int MaxPlatforms = 1_000;
    public const int MaxPathsPerPlatform = 32;
    public const int MaxPointsPerPath = 1_000;
    /// <summary>
    /// Collectibles of the whole level together: each is a trigger every rider is checked against, built and swapped for
    /// a pooled copy as the level loads (some 0.15 ms each).
    /// </summary>
    public const int MaxCollectibles = 2_000;
    public const int MaxDeformElements = 1_000;
    public const int MaxDeformWaypoints = 1_000;
    public const int MaxDeformThrough = 100;
    public const int MaxSpeedPads = 500;
    public const int MaxDifficultyKeys = 100;
    public const int MaxListEntries = 1_000;

    // What a level costs to build and race grows with these, not with any one number: each is checked on the level
    // as a whole, so that whatever validates builds in about a second and races many times faster than real time.

    /// <summary>Longest track, in metres along its points: scenery, the far-below surface and every track query grow with it.</summary>
    public const float MaxTrackLength = 100_000f;

    /// <summary>Side of the squares in which the track's winding is measured (metres).</summary>
    public const float CrowdingSquare = 100f;

    /// <summary>
    /// Most track, in metres, within any one <see cref="CrowdingSquare"/> across the ground: a track that winds over
    /// itself makes every question "how near is the track" look at all of it.
    /// </summary>
    public const float MaxTrackInSquare = 1_000f;

    /// <summary>Longest road of all platforms together (their lengths, z): the bots' steering boxes are cut from it every 25 metres.</summary>
    public const float MaxRoadLength = 100_000f;

    /// <summary>Collectibles lie at least this far apart (metres); the shipped levels lay them 6 apart.</summary>
    public const float MinCollectibleSpacing = 2f;

    /// <summary>Longest road of all bending platforms' pieces together (their lengths, z): each is striped every few metres.</summary>
    public const float MaxBentRoadLength = 100_000f;
}
