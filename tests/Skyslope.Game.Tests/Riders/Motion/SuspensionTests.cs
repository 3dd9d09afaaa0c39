namespace Skyslope.Game.Tests;

public sealed class SuspensionTests
{
    [Theory]
    [InlineData(25f, 4f)]
    [InlineData(50f, 14.1f)]
    [InlineData(12f, 6.9f)]
    public void Rider_SettlesAtGravityOverFourSprings_WhenRestingOnFlatGround(float spring, float damping)
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        // Dropped from a little above its rest height, so the springs have something to settle.
        var rider = world.Rider(new Vec3(0f, 2.2f, 0f), new RigTuning { Spring = spring, Damping = damping });

        world.Seconds(6f);

        Assert.Equal(RiderWorld.RestHeight(spring), rider.Root.transform.position.Y, 2);
        Assert.True(rider.Velocity.Length() < 0.05f, $"still moving at {rider.Velocity}");
        Assert.True(rider.Suspension.IsInGround);
        Assert.Equal(0.6f, rider.Body.drag, 4);
    }

    [Fact]
    public void WheelViews_FollowTheGroundHalfAUnitAboveIt_WhenGrounded()
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.RiderAtRest(Vec3.Zero);

        world.Seconds(2f);

        foreach (var view in rider.WheelViews)
            Assert.Equal(0.5f, view.position.Y, 2);
    }

    [Fact]
    public void Ground_CountsAsMiss_WhenFartherThanTheRayLength()
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.Rider(new Vec3(0f, 4.6f, 0f), new RigTuning { RayLength = 4.5f, InitialGravity = 0f });
        rider.Gravity.SetGravity(0f);

        world.Steps(1);

        Assert.False(rider.Suspension.CalculateIsInGround());
        Assert.Equal(0f, rider.Body.drag, 4);
    }

    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(1, 0.45f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.15f)]
    [InlineData(4, 0f)]
    public void Drag_FallsBy015PerWheelWithoutGround(int wheelsOffTheEdge, float expectedDrag)
    {
        var world = new RiderWorld();
        // A ledge under the first (4 - n) wheel points only: the others look down into nothing.
        var rider = world.RiderAtRest(Vec3.Zero);
        for (int i = 0; i < RiderFactory.WheelPoints.Length - wheelsOffTheEdge; i++)
        {
            var p = RiderFactory.WheelPoints[i];
            world.Ground(new Vec3(p.X, 0f, p.Z), new Vec3(0.4f, 1f, 0.4f));
        }

        world.Steps(1);

        Assert.Equal(expectedDrag, rider.Body.drag, 4);
        Assert.Equal(wheelsOffTheEdge < 4, rider.Suspension.CalculateIsInGround());
    }

    [Fact]
    public void GroundFlag_HoldsForTheGraceTime_ThenDrops()
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.RiderAtRest(Vec3.Zero);
        world.Steps(5);
        Assert.True(rider.Suspension.IsInGround);

        // Lift it far out of the rays' reach and hold it there.
        rider.Body.isKinematic = true;
        rider.Root.transform.position = new Vec3(0f, 50f, 0f);

        world.Steps(10); // 0.2 s without contact: not more than the grace time yet
        Assert.False(rider.Suspension.CalculateIsInGround());
        Assert.True(rider.Suspension.IsInGround);

        world.Steps(1);
        Assert.False(rider.Suspension.IsInGround);
    }

    [Fact]
    public void WheelView_DriftsBackToItsRestPosition_WhenItsRayMisses()
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.RiderAtRest(Vec3.Zero);
        // Where the factory put the wheel: below its wheel point, where it shows at rest on the springs.
        var rest = rider.WheelViews[0].localPosition;
        world.Seconds(1f);
        var start = rider.WheelViews[0].localPosition;
        Assert.NotEqual(rest, start);

        rider.Body.isKinematic = true;
        rider.Root.transform.position = new Vec3(0f, 50f, 0f);
        world.Steps(1);

        var expected = start + (rest - start) * 0.3f;
        Assert.Equal(expected.Y, rider.WheelViews[0].localPosition.Y, 3);
        world.Steps(40);
        Assert.Equal(rest.Y, rider.WheelViews[0].localPosition.Y, 3);
    }

    // One step of a level rider held still above flat ground, its own gravity off: the four springs alone
    // push it, each by spring × (2 − height), and the step's drag of 0.6 per second takes its share after.
    [Theory]
    [InlineData(2f, 0f)]    // at the rest height: no spring at all
    [InlineData(1.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, -1f)]   // farther than the rest height but within the ray: the spring pulls down
    public void Spring_PushesBySpringTimesTheGapBelowTwoUnits(float height, float compression)
    {
        const float spring = 25f;
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.Rider(new Vec3(0f, height, 0f), new RigTuning { Spring = spring, Damping = 0f });
        rider.Gravity.enabled = false;

        world.Steps(1);

        float expected = 4f * spring * compression * RiderWorld.Step * (1f - 0.6f * RiderWorld.Step);
        Assert.Equal(expected, rider.Velocity.Y, 4);
        Assert.True(rider.Body.angularVelocity.Length() < 1e-4f);
    }
}

