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

    // Physics steps (50 a second) and frames do not line up: when each frame's drag stood for every step of that
    // frame, a frame without a step lost its drag and one with two steered it twice, so the heading a drag gave
    // depended on the frame rate and on which frames the pointer's moves came in (a window's pointer often moves every
    // other frame). The same finger travel must turn the rider as far however it is cut into frames.
    [Theory]
    [InlineData(15f, 1)]
    [InlineData(30f, 1)]
    [InlineData(60f, 1)]
    [InlineData(60f, 2)]
    [InlineData(60f, 3)]
    [InlineData(144f, 1)]
    [InlineData(144f, 5)]
    public void TheSameDrag_TurnsTheRiderAsFar_AtAnyFrameRate_AndWhicheverFramesItsMovesComeIn(float fps, int movesEvery)
    {
        float turned = HeadingAfterDrag(fps, movesEvery);
        float reference = HeadingAfterDrag(60f, 1);
        Assert.True(MathF.Abs(turned - reference) < 0.03f * MathF.Abs(reference),
            $"at {fps} fps with a move every {movesEvery} frame(s) the drag turned the rider {turned:F3}°; at 60 fps, every frame, {reference:F3}°");
    }

    // Degrees the rider's heading turned for a finger sliding 15 camera units to the right over half a second.
    static float HeadingAfterDrag(float fps, int movesEvery)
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
        float start = rider.Root.transform.eulerAngles.Y;

        const float Travel = 15f;
        int frames = (int)MathF.Round(fps * 0.5f);
        world.Host.Step(1f / fps);
        pointer.Tap(0f, 0f);
        float x = 0f;
        for (int frame = 1; frame <= frames; frame++)
        {
            world.Host.Step(1f / fps);
            // A held pointer reports every frame, from where it is: the device moved it only every few frames.
            if (frame % movesEvery == 0 || frame == frames) x = Travel * frame / frames;
            pointer.Move(x, 0f);
        }
        world.Host.Step(1f / fps);
        pointer.Move(x, 0f);
        world.Host.Step(1f / fps);
        pointer.Release();
        for (int i = 0; i < 10; i++) world.Host.Step(1f / fps);
        return Mathf.DeltaAngle(start, rider.Root.transform.eulerAngles.Y);
    }
}
