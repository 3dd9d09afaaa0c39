namespace Skyslope.Platform;

/// <summary>
/// A running animation of one value over time (or, as <see cref="Sequence"/>, a timeline of them).
/// Made by the <c>DO…</c> extensions, <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> and friends; stepped once per
/// frame by the engine's <see cref="TweenManager"/>.
/// </summary>
/// <remarks>
/// <para>Timing: a tween waits its delay, then captures its start value from the target (so a step appended
/// to a sequence starts from where the step before it left off) and runs <c>loops × duration</c> seconds
/// of the clock it is set to (game time by default, real time with <see cref="SetUpdate(bool)"/>, or the
/// game's own clock with <see cref="TweenUpdate.Manual"/>). A tween made before the frame's tween slot is
/// first stepped in that same slot.</para>
/// <para>Ending: a completed tween runs <see cref="OnComplete"/> once and is killed unless
/// <see cref="SetAutoKill"/>(false) keeps it for <see cref="Restart"/> or <see cref="ChangeValues(float, float, float)"/>.
/// <see cref="Kill"/> stops it where it stands and never runs its completion. A tween whose target (a
/// transform, or any component or object given to <see cref="SetTarget"/>) was destroyed is killed
/// silently the next time it would step.</para>
/// <para>Recycling: tweens of transforms, materials and delayed calls are fire-and-forget and their
/// objects are reused after they end, so making and finishing them allocates nothing. A reference kept
/// to such a tween after it ended may therefore later point at another tween; keep a
/// <see cref="TweenHandle"/> instead (it carries the tween's version and ignores every call once that
/// tween ended). Sequences and getter/setter tweens, which game code usually keeps in a field, are not
/// reused unless <see cref="SetRecyclable"/>(true) says so, so a kept reference to one stays harmless.</para>
/// <para>Steps of a sequence are driven by it: their own play, pause and completion calls are ignored,
/// and they die with it. Main thread only.</para>
/// </remarks>
public partial class Tween
{
    // Slack for comparing accumulated frame times with a duration: fifteen frames of 1/60 s make 0.25 s.
    const double CompletionSlack = 1e-6;

    internal TweenManager _manager = null!; // set by the manager before the tween is handed out
    internal Sequence? _parent;
    internal int _version;
    internal bool _alive;
    internal bool _recyclable;
    internal bool _inPool;
    internal bool _listed;

    internal double _duration;
    // 1 / duration (0 for none), and the loop the clock was last in with its start: stepping forward
    // within a loop then needs neither a division nor a floor.
    internal double _inverseDuration;
    long _loopIndex;
    double _loopStart;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal double _delay;
    internal Ease _ease = Ease.OutQuad;
    internal bool _autoKill = true;
    internal bool _ignoreTimeScale;
    internal TweenUpdate _updateMode;
    internal object? _target;
    Action? _onComplete, _onUpdate, _onStart, _onKill;

    internal double _elapsed;
    internal bool _started, _complete, _paused;

    internal Tween() { }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)_duration;

    /// <summary>Loops to run; -1 runs forever.</summary>
    public int Loops => _loops;

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay => (float)_delay;

    /// <summary>Seconds run since the tween was made or last restarted, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The object the tween animates or was tagged with; <see cref="Tweens.Kill"/> finds tweens by it.</summary>
    public object? Target => _target;

    /// <summary>Bumped when the tween is killed; <see cref="TweenHandle"/> compares it to know its tween ended.</summary>
    public int Version => _version;

    /// <summary>A version-checked reference to this tween, safe to keep after the tween ended.</summary>
    public TweenHandle Handle => new(this);

    /// <summary>True once the tween has run all its loops (and, kept alive, until it is restarted or given new values).</summary>
    public bool IsComplete => _alive && _complete;

    /// <summary>Seconds of the whole tween: delay plus all loops; infinite for endless loops.</summary>
    internal double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + _loops * _duration;

    // ---- settings (fluent) ----

    public virtual Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> loops (-1 forever; 0 counts as 1).</summary>
    public virtual Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (forever) or at least 0");
        _loops = loops == 0 ? 1 : loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once, not before every loop).</summary>
    public virtual Tween SetDelay(float seconds)
    {
        TweenManager.CheckSeconds(seconds, nameof(seconds));
        _delay = seconds;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the last loop ends (never when killed).</summary>
    public virtual Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> after every step that wrote a new value.</summary>
    public virtual Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the delay has passed and the start value was taken.</summary>
    public virtual Tween OnStart(Action? action)
    {
        _onStart = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween dies, killed or completed.</summary>
    public virtual Tween OnKill(Action? action)
    {
        _onKill = action;
        return this;
    }

    /// <summary>With false the tween survives its completion, to be restarted or given new values; kill it yourself.</summary>
    public virtual Tween SetAutoKill(bool autoKill)
    {
        _autoKill = autoKill;
        return this;
    }

    /// <summary>With true the tween runs on real time, unaffected by the time scale.</summary>
    public virtual Tween SetUpdate(bool ignoreTimeScale)
    {
        _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    public virtual Tween SetUpdate(TweenUpdate mode)
    {
        _updateMode = mode;
        return this;
    }

    public virtual Tween SetUpdate(TweenUpdate mode, bool ignoreTimeScale)
    {
        _updateMode = mode;
        _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Tags the tween with <paramref name="target"/> for <see cref="Tweens.Kill"/>; a destroyed component or object as target kills it.</summary>
    public virtual Tween SetTarget(object? target)
    {
        AssignTarget(target);
        return this;
    }

    /// <summary>Whether the tween's object may be reused for another tween once this one ended (see the type's remarks).</summary>
    public virtual Tween SetRecyclable(bool recyclable)
    {
        _recyclable = recyclable;
        return this;
    }

    // ---- control ----

    /// <summary>Resumes a paused tween. A completed one kept alive starts again when it gets new values or is restarted.</summary>
    public void Play()
    {
        if (_alive) _paused = false;
    }

    public void Pause()
    {
        if (_alive) _paused = true;
    }

    /// <summary>Rewinds to the start value (delay included) and plays.</summary>
    public void Restart()
    {
        if (!_alive || _parent != null) return;
        _paused = false;
        Rewind();
    }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (complete) CompleteNow();
        if (_alive) KillNow();
    }

    /// <summary>Jumps to the end of the last loop (of the current one when looping forever) and completes.</summary>
    public void Complete()
    {
        if (!_alive || _parent != null) return;
        CompleteNow();
    }

    public bool IsActive() => _alive;

    /// <summary>Alive, not paused and not yet complete.</summary>
    public bool IsPlaying() => _alive && !_paused && !_complete;

    // ---- stepping ----

    internal void CompleteNow()
    {
        if (_complete) return;
        double end;
        if (_loops >= 0) end = FullDuration;
        else
        {
            double local = Math.Max(0.0, _elapsed - _delay);
            end = _delay + (_duration > 0 ? (Math.Floor(local / _duration) + 1) * _duration : 0);
        }
        Goto(end, forceDone: true);
    }

    /// <summary>Puts the tween at <paramref name="elapsed"/> seconds from its start and writes the value there.</summary>
    internal void Goto(double elapsed, bool forceDone = false)
    {
        if (TargetGone())
        {
            KillNow();
            return;
        }
        _elapsed = elapsed;
        if (elapsed < _delay && !forceDone) return;
        if (!_started)
        {
            _started = true;
            Begin();
            _onStart?.Invoke();
            if (!_alive) return;
        }

        double local = Math.Max(0.0, elapsed - _delay);
        bool done = forceDone || (_loops >= 0 && local >= _loops * _duration - CompletionSlack);
        long loop;
        double pos;
        if (_duration <= 0)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            pos = 0;
        }
        else if (done)
        {
            loop = _loops > 0 ? _loops - 1 : (long)Math.Max(0.0, Math.Ceiling(local / _duration) - 1);
            pos = _duration;
        }
        else if (local >= _loopStart && local < _loopStart + _duration)
        {
            loop = _loopIndex;
            pos = local - _loopStart;
        }
        else
        {
            loop = (long)Math.Floor(local * _inverseDuration);
            double start = loop * _duration;
            // Rounding can put the quotient one loop off at a loop's edge.
            if (start > local) { loop--; start -= _duration; }
            else if (local - start >= _duration) { loop++; start += _duration; }
            pos = local - start;
            _loopIndex = loop;
            _loopStart = start;
        }

        Render(loop, pos);
        if (!_alive) return;
        _onUpdate?.Invoke();
        if (!_alive) return;
        if (!done)
        {
            _complete = false;
            return;
        }
        if (_complete) return;
        _complete = true;
        // A delayed call keeps its call apart from OnComplete, so chaining one does not replace it.
        if (_kind == TweenKind.None && _setter is Action call)
        {
            call();
            if (!_alive) return;
        }
        _onComplete?.Invoke();
        if (_alive && _parent == null && _autoKill) KillNow();
    }

    /// <summary>Back to the start: the start value is written again (when it was taken) and the clock reset.</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _complete = false;
        if (_started && !TargetGone()) Render(0, 0);
    }

    internal virtual void KillNow()
    {
        if (!_alive) return;
        _alive = false;
        _version++;
        _onKill?.Invoke();
    }

    bool TargetGone() =>
        (_transform != null && _transform.IsDestroyed)
        || (_targetComponent != null ? _targetComponent.IsDestroyed : _targetObject != null && _targetObject.IsDestroyed);

    // The target seen as a scene thing, found once when the target is set, so each step's liveness check costs no type test.
    internal Component? _targetComponent;
    internal GameObject? _targetObject;

    internal void AssignTarget(object? target)
    {
        _target = target;
        _targetComponent = target as Component;
        _targetObject = target as GameObject;
    }

    /// <summary>Called once when the delay has passed: takes the start value.</summary>
    internal virtual void Begin() => BeginValues();

    /// <summary>Writes the state at <paramref name="pos"/> seconds into loop <paramref name="loop"/>.</summary>
    internal virtual void Render(long loop, double pos)
    {
        float p = _duration > 0 ? (float)(pos * _inverseDuration) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        float e = Easing.Evaluate(_ease, p);
        WriteValue(_loopType == LoopType.Incremental ? loop : 0, e);
    }

    /// <summary>Puts a freshly rented tween into its initial state.</summary>
    internal void Init(TweenManager manager, float duration)
    {
        _manager = manager;
        _parent = null;
        _alive = true;
        _inPool = false;
        SetDuration(duration);
        _loops = 1;
        _loopType = LoopType.Restart;
        _delay = 0;
        _ease = Ease.OutQuad;
        _autoKill = true;
        _ignoreTimeScale = false;
        _updateMode = TweenUpdate.Normal;
        AssignTarget(null);
        _elapsed = 0;
        _started = _complete = _paused = false;
    }

    internal void SetDuration(double seconds)
    {
        _duration = seconds;
        _inverseDuration = seconds > 0 ? 1.0 / seconds : 0;
        _loopIndex = 0;
        _loopStart = 0;
    }

    /// <summary>Drops every reference the tween holds, before its object goes back to the pool.</summary>
    internal virtual void Clear()
    {
        _parent = null;
        AssignTarget(null);
        _onComplete = _onUpdate = _onStart = _onKill = null;
        ClearValues();
    }
}
