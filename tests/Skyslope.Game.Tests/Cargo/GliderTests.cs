/*
 * Covers a rider's Glider: collecting cargo, laying it out in the bag or on the wing, using it up
 * in flight, and giving it back to the pool. Airborne and OnGround build a RiderWorld with a pool
 * and one rider; a test then gives it cargo, switches its ModeChanger and steps the world. Items
 * fly to their slots, so checks on position or parent wait about 0.3 s. Tests of the layout set a
 * long ConsumptionDuration, or stay on the board, so that no cargo is used up meanwhile.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class GliderTests
{
    static (RiderWorld world, TestRider rider, CollectibleManager manager) Airborne(RigTuning? tuning = null)
    {
        // No ground is made here, so nothing stops the fall during a test.
        var world = new RiderWorld();
        var manager = world.Collectibles();
        var rider = world.Rider(new Vec3(0f, 1000f, 0f), tuning);
        world.Steps(1);
        return (world, rider, manager);
    }

    static (RiderWorld world, TestRider rider, CollectibleManager manager) OnGround(RigTuning? tuning = null)
    {
        var world = new RiderWorld();
        var manager = world.Collectibles();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.RiderAtRest(Vec3.Zero, tuning);
        world.Steps(2);
        return (world, rider, manager);
    }

    [Fact]
    public void Glider_HoldsTheSinkAtTheLimitAndUsesUpCargo_ThenClosesByItself()
    {
        var (world, rider, manager) = Airborne(new RigTuning { SinkLimit = -6f, ConsumptionDuration = 1f });
        world.GiveCargo(rider, manager, 3);
        rider.Modes.ToGliderMode();
        Assert.True(rider.Glider.enabled);

        var counts = new List<int>();
        float slowest = 0f;
        int steps = 0;
        // Bounded at 200 steps, four seconds, so a glider that does not close fails the checks
        // instead of looping on.
        while (steps < 50 * 4 && rider.Modes.mode == PlayMode.Gilder)
        {
            world.Steps(1);
            steps++;
            // Read only while the glider is open: the free fall after it closes would swamp the
            // lowest speed.
            if (rider.Modes.mode == PlayMode.Gilder) slowest = MathF.Min(slowest, rider.Velocity.Y);
            // Samples at steps 10, 60 and 110, which is 0.2, 1.2 and 2.2 s, well away from the
            // moments an item is used up. The glide is over before step 160, hence three counts.
            if (steps % 50 == 10) counts.Add(rider.Glider.CollectedCount);
        }

        // One item a second, so the glide lasts a little over three seconds.
        Assert.Equal(new[] { 3, 2, 1 }, counts);
        Assert.InRange(steps * RiderWorld.Step, 3f, 3.1f);
        Assert.Equal(PlayMode.Skater, rider.Modes.mode);
        Assert.False(rider.Glider.enabled);
        Assert.Equal(0, rider.Glider.CollectedCount);
        // The limit is set against the step's own gravity of 70 × 0.02.
        Assert.InRange(slowest, -6f - 70f * RiderWorld.Step - 0.01f, 0f);

        // A second of free fall at 70 gives about -70, far past the -6 the open glider held.
        world.Seconds(1f);
        Assert.True(rider.Velocity.Y < -40f, "still held after the glider closed");
    }

    [Fact]
    public void SinkLimit_DoesNothing_WithoutCargo()
    {
        var (world, rider, _) = Airborne();
        // Going through the mode change would close an empty glider again, so the component is
        // switched on by itself.
        rider.Glider.enabled = true; // forced open: the component runs with an empty cargo

        world.Seconds(1f);

        Assert.True(rider.Velocity.Y < -40f);
    }

    [Fact]
    public void OpeningEmpty_FallsBackToTheBoard_WithoutShowingTheWing()
    {
        var (world, rider, _) = Airborne();

        rider.Modes.ToGliderMode();
        // The empty glider is noticed only in the next step; until then the mode reads as gliding.
        Assert.Equal(PlayMode.Gilder, rider.Modes.mode);
        world.Steps(1);

        Assert.Equal(PlayMode.Skater, rider.Modes.mode);
        Assert.False(rider.GliderView.activeSelf);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 0f)]
    public void Opening_ThrowsTheRiderUp_OnlyOnTheGround(bool onGround, float expectedLift)
    {
        var (world, rider, manager) = onGround ? OnGround() : Airborne();
        world.GiveCargo(rider, manager, 2);
        float before = rider.Velocity.Y;

        rider.Modes.ToGliderMode();
        world.Steps(1);

        // Gravity is 30 on the ground and 70 in the air, so one step takes off 0.6 or 1.4. The
        // rise must then lie within 47.9 to 51.5 on the ground and -2.9 to 1.5 in the air.
        float gravityStep = (onGround ? 30f : 70f) * RiderWorld.Step;
        Assert.InRange(rider.Velocity.Y - before, expectedLift - gravityStep - 1.5f, expectedLift + 1.5f);
    }

    [Fact]
    public void Bag_HoldsTwentyFourItems_AndAnOverflowGoesBackToThePool()
    {
        var (world, rider, manager) = OnGround();
        var items = world.GiveCargo(rider, manager, 25);

        Assert.Equal(24, rider.Glider.CollectedCount);
        Assert.True(rider.Glider.HasReachedMax);
        world.Seconds(0.3f);

        // The 25th item. The count leaves it out at once, while the item itself needs the wait
        // above to fly in and be put away.
        var overflow = items[24];
        Assert.False(overflow.gameObject.activeSelf);
        Assert.NotEqual(rider.Bag, overflow.parent);
        Assert.Equal(24, rider.Bag.childCount);
    }

    [Fact]
    public void Wing_OverflowFliesToTheFirstWingSlot_ThenGoesBackToThePool()
    {
        var (world, rider, manager) = Airborne(new RigTuning { ConsumptionDuration = 100f });
        world.GiveCargo(rider, manager, 24);
        rider.Modes.ToGliderMode();
        world.Seconds(0.3f);

        var extra = world.GiveCargo(rider, manager, 1)[0];
        // After five steps, 0.1 s, the extra item is in flight and a child of the wing; six more
        // bring it past its arrival, when it leaves the wing and the child count is back to 24.
        world.Steps(5);
        Assert.Equal(rider.Wing, extra.parent); // still on its way to slot 0
        Assert.Same(rider.Glider._capsuleMesh, extra.GetComponent<MeshFilter>()!.sharedMesh);
        world.Steps(6);

        Assert.Equal(24, rider.Glider.CollectedCount);
        Assert.False(extra.gameObject.activeSelf);
        Assert.Equal(24, rider.Wing.childCount);
    }

    // The cargo is used up once per frame at most, however long the frame; the time left over counts
    // towards the next item.
    [Theory]
    [InlineData(0.1f, new[] { 2, 1, 0 })]   // 0.3 s leaves 0.2, then 0.22 and 0.14 are each past 0.1
    [InlineData(0.25f, new[] { 2, 2, 2 })]  // 0.3 s leaves 0.05; two more frames make only 0.09
    [InlineData(0.29f, new[] { 2, 2, 2 })]
    public void AFrameLongerThanTheDuration_UsesUpOneItem_AndCarriesTheRestOver(float duration, int[] counts)
    {
        var (world, rider, manager) = Airborne(new RigTuning { ConsumptionDuration = duration });
        world.GiveCargo(rider, manager, 3);
        rider.Modes.ToGliderMode();

        var seen = new int[3];
        // One long frame, holding many physics steps, still takes a single item. With a duration
        // of 0.29 it leaves 0.01, which the two short frames raise only to 0.05.
        world.Host.Step(0.3f);
        seen[0] = rider.Glider.CollectedCount;
        world.Host.Step(0.02f);
        seen[1] = rider.Glider.CollectedCount;
        world.Host.Step(0.02f);
        seen[2] = rider.Glider.CollectedCount;

        Assert.Equal(counts, seen);
    }

    /// <summary>
    /// The column is index % 3, the depth (index / 3) % 2 and the layer index / 6, with 0.6 between
    /// depths and between layers. Index 23 gives column 2, depth 1 and layer 3, so (1, 1.8, 0.6).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(2, 1f, 0f, 0f)]
    [InlineData(3, 0f, 0f, 0.6f)]
    [InlineData(6, 0f, 0.6f, 0f)]
    [InlineData(23, 1f, 1.8f, 0.6f)]
    public void BagSlots_Fill3AcrossThen2DeepThen4Up(int index, float x, float y, float z)
    {
        var (world, rider, manager) = OnGround();
        var items = world.GiveCargo(rider, manager, index + 1);
        world.Seconds(0.3f);

        var item = items[index];
        Assert.Equal(rider.Bag, item.parent);
        AssertNear(new Vec3(x, y, z), item.localPosition);
        Assert.Equal(0.75f, item.localScale.X, 3);
    }

    /// <summary>
    /// The row is index / 8, each 0.7 higher and 1.5 further along z than the one before; within a
    /// row even columns go to +x and odd ones to -x. Index 17 is row 2, column 1: x -1.25, row lift
    /// 1.4, z 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f, 0f, 0f)]
    [InlineData(1, -1.25f, 0f, 0f)]
    [InlineData(7, -7.25f, 0f, 0f)]
    [InlineData(8, 0.75f, 0.7f, 1.5f)]
    [InlineData(17, -1.25f, 1.4f, 3f)]
    public void WingSlots_AlternateOutwardsInRowsOfEight(int index, float x, float rowLift, float z)
    {
        // The curve starts at 0.2 rather than 0, so that a missing lift shows even in the first
        // column.
        var curve = FloatCurve.Linear(0f, 0.2f, 1f, 1.2f);
        var (world, rider, manager) = Airborne(new RigTuning { GliderCurve = curve, ConsumptionDuration = 100f });
        var items = world.GiveCargo(rider, manager, index + 1);
        rider.Modes.ToGliderMode();
        world.Seconds(0.3f);

        var item = items[index];
        Assert.Equal(rider.Wing, item.parent);
        // The curve is read at an eighth per column: column 1 gives 0.325, a lift of 0.975, so
        // index 17 ends at a height of 2.375.
        float lift = 3f * curve.Evaluate((index % 8) * 0.125f);
        AssertNear(new Vec3(x, rowLift + lift, z), item.localPosition);
        Assert.Equal(3f, item.localScale.X, 3);
        Assert.True(rider.GliderView.activeSelf);
        Assert.Equal(1f, rider.GliderView.transform.localScale.X, 3);
    }

    [Fact]
    public void WingLine_HasTwentyPointsWithAGapInTheMiddle()
    {
        var (_, rider, _) = Airborne(new RigTuning { GliderCurve = FloatCurve.Linear(0f, 0f, 1f, 1f) });

        var points = rider.WingLine.Positions.ToArray();

        Assert.Equal(20, points.Length);
        Assert.Equal(7.2f, points[0].X, 3);
        // The curve is 1 at the wing's tip, which the line draws at a height of 10.
        Assert.Equal(10f, points[0].Y, 3);
        // The first ten points run inwards to 0.72 and the other ten outwards from -0.72, leaving
        // 1.44 open between the halves.
        Assert.Equal(0.72f, points[9].X, 2);
        Assert.Equal(-0.72f, points[10].X, 2);
        Assert.Equal(-7.2f, points[19].X, 3);
    }

    [Fact]
    public void ClosingAndReopeningQuickly_LeavesTheWingShown()
    {
        var (world, rider, manager) = Airborne(new RigTuning { ConsumptionDuration = 100f });
        world.GiveCargo(rider, manager, 4);
        rider.Modes.ToGliderMode();
        world.Seconds(0.3f);

        rider.Modes.ToSkaterMode();
        // Two steps leave the closing under way; if reopening did not cancel it, its end would
        // hide the wing again.
        world.Steps(2);
        rider.Modes.ToGliderMode();
        world.Seconds(0.5f);

        Assert.True(rider.GliderView.activeSelf);
        Assert.Equal(4, rider.Wing.childCount);
    }

    [Fact]
    public void Reset_ReturnsEveryItemToThePoolAndRaisesResetOnce()
    {
        var (world, rider, manager) = OnGround();
        var items = world.GiveCargo(rider, manager, 5);
        int resets = 0;
        rider.Glider.ResetEvent += () => resets++;

        // No step follows, so the checks below hold as soon as Reset returns.
        rider.Glider.Reset();

        Assert.Equal(1, resets);
        Assert.Equal(0, rider.Glider.CollectedCount);
        Assert.False(rider.Glider.HasCollectedAnything);
        Assert.All(items, i => Assert.False(i.gameObject.activeSelf));
        Assert.All(items, i => Assert.Same(rider.Glider._capsuleMesh, i.GetComponent<MeshFilter>()!.sharedMesh));
    }

    [Fact]
    public void Robbing_TakesTheLatestItem_OnlyWhileGliding()
    {
        var (world, rider, manager) = OnGround();
        var items = world.GiveCargo(rider, manager, 3);

        Assert.False(rider.Glider.CanGetRobbed());
        // Being open is what makes the difference: the same three items could not be taken a line
        // earlier.
        rider.Glider.enabled = true;
        Assert.True(rider.Glider.CanGetRobbed());
        Assert.Same(items[2], rider.Glider.GetRobbed());
        Assert.Equal(2, rider.Glider.CollectedCount);
    }

    [Fact]
    public void TrackPickUp_CollectsAnItemOnce()
    {
        var (world, rider, manager) = OnGround();
        var item = manager.Instantiate(rider.Root.transform.position, Quat.Identity, Vec3.One, null);

        // The rider touches the item for more than one step; its collider is switched off on
        // collection, so it is not counted twice.
        world.Steps(2);

        Assert.Equal(1, rider.Glider.CollectedCount);
        Assert.Equal(rider.Bag, item.transform.parent);
        Assert.False(item.GetComponent<Collider>()!.enabled);
    }

    static void AssertNear(Vec3 expected, Vec3 actual)
    {
        // Slots are reached by a flight and reckoned in floats, so positions are compared by
        // distance and not for equality.
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
