namespace Skyslope.Platform;

/// <summary>
/// A reference to one tween that stays safe after the tween ended: once that tween died (and its object
/// may run another tween), every call is ignored and the queries read false.
/// </summary>
/// <remarks>Keep one of these, not the <see cref="Tween"/>, in a field when the tween is recycled (transform, material and delayed-call tweens).</remarks>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly Tween? _tween;
    readonly int _version;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _version = tween?._version ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween while it lives, else null.</summary>
    public Tween? Tween => IsActive() ? _tween : null;

    public bool IsActive() => _tween != null && _tween._version == _version && _tween._alive;

    public bool IsPlaying() => IsActive() && _tween!.IsPlaying();

    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Complete() => Tween?.Complete();

    public void Play() => Tween?.Play();

    public void Pause() => Tween?.Pause();

    public void Restart() => Tween?.Restart();

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
