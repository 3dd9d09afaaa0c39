namespace Skyslope.Game.Tests;

public sealed class RobTests
{
    // A robber and a bot held side by side in the air, overlapping, so the contact lasts. Built as the game builds
    // them: the robber with its rob controller, the bot with its rob zone; with targetIsBot false the other rider
    // is a player's, which carries no rob zone.
    static (RiderWorld world, TestRider robber, TestRider bot, CollectibleManager manager) SideBySide(bool targetIsBot = true)
    {
        var world = new RiderWorld();
        var manager = world.Collectibles();
        var robber = world.Rider(new Vec3(0f, 500f, 0f), new RigTuning { Player = true, Robber = true, ConsumptionDuration = 100f });
        var bot = world.Rider(new Vec3(1f, 500f, 0f), new RigTuning { Player = !targetIsBot, ConsumptionDuration = 100f });
        robber.Body.isKinematic = true;
        bot.Body.isKinematic = true;
        world.Steps(1);
        return (world, robber, bot, manager);
    }

    [Fact]
    public void Robber_TakesOneItemAboutEveryTenthOfASecond_FromAGlidingBot()
    {
        var (world, robber, bot, manager) = SideBySide();
        var items = world.GiveCargo(bot, manager, 5);
        bot.Modes.ToGliderMode();

        var takenAt = new List<int>();
        for (int step = 1; step <= 40 && bot.Glider.CollectedCount > 0; step++)
        {
            int before = bot.Glider.CollectedCount;
            world.Steps(1);
            if (bot.Glider.CollectedCount < before) takenAt.Add(step);
        }

        Assert.Equal(5, takenAt.Count);
        for (int i = 1; i < takenAt.Count; i++)
            Assert.Equal(6, takenAt[i] - takenAt[i - 1]); // the pause ends after more than 0.1 s: 6 steps of 0.02
        Assert.Equal(5, robber.Glider.CollectedCount);
        // The latest item goes first.
        Assert.Equal(items[4].parent, robber.Bag);
        world.Seconds(0.3f);
        Assert.Equal(5, robber.Bag.childCount);
    }

    // A bot that only brushes past overlaps the robber for a single physics step, which the physics
    // reports as an enter with no stay after it; that touch still takes an item.
    [Fact]
    public void Robber_TakesAnItem_OnAContactOfASingleStep()
    {
        var (world, robber, bot, manager) = SideBySide();
        var apart = new Vec3(50f, 500f, 0f);
        bot.Body.position = apart;
        world.Seconds(0.2f); // the contact has ended and the pause it started is over
        world.GiveCargo(bot, manager, 3);
        bot.Modes.ToGliderMode();
        world.Steps(1);

        bot.Body.position = new Vec3(1f, 500f, 0f);
        world.Steps(1);
        bot.Body.position = apart;
        world.Seconds(0.3f);

        Assert.Equal(2, bot.Glider.CollectedCount);
        Assert.Equal(1, robber.Glider.CollectedCount);
    }

    [Fact]
    public void BotOnItsBoard_IsNeverRobbed()
    {
        var (world, robber, bot, manager) = SideBySide();
        world.GiveCargo(bot, manager, 5);

        world.Seconds(1f);

        Assert.Equal(5, bot.Glider.CollectedCount);
        Assert.Equal(0, robber.Glider.CollectedCount);
    }

    [Fact]
    public void RidersWithoutARobZone_AreNeverRobbed()
    {
        var (world, robber, bot, manager) = SideBySide(targetIsBot: false);
        world.GiveCargo(bot, manager, 5);
        bot.Modes.ToGliderMode();

        world.Seconds(1f);

        Assert.Equal(5, bot.Glider.CollectedCount);
        Assert.Equal(0, robber.Glider.CollectedCount);
    }

    [Fact]
    public void FullRobber_StillTakesTheItem_WhichGoesBackToThePool()
    {
        var (world, robber, bot, manager) = SideBySide();
        world.GiveCargo(robber, manager, 24);
        var botItems = world.GiveCargo(bot, manager, 1);
        bot.Modes.ToGliderMode();

        world.Seconds(0.5f);

        Assert.Equal(0, bot.Glider.CollectedCount);
        Assert.Equal(24, robber.Glider.CollectedCount);
        Assert.False(botItems[0].gameObject.activeSelf);
    }
}
