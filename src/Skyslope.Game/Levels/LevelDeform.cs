using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>How a platform bends its ends onto the track when its level loads; every position is in the platform's local space.</summary>
public sealed record LevelDeform
{
    /// <summary>Front end of the platform's own centre line.</summary>
    public required Vec3 Front { get; init; }

    /// <summary>Back end of the platform's own centre line; never equal to <see cref="Front"/>.</summary>
    public required Vec3 Back { get; init; }

    /// <summary>The road pieces laid along the centre line (at least one).</summary>
    public required ImmutableArray<LevelDeformElement> Elements { get; init; }

    /// <summary>Points laid along the centre line; may be empty.</summary>
    public required ImmutableArray<Vec3> Waypoints { get; init; }

    /// <summary>
    /// Control points of the centre line between the back and the front, back to front, which stay where they are
    /// while the ends slide onto the track; without any, the midpoint of the two ends.
    /// </summary>
    public ImmutableArray<Vec3> Through { get; init; } = [];
}
