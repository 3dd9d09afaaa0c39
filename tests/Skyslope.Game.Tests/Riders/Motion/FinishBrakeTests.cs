using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The brake after the finish slows a rider by the same amount over the same time at any frame rate.</summary>
public sealed class FinishBrakeTests
{
    // Horizontal speed left, as a share of the start, after braking for `seconds` drawn at `fps`.
    static float SpeedLeft(float fps, float seconds)
    {
        var host = new HeadlessHost();
        var tuning = new RiderTuning { Name = "Brake", Color = Color.white, IsPlayer = true };
        var rider = host.Engine.Build(() => RiderFactory.Build(tuning, new Vec3(0f, 500f, 0f), Quat.Identity, new RiderLook()));
        host.Step(0.02f);
        rider.Body.velocity = new Vec3(30f, 0f, 100f);
        host.Step(0.02f);
        float start = Horizontal(rider.Body.velocity);
        rider.Movement.StopOnFinish();
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) host.Step(1f / fps);
        // One more frame of one physics step, so the last frame's change is in the velocity read.
        host.Step(0.02f);
        return Horizontal(rider.Body.velocity) / start;
    }

    static float Horizontal(Vec3 v) => new Vec2(v.X, v.Z).Length();

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Brake_TakesFivePercentASixtiethOfASecond_AtAnyFrameRate(float fps)
    {
        // Half a second and a step at 5 % a sixtieth: 0.95^31.2 of the speed is left. (The brake's changes between
        // two physics steps add up rather than compound: a few per cent at high frame rates.)
        float expected = MathF.Pow(0.95f, 31.2f);
        float left = SpeedLeft(fps, 0.5f);
        Assert.True(MathF.Abs(left - expected) < 0.05f * expected + 0.01f, $"at {fps} fps {left:P1} of the speed is left after 0.5 s; {expected:P1} expected");
    }
}
