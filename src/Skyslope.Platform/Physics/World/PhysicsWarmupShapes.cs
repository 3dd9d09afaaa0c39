namespace Skyslope.Platform;

/// <summary>
/// What the physics warm-up tumbles over its road before the first world is made: the game's own kinds of body, so
/// the collision routines it will need are the ones compiled. The count of bodies stays the same whatever the sizes,
/// so the real world's ids, and its deterministic results, do not depend on them.
/// </summary>
/// <param name="Hull">A box body's size (a rider's hull, say).</param>
/// <param name="HullCentre">Where the box sits from its body's centre of mass (below it for a low centre of mass).</param>
/// <param name="Sphere">A sphere body's radius (a collectible).</param>
/// <param name="CapsuleRadius">A capsule body's radius.</param>
/// <param name="CapsuleLength">A capsule body's length between its caps' centres.</param>
/// <param name="Gravity">How fast the bodies fall, units/s².</param>
public sealed record PhysicsWarmupShapes(Vec3 Hull, Vec3 HullCentre, float Sphere, float CapsuleRadius, float CapsuleLength, float Gravity)
{
    /// <summary>Unit shapes under earth gravity: what the engine warms up when the game names nothing.</summary>
    public static PhysicsWarmupShapes Default { get; } = new(Vec3.One, Vec3.Zero, 0.5f, 0.5f, 1f, 9.81f);
}
