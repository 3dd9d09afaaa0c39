/*
 * Checks that vertical swipes switch the player's rider between skating and gliding, and that
 * asking for the same mode twice changes nothing more. Scene builds the input object, the ground
 * and two riders; the first test then drives the player through Swipe, while the second calls the
 * mode switches directly. Each speed is read only after the world has been stepped.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class ModeChangerTests
{
    static (RiderWorld world, PointerEvents pointer, TestRider player, TestRider bot, CollectibleManager manager) Scene()
    {
        var world = new RiderWorld();
        var pointer = world.Engine.Build(() =>
        {
            var input = new GameObject("Input");
            var events = input.AddComponent<PointerEvents>();
            input.AddComponent<SwipeDetector>();
            return events;
        });
        var manager = world.Collectibles();
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 60f));
        // Only this rider is the player's; the bot is there to show that a swipe leaves other
        // riders alone. A consumption duration of 100 far outlasts these few steps, so no glide
        // ends for want of cargo.
        var player = world.RiderAtRest(new Vec3(-10f, 0f, 0f), new RigTuning { Player = true, ConsumptionDuration = 100f });
        var bot = world.RiderAtRest(new Vec3(10f, 0f, 0f), new RigTuning { ConsumptionDuration = 100f });
        world.Steps(2);
        return (world, pointer, player, bot, manager);
    }

    static void Swipe(RiderWorld world, PointerEvents pointer, float dy)
    {
        pointer.Tap(0f, 0f);
        world.Steps(1);
        // The move comes a step after the press, and its own step lets the switch happen before
        // the release. Callers assert with no step after the release.
        pointer.Move(0f, dy);
        world.Steps(1);
        pointer.Release();
    }

    [Fact]
    public void SwipeUp_OpensThePlayersGliderWithALift_AndSwipeDownClosesIt()
    {
        var (world, pointer, player, bot, manager) = Scene();
        world.GiveCargo(player, manager, 3);
        world.GiveCargo(bot, manager, 3);

        Swipe(world, pointer, 10f);

        Assert.Equal(PlayMode.Gilder, player.Modes.mode);
        Assert.True(player.Glider.enabled);
        Assert.True(player.Velocity.Y > 40f, $"no lift: {player.Velocity}");
        Assert.Equal(PlayMode.Skater, bot.Modes.mode);

        Swipe(world, pointer, -10f);

        Assert.Equal(PlayMode.Skater, player.Modes.mode);
        Assert.False(player.Glider.enabled);
    }

    [Fact]
    public void Switches_AreIdempotent()
    {
        var (world, _, player, _, manager) = Scene();
        world.GiveCargo(player, manager, 2);

        player.Modes.ToSkaterMode();
        Assert.False(player.Glider.enabled);
        player.Modes.ToGliderMode();
        world.Steps(1);
        float lifted = player.Velocity.Y;
        player.Modes.ToGliderMode();
        world.Steps(1);

        // A second opening gives no second lift.
        Assert.True(player.Velocity.Y < lifted);
        Assert.Equal(PlayMode.Gilder, player.Modes.mode);
    }
}
