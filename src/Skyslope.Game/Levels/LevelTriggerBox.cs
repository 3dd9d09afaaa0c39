namespace Skyslope.Game;

/// <summary>A trigger box of a level (a speed pad or the finish line), posed relative to the level root.</summary>
public sealed record LevelTriggerBox
{
    /// <summary>The size a speed pad gets when its file gives none: tall enough that a rider on its wheels passes through it.</summary>
    public static readonly Vec3 DefaultSpeedPadSize = new(8f, 3f, 8f);

    /// <summary>Centre of the box, in world units relative to the level root.</summary>
    public required Vec3 Position { get; init; }

    /// <summary>Euler angles in degrees (applied z, then x, then y); a speed pad boosts along the forward (+z) this gives.</summary>
    public required Vec3 Rotation { get; init; }

    /// <summary>Full size of the box along its own axes, each greater than 0.</summary>
    public required Vec3 Size { get; init; }
}
