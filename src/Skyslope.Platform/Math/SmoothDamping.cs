namespace Skyslope.Platform;

/// <summary>
/// The smoothing helpers under the names the game's rotation code calls them by; the maths is
/// <see cref="Mathf.SmoothDamp(float, float, ref float, float, float)"/>, kept in one place.
/// </summary>
/// <remarks>
/// The caller keeps the velocity between calls (units, or degrees, per second). The overloads without a
/// step take the engine's frame time, which inside a physics step reads as the step time.
/// </remarks>
public static class SmoothDamping
{
    /// <summary>One frame of smoothing of <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime) =>
        Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>One step of <paramref name="deltaTime"/> seconds of smoothing; never passes the target.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime) =>
        Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, deltaTime);

    /// <summary>One frame of smoothing of an angle in degrees, the shorter way round the circle.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime) =>
        Mathf.SmoothDampAngle(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>One step of <paramref name="deltaTime"/> seconds of angle smoothing, the shorter way round the circle.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime) =>
        Mathf.SmoothDampAngle(current, target, ref currentVelocity, smoothTime, deltaTime);

    /// <summary>The shortest signed difference in degrees from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target) => Mathf.DeltaAngle(current, target);
}
