namespace Skyslope.Game;

/// <summary>A road piece of a deformed platform: it becomes part of the platform's visible and solid surface.</summary>
public sealed record LevelDeformElement
{
    /// <summary>Centre of the piece in the platform's local space; its local x is its sideways offset from the centre line.</summary>
    public required Vec3 Position { get; init; }

    /// <summary>Full size of the piece along the platform's axes, each greater than 0.</summary>
    public required Vec3 Size { get; init; }
}
