namespace Skyslope.Platform;

/// <summary>A timeline of tweens and callbacks played as one tween: appended steps run one after another, joined ones together.</summary>
/// <remarks>
/// Build it fully before its first step (in the frame it was made); after that it takes no new steps.
/// A step's delay and loops count towards its length, so set them before adding it. Each step takes
/// its start value when the timeline reaches it, so consecutive steps on one property chain smoothly.
/// Killing the sequence kills its steps: nothing of it runs afterwards, neither steps, callbacks nor
/// completion. Sequences are not eased by default (<see cref="Ease.Linear"/> over the timeline) and are
/// not recycled unless <see cref="Tween.SetRecyclable"/>(true) is set.
/// </remarks>
public sealed class Sequence : Tween
{
    struct Step
    {
        public double at;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Step> _steps = new();
    double _lastTweenAt;
    // Timeline position written last, in seconds; -1 before the first step, so callbacks at 0 fire.
    double _cursor = -1;
    long _cursorLoop;

    internal Sequence() { }

    internal void ReserveSteps(int steps) => _steps.EnsureCapacity(steps);

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        return Place(_duration, tween, true);
    }

    /// <summary>Adds <paramref name="tween"/> so it starts together with the step appended (or joined) last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        return Place(_lastTweenAt, tween, false);
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the timeline's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        TweenManager.CheckSeconds(atSeconds, nameof(atSeconds));
        Adopt(tween);
        return Place(atSeconds, tween, false);
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenManager.CheckSeconds(seconds, nameof(seconds));
        CheckOpen();
        SetDuration(_duration + seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TweenManager.CheckSeconds(atSeconds, nameof(atSeconds));
        CheckOpen();
        _steps.Add(new Step { at = atSeconds, callback = callback });
        if (atSeconds > _duration) SetDuration(atSeconds);
        return this;
    }

    Sequence Place(double at, Tween tween, bool appended)
    {
        _steps.Add(new Step { at = at, tween = tween });
        if (appended) _lastTweenAt = at;
        double end = at + tween.FullDuration;
        if (end > _duration) SetDuration(end);
        return this;
    }

    void CheckOpen()
    {
        if (!_alive) throw new InvalidOperationException("this sequence was killed; it takes no new steps");
        if (_started || _elapsed > 0) throw new InvalidOperationException("a sequence takes no new steps once it has started playing");
    }

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (!tween._alive) throw new ArgumentException("a killed tween cannot become a step of a sequence", nameof(tween));
        if (tween._parent != null) throw new ArgumentException("this tween is already a step of a sequence", nameof(tween));
        if (tween._started || tween._elapsed > 0) throw new ArgumentException("a tween that has already started cannot become a step of a sequence", nameof(tween));
        if (tween._loops < 0) throw new ArgumentException("a tween that loops forever cannot be a step of a sequence", nameof(tween));
        if (tween._manager != _manager) throw new ArgumentException("the tween belongs to another engine", nameof(tween));
        for (Tween? p = this; p != null; p = p._parent)
            if (p == tween) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        tween._parent = this;
    }

    internal override void Begin()
    {
        // Stable insertion sort by start time: steps later on the timeline write after earlier ones,
        // and steps starting together keep the order they were added in.
        for (int i = 1; i < _steps.Count; i++)
        {
            var s = _steps[i];
            int j = i - 1;
            while (j >= 0 && _steps[j].at > s.at)
            {
                _steps[j + 1] = _steps[j];
                j--;
            }
            _steps[j + 1] = s;
        }
    }

    internal override void Render(long loop, double pos)
    {
        double t = pos;
        if (_ease != Ease.Linear && _duration > 0) t = Math.Clamp(Easing.Evaluate(_ease, (float)(pos * _inverseDuration)) * _duration, 0.0, _duration);
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = _duration - t;

        if (loop != _cursorLoop)
        {
            if (_loopType == LoopType.Yoyo)
            {
                // Finish the loop that was running in its own direction; the new one turns round there.
                MoveTo((_cursorLoop & 1) == 1 ? 0 : _duration);
            }
            else
            {
                MoveTo(_duration);
                if (!_alive) return;
                RewindSteps();
            }
            if (!_alive) return;
            _cursorLoop = loop;
        }
        MoveTo(t);
    }

    void MoveTo(double to)
    {
        double from = _cursor;
        if (to >= from)
        {
            for (int i = 0; i < _steps.Count; i++)
            {
                var s = _steps[i];
                if (s.callback != null)
                {
                    if (s.at > from && s.at <= to)
                    {
                        s.callback();
                        if (!_alive) return;
                    }
                    continue;
                }
                var child = s.tween!;
                if (!child._alive) continue;
                double local = to - s.at;
                if (local < 0) continue;
                double full = child.FullDuration;
                if (child._complete && local >= full) continue;
                child.Goto(Math.Min(local, full));
                if (!_alive) return;
            }
        }
        else
        {
            for (int i = _steps.Count - 1; i >= 0; i--)
            {
                var child = _steps[i].tween;
                if (child == null || !child._alive || !child._started) continue;
                double local = Math.Max(to - _steps[i].at, child._delay);
                if (local >= child._elapsed) continue;
                child.Goto(local);
                if (!_alive) return;
            }
        }
        _cursor = to;
    }

    void RewindSteps()
    {
        for (int i = _steps.Count - 1; i >= 0; i--)
        {
            var child = _steps[i].tween;
            if (child != null && child._alive) child.Rewind();
        }
        _cursor = -1;
    }

    internal override void Rewind()
    {
        _elapsed = 0;
        _complete = false;
        if (_started) RewindSteps();
        _cursorLoop = 0;
    }

    internal override void KillNow()
    {
        if (!_alive) return;
        base.KillNow();
        for (int i = 0; i < _steps.Count; i++) _steps[i].tween?.KillNow();
    }

    /// <summary>Kills the live steps tweening <paramref name="target"/>, in nested sequences too; the sequence plays on without them.</summary>
    internal void KillSteps(object target, bool complete, ref int killed)
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            var child = _steps[i].tween;
            if (child == null || !child._alive) continue;
            if (ReferenceEquals(child._target, target))
            {
                if (complete && !child._complete) child.Goto(child.FullDuration, forceDone: true);
                child.KillNow();
                killed++;
            }
            else if (child is Sequence nested) nested.KillSteps(target, complete, ref killed);
        }
    }

    internal void ReleaseSteps(TweenManager manager)
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            var child = _steps[i].tween;
            if (child == null) continue;
            child.KillNow();
            child._parent = null;
            // A step still on the manager's list is released when the manager next meets it, dead and parentless.
            if (!child._listed) manager.Release(child);
        }
        _steps.Clear();
    }

    internal override void Clear()
    {
        base.Clear();
        _steps.Clear();
        _lastTweenAt = 0;
        _cursor = -1;
        _cursorLoop = 0;
    }

    // Fluent settings keep the sequence's own type, so building reads as one expression.
    public override Sequence SetEase(Ease ease) => (Sequence)base.SetEase(ease);
    public override Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => (Sequence)base.SetLoops(loops, loopType);
    public override Sequence SetDelay(float seconds) => (Sequence)base.SetDelay(seconds);
    public override Sequence OnComplete(Action? action) => (Sequence)base.OnComplete(action);
    public override Sequence OnUpdate(Action? action) => (Sequence)base.OnUpdate(action);
    public override Sequence OnStart(Action? action) => (Sequence)base.OnStart(action);
    public override Sequence OnKill(Action? action) => (Sequence)base.OnKill(action);
    public override Sequence SetAutoKill(bool autoKill) => (Sequence)base.SetAutoKill(autoKill);
    public override Sequence SetUpdate(bool ignoreTimeScale) => (Sequence)base.SetUpdate(ignoreTimeScale);
    public override Sequence SetUpdate(TweenUpdate mode) => (Sequence)base.SetUpdate(mode);
    public override Sequence SetUpdate(TweenUpdate mode, bool ignoreTimeScale) => (Sequence)base.SetUpdate(mode, ignoreTimeScale);
    public override Sequence SetTarget(object? target) => (Sequence)base.SetTarget(target);
    public override Sequence SetRecyclable(bool recyclable) => (Sequence)base.SetRecyclable(recyclable);
}
