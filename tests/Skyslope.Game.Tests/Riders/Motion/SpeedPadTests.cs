using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class SpeedPadTests
{
    static (RiderWorld world, TestRider rider, SpeederController pad) PadUnderRider(string hullTag, float padYaw)
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(400f, 1f, 400f));
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning { HullTag = hullTag, AccelerationFactor = 0f, DriftFriction = 0f });
        var pad = world.Engine.Build(() =>
        {
            var go = new GameObject("Pad");
            go.transform.SetPositionAndRotation(new Vec3(0f, 1.5f, 0f), QuatMath.Euler(0f, padYaw, 0f));
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vec3(6f, 3f, 6f);
            box.isTrigger = true;
            var renderer = go.AddComponent<MeshRenderer>();
            var speeder = go.AddComponent<SpeederController>();
            speeder._renderer = renderer;
            speeder._initialColor = Color.white;
            speeder._fadeColor = Color.black;
            return speeder;
        });
        world.Steps(1);
        rider.Movement.StartMovement();
        return (world, rider, pad);
    }

    [Theory]
    [InlineData("Player", 0f, true)]
    [InlineData("Player", 90f, true)]
    [InlineData("Bot", 0f, false)]
    [InlineData("Untagged", 0f, false)]
    public void Pad_BoostsPlayerCollidersAlongItsOwnForward(string tag, float padYaw, bool boosted)
    {
        var (world, rider, pad) = PadUnderRider(tag, padYaw);

        world.Steps(10);

        var v = rider.Velocity;
        var along = Vec3.Dot(v, pad.transform.forward);
        if (boosted)
        {
            Assert.True(along > 100f, $"boost along the pad only {along}");
            Assert.True(MathF.Abs(Vec3.Dot(v, pad.transform.right)) < 1f);
        }
        else
        {
            Assert.True(v.Length() < 0.5f, $"moved at {v}");
        }
    }

    [Fact]
    public void Pad_FlashesToTheFadeColourAndBack()
    {
        var (world, _, pad) = PadUnderRider("Player", 0f);
        var material = pad._renderer.material;

        world.Steps(1);
        Assert.NotEqual(Color.white, material.color);
        world.Seconds(0.5f);

        Assert.Equal(Color.white, material.color);
    }

    // A rider held in the air (no ground, so nothing but the pad changes its horizontal speed) inside a pad
    // far larger than the distance a boost carries it.
    static (RiderWorld world, TestRider rider, SpeederController pad, BoxCollider box) PadAroundFlyingRider(Quat padRotation)
    {
        var world = new RiderWorld();
        var rider = world.Rider(new Vec3(0f, 500f, 0f), new RigTuning { AccelerationFactor = 0f, DriftFriction = 0f });
        BoxCollider box = null!;
        var pad = world.Engine.Build(() =>
        {
            var go = new GameObject("Pad");
            go.transform.SetPositionAndRotation(new Vec3(0f, 500f, 0f), padRotation);
            box = go.AddComponent<BoxCollider>();
            box.size = new Vec3(10000f, 10000f, 10000f);
            box.isTrigger = true;
            var speeder = go.AddComponent<SpeederController>();
            speeder._renderer = go.AddComponent<MeshRenderer>();
            speeder._initialColor = Color.white;
            speeder._fadeColor = Color.black;
            return speeder;
        });
        world.Steps(1); // the rider is inside from the first step: entered, its boost waits for the drive
        rider.Movement.StartMovement();
        return (world, rider, pad, box);
    }

    // Leaving and entering again: the collider's exit goes out at once, the new entry after the next step.
    static void EnterAgain(BoxCollider box)
    {
        box.enabled = false;
        box.enabled = true;
    }

    static float Boost(int n)
    {
        float s = n / (float)Movement.speederFrameCount;
        return 75f * s * s * (3f - 2f * s);
    }

    [Theory]
    [InlineData(-30f, 0f)] // tilted up: the boost lifts the rider
    [InlineData(-30f, 45f)]
    [InlineData(20f, -90f)] // tilted down and across
    public void Pad_PushesAlongItsOwnTiltedForward(float pitch, float yaw)
    {
        var (world, rider, pad, _) = PadAroundFlyingRider(QuatMath.Euler(pitch, yaw, 0f));

        // Two pushes: short of top speed, where the drive would start limiting the horizontal part.
        world.Steps(2);

        var v = rider.Velocity;
        float expected = Boost(30) + Boost(29);
        Assert.InRange(Vec3.Dot(v, pad.transform.forward), expected - 3f, expected + 3f); // gravity: 2 steps of at most 70
        Assert.True(VecMath.Angle(v, pad.transform.forward) < 2f, $"moved along {v}, pad faces {pad.transform.forward}");
    }

    // Straight up, then straight down, so the drive's horizontal limit stays out of the way and each
    // step's push reads off the vertical speed; the first boost runs nearly out, so that the second
    // does not bring the fall to the gravity's speed limit.
    [Fact]
    public void EnteringAgain_RestartsTheBoostAtThirty_AlongThePadsNewDirection()
    {
        var (world, rider, pad, box) = PadAroundFlyingRider(QuatMath.Euler(-90f, 0f, 0f));
        world.Steps(25); // 5 of the first boost's 30 steps are left
        Assert.True(rider.Velocity.Y > 1000f);
        pad.transform.rotation = QuatMath.Euler(90f, 0f, 0f);
        Assert.True(pad.transform.forward.Y < -0.999f);
        EnterAgain(box);
        world.Steps(1); // entered again; this step still pushed upwards

        var changes = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            float y = rider.Velocity.Y;
            world.Steps(1);
            changes.Add(rider.Velocity.Y - y);
        }
        float gravity = changes[^1];
        int pushes = 0;
        for (int i = 0; i < changes.Count; i++)
        {
            float push = changes[i] - gravity;
            if (MathF.Abs(push) < 1e-3f) continue;
            Assert.Equal(-Boost(Movement.speederFrameCount - pushes), push, 2);
            pushes++;
        }

        Assert.Equal(Movement.speederFrameCount, pushes);
        Assert.True(rider.HorizontalSpeed < 1e-3f);
    }

    [Fact]
    public void EnteringAgainDuringAFlash_StartsOverFromTheInitialColour_AndEndsOnIt()
    {
        var (world, _, pad, box) = PadAroundFlyingRider(Quat.Identity);
        var material = pad._renderer.material;
        world.Steps(5); // 0.1 s into the first flash: half way to the fade colour
        Assert.NotEqual(Color.white, material.color);

        EnterAgain(box);
        world.Steps(2);
        var early = material.color;
        world.Seconds(0.6f);

        Assert.True(early.r > 0.5f, $"the new flash started from {early}");
        Assert.Equal(Color.white, material.color);
    }
}
