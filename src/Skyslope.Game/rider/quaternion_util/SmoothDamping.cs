using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Critically damped smoothing of floats and of angles in degrees towards a target, without a speed limit.</summary>
/// <remarks>
/// The caller keeps the velocity between calls (units, or degrees, per second). The overloads without a
/// step take the engine's frame time, which inside a physics step reads as the step time.
/// </remarks>
public static class SmoothDamping
{
    // Below this the smoothing constant would blow up; a tiny time means "snap almost at once".
    const float MinSmoothTime = 0.0001f;

    /// <summary>One frame of smoothing of <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>One step of <paramref name="deltaTime"/> seconds of smoothing; never passes the target.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cubic fit of exp(-x): accurate for the step sizes of a frame and cheap.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        if (target > current == result > target)
        {
            result = target;
            currentVelocity = 0f;
        }
        return result;
    }

    /// <summary>One frame of smoothing of an angle in degrees, the shorter way round the circle.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>One step of <paramref name="deltaTime"/> seconds of angle smoothing, the shorter way round the circle.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, deltaTime);
    }

    /// <summary>The shortest signed difference in degrees from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return delta;
    }
}
