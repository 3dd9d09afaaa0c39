/*
 * Checks that falling below the level's lowest point freezes the player and fails the game, while
 * a bot at any such depth races on. Racing brings the scene to a running race, Hold pins a rider
 * at a height, and the next step lets the game react.
 */
namespace Skyslope.Game.Tests;

public sealed class FallTests
{
    // The flow scene's test levels put the lowest point at -50.
    const float LowestPoint = -50f;

    static FlowScene Racing()
    {
        var s = new FlowScene(levels: 1);
        s.Step(31);
        s.Touch();
        s.Step(70);
        Assert.True(s.Player.enabled, "the race did not start");
        return s;
    }

    /// <summary>
    /// Kinematic, so neither gravity nor the ground moves the rider off the height under test.
    /// </summary>
    static void Hold(TestRider rider, float y)
    {
        rider.Body.isKinematic = true;
        rider.Root.transform.position = new Vec3(0f, y, 0f);
    }

    [Fact]
    public void Player_FreezesAndFails_OnlyBelowTheLowestPoint()
    {
        var s = Racing();
        int falls = 0;
        s.Player.FallIntoWaterEvent += () => falls++;
        var rider = s.Riders[0];

        // Exactly -50 is still allowed; the fall starts at -50.01.
        Hold(rider, LowestPoint);
        s.Step();
        Assert.Equal(0, falls);
        Assert.True(s.Player.enabled);

        rider.Root.transform.position = new Vec3(0f, LowestPoint - 0.01f, 0f);
        // Dynamic and moving again, so that the kinematic flag and zero velocity checked below can
        // only come from the freeze.
        rider.Body.isKinematic = false;
        rider.Body.velocity = new Vec3(0f, -30f, 20f);
        s.Step();

        Assert.Equal(1, falls);
        Assert.False(s.Player.enabled);
        Assert.True(rider.Body.isKinematic);
        Assert.Equal(Vec3.Zero, rider.Body.velocity);
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);

        s.Player.StartMovement();
        Assert.False(rider.Body.isKinematic);
    }

    [Fact]
    public void Bot_IsNeverCheckedAgainstTheLowestPoint()
    {
        var s = Racing();
        var bot = s.Riders[1];

        Hold(bot, LowestPoint - 100f);
        s.Step(3);

        Assert.True(bot.Movement.enabled);
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
    }
}
