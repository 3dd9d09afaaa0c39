/*
 * Tests a rider off the ground and at the moment it lands: gravity and its speed cap, the switches
 * made at take-off and landing, the stabiliser, and hard landings. Most tests hang a rider 500
 * units up, where no ground is in reach, and take one step before setting a velocity, so that the
 * flight state is already in force. Expected values follow from the fixed step of 0.02 seconds and
 * a flight gravity of 70, which together add 1.4 of falling speed per step.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class AirTests
{
    [Fact]
    public void Gravity_IsHeldAtTheFallingSpeedCap_WithoutTouchingHorizontalVelocity()
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f));
        rider.Gravity._maxVerticalSpeed = 20f;
        world.Steps(1);
        // One step of gravity would take -19.5 to -20.9, so the cap of 20 already has to act on
        // the first of the three steps.
        rider.Body.velocity = new Vec3(3f, -19.5f, 4f);

        world.Steps(3);

        Assert.Equal(-20f, rider.Velocity.Y, 3);
        Assert.Equal(3f, rider.Velocity.X, 3);
        Assert.Equal(4f, rider.Velocity.Z, 3);
    }

    [Fact]
    public void Gravity_DoesNotLimitRisingSpeed()
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f));
        world.Steps(1);
        rider.Body.velocity = new Vec3(0f, 400f, 0f);

        world.Steps(1);

        // One step takes 1.4 off the climb, leaving 398.6; a cap that also held rising speed would
        // cut far more.
        Assert.Equal(400f - 70f * RiderWorld.Step, rider.Velocity.Y, 2);
    }

    [Fact]
    public void TakeOffAndLanding_SwitchGravityTrailsEffectsAndMode()
    {
        var world = new RiderWorld();
        var manager = world.Collectibles();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        // Wheel points 12 above the ground: out of reach of the 4.5-unit rays.
        var rider = world.Rider(new Vec3(0f, 12f, 0f), new RigTuning { SinkLimit = -20f, ConsumptionDuration = 10f });
        // Each trail gets a point first, so that a count of zero after take-off proves it was
        // cleared and not merely empty from the start.
        foreach (var trail in rider.Trails) trail.AddPosition(Vec3.Zero);
        world.Steps(1);

        // One step without ground is already a flight.
        Assert.Equal(70f, rider.Gravity.Gravity);
        Assert.All(rider.Trails, t => Assert.False(t.enabled));
        Assert.All(rider.Trails, t => Assert.Equal(0, t.positionCount));
        world.GiveCargo(rider, manager, 3);
        rider.Modes.ToGliderMode();
        Assert.Equal(PlayMode.Gilder, rider.Modes.mode);
        world.Seconds(0.5f);
        Assert.True(rider.Effects.IsShown);
        Assert.True(rider.EffectLeft.activeSelf);

        // Stops at the first step that finds ground, so the checks right below require gravity,
        // mode, glider and trails to switch at once. Only the effects get half a second more to
        // disappear.
        Assert.True(world.StepUntil(() => rider.Suspension.CalculateIsInGround(), 200), "never landed");

        Assert.Equal(30f, rider.Gravity.Gravity);
        Assert.Equal(PlayMode.Skater, rider.Modes.mode);
        Assert.False(rider.Glider.enabled);
        Assert.All(rider.Trails, t => Assert.True(t.enabled));
        world.Seconds(0.5f);
        Assert.False(rider.Effects.IsShown);
        Assert.False(rider.EffectLeft.activeSelf);
        // Consuming one collectible takes 10 seconds here, longer than the flight, so all three
        // must still be in the bag.
        Assert.Equal(3, rider.Bag.childCount);
    }

    [Fact]
    public void Gravity_KeepsItsAuthoredValue_UntilTheFirstFlight()
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        // 9.81 is neither the 70 of flight nor the 30 set on landing, so either switch firing
        // while the rider rests would show.
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning { InitialGravity = 9.81f });

        world.Seconds(1f);

        Assert.Equal(9.81f, rider.Gravity.Gravity);
    }

    [Fact]
    public void Stabiliser_UprightsATiltedRiderInTheAir_KeepingItsHeading()
    {
        var world = new RiderWorld();
        var rider = world.Engine.Build(() => TestRider.Create(new Vec3(0f, 500f, 0f), QuatMath.Euler(30f, 40f, 25f), new RigTuning()));
        // A falling speed cap of zero keeps the rider from dropping while it rights itself.
        rider.Gravity._maxVerticalSpeed = 0f;

        world.Seconds(3f);

        var up = rider.Root.transform.up;
        Assert.True(Vec3.Dot(up, Vec3.UnitY) > 0.99f, $"still tilted: up {up}");
        var forward = rider.Root.transform.forward;
        // Atan2 of X over Z gives the heading in degrees; the rider began at 40 and may drift 5
        // either way.
        Assert.InRange(MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, 35f, 45f);
    }

    // Upright already, the stabiliser's pull towards upright is zero and only its damping acts: an angular
    // acceleration of −ω, so a spin about up loses ω × 0.02 of its rate each step (angular drag off here).
    [Theory]
    [InlineData(3f)]
    [InlineData(-5f)]
    [InlineData(0.5f)]
    public void UprightRider_InTheAir_OnlyHasItsSpinDamped(float spin)
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f));
        rider.Body.angularDrag = 0f;
        world.Steps(1);
        rider.Body.angularVelocity = new Vec3(0f, spin, 0f);

        var rates = new float[10];
        for (int i = 0; i < rates.Length; i++)
        {
            world.Steps(1);
            rates[i] = rider.Body.angularVelocity.Y;
        }

        for (int i = 0; i < rates.Length; i++)
            Assert.Equal(spin * MathF.Pow(1f - RiderWorld.Step, i + 1), rates[i], 4);
        Assert.True(Vec3.Dot(rider.Root.transform.up, Vec3.UnitY) > 0.99999f);
    }

    // Coming down hard after a gap onto a gentle slope, level from the flight: the wheels take the fall and
    // the board stays on them, on its heading. (Steeper slopes and the top falling speed can still pitch a
    // rider over: the springs and dampers of the first wheels in reach turn the whole body.)
    [Theory]
    [InlineData(0f, -60f, 0f)]
    [InlineData(0f, -146f, 0f)]
    [InlineData(10f, -60f, 5f)]
    [InlineData(10f, -80f, 0f)]
    [InlineData(10f, -100f, 5f)]
    [InlineData(10f, -120f, 0f)]
    public void HardLanding_OnAGentleSlope_StaysOnItsWheelsAndHeading(float slope, float fallSpeed, float roll)
    {
        var world = new RiderWorld();
        var tilt = QuatMath.Euler(slope, 0f, 0f);
        world.Ground(Vec3.Zero, new Vec3(30f, 1f, 6000f), slope);
        // Starts 2500 units back along the tilted surface and 25 above it. At 120 a second the at
        // most 175 steps cover some 420 units, so the rider stays on the 6000-unit slab.
        var start = Vec3.Transform(new Vec3(0f, 0f, -2500f), tilt) + new Vec3(0f, 25f, 0f);
        var rider = world.Engine.Build(() => TestRider.Create(start, QuatMath.Euler(0f, 0f, roll), new RigTuning()));
        world.Steps(1);
        rider.Movement.StartMovement();
        rider.Body.velocity = new Vec3(0f, fallSpeed, 120f);
        Assert.True(world.StepUntil(() => rider.Suspension.CalculateIsInGround(), 100), "never came down");

        var surfaceUp = Vec3.Transform(Vec3.UnitY, tilt);
        float worstTilt = 0f, worstHeading = 0f;
        int airborne = 0;
        for (int i = 0; i < 75; i++)
        {
            world.Steps(1);
            // Counted from the first contact on, for 75 steps or 1.5 seconds; a single step
            // without ground, such as a bounce, fails the test.
            if (!rider.Suspension.CalculateIsInGround()) airborne++;
            var t = rider.Root.transform;
            worstTilt = MathF.Max(worstTilt, VecMath.Angle(t.up, surfaceUp));
            worstHeading = MathF.Max(worstHeading, MathF.Abs(MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg));
        }

        Assert.Equal(0, airborne);
        // The rider arrives level, so on a 10 degree slope it is already 10 off the surface at
        // touchdown, or about 11 with the 5 degree roll. The limit of slope + 3 allows for that
        // and little more.
        Assert.True(worstTilt < slope + 3f, $"tilted {worstTilt} degrees against the slope");
        // It set off at heading 0, so the angle itself is the deviation.
        Assert.True(worstHeading < 1f, $"turned {worstHeading} degrees");
        Assert.True(MathF.Abs(rider.Root.transform.position.X) < 5f);
    }
}

