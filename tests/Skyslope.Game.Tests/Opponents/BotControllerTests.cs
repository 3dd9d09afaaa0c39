/*
 * Exercises the bots' controller on the FlowScene track: opening the glider on leaving a platform,
 * the lift after a fall, and steering. AddBot equips riders 1 and up as the scene is built, Put
 * then places a bot where a case begins, and a step or more lets the controller react. Whether a
 * bot has already stood on a platform matters to the outcome, so the steps taken before Put are
 * part of each case.
 */
namespace Skyslope.Game.Tests;

public sealed class BotControllerTests
{
    /// <summary>
    /// Rider 0 is the player and gets no controller. The references are filled in by hand because
    /// the component is added from code.
    /// </summary>
    static void AddBot(int index, TestRider rig)
    {
        if (index == 0) return;
        var bot = rig.Root.AddComponent<BotController>();
        bot._rigidbody = rig.Body;
        bot._glider = rig.Glider;
        bot._movement = rig.Movement;
        bot._modeChanger = rig.Modes;
    }

    /// <summary>
    /// Counts only active children of wing and bag, so hidden ones do not pass for cargo: three on
    /// the wing with one hidden, plus two in the bag, make 4.
    /// </summary>
    static int Cargo(TestRider rig)
    {
        int n = 0;
        for (int i = 0; i < rig.Wing.childCount; i++) if (rig.Wing.GetChild(i).gameObject.activeSelf) n++;
        for (int i = 0; i < rig.Bag.childCount; i++) if (rig.Bag.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Clears both velocities as well, so that speed from an earlier place does not carry over and
    /// blur the position checks.
    /// </summary>
    static void Put(TestRider rig, Vec3 position)
    {
        rig.Body.position = position;
        rig.Body.velocity = Vec3.Zero;
        rig.Body.angularVelocity = Vec3.Zero;
    }

    [Fact]
    public void ABotLeavingAPlatform_OpensItsGliderWithOneToFourteenFreeItems()
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var s = new FlowScene(seed: seed, riderAdded: AddBot);
            // These steps let the bot stand on the platform first; the glider opens on the change
            // from on to off, not on merely being in the air.
            s.Step(3);
            var bot = s.Riders[1];
            Assert.Equal(PlayMode.Skater, bot.Modes.mode);
            // Off the end of the platform, in the air.
            Put(bot, new Vec3(-12f, 20f, 420f));
            s.Step();
            Assert.Equal(PlayMode.Gilder, bot.Modes.mode);
            int n = Cargo(bot);
            Assert.InRange(n, 1, 14);
            counts.Add(n);
        }
        Assert.True(counts.Count > 2, "the free cargo is drawn at random");
    }

    [Fact]
    public void ABotAlreadyOffThePlatforms_NeverOpensItsGlider()
    {
        var s = new FlowScene(riderAdded: AddBot);
        var bot = s.Riders[1];
        // Placed before the first step, so the controller never sees this bot on a platform and
        // there is no leaving to react to.
        Put(bot, new Vec3(-12f, 300f, 600f));
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            Assert.Equal(PlayMode.Skater, bot.Modes.mode);
        }
        Assert.Equal(0, Cargo(bot));
    }

    [Fact]
    public void AFallenBot_IsLifted30AboveTheSteeringPoint_AtRest_AndCannotOpenItsGliderNext()
    {
        var s = new FlowScene(riderAdded: AddBot);
        var bot = s.Riders[2];
        // Falling from high above, away from the platforms: leaving one would open the glider and throw it up.
        Put(bot, new Vec3(-6f, 300f, 600f));
        s.Step(3);
        // At -60 the bot is below the limit of -50, which the next test shows to be still allowed.
        Put(bot, new Vec3(-6f, -60f, 100f));
        s.Step();
        var p = bot.Root.transform.position;
        // A lift of 30 less a little fall within the same step; the range also leaves room for the
        // height of the steering point.
        Assert.InRange(p.Y, 25f, 31f);
        // At rest when lifted: only this step's pull of gravity since.
        var v = bot.Body.velocity;
        Assert.True(new Vec2(v.X, v.Z).Length() < 0.5f, $"moving after the lift: {v}");
        Assert.InRange(v.Y, -3f, 0.1f);
        s.Step(3);
        Assert.Equal(PlayMode.Skater, bot.Modes.mode);
    }

    [Fact]
    public void ABotExactlyAtTheLowestPoint_IsNotLifted()
    {
        var s = new FlowScene(riderAdded: AddBot);
        s.Step(3);
        var bot = s.Riders[2];
        // Held in place for the step: the test keeps the body kinematic so only the bot controller can move it.
        bot.Body.isKinematic = true;
        // Exactly on the limit: the comparison is strict, so -50 stays where it is while -60 above
        // is lifted.
        Put(bot, new Vec3(-6f, -50f, 100f));
        s.Step();
        Assert.Equal(-50f, bot.Root.transform.position.Y, 3);
    }

    [Fact]
    public void BotsOnAPlatform_SteerAlongIt_AndStayOnIt()
    {
        var s = new FlowScene(riderAdded: AddBot);
        s.Step(2);
        // Movement is started directly for all riders, so the bots drive without a countdown or a
        // started race.
        foreach (var r in s.Riders) r.Movement.StartMovement();
        s.Step(60 * 5);
        for (int i = 1; i < 5; i++)
        {
            var p = s.Riders[i].Root.transform.position;
            Assert.True(p.Z > 50f, $"bot {i} made no way: {p}");
            Assert.InRange(p.X, -30f, 30f);
            Assert.True(p.Y > -5f, $"bot {i} fell off: {p}");
        }
    }
}
