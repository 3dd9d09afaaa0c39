using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class DriveTests
{
    static RiderWorld Slope(float degrees, out TestRider rider, RigTuning tuning)
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 4000f), degrees);
        rider = world.RiderAtRest(Vec3.Transform(new Vec3(0f, 0f, -1900f), QuatMath.Euler(degrees, 0f, 0f)), tuning, degrees);
        world.Steps(1);
        return world;
    }

    [Theory]
    [InlineData(30f, 1f, 10f)]
    [InlineData(20f, 1f, 0f)]
    [InlineData(30f, 1.5f, 5f)]
    public void TopSpeed_BalancesThrustAndSlopeAgainstTheGroundDrag(float factor, float curve, float slope)
    {
        var world = Slope(slope, out var rider, new RigTuning { AccelerationFactor = factor, AccelerationCurve = FloatCurve.Constant(curve) });
        rider.Movement.StartMovement();

        world.Seconds(12f);

        // Thrust is horizontal, so only its share along the slope counts; drag 0.6 with all wheels down.
        float rad = slope * Mathf.Deg2Rad;
        float expected = (factor * curve * MathF.Cos(rad) + 30f * MathF.Sin(rad)) / 0.6f;
        float speed = rider.Velocity.Length();
        Assert.InRange(speed, expected * 0.95f, expected * 1.05f);
        Assert.True(rider.Suspension.IsInGround);
    }

    [Fact]
    public void HorizontalSpeed_IsHeldAtTheLimit_WhenThrustWouldPassIt()
    {
        var world = Slope(10f, out var rider, new RigTuning { AccelerationFactor = 200f });
        rider.Movement._maxHorizontalSpeed = 40f;
        rider.Movement.StartMovement();

        world.Seconds(4f);

        // The limit applies before the drag of the step, so the body ends a hair below it.
        Assert.InRange(rider.HorizontalSpeed, 38.5f, 40.001f);
    }

    [Fact]
    public void Drive_DoesNothing_BeforeStartMovement()
    {
        var world = Slope(0f, out var rider, new RigTuning { AccelerationFactor = 60f });

        world.Seconds(1f);

        Assert.False(rider.Movement.enabled);
        Assert.True(rider.HorizontalSpeed < 0.01f);
    }

    [Fact]
    public void StartAcceleration_AddsUpTo50ForTheFirstTwoSeconds_OnThePlayerOnly()
    {
        var player = Slope(0f, out var p, new RigTuning { Player = true });
        var bot = Slope(0f, out var b, new RigTuning { Player = false });
        p.Movement.StartMovement();
        b.Movement.StartMovement();

        player.Steps(1);
        bot.Steps(1);
        // First step: factor 30 + lerp(0, 50, 1.98 × 0.5) = 79.5 against 30; the drag cancels in the ratio.
        Assert.Equal(79.5f / 30f, p.HorizontalSpeed / b.HorizontalSpeed, 2);

        player.Seconds(2f);
        bot.Seconds(2f);
        float before = p.HorizontalSpeed - b.HorizontalSpeed;
        player.Seconds(1f);
        bot.Seconds(1f);
        // After two seconds both push with the same factor: the gap only shrinks with the drag.
        Assert.True(p.HorizontalSpeed - b.HorizontalSpeed <= before + 0.01f);
        // The bonus falls from 50 to 0 over two seconds while the drag of 0.6 eats into it: about 23 left.
        Assert.InRange(before, 21f, 25f);
    }

    [Fact]
    public void DriftFriction_RemovesSidewaysSliding()
    {
        var world = Slope(0f, out var rider, new RigTuning { AccelerationFactor = 0f, DriftFriction = 20f });
        rider.Movement.StartMovement();
        rider.Body.velocity = new Vec3(10f, 0f, 0f);

        world.Steps(1);
        // 20 × 2 % of the sideways speed goes in one step (drag 0.6 takes a little more).
        Assert.InRange(rider.Velocity.X, 10f * (1f - 0.4f) * 0.985f, 10f * (1f - 0.4f) + 0.01f);

        world.Seconds(1f);
        Assert.True(MathF.Abs(rider.Velocity.X) < 0.01f);
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(false, -0.05f)]
    [InlineData(true, 0.05f)]
    public void Steering_TurnsTheHeadingTowardsTheSignOfTheValue(bool responsive, float steering)
    {
        var world = Slope(0f, out var rider, new RigTuning { AccelerationFactor = 0f, ResponsiveControl = responsive });
        rider.Movement.StartMovement();

        world.Steps(1);
        rider.Movement.Steer(steering);
        world.Steps(1);

        // The body's angular drag of 4 per second takes its share in the same step.
        float expectedRate = 10f * steering * (responsive ? 6f : 1f) * (1f - 4f * RiderWorld.Step);
        Assert.Equal(expectedRate, rider.Body.angularVelocity.Y, 2);
        world.Steps(5);
        // A positive value turns forward (+z) towards the right (+x).
        Assert.Equal(MathF.Sign(steering), MathF.Sign(rider.Root.transform.forward.X));
    }

    [Fact]
    public void SpeedBoost_Gives30StepsOfSmoothstepAlongTheDirection()
    {
        var world = Slope(0f, out var rider, new RigTuning { AccelerationFactor = 0f, DriftFriction = 0f });
        rider.Movement._maxHorizontalSpeed = 10000f;
        rider.Movement.StartMovement();
        world.Steps(1);

        rider.Movement.ApplySpeeder(Vec3.UnitZ);
        float boost = 0f;
        float speed = rider.Velocity.Z;
        for (int n = Movement.speederFrameCount; n >= 1; n--)
        {
            float s = n / 30f;
            float change = 75f * s * s * (3f - 2f * s);
            world.Steps(1);
            // Velocity changes land before the step's drag of 0.6 per second.
            speed = (speed + change) * (1f - 0.6f * RiderWorld.Step);
            boost += change;
        }
        Assert.Equal(speed, rider.Velocity.Z, 0);

        float after = rider.Velocity.Z;
        world.Steps(1);
        Assert.True(rider.Velocity.Z <= after, "the boost went on past 30 steps");
    }

    [Fact]
    public void Reset_PutsTheRiderBackWaitingOnItsStartPose()
    {
        var world = Slope(0f, out var rider, new RigTuning { AccelerationFactor = 60f });
        var start = rider.Root.transform.position;
        rider.Movement.StartMovement();
        world.Seconds(2f);
        Assert.True(rider.Root.transform.position.Z > start.Z + 10f);

        rider.Movement.Reset();
        world.Steps(1);

        Assert.False(rider.Movement.enabled);
        Assert.Equal(start.Z, rider.Root.transform.position.Z, 1);
        Assert.True(rider.HorizontalSpeed < 0.1f);
        Assert.False(rider.Body.isKinematic);
    }

    // A bot held in the air facing +z, its own gravity off: no ground drag and no suspension, so one
    // step's change of velocity is the drive's alone.
    static (RiderWorld world, TestRider rider) Flying(RigTuning tuning, Vec3 velocity)
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f), tuning with { DriftFriction = 0f });
        rider.Gravity.enabled = false;
        world.Steps(1);
        rider.Movement.StartMovement();
        rider.Body.velocity = velocity;
        return (world, rider);
    }

    // The thrust multiplier is read off the curve at the alignment of velocity and heading: 0 at rest
    // (no direction to align), negative for a rider sliding backwards.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 10f, 1f)]
    [InlineData(0f, -10f, -1f)]
    [InlineData(10f, 10f, 0.70710677f)]
    [InlineData(-10f, -10f, -0.70710677f)]
    public void Thrust_FollowsTheCurveAtTheAlignment(float vx, float vz, float alignment)
    {
        var curve = FloatCurve.Linear(-1f, 0.5f, 1f, 2.5f); // 1.5 + alignment: every input gives its own thrust
        var (world, rider) = Flying(new RigTuning { AccelerationFactor = 10f, AccelerationCurve = curve }, new Vec3(vx, 0f, vz));

        world.Steps(1);

        Assert.Equal(10f * curve.Evaluate(alignment) * RiderWorld.Step, rider.Velocity.Z - vz, 4);
        Assert.Equal(vx, rider.Velocity.X, 4);
    }

    // Thrust of exactly 1 unit/s per step; the limit of 120 on the horizontal speed after it.
    [Theory]
    [InlineData(0f, 100f, -20f, 0f, 101f)]               // well below: the thrust is added
    [InlineData(0f, 119f, -20f, 0f, 120f)]               // exactly at the limit: nothing to clamp
    [InlineData(30f, 119f, 15f, 29.104275f, 116.4171f)]   // above: the limit along the thrust's result
    [InlineData(0f, 130f, -60f, 0f, 120f)]               // already past it (after a pad): back to the limit
    public void HorizontalSpeed_IsLimitedToExactly120_LeavingTheVerticalAlone(float vx, float vz, float vy, float expectedX, float expectedZ)
    {
        var (world, rider) = Flying(new RigTuning { AccelerationFactor = 50f }, new Vec3(vx, vy, vz));

        world.Steps(1);

        var v = rider.Velocity;
        Assert.Equal(expectedX, v.X, 3);
        Assert.Equal(expectedZ, v.Z, 3);
        Assert.Equal(vy, v.Y, 4);
        Assert.True(rider.HorizontalSpeed <= 120.001f);
    }
}

