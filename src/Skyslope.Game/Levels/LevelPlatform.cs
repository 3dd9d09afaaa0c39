using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>One platform of a level: a box whose top is ground, with the steering paths and collectibles laid on it.</summary>
public sealed record LevelPlatform
{
    /// <summary>The platform's origin (the centre of its box), in world units relative to the level root.</summary>
    public required Vec3 Position { get; init; }

    /// <summary>Euler angles in degrees (applied z, then x, then y); the platform's forward (+z) points down the track.</summary>
    public required Vec3 Rotation { get; init; }

    /// <summary>Full size of the box in local space, each greater than 0.</summary>
    public required Vec3 Size { get; init; }

    /// <summary>The bots' steering paths, each at least two local positions; at least one path.</summary>
    public required ImmutableArray<ImmutableArray<Vec3>> Paths { get; init; }

    /// <summary>Local positions of the collectibles authored on this platform; may be empty.</summary>
    public required ImmutableArray<Vec3> Collectibles { get; init; }

    /// <summary>Present when the platform bends onto the track as its level loads.</summary>
    public LevelDeform? Deform { get; init; }
}
