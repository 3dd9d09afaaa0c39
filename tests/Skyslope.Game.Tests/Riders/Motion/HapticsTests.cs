/*
 * Checks that landing and opening the glider from the ground each play one haptic tap for the
 * player and none for a bot. World adds a VibrationManager and hands out the engine's Haptics
 * service, whose play count the tests compare before and after the event.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class HapticsTests
{
    static (RiderWorld world, Haptics haptics) World()
    {
        var world = new RiderWorld();
        world.Engine.Build(() => new GameObject("Vibration").AddComponent<VibrationManager>());
        return (world, world.Engine.GetService<Haptics>());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Landing_TapsSoftly_ForThePlayerOnly(bool player, int expected)
    {
        var (world, haptics) = World();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.Rider(new Vec3(0f, 8f, 0f), new RigTuning { Player = player });
        world.Steps(2);
        int before = haptics.PlayedCount;

        // Stops as soon as the ground is reported, or fails after 200 steps, which is 4 seconds.
        Assert.True(world.StepUntil(() => rider.Suspension.CalculateIsInGround(), 200));

        Assert.Equal(expected, haptics.PlayedCount - before);
        // Read only when a tap is expected, as the history may be empty for the bot.
        if (expected > 0) Assert.Equal(HapticImpact.Soft, haptics.History[^1].Impact);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void GroundOpening_TapsSoftly_ForThePlayerOnly(bool player, int expected)
    {
        var (world, haptics) = World();
        var manager = world.Collectibles();
        world.Ground(Vec3.Zero, new Vec3(40f, 1f, 40f));
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning { Player = player });
        world.Steps(2);
        world.GiveCargo(rider, manager, 2);
        // Counted after the cargo is handed over, so a tap from collecting it cannot be mistaken
        // for the opening's.
        int before = haptics.PlayedCount;

        rider.Modes.ToGliderMode();

        Assert.Equal(expected, haptics.PlayedCount - before);
    }
}
