using System.Collections;

namespace Skyslope.Platform;

// Routines: work that spans frames, resumed by the engine between frames.
public sealed partial class Engine
{
    readonly List<Routine> _routines = new();
    readonly List<Routine> _routineScratch = new();

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"'{owner}' cannot start a routine while its object is inactive or destroyed.");
        var r = new Routine(owner, body);
        _routines.Add(r);
        owner._routineCount++;
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine r) => r.Stop();

    // Delayed calls run as routines of a body made for them; both are kept for the next call once one has run, as
    // nobody outside the engine holds either.
    readonly Stack<Routine> _freeCalls = ReadyCalls();

    // A few ready from the start, so that even the first delayed calls of a run make nothing.
    const int ReadyDelayedCalls = 8;

    static Stack<Routine> ReadyCalls()
    {
        var calls = new Stack<Routine>(ReadyDelayedCalls);
        for (int i = 0; i < ReadyDelayedCalls; i++) calls.Push(Routine.ForDelayedCalls());
        return calls;
    }

    internal void StartDelayedCall(Behaviour owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"'{owner}' cannot start a delayed call while its object is inactive or destroyed.");
        Routine r;
        if (_freeCalls.Count > 0)
        {
            r = _freeCalls.Pop();
            ((DelayedCallBody)r.Body).Set(action, seconds);
            r.Reuse(owner);
        }
        else r = new Routine(owner, new DelayedCallBody(action, seconds)) { Recycled = true };
        _routines.Add(r);
        owner._routineCount++;
        Advance(r);
    }

    internal void StopRoutinesOf(Behaviour owner)
    {
        if (owner._routineCount == 0) return;
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    /// <summary>Resumes every routine whose wait belongs to <paramref name="slot"/> and is over.</summary>
    void ResumeRoutines(RoutineWait slot)
    {
        if (_routines.Count == 0) return;
        // Routines started while resuming wait for their own first wait to end; the snapshot keeps
        // them out of this pass.
        _routineScratch.Clear();
        _routineScratch.AddRange(_routines);
        for (int i = 0; i < _routineScratch.Count; i++)
        {
            var r = _routineScratch[i];
            if (r.IsDone || !r.IsDue(slot, Clock)) continue;
            Advance(r);
        }
        _routineScratch.Clear();
        RemoveFinishedRoutines();
    }

    void RemoveFinishedRoutines()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                r.Owner._routineCount--;
                if (r.Recycled) _freeCalls.Push(r);
                continue;
            }
            _routines[kept++] = r;
        }
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }

    void Advance(Routine r)
    {
        if (r.Owner.IsDestroyed) { r.Stop(); return; }
        bool more;
        try { more = r.Body.MoveNext(); }
        catch
        {
            r.Stop();
            throw;
        }
        if (!more) { r.Finish(); return; }
        r.SetWait(r.Body.Current, this);
    }
}

internal enum RoutineWait
{
    Frame,
    FixedStep,
    EndOfFrame,
}

/// <summary>A running routine started by a behaviour; it ends with the routine, when stopped, or when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Behaviour Owner { get; private set; }
    internal IEnumerator Body { get; }

    /// <summary>Made by the engine for a delayed call, and kept for the next one once it ended.</summary>
    internal bool Recycled { get; init; }

    RoutineWait _slot;
    int _resumeFrame;
    double _resumeGameTime = double.NaN;
    double _resumeRealTime = double.NaN;
    Routine? _waitFor;

    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>A delayed call's record kept ready: no owner until <see cref="Reuse"/> gives it one.</summary>
    internal static Routine ForDelayedCalls() => new(null!, new DelayedCallBody(NoCall, 0f)) { Recycled = true, IsDone = true };

    static readonly Action NoCall = () => { };

    internal void Stop() => IsDone = true;

    internal void Reuse(Behaviour owner)
    {
        Owner = owner;
        IsDone = false;
        _waitFor = null;
    }

    internal void Finish() => IsDone = true;

    internal void SetWait(object? instruction, Engine engine)
    {
        var clock = engine.Clock;
        _resumeGameTime = double.NaN;
        _resumeRealTime = double.NaN;
        _waitFor = null;
        _slot = RoutineWait.Frame;
        _resumeFrame = clock.frameCount + 1;
        switch (instruction)
        {
            case null:
                break;
            case WaitForSeconds s:
                _resumeGameTime = clock.timeAsDouble + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                _resumeRealTime = clock.realtimeAsDouble + s.Seconds;
                break;
            case WaitForFrames f:
                _resumeFrame = clock.frameCount + Math.Max(1, f.Frames);
                break;
            case WaitForEndOfFrame:
                _slot = RoutineWait.EndOfFrame;
                _resumeFrame = clock.frameCount;
                break;
            case WaitForFixedUpdate:
                _slot = RoutineWait.FixedStep;
                _resumeFrame = 0;
                break;
            case Routine other:
                _waitFor = other;
                break;
            case IEnumerator nested:
                _waitFor = engine.StartRoutine(Owner, nested);
                break;
            default:
                throw new InvalidOperationException($"a routine of '{Owner}' yielded '{instruction}', which is not a wait the engine knows");
        }
    }

    // Frame times and waits are floats: ten frames of 0.02 s sum to a hair under 0.2 s, and such a wait
    // must still end on the tenth frame.
    const double WaitTolerance = 1e-6;

    internal bool IsDue(RoutineWait slot, Clock clock)
    {
        if (_waitFor != null) return slot == RoutineWait.Frame && _waitFor.IsDone;
        if (slot != _slot) return false;
        if (slot == RoutineWait.FixedStep) return true;
        if (clock.frameCount < _resumeFrame) return false;
        // Seconds of game time count from the frame the wait began; a wait of 0 still lasts a frame.
        if (!double.IsNaN(_resumeGameTime) && clock.timeAsDouble + WaitTolerance < _resumeGameTime) return false;
        if (!double.IsNaN(_resumeRealTime) && clock.realtimeAsDouble + WaitTolerance < _resumeRealTime) return false;
        return true;
    }
}

/// <summary>Resumes a routine after this many seconds of game time (scaled; a time scale of 0 holds it).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>The body of a delayed call: one wait of game time, then the call.</summary>
internal sealed class DelayedCallBody(Action action, float seconds) : IEnumerator
{
    Action _action = action;
    readonly WaitForSeconds _wait = new(seconds);
    int _step;

    public object? Current { get; private set; }

    internal void Set(Action action, float seconds)
    {
        _action = action;
        _wait.Seconds = seconds;
        _step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = _wait;
            return true;
        }
        Current = null;
        if (_step == 1)
        {
            _step = 2;
            _action();
        }
        return false;
    }

    public void Reset() => _step = 0;
}

/// <summary>Resumes a routine after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine after this many frames (at least one).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes a routine at the end of this frame, after drawing (screenshots).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes a routine after the next physics step has integrated.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
