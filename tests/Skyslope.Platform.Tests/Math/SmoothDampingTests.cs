/*
 * Pins SmoothDamping, which eases a float or an angle in degrees towards a target. The velocity is
 * passed by ref and must be kept between calls, so the tests either loop with one velocity
 * variable or inspect what a single step leaves in it. DeltaAngle gives the signed shorter way
 * round and also serves the angle test as its measure of direction and of distance left.
 */
namespace Skyslope.Platform.Tests;

public sealed class SmoothDampingTests
{
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, -5f, 0.1f)]
    [InlineData(-200f, -199f, 1f)]
    public void SmoothDamp_ApproachesTargetMonotonically_WhenStartingAtRest(float start, float target, float smoothTime)
    {
        float current = start, velocity = 0f;
        // Multiplying by the sign lets the same two checks serve rising and falling rows.
        float direction = MathF.Sign(target - start);
        for (int i = 0; i < 600; i++)
        {
            float next = SmoothDamping.SmoothDamp(current, target, ref velocity, smoothTime, Frame);
            Assert.True((next - current) * direction >= 0f, $"step {i} moved away: {current} -> {next}");
            Assert.True((target - next) * direction >= -1e-4f, $"step {i} passed the target: {next}");
            current = next;
        }
        Assert.Equal(target, current, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 1000f)]
    [InlineData(1f, 0f, -1000f)]
    public void SmoothDamp_StopsAtTargetWithZeroVelocity_WhenStepWouldPassIt(float current, float target, float velocity)
    {
        float result = SmoothDamping.SmoothDamp(current, target, ref velocity, 0.5f, Frame);

        Assert.Equal(target, result);
        // A velocity of 1000 would cover about 16.7 in one frame, far past a target 1 away.
        // Zeroing it along with the clamp keeps the next step from carrying on beyond the target.
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_MatchesTheCriticallyDampedStep_WhenFarFromTarget()
    {
        float velocity = 0f;
        float result = SmoothDamping.SmoothDamp(0f, 10f, ref velocity, 0.5f, 0.1f);

        // omega 4, x 0.4: e = 1 / (1 + 0.4 + 0.0768 + 0.01504); temp = -4; velocity = 16e; result = 10 - 14e.
        float e = 1f / (1f + 0.4f + 0.48f * 0.16f + 0.235f * 0.064f);
        // In numbers, e ≈ 0.6703, so the value moves from 0 to about 0.616 and the velocity rises
        // to about 10.73.
        Assert.Equal(10f - 14f * e, result, 5);
        Assert.Equal(16f * e, velocity, 5);
    }

    [Fact]
    public void SmoothDamp_SnapsWithoutNaN_WhenSmoothTimeIsZero()
    {
        float velocity = 0f;
        float result = SmoothDamping.SmoothDamp(0f, 5f, ref velocity, 0f, Frame);

        Assert.Equal(5f, result, 3);
        // The velocity feeds the next call, so a NaN or infinity here would outlast this step even
        // if the result looked right.
        Assert.True(float.IsFinite(velocity));
    }

    [Fact]
    public void SmoothDamp_UsesTheFrameTime_WhenNoStepIsGiven()
    {
        var host = new HeadlessHost();
        host.Step(0.05f);
        float v1 = 2f, v2 = 2f;

        float withClock = SmoothDamping.SmoothDamp(1f, 4f, ref v1, 0.2f);
        float explicitStep = SmoothDamping.SmoothDamp(1f, 4f, ref v2, 0.2f, 0.05f);

        Assert.Equal(explicitStep, withClock);
        Assert.Equal(v2, v1);
    }

    /// <summary>
    /// Results lie above -180 and up to +180: 190 becomes 190 - 360 = -170, while both 180 and -180
    /// give +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-30f, 30f, 60f)]
    public void DeltaAngle_GivesShortestSignedDifference(float current, float target, float expected)
    {
        Assert.Equal(expected, SmoothDamping.DeltaAngle(current, target), 4);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(-170f, 170f)]
    public void SmoothDampAngle_GoesTheShorterWayRound(float start, float target)
    {
        float current = start, velocity = 0f;
        float direction = MathF.Sign(SmoothDamping.DeltaAngle(start, target));
        float first = SmoothDamping.SmoothDampAngle(current, target, ref velocity, 0.2f, Frame);
        Assert.True((first - start) * direction > 0f);

        current = first;
        for (int i = 0; i < 300; i++) current = SmoothDamping.SmoothDampAngle(current, target, ref velocity, 0.2f, Frame);
        Assert.Equal(0f, SmoothDamping.DeltaAngle(current, target), 2);
        // The angle is not wrapped back into one turn: 350 to 10 ends at 370, and -170 to 170 ends
        // at -190.
        Assert.Equal(start + SmoothDamping.DeltaAngle(start, target), current, 2);
    }
}
