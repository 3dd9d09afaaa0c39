namespace Skyslope.Platform.Tests;

public class PairTableTests
{
    /// <summary>A ground of <paramref name="pieces"/> abutting static boxes along z, with static trigger pickups over it.</summary>
    static void Ground(PhysicsScene s, int pieces)
    {
        for (int i = 0; i < pieces; i++)
        {
            s.StaticBox(new Vec3(0, -0.5f, i * 4f), new Vec3(10, 1, 4.2f), "piece " + i);
            var pickup = s.StaticBox(new Vec3(0, 1f, i * 4f), new Vec3(3, 3, 3), "pickup " + i, layer: 0);
            pickup.isTrigger = true;
        }
    }

    [Fact]
    public void AbuttingGroundAndTriggers_MakeNoPairs_AndTheTableStaysSmall()
    {
        var s = new PhysicsScene();
        Ground(s, 300);
        // A box sitting on one piece, inside that piece's pickup: only the box and the ground pieces under it pair up.
        var rb = s.Box(new Vec3(0, 0.5f, 40f));
        s.Step(20);
        Assert.InRange(s.World.PotentialPairCount, 1, 4);
        Assert.Equal(PhysicsWorld.PairTableSlots, s.World.PairTableSize);
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
    }

    [Fact]
    public void ATriggerMadeSolid_AroundABodyAtRestInIt_PushesTheBodyOut()
    {
        // Nothing moves, so nothing but the change itself can bring the pair back to the broad phase.
        var s = new PhysicsScene(gravity: false);
        var floor = s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        floor.isTrigger = true;
        var rb = s.Box(Vec3.Zero);
        s.Step(20);
        Assert.Equal(0f, rb.transform.position.Y, 3);
        floor.isTrigger = false;
        s.Step(50);
        Assert.True(rb.transform.position.Y > 0.4f, $"still at {rb.transform.position.Y}");
    }

    [Fact]
    public void ASolidFloorMadeATrigger_LetsTheBodyResting_OnItFallThrough()
    {
        var s = new PhysicsScene();
        var floor = s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        var rb = s.Box(new Vec3(0, 0.5f, 0));
        s.Step(20);
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
        floor.isTrigger = true;
        s.Step(50);
        Assert.True(rb.transform.position.Y < -2f, $"still at {rb.transform.position.Y}");
    }
}
