/*
 * Pins down how ShakeableTransform turns trauma into a shaken pose and how the shake ends. Scene
 * puts the component on an object at Rest and switches it off; adding trauma switches it on, and
 * each physics step then displaces the object and lowers the trauma. With frames of 0.02 s, times
 * and decays can be worked out by hand.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class ShakeableTransformTests
{
    static readonly Vec3 Rest = new(1f, 2f, 3f);

    static (HeadlessHost host, ShakeableTransform shake) Scene()
    {
        // One physics step a frame keeps the timeline easy to read.
        var host = new HeadlessHost { FrameTime = 0.02f };
        var go = new GameObject("Camera");
        // Placed before the component is added, so that Rest is what it finds as its rest
        // position.
        go.transform.localPosition = Rest;
        var shake = go.AddComponent<ShakeableTransform>();
        shake.enabled = false;
        host.Step();
        return (host, shake);
    }

    [Fact]
    public void Trauma_NeverExceedsOne()
    {
        var (_, shake) = Scene();
        shake.AddMiddleTrauma();
        Assert.Equal(0.6f, shake.Trauma, 5);
        shake.AddBigTrauma();
        Assert.Equal(1f, shake.Trauma);
        // The trauma already stands at 1, so this impulse shows the cap.
        shake.AddSmallTrauma();
        Assert.Equal(1f, shake.Trauma);
        Assert.True(shake.enabled);
    }

    [Fact]
    public void ZeroTrauma_PutsTheObjectExactlyAtRest_WithNoRotation()
    {
        var (host, shake) = Scene();
        // A tilt to be cleared; from an untilted start the identity check would prove nothing.
        shake.transform.localRotation = QuatMath.Euler(10f, 0f, 0f);
        shake.enabled = true;
        host.Step();
        Assert.Equal(Rest, shake.transform.localPosition);
        Assert.Equal(Quat.Identity, shake.transform.localRotation);
    }

    [Fact]
    public void ShakeStep_DisplacesByNoiseScaledByTraumaSquared_ThenTraumaDecays()
    {
        var (host, shake) = Scene();
        shake.InduceStress(0.5f);
        host.Step();
        float t = host.Engine.Clock.fixedTime;
        // The trauma of 0.5 squared. The step shakes with the trauma it starts from and only then
        // lowers it, by 1.5 a second: 0.5 - 0.03 = 0.47.
        float s = 0.25f;
        float seed = shake.Seed;
        var expected = Rest + s * new Vec3(
            0.5f * Mathf.PerlinNoise(seed, (t + 10f) * 25f) * 2f - 1f,
            0.5f * Mathf.PerlinNoise(seed + 1f, (t + 20f) * 25f) * 2f - 1f,
            0.5f * Mathf.PerlinNoise(seed + 2f, (t + 30f) * 25f) * 2f - 1f);
        Assert.True(Vec3.Distance(expected, shake.transform.localPosition) < 1e-5f, $"{expected} vs {shake.transform.localPosition}");
        var angles = s * 2f * new Vec3(
            2f * Mathf.PerlinNoise(seed + 3f, t * 25f) - 1f,
            2f * Mathf.PerlinNoise(seed + 4f, t * 25f) - 1f,
            2f * Mathf.PerlinNoise(seed + 5f, t * 25f) - 1f);
        Assert.True(QuatMath.Angle(QuatMath.Euler(angles), shake.transform.localRotation) < 1e-3f);
        Assert.Equal(0.5f - 1.5f * 0.02f, shake.Trauma, 5);
    }

    [Fact]
    public void TwoImpulsesApart_EndTogether_TwoTenthsAfterTheFirst_KeepingTheLastRotation()
    {
        var (host, shake) = Scene();
        double start = host.Engine.Clock.timeAsDouble;
        shake.AddSmallTrauma();
        host.Run(5);
        shake.AddSmallTrauma();
        // Minus one means not ended yet; the loop gives up after 30 frames, so an endless shake
        // fails the check below instead of hanging.
        var ended = -1.0;
        for (int i = 0; i < 30 && ended < 0; i++)
        {
            host.Step();
            if (!shake.enabled) ended = host.Engine.Clock.timeAsDouble - start;
        }
        // The second impulse comes after five frames, at 0.1 s, and does not push the end beyond
        // ten.
        Assert.Equal(0.2, ended, 3);
        Assert.Equal(Rest, shake.transform.localPosition);
        Assert.Equal(0f, shake.Trauma);
        // Ending the shake restores the position only, unlike a step run with zero trauma, which
        // clears the rotation too.
        var kept = shake.transform.localRotation;
        Assert.NotEqual(Quat.Identity, kept);
        host.Run(10);
        Assert.False(shake.enabled);
        Assert.Equal(kept, shake.transform.localRotation);
    }

    [Fact]
    public void SetMirrored_FlipsTheRestX_OnlyWhenAsked()
    {
        var (_, shake) = Scene();
        shake.SetMirrored(false);
        Assert.Equal(Rest, shake.InitialPosition);
        shake.SetMirrored(true);
        Assert.Equal(new Vec3(-1f, 2f, 3f), shake.InitialPosition);
        // Passing true flips the sign of x at each call rather than setting a side: 1, then -1,
        // then 1 again.
        shake.SetMirrored(true);
        Assert.Equal(Rest, shake.InitialPosition);
    }
}
