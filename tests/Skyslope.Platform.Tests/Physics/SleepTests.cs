/*
 * Checks when a body at rest falls asleep, which policy decides it, and what wakes it again.
 * Resting builds the common start, a box lying on a static floor and stepped for a given time, and
 * returns the scene as well so that a test can step on from there. The waking tests first assert
 * that the box sleeps, since otherwise their later checks would prove nothing.
 */
namespace Skyslope.Platform.Tests;

public class SleepTests
{
    /// <summary>A 2×1×3 box resting on a wide static floor, left alone for <paramref name="steps"/> steps.</summary>
    static (PhysicsScene s, Rigidbody box) Resting(BodySleep policy, int steps, BodySleep? worldDefault = null)
    {
        var s = new PhysicsScene();
        // With null the world keeps its own default, which the last test shows to be WhenResting.
        if (worldDefault is { } d) s.World.defaultBodySleep = d;
        s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
        // Half the box's height is 0.5 and the floor's top is at 0, so it starts in contact and
        // need not fall first.
        var box = s.Box(new Vec3(0, 0.5f, 0), new Vec3(2, 1, 3));
        box.sleep = policy;
        s.Step(steps);
        return (s, box);
    }

    /// <summary>
    /// The body's own policy wins over the world's in both directions; only Default looks to the
    /// world.
    /// </summary>
    [Theory]
    [InlineData(BodySleep.WhenResting, null, true)]
    [InlineData(BodySleep.Never, null, false)]
    [InlineData(BodySleep.Default, null, true)]
    [InlineData(BodySleep.Default, BodySleep.Never, false)]
    [InlineData(BodySleep.Default, BodySleep.WhenResting, true)]
    [InlineData(BodySleep.WhenResting, BodySleep.Never, true)]
    [InlineData(BodySleep.Never, BodySleep.WhenResting, false)]
    public void RestingBody_SleepsOnlyWhenItsPolicyAllows(BodySleep policy, BodySleep? worldDefault, bool sleeps)
    {
        // 150 steps are 3 s, long enough for a body that may sleep to do so.
        var (s, box) = Resting(policy, 150, worldDefault);
        Assert.Equal(sleeps, box.IsSleeping());
        // Asleep or not, it stays where it came to rest and gathers no speed from gravity.
        var rest = box.transform.position;
        s.Step(100);
        Assert.Equal(sleeps, box.IsSleeping());
        Assert.True(Vec3.Distance(rest, box.transform.position) < 1e-3f, $"moved from {rest} to {box.transform.position}");
        Assert.True(box.velocity.Length() < 0.05f, $"velocity {box.velocity} at rest");
    }

    [Theory]
    [InlineData("force")]
    [InlineData("force at a point")]
    [InlineData("torque")]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("move position")]
    [InlineData("teleport")]
    [InlineData("transform moved")]
    [InlineData("never sleep")]
    public void SleepingBody_WakesAndAnswers_WhenAskedToMove(string request)
    {
        var (s, box) = Resting(BodySleep.WhenResting, 150);
        Assert.True(box.IsSleeping());
        var rest = box.transform.position;
        // Kept because a torque or a spin turns the box on the spot, where the distance alone
        // would show no move.
        var restRotation = box.transform.rotation;
        switch (request)
        {
            case "force": box.AddForce(new Vec3(0, 0, 5f), ForceMode.VelocityChange); break;
            case "force at a point": box.AddForceAtPosition(new Vec3(0, 0, 5f), rest + new Vec3(1, 0, 0), ForceMode.VelocityChange); break;
            case "torque": box.AddTorque(new Vec3(0, 3f, 0), ForceMode.VelocityChange); break;
            case "velocity": box.velocity = new Vec3(0, 0, 5f); break;
            case "angular velocity": box.angularVelocity = new Vec3(0, 3f, 0); break;
            case "move position": box.MovePosition(rest + new Vec3(0, 0, 2f)); break;
            case "teleport": box.position = rest + new Vec3(0, 3f, 0); break;
            case "transform moved": box.transform.position = rest + new Vec3(0, 3f, 0); break;
            case "never sleep": box.sleep = BodySleep.Never; break;
        }
        // Three steps are 0.06 s: a speed of 5 covers up to 0.3 and a spin of 3 turns up to 0.18
        // rad, both well past the limits below even with some friction.
        s.Step(3);
        Assert.False(box.IsSleeping());
        // A change of policy wakes the body but gives it no motion, so there is no move to look
        // for.
        if (request == "never sleep") return;
        bool moved = Vec3.Distance(rest, box.transform.position) > 0.05f || Quat.Dot(restRotation, box.transform.rotation) < 0.9999f;
        Assert.True(moved, $"the {request} left the body at {box.transform.position}");
        // After three steps of free fall the body is only about 0.024 lower, so any drop at all is
        // accepted.
        if (request is "teleport" or "transform moved") Assert.True(box.transform.position.Y < rest.Y + 3f, "a body lifted off the floor falls again");
    }

    [Fact]
    public void SleepingBody_IsWokenAndPushed_ByAMovingBodyThatHitsIt()
    {
        var (s, sleeper) = Resting(BodySleep.WhenResting, 150);
        Assert.True(sleeper.IsSleeping());
        var rest = sleeper.transform.position;
        // The hitter's front starts at z = -5 and the sleeper's back is at -1.5. At 10 per second
        // the gap of 3.5 takes about 18 steps without friction, which 40 steps leave room for.
        var hitter = s.Box(new Vec3(0, 0.5f, -6f), new Vec3(2, 1, 2), mass: 5f);
        hitter.sleep = BodySleep.Never;
        hitter.velocity = new Vec3(0, 0, 10f);
        s.Step(40);
        // Being asleep is allowed here if the box has moved, as it may have come to rest again;
        // only sleeping on at the exact old place fails.
        Assert.False(sleeper.IsSleeping() && sleeper.transform.position == rest, "the hit box neither woke nor moved");
        Assert.True(sleeper.transform.position.Z > rest.Z + 0.5f, $"the hit box stayed at {sleeper.transform.position}");
    }

    [Fact]
    public void WorldDefault_RefusesDefaultItself()
    {
        var s = new PhysicsScene();
        // Default means "ask the world", so the world itself cannot hold it; the refused write
        // must leave the earlier value in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.defaultBodySleep = BodySleep.Default);
        Assert.Equal(BodySleep.WhenResting, s.World.defaultBodySleep);
    }
}
