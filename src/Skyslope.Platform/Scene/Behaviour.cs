using System.Collections;

namespace Skyslope.Platform;

/// <summary>A component with an enabled flag and the engine's lifecycle hooks.</summary>
/// <remarks>
/// Order of a behaviour's life: <see cref="Awake"/> when its object is first active (for a loaded
/// scene or a template, after the whole tree is built), <see cref="OnEnable"/> right after when it is
/// enabled, <see cref="Start"/> before its first frame once it is enabled, then per frame
/// <see cref="FixedUpdate"/> (each physics step), <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end of the frame it was destroyed in. The per-frame hooks are opt-in:
/// the engine only calls those a type overrides. A disabled behaviour gets no frame or step calls
/// but still receives trigger contacts and events.
/// </remarks>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    // The enable step was sent and the disable step not yet: enabled, active in the hierarchy and
    // created. The loop calls the frame and step hooks only while this holds.
    internal bool _enableSent;
    internal bool _started;
    internal bool _startQueued;
    internal int _routineCount;

    /// <summary>Switches the frame and step hooks on or off; <see cref="OnEnable"/>/<see cref="OnDisable"/> follow the change.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !_awoken) return;
            if (value && gameObject.activeInHierarchy && !_enableSent) Engine.SendEnable(this);
            else if (!value && _enableSent) Engine.SendDisable(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The engine this behaviour lives in.</summary>
    protected Engine Engine => gameObject.Engine;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>A trigger contact began between a collider of this object (or its body) and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The contact went on through another physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes as its waits say.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.StartRoutine(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) Engine.StopRoutine(routine);
    }

    public void StopAllCoroutines() => Engine.StopRoutinesOf(this);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, exactly where a routine waiting
    /// <c>new WaitForSeconds(seconds)</c> would go on (same frame, same place in it), and stops with this behaviour's
    /// routines. Unlike a routine it makes nothing once warm: keep the delegate in a field, and the engine reuses its
    /// own records of delayed calls.
    /// </summary>
    public void Invoke(Action action, float seconds) => Engine.StartDelayedCall(this, action, seconds);
}
