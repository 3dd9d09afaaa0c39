using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class PointerSteeringTests
{
    public static TheoryData<string, float[], float> Strokes => new()
    {
        // name, then (kind, x, y) triples: 0 tap, 1 move, 2 release; and the steering left in force
        { "sideways drag steers by the frame's travel", new float[] { 0, 0, 0, 1, 1, 0 }, 1f },
        { "exactly 1.2 times as much up as across still steers", new float[] { 0, 0, 0, 1, 1, 1.2f }, 1f },
        { "a mainly vertical stroke keeps the last value", new float[] { 0, 0, 0, 1, 1, 0, 1, 1.1f, 5f }, 1f },
        { "a held pointer that does not move stops steering", new float[] { 0, 0, 0, 1, 1, 0, 1, 1, 0 }, 0f },
        { "release stops steering", new float[] { 0, 0, 0, 1, -2, 0, 2, 0, 0 }, 0f },
        { "a drag to the left steers left", new float[] { 0, 5, 0, 1, 3, 0.5f }, -2f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void PlayersTurnRate_FollowsTheLastMainlySidewaysMove(string name, float[] script, float expectedSteering)
    {
        Assert.NotEmpty(name);
        var world = new RiderWorld();
        var pointer = world.Engine.Build(() => new GameObject("Input").AddComponent<PointerEvents>());
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 60f));
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning
        {
            Player = true, AccelerationFactor = 0f, TorqueFactor = 0.1f, ResponsiveControl = true,
        });
        world.Steps(1);
        rider.Movement.StartMovement();

        for (int i = 0; i < script.Length; i += 3)
        {
            if (script[i] == 0) pointer.Tap(script[i + 1], script[i + 2]);
            else if (script[i] == 1) pointer.Move(script[i + 1], script[i + 2]);
            else pointer.Release();
        }
        world.Steps(1);

        // Responsive control sets the turn rate to 6 × torque × steering before the angular drag of the step; the
        // steering is the frame's travel per sixtieth of a second, and these frames last one step of 0.02 s.
        float perSixtieth = 1f / 60f / RiderWorld.Step;
        float expected = 6f * 0.1f * expectedSteering * perSixtieth * (1f - 4f * RiderWorld.Step);
        Assert.Equal(expected, rider.Body.angularVelocity.Y, 3);
    }

    [Fact]
    public void Bot_IgnoresThePointer()
    {
        var world = new RiderWorld();
        var pointer = world.Engine.Build(() => new GameObject("Input").AddComponent<PointerEvents>());
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 60f));
        var bot = world.RiderAtRest(Vec3.Zero, new RigTuning { AccelerationFactor = 0f, ResponsiveControl = true });
        world.Steps(1);
        bot.Movement.StartMovement();

        pointer.Tap(0f, 0f);
        pointer.Move(3f, 0f);
        world.Steps(1);

        Assert.Equal(0f, bot.Body.angularVelocity.Y, 4);
    }

    // Every physics step of a frame applies the frame's drag: read as travel a frame, the same finger speed steered
    // four times as hard at 15 frames a second as at 60, and less than half as hard at 144.
    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void SteadyDrag_TurnsTheRiderAlike_AtAnyFrameRate(float fps)
    {
        var world = new RiderWorld();
        var pointer = world.Engine.Build(() => new GameObject("Input").AddComponent<PointerEvents>());
        world.Ground(Vec3.Zero, new Vec3(60f, 1f, 60f));
        var rider = world.RiderAtRest(Vec3.Zero, new RigTuning
        {
            Player = true, AccelerationFactor = 0f, TorqueFactor = 0.1f, ResponsiveControl = true,
        });
        world.Steps(1);
        rider.Movement.StartMovement();

        // A finger sliding right at 30 camera units a second (half a unit a frame at 60) for half a second.
        const float speed = 30f;
        float x = 0f;
        world.Host.Step(1f / fps);
        pointer.Tap(x, 0f);
        for (int frame = 0; frame < (int)MathF.Round(fps * 0.5f); frame++)
        {
            world.Host.Step(1f / fps);
            x += speed / fps;
            pointer.Move(x, 0f);
        }
        world.Host.Step(1f / fps);

        float expected = 6f * 0.1f * (speed / 60f) * (1f - 4f * RiderWorld.Step);
        Assert.True(MathF.Abs(rider.Body.angularVelocity.Y - expected) < 0.02f * expected,
            $"at {fps} fps the turn rate is {rider.Body.angularVelocity.Y:F4}; {expected:F4} expected");
    }
}
