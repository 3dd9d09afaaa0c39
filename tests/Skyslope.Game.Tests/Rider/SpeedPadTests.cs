/*
 * Puts a rider at rest inside a trigger box that carries a SpeederController, then checks the push
 * it gives and the colour flash it plays. PadUnderRider builds the world, the rider and the pad
 * and starts the movement. Each test then steps that world itself and reads the rider's velocity
 * or the pad's material.
 */
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Game.Tests.Rider;

public sealed class SpeedPadTests
{
    static (RiderWorld world, RiderRig rider, SpeederController pad) PadUnderRider(string hullTag, float padYaw)
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(400f, 1f, 400f));
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning { HullTag = hullTag, AccelerationFactor = 0f, DriftFriction = 0f });
        var pad = world.Engine.Build(() =>
        {
            var go = new GameObject("Pad");
            go.transform.SetPositionAndRotation(new Vec3(0f, 1.5f, 0f), QuatMath.Euler(0f, padYaw, 0f));
            var box = go.AddComponent<BoxCollider>();
            // Centred at y = 1.5 and 3 high, the box spans y = 0 to 3 and so encloses the rider at
            // the origin.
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
        // The rider starts the same way for both yaws, so measuring against the pad's own axes
        // shows that the pad sets the direction.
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
        // Only one more step is taken first, since half a second later the flash must be over.
        Assert.NotEqual(Color.white, material.color);
        world.Seconds(0.5f);

        Assert.Equal(Color.white, material.color);
    }
}
