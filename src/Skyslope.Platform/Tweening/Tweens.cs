namespace Skyslope.Platform;

/// <summary>The tweens of the engine running on this thread, in the idiom of component code.</summary>
public static class Tweens
{
    /// <summary>The tween runner of <see cref="Engine.Current"/>.</summary>
    public static TweenManager Manager
    {
        get
        {
            var engine = Engine.Current;
            return engine.GetService<TweenManager>().For(engine);
        }
    }

    /// <summary>Tweens a float read by <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>, writing through <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Manager.To(getter, setter, endValue, duration);

    public static Tween To(Func<double> getter, Action<double> setter, double endValue, float duration) => Manager.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) => Manager.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Manager.To(getter, setter, endValue, duration);

    /// <summary>An empty sequence; add its steps in the same frame.</summary>
    public static Sequence Sequence() => Manager.CreateSequence();

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds, of real time unless <paramref name="ignoreTimeScale"/> is false.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) => Manager.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>Kills every tween of <paramref name="target"/> (a transform, a material, or a <see cref="Tween.SetTarget"/> tag); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>Kills every tween of the engine.</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    /// <summary>Steps the manual tweens: <paramref name="deltaTime"/> of scaled and <paramref name="unscaledDeltaTime"/> of real time.</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) => Manager.ManualUpdate(deltaTime, unscaledDeltaTime);
}
