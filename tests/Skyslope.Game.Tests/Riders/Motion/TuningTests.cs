/*
 * Runs riders in simulated worlds, most of them over whole rides, to pin top speed, landing,
 * gliding and repeatability. Each ride lays ground with `Strip`, places a rider tuned by
 * `Shipped`, runs one step, then calls `StartMovement` and advances the world before reading the
 * rider's state. The worlds are built afresh for each ride, so no ride depends on another.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Whole rides with the shipped kind of tuning: the numbers the game's feel rests on.</summary>
public sealed class TuningTests
{
    // The player's and the bots' drive: 30 × curve(1) of 2.2 pushes about 66 at full alignment.
    static readonly FloatCurve ShippedCurve = new(new Keyframe(-1f, 0.5f), new Keyframe(0f, 1.5f), new Keyframe(1f, 2.2f));

    /// <summary>
    /// `player` also switches responsive control, so a bot differs from the player in steering as
    /// well as in its flag. The curve reaches the drive through `RigTuning.Override`, because
    /// `ToRiderTuning` writes a flat 1 in its place.
    /// </summary>
    static RigTuning Shipped(bool player = true) => new()
    {
        Player = player, AccelerationCurve = ShippedCurve, AccelerationFactor = 30f, TorqueFactor = 0.1f,
        ResponsiveControl = player, DriftFriction = 20f, Spring = 25f, Damping = 4f, RayLength = 4.5f,
        SinkLimit = -6f, ConsumptionDuration = 0.25f,
    };

    /// <summary>A seamless ground strip 40 wide through the given (z, y) profile points.</summary>
    static void Strip(RiderWorld world, params (float z, float y)[] profile) => world.Engine.Build(() =>
    {
        var go = new GameObject("Strip") { layer = Layers.Ground };
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        // Neighbouring stretches share the pair of vertices at their common point, so wheels meet
        // no seam there.
        foreach (var (z, y) in profile)
        {
            vertices.Add(new Vec3(-20f, y, z));
            vertices.Add(new Vec3(20f, y, z));
        }
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            // a and b are the near left and right corners, d and c the far ones. Both triangles
            // wind the same way and face up only while z rises along the profile, so points must
            // be listed in ascending z.
            int a = 2 * i, b = a + 1, c = a + 3, d = a + 2;
            triangles.AddRange(new[] { a, c, b, a, d, c });
        }
        go.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        return go;
    });

    /// <summary>
    /// The slope passes through the origin and falls towards positive z: at 10 degrees, z = 3000
    /// gives about -529 and z = -100 about +17.6.
    /// </summary>
    static float SlopeY(float z, float degrees) => -MathF.Tan(degrees * Mathf.Deg2Rad) * z;

    [Fact]
    public void ShippedDrive_ReachesOver105OnATenDegreeSlope_WithoutPassing120()
    {
        var world = new RiderWorld();
        Strip(world, (-100f, SlopeY(-100f, 10f)), (3000f, SlopeY(3000f, 10f)));
        var rider = world.RiderAtRest(new Vec3(0f, 0f, 0f), Shipped(), 10f);
        world.Steps(1);
        rider.Movement.StartMovement();

        world.Seconds(12f);

        // The extra 0.01 leaves room for float rounding at the 120 limit.
        Assert.InRange(rider.HorizontalSpeed, 105f, 120.01f);
    }

    [Fact]
    public void RiderAtTopSpeed_LandsOnItsWheels_WhenAFlatStretchTipsIntoASlope()
    {
        var world = new RiderWorld();
        Strip(world, (-800f, 0f), (0f, 0f), (2000f, SlopeY(2000f, 10f)));
        var rider = world.RiderAtRest(new Vec3(0f, 0f, -600f), Shipped());
        world.Steps(1);
        rider.Movement.StartMovement();
        Assert.True(world.StepUntil(() => rider.Root.transform.position.Z > 0f, 1000));
        Assert.True(rider.HorizontalSpeed > 100f, $"only {rider.HorizontalSpeed} at the brow");

        world.Seconds(3f);

        // This is the slope's normal, (0, cos 10°, sin 10°). A dot product above 0.95 keeps the
        // rider's up within about 18 degrees of it.
        var slopeUp = Vec3.Transform(Vec3.UnitY, QuatMath.Euler(10f, 0f, 0f));
        Assert.True(Vec3.Dot(rider.Root.transform.up, slopeUp) > 0.95f, $"not riding on its wheels: up {rider.Root.transform.up}");
        Assert.True(rider.Suspension.IsInGround);
        Assert.True(MathF.Abs(rider.Root.transform.forward.X) < 0.1f, "turned off its line");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Glider_WithCargo_CarriesTheRiderAcrossAGap(bool glide)
    {
        var world = new RiderWorld();
        var pool = world.Collectibles();
        // A 150-unit gap with the far side 25 lower.
        Strip(world, (-800f, 0f), (0f, 0f));
        Strip(world, (150f, -25f), (1500f, -25f));
        var rider = world.RiderAtRest(new Vec3(0f, 0f, -600f), Shipped());
        world.Steps(1);
        world.GiveCargo(rider, pool, 8); // 8 × 0.25 s: two seconds of glide
        rider.Movement.StartMovement();
        // Asks for the direct ground check, since `IsInGround` stays true for a grace time after
        // contact ends and would start the glide late.
        Assert.True(world.StepUntil(() => !rider.Suspension.CalculateIsInGround(), 1000));
        if (glide) rider.Modes.ToGliderMode();

        // Stops at whichever comes first, the far side or a deep fall. Passing z = 150 is not
        // enough by itself, as a rider below -25 there has missed the strip.
        Assert.True(world.StepUntil(() => rider.Root.transform.position.Z > 150f || rider.Root.transform.position.Y < -60f, 500));
        bool overFarSide = rider.Root.transform.position.Z > 150f && rider.Root.transform.position.Y > -25f;
        Assert.Equal(glide, overFarSide);

        if (!glide) return;
        world.Seconds(4f);
        Assert.True(rider.Suspension.IsInGround);
        Assert.InRange(rider.Root.transform.position.Y, -25f, -22f);
        Assert.True(rider.Root.transform.up.Y > 0.95f, "landed badly");
    }

    [Fact]
    public void Ride_RepeatsExactly_FromTheSameStart()
    {
        static Vec3 Ride()
        {
            var world = new RiderWorld();
            Strip(world, (-100f, SlopeY(-100f, 10f)), (3000f, SlopeY(3000f, 10f)));
            var rider = world.RiderAtRest(Vec3.Zero, Shipped(player: false), 10f);
            world.Steps(1);
            rider.Movement.StartMovement();
            for (int i = 0; i < 300; i++)
            {
                rider.Movement.Steer(MathF.Sin(i * 0.05f) * 0.02f);
                world.Steps(1);
            }
            return rider.Root.transform.position;
        }

        // Compared without tolerance, so any state leaking between worlds or any unseeded
        // randomness in the ride shows up as a difference.
        Assert.Equal(Ride(), Ride());
    }
}
