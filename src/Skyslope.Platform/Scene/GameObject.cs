namespace Skyslope.Platform;

/// <summary>A scene object: a name, tag, layer and active flag, one <see cref="Transform"/> and its components.</summary>
public sealed class GameObject
{
    public string name;

    /// <summary>Free-form tag that joins content to code ("Player", "Bot", "Collectible").</summary>
    public string tag = "Untagged";

    int _layer;

    /// <summary>Layer index 0..31 (see <see cref="LayerMask"/>).</summary>
    public int layer
    {
        get => _layer;
        set => _layer = (uint)value < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }

    public Transform transform { get; }
    public Engine Engine { get; }

    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _destroyed;
    internal bool _destroyScheduled;

    /// <summary>Creates an active root object in the engine of this thread.</summary>
    public GameObject(string name = "GameObject") : this(Engine.Current, name) { }

    public GameObject(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        engine.OnObjectCreated(this);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>True once the object's destruction took effect; such a reference is never live again.</summary>
    public bool IsDestroyed => _destroyed;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parent = transform.parent;
        Engine.PropagateActive(this, parent == null || parent.gameObject._activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed) throw new InvalidOperationException($"'{name}' is destroyed; no component can be added to it.");
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException($"'{name}' has its transform already; an object has exactly one.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its ancestors (active or not).</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first T on this object or below it, depth first, parent before children, siblings in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy)) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>Components of this object in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => name;
}
