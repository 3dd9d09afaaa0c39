namespace Skyslope.Platform;

/// <summary>Base of everything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    GameObject _gameObject = null!; // set by Attach, before any user code sees the component

    internal bool _awoken;
    internal bool _awakeQueued;
    internal bool _destroyed;
    internal bool _destroyScheduled;

    /// <summary>Order of creation across the engine; per-frame hooks run in this order.</summary>
    public long CreationIndex { get; private set; }

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    public string tag => _gameObject.tag;
    public string name => _gameObject.name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed => _destroyed || _gameObject._destroyed;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        CreationIndex = go.Engine.NextCreationIndex();
        OnAttached();
    }

    /// <summary>Called when the component joins its object, before the creation step.</summary>
    private protected virtual void OnAttached() { }

    /// <summary>The creation step of non-behaviour components (colliders, bodies, renderers).</summary>
    internal virtual void OnAwakeInternal() { }

    /// <summary>The destruction step of non-behaviour components.</summary>
    internal virtual void OnDestroyInternal() { }

    public bool CompareTag(string value) => _gameObject.tag == value;
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null) return;
        obj.Engine.ScheduleDestroy(obj);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null) return;
        component.gameObject.Engine.ScheduleDestroy(component);
    }

    /// <summary>Builds a copy of a template in the engine of this thread; creation steps run before it returns.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
        => Engine.Current.Instantiate(template, parent, worldPositionStays);

    public static GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null)
        => Engine.Current.Instantiate(template, position, rotation, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{_gameObject?.name} ({GetType().Name})";
}

/// <summary>Liveness tests in the engine idiom: a destroyed component or object is no longer live.</summary>
public static class Liveness
{
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
}
