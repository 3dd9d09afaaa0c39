using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The authored tuning of one rider, read from <c>assets/riders/*.json</c>: what an editor would set on the rider's
/// components. The player's file and the bots' files share the format; <see cref="IsPlayer"/> tells them apart.
/// </summary>
public sealed record RiderTuning
{
    public required string Name { get; init; }
    public required Color Color { get; init; }
    public bool IsPlayer { get; init; }
    public bool IsRobber { get; init; }

    public float Mass { get; init; } = 1f;
    public float Drag { get; init; }
    public float AngularDrag { get; init; } = 4f;

    public float AccelerationFactor { get; init; } = 30f;
    public ImmutableArray<LevelCurveKey> AccelerationCurve { get; init; } = [];
    public float TorqueFactor { get; init; } = 10f;
    public float DriftFrictionFactor { get; init; } = 20f;
    public float MaxHorizontalSpeed { get; init; } = 120f;
    public bool ResponsiveControl { get; init; }

    public float SpringFactor { get; init; } = 25f;
    public float DampingFactor { get; init; } = 4f;
    public float RayLength { get; init; } = 4.5f;

    /// <summary>The gravity a rider feels on the ground, units/s²; its springs are tuned to carry it.</summary>
    public const float GroundGravity = 30f;

    public float GravityFactor { get; init; } = GroundGravity;
    public float MaxVerticalSpeed { get; init; } = 150f;

    public float MinVerticalVelocity { get; init; } = -6f;
    public float CollectibleConsumptionDuration { get; init; } = 0.25f;
}
