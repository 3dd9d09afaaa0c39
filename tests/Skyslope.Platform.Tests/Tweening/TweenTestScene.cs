namespace Skyslope.Platform.Tests;

/// <summary>An empty headless engine stepped by frames of exactly 1/16 s, so tween times add up without rounding.</summary>
internal sealed class TweenTestScene
{
    public const float Frame = 1f / 16f;

    public HeadlessHost Host { get; } = new() { FrameTime = Frame };

    public Engine Engine => Host.Engine;

    public TweenManager Tweens => Engine.GetService<TweenManager>();

    public Transform NewObject(string name = "thing") => new GameObject(Engine, name).transform;

    /// <summary>Degrees between two orientations.</summary>
    public static float AngleBetween(Quat a, Quat b) =>
        2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b))))) * 180f / MathF.PI;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }
}
