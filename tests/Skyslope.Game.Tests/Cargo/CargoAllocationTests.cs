using Skyslope.Platform;

namespace Skyslope.Game.Tests;

// Cargo work that happens in the physics step over and over during a race must not feed the garbage
// collector: each case is run a few rounds to warm up the pools, then measured over more rounds.
public sealed class CargoAllocationTests
{
    const int WarmUpRounds = 4;
    const int MeasuredRounds = 12;

    // The least of a few measured stretches: the runtime now and then allocates on a test thread for its own
    // reasons (more so with other tests running beside it), but work that allocates every round shows in each.
    static long Measure(Action round)
    {
        for (int i = 0; i < WarmUpRounds; i++) round();
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredRounds; i++) round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    // A full rider held in the air, picking up one more item every few frames (a bot that reached the
    // limit and keeps driving over rows of cargo): each item flies to the first slot and back to the pool.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OverflowingItems_AllocateNothing_OnceThePoolIsWarm(bool gliding)
    {
        var world = new RiderWorld();
        var manager = world.Collectibles();
        var rider = world.Rider(new Vec3(0f, 500f, 0f), new RigTuning { ConsumptionDuration = 1000f });
        rider.Body.isKinematic = true;
        world.Steps(1);
        world.GiveCargo(rider, manager, Glider.bagCapacity);
        if (gliding) rider.Modes.ToGliderMode();
        world.Steps(20);

        void Round()
        {
            for (int i = 0; i < 3; i++)
            {
                var item = manager.Instantiate(rider.Root.transform.position, Quat.Identity, Vec3.One, null);
                item.GetComponent<Collider>()!.enabled = false;
                rider.Glider.CollectCollectible(item.transform, true);
                world.Steps(4);
            }
            world.Steps(15);
        }

        long allocated = Measure(Round);

        Assert.Equal(Glider.bagCapacity, rider.Glider.CollectedCount);
        Assert.Equal(Glider.bagCapacity, (gliding ? rider.Wing : rider.Bag).childCount);
        Assert.Equal(0, allocated);
    }

    // Take-offs and landings, some landing again before the show has finished.
    [Theory]
    [InlineData(30)]
    [InlineData(10)]
    public void ShowingAndHidingTheAirEffects_AllocatesNothing(int stepsBetween)
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f));
        rider.Body.isKinematic = true;
        world.Steps(1);

        void Round()
        {
            rider.Effects.ShowParticle();
            world.Steps(stepsBetween);
            rider.Effects.HideParticle();
            world.Steps(stepsBetween);
        }

        long allocated = Measure(Round);
        world.Steps(25); // the last hide runs to its end

        Assert.False(rider.EffectLeft.activeSelf);
        Assert.False(rider.Effects.IsShown);
        Assert.Equal(Vec3.Zero, rider.WheelViews[0].localEulerAngles);
        Assert.Equal(0, allocated);
    }
}
