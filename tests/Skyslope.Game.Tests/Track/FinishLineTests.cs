/*
 * Sends a test rider across flat ground towards a trigger box and checks what crossing it does to
 * the rider. The shared setup hands back the rider just after its start, so a test can subscribe
 * to its events and then step the world until the crossing shows.
 */
namespace Skyslope.Game.Tests;

public sealed class FinishLineTests
{
    static (RiderWorld world, TestRider rider) RaceTowardsFinish(bool player, string lineTag = FinishLineSensorController.FinishLineTag)
    {
        // The rider starts at z -150 and the gate stands at z -60, which leaves a run-up of 90
        // units.
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 400f));
        var rider = world.RiderAtRest(new Vec3(0f, 0f, -150f), new RigTuning { Player = player, AccelerationFactor = 60f });
        world.TriggerBox("Finish", lineTag, new Vec3(0f, 3f, -60f), new Vec3(40f, 8f, 1f), Quat.Identity);
        world.Steps(1);
        rider.Movement.StartMovement();
        return (world, rider);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Finish_StopsAndBrakesTheRider_AndOnlyThePlayerReachesIt(bool player, int expectedEvents)
    {
        var (world, rider) = RaceTowardsFinish(player);
        int reached = 0;
        rider.Movement.ReachFinishEvent += () => reached++;

        // Movement switching itself off marks the crossing, because the event is raised for a
        // player but not for other riders.
        Assert.True(world.StepUntil(() => !rider.Movement.enabled, 500), "never met the finish line");
        float speedAtLine = rider.HorizontalSpeed;
        Assert.True(speedAtLine > 20f);
        Assert.False(rider.SensorCollider.enabled);
        Assert.Equal(expectedEvents, reached);

        // At 5 % a frame, 59 frames bring the speed under a twentieth (0.95^59 is about 0.049).
        world.Seconds(1.5f);

        // 5 % a frame for 1.5 s, besides the ground drag.
        Assert.True(rider.HorizontalSpeed < speedAtLine * 0.05f, $"still at {rider.HorizontalSpeed} from {speedAtLine}");
        Assert.Equal(expectedEvents, reached);
    }

    [Fact]
    public void Finish_CanBeMetAgain_AfterAReset()
    {
        var (world, rider) = RaceTowardsFinish(player: true);
        int reached = 0;
        rider.Movement.ReachFinishEvent += () => reached++;
        Assert.True(world.StepUntil(() => reached == 1, 500));
        world.Seconds(2f);

        // Finishing turned the sensor collider off, so the reset must turn it on before the gate
        // can be met again.
        rider.Movement.Reset();
        Assert.True(rider.SensorCollider.enabled);
        world.Steps(1);
        rider.Movement.StartMovement();

        Assert.True(world.StepUntil(() => reached == 2, 500), "the reset rider could not finish again");
    }

    [Fact]
    public void UntaggedGate_ChangesNothing()
    {
        var (world, rider) = RaceTowardsFinish(player: true, lineTag: "Untagged");

        world.Seconds(4f);

        Assert.True(rider.Movement.enabled);
        Assert.True(rider.SensorCollider.enabled);
        // Being past the gate proves the rider went through it; a rider that stopped short would
        // satisfy the two checks above.
        Assert.True(rider.Root.transform.position.Z > -60f);
    }
}
