namespace Skyslope.Platform;

/// <summary>Tweens of a transform's position, rotation and scale. The transform is the tweens' target.</summary>
/// <remarks>Durations in seconds; rotations in degrees (Euler angles z, then x, then y) and turned the short way.</remarks>
public static class TransformTweens
{
    static TweenManager Of(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var engine = t.gameObject.Engine;
        return engine.GetService<TweenManager>().For(engine);
    }

    static Tween Make(Transform t, TweenKind kind, Tween.Slots end, float duration, sbyte axis = -1) => Of(t).Target(kind, t, end, duration, axis);

    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tween DOMove(this Transform t, Vec3 endValue, float duration) => Make(t, TweenKind.Position, Tween.Slots.Of(endValue), duration);

    public static Tween DOMoveX(this Transform t, float endValue, float duration) => Make(t, TweenKind.Position, new(endValue), duration, 0);

    /// <summary>Moves the world height to <paramref name="endValue"/>, leaving x and z to others.</summary>
    public static Tween DOMoveY(this Transform t, float endValue, float duration) => Make(t, TweenKind.Position, new(endValue), duration, 1);

    public static Tween DOMoveZ(this Transform t, float endValue, float duration) => Make(t, TweenKind.Position, new(endValue), duration, 2);

    public static Tween DOLocalMove(this Transform t, Vec3 endValue, float duration) => Make(t, TweenKind.LocalPosition, Tween.Slots.Of(endValue), duration);

    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalPosition, new(endValue), duration, 0);

    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalPosition, new(endValue), duration, 1);

    public static Tween DOLocalMoveZ(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalPosition, new(endValue), duration, 2);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endValue"/> (degrees), the short way.</summary>
    /// <remarks>The short way means the smaller arc between the two orientations, so a whole turn (0 → 360) does not spin; tween an angle with <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> for that.</remarks>
    public static Tween DOLocalRotate(this Transform t, Vec3 endValue, float duration) => Make(t, TweenKind.LocalRotation, Tween.Slots.Of(QuatMath.Euler(endValue)), duration);

    public static Tween DOLocalRotateQuaternion(this Transform t, Quat endValue, float duration) => Make(t, TweenKind.LocalRotation, Tween.Slots.Of(Quat.Normalize(endValue)), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees), the short way.</summary>
    public static Tween DORotate(this Transform t, Vec3 endValue, float duration) => Make(t, TweenKind.Rotation, Tween.Slots.Of(QuatMath.Euler(endValue)), duration);

    public static Tween DORotateQuaternion(this Transform t, Quat endValue, float duration) => Make(t, TweenKind.Rotation, Tween.Slots.Of(Quat.Normalize(endValue)), duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform t, Vec3 endValue, float duration) => Make(t, TweenKind.LocalScale, Tween.Slots.Of(endValue), duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tween DOScale(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalScale, Tween.Slots.Of(new Vec3(endValue)), duration);

    public static Tween DOScaleX(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalScale, new(endValue), duration, 0);

    public static Tween DOScaleY(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalScale, new(endValue), duration, 1);

    public static Tween DOScaleZ(this Transform t, float endValue, float duration) => Make(t, TweenKind.LocalScale, new(endValue), duration, 2);

    /// <summary>Swings the local scale by up to <paramref name="punch"/> about its start and back: <paramref name="vibrato"/> half-swings, the back swings scaled by <paramref name="elasticity"/> (0..1).</summary>
    public static Tween DOPunchScale(this Transform t, Vec3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "vibrato must be at least 1");
        var tween = Make(t, TweenKind.PunchScale, Tween.Slots.Of(punch), duration);
        tween._punchVibrato = vibrato;
        tween._punchElasticity = Math.Clamp(elasticity, 0f, 1f);
        tween._ease = Ease.Linear;
        return tween;
    }

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Of(t).Kill(t, complete);
}
