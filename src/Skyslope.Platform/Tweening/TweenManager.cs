namespace Skyslope.Platform;

/// <summary>The engine's tween runner: owns every running tween, steps them once per frame and recycles finished ones.</summary>
/// <remarks>
/// One per engine (<c>engine.GetService&lt;TweenManager&gt;()</c>, or the <see cref="Tweens"/> facade). The
/// frame loop advances it in the tween slot: normal and late tweens by the frame's scaled time (or the
/// unscaled time when they ignore the time scale); manual tweens only through <see cref="ManualUpdate"/>.
/// A tween whose target is destroyed dies silently; a scene load kills every tween (the scene's objects,
/// which their steps and callbacks reach for, are gone), without running completions. Main thread only.
/// </remarks>
public sealed class TweenManager : IFrameService
{
    readonly List<Tween> _running = new();
    readonly Stack<Tween> _freeTweens = new();
    readonly Stack<Sequence> _freeSequences = new();
    bool _stepping;
    Engine? _engine;

    /// <summary>Ties the runner to its engine's scene loads; the facades call it with the engine they serve.</summary>
    internal TweenManager For(Engine engine)
    {
        if (_engine == null)
        {
            _engine = engine;
            engine.SceneUnloaded += OnSceneUnloaded;
        }
        return this;
    }

    void OnSceneUnloaded() => KillAll();

    /// <summary>Live tweens not nested in a sequence, paused and completed ones kept alive included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i]._alive && _running[i]._parent == null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _freeTweens.Count + _freeSequences.Count;

    /// <summary>
    /// Makes the pool hold at least <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences of
    /// up to <paramref name="stepsPerSequence"/> steps, and sizes the running list for all of them at once, so that
    /// play reaching that many never allocates. Tweens already pooled or running count towards the figures.
    /// </summary>
    public void Reserve(int tweens, int sequences, int stepsPerSequence)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        ArgumentOutOfRangeException.ThrowIfNegative(stepsPerSequence);
        _running.EnsureCapacity(tweens + sequences);
        _freeTweens.EnsureCapacity(tweens);
        _freeSequences.EnsureCapacity(sequences);
        for (int n = _freeTweens.Count + CountRunning(sequences: false); n < tweens; n++)
            _freeTweens.Push(new Tween { _inPool = true });
        foreach (var s in _freeSequences) s.ReserveSteps(stepsPerSequence);
        for (int n = _freeSequences.Count + CountRunning(sequences: true); n < sequences; n++)
        {
            var s = new Sequence { _inPool = true };
            s.ReserveSteps(stepsPerSequence);
            _freeSequences.Push(s);
        }
    }

    int CountRunning(bool sequences)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++) if ((_running[i] is Sequence) == sequences) n++;
        return n;
    }

    void IFrameService.Advance(Clock clock) => Step(false, clock.frameDeltaTime, clock.unscaledDeltaTime);

    /// <summary>Steps the tweens set to <see cref="TweenUpdate.Manual"/> by <paramref name="deltaTime"/> (scaled) or, for those ignoring the time scale, <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime)
    {
        CheckSeconds(deltaTime, nameof(deltaTime));
        CheckSeconds(unscaledDeltaTime, nameof(unscaledDeltaTime));
        Step(true, deltaTime, unscaledDeltaTime);
    }

    void Step(bool manual, float deltaTime, float unscaledDeltaTime)
    {
        if (_stepping) throw new InvalidOperationException("tweens cannot be stepped from inside a tween's own callback");
        _stepping = true;
        int count = _running.Count, read = 0, write = 0;
        try
        {
            for (; read < count; read++)
            {
                var t = _running[read];
                if (t._parent != null || !t._alive)
                {
                    Drop(t);
                    continue;
                }
                if ((t._updateMode == TweenUpdate.Manual) == manual && !t._paused && !t._complete)
                {
                    t.Goto(t._elapsed + (t._ignoreTimeScale ? unscaledDeltaTime : deltaTime));
                    if (!t._alive)
                    {
                        Drop(t);
                        continue;
                    }
                }
                // Stores only once something was dropped: a list write costs a type check and a GC barrier.
                if (write != read) _running[write] = t;
                write++;
            }
        }
        finally
        {
            // Keep what this pass did not reach (a callback threw) and what callbacks made during it.
            int n = _running.Count;
            for (int i = read; i < n; i++) _running[write++] = _running[i];
            _running.RemoveRange(write, n - write);
            _stepping = false;
        }
    }

    // Takes a tween off the running list: a step now belongs to its sequence; a dead tween goes back to the pool.
    void Drop(Tween t)
    {
        t._listed = false;
        if (t._parent == null) Release(t);
    }

    internal void Release(Tween t)
    {
        if (t._inPool || t._alive || t._listed) return;
        bool recycle = t._recyclable;
        if (t is Sequence s) s.ReleaseSteps(this);
        t.Clear();
        if (!recycle) return;
        t._inPool = true;
        if (t is Sequence seq) _freeSequences.Push(seq);
        else _freeTweens.Push(t);
    }

    internal Tween Rent(float duration, object? target, bool recyclable)
    {
        CheckSeconds(duration, nameof(duration));
        var t = _freeTweens.Count > 0 ? _freeTweens.Pop() : new Tween();
        t.Init(this, duration);
        t.AssignTarget(target);
        t._recyclable = recyclable;
        Track(t);
        return t;
    }

    void Track(Tween t)
    {
        // Made through the engine's service directly (not a facade): find the engine it serves once.
        if (_engine == null && Engine.CurrentOrNull is { } engine && engine.TryGetService<TweenManager>() == this) For(engine);
        t._listed = true;
        _running.Add(t);
    }

    // ---- making tweens ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(TweenKind.Float, getter, setter, new Tween.Slots(endValue), duration);

    public Tween To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Value(TweenKind.Double, getter, setter, new Tween.Slots(endValue), duration);

    public Tween To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) =>
        Value(TweenKind.Vector, getter, setter, Tween.Slots.Of(endValue), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(TweenKind.Color, getter, setter, Tween.Slots.Of(endValue), duration);

    Tween Value(TweenKind kind, Delegate getter, Delegate setter, Tween.Slots end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Value tweens are usually kept in a field to be restarted or killed, so their objects are not reused.
        var t = Rent(duration, null, recyclable: false);
        t.SetValues(kind, end);
        t._getter = getter;
        t._setter = setter;
        return t;
    }

    internal Tween Target(TweenKind kind, object target, Tween.Slots end, float duration, sbyte axis = -1)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(duration, target, recyclable: true);
        t.SetValues(kind, end, axis);
        t._subject = target;
        t._transform = target as Transform;
        return t;
    }

    /// <summary>An empty sequence, to be filled in the same frame.</summary>
    public Sequence CreateSequence()
    {
        var s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new Sequence();
        s.Init(this, 0f);
        s._ease = Ease.Linear;
        s._recyclable = false;
        Track(s);
        return s;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds, of real time by default.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Rent(delay, null, recyclable: true);
        t._ease = Ease.Linear;
        t._ignoreTimeScale = ignoreTimeScale;
        t._setter = callback;
        return t;
    }

    // ---- killing ----

    /// <summary>Kills every tween whose target is <paramref name="target"/> (steps inside sequences too); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t._alive || t._parent != null) continue;
            if (ReferenceEquals(t._target, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s) s.KillSteps(target, complete, ref killed);
        }
        return killed;
    }

    /// <summary>True when a live tween (not counting steps inside sequences) has <paramref name="target"/> as target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t._alive && t._parent == null && ReferenceEquals(t._target, target)) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of this engine.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t._alive || t._parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static void CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "seconds must be a finite value of at least 0");
    }
}
