using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// The tuning of a test rider: the measured, well-behaved set the rider tests were written against, turned into the
/// game's <see cref="RiderTuning"/>, and the few things a test sets that no rider file does (curves, the hull's tag).
/// </summary>
internal sealed record RigTuning
{
    public bool Player { get; init; }

    /// <summary>Takes cargo from gliding bots it touches (the factory adds the rob controller).</summary>
    public bool Robber { get; init; }

    /// <summary>The hull's tag; null keeps the one every built rider carries ("Player").</summary>
    public string? HullTag { get; init; }

    /// <summary>The drive's acceleration over its start, in place of the tuning's curve (a flat 1).</summary>
    public FloatCurve? AccelerationCurve { get; init; }

    public float AccelerationFactor { get; init; } = 30f;
    public float TorqueFactor { get; init; } = 10f;
    public float DriftFriction { get; init; } = 20f;
    public bool ResponsiveControl { get; init; }
    public float Spring { get; init; } = 25f;
    public float Damping { get; init; } = 4f;
    public float RayLength { get; init; } = 4.5f;
    public float InitialGravity { get; init; } = 30f;

    /// <summary>The glider's lift over its cargo; null keeps the one every built rider has.</summary>
    public FloatCurve? GliderCurve { get; init; }

    public float SinkLimit { get; init; } = -6f;
    public float ConsumptionDuration { get; init; } = 1f;

    public RiderTuning ToRiderTuning() => new()
    {
        Name = Player ? "Test" : "TestBot",
        Color = Color.FromHex("#3377CC"),
        IsPlayer = Player,
        IsRobber = Robber,
        AccelerationCurve = [new LevelCurveKey(0f, 1f, 0f, 0f, false)],
        AccelerationFactor = AccelerationFactor,
        TorqueFactor = TorqueFactor,
        DriftFrictionFactor = DriftFriction,
        ResponsiveControl = ResponsiveControl,
        SpringFactor = Spring,
        DampingFactor = Damping,
        RayLength = RayLength,
        GravityFactor = InitialGravity,
        MinVerticalVelocity = SinkLimit,
        CollectibleConsumptionDuration = ConsumptionDuration,
    };

    /// <summary>Sets what the tuning cannot carry; while the rider is being built.</summary>
    public void Override(TestRider rider)
    {
        if (HullTag != null) rider.Hull.tag = HullTag;
        if (AccelerationCurve != null) rider.Movement._accelerationCurve = AccelerationCurve;
        if (GliderCurve != null) rider.Glider._gliderCurve = GliderCurve;
    }
}
