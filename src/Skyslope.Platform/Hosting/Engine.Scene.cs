namespace Skyslope.Platform;

// The scene side of the engine: root objects, the creation and start queues, the hook lists and
// deferred destruction.
public sealed partial class Engine
{
    internal readonly List<GameObject> _roots = new();
    readonly List<Behaviour> _updaters = new();
    readonly List<Behaviour> _fixedUpdaters = new();
    readonly List<Behaviour> _lateUpdaters = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startScratch = new();
    readonly List<Component> _pendingAwake = new();
    readonly List<GameObject> _pendingDestroy = new();
    readonly List<Component> _pendingDestroyComponents = new();
    readonly List<Behaviour> _scratchBehaviours = new();
    int _buildDepth;
    bool _hookListsDirty;
    long _creationCounter;

    /// <summary>The scene's root objects, in creation order. Do not modify.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Number of live objects, for tests and diagnostics.</summary>
    public int ObjectCount { get; private set; }

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>While building, creation steps wait until the build ends so that wiring can finish first.</summary>
    internal bool IsBuilding => _buildDepth > 0;

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Creation steps may add components and instantiate templates of their own; those join the queue.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c.IsDestroyed || c._awoken) continue;
            if (!c.gameObject.activeInHierarchy) continue;
            RunAwake(c);
        }
        _pendingAwake.Clear();
    }

    internal void OnObjectCreated(GameObject go)
    {
        _roots.Add(go);
        ObjectCount++;
    }

    internal void OnRootChanged(GameObject go, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            var hooks = HookTable.Of(b.GetType());
            if ((hooks & Hook.Update) != 0) _updaters.Add(b);
            if ((hooks & Hook.FixedUpdate) != 0) _fixedUpdaters.Add(b);
            if ((hooks & Hook.LateUpdate) != 0) _lateUpdaters.Add(b);
        }
        if (IsBuilding || !c.gameObject.activeInHierarchy) _pendingAwake.Add(c);
        else RunAwake(c);
    }

    /// <summary>An object became active in the hierarchy: creation steps it was waiting for run now.</summary>
    internal void OnBecameActive(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c._awoken)
            {
                if (IsBuilding) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
                else RunAwake(c);
            }
            else if (c is Behaviour b && b.enabled && !b._enableSent)
            {
                b._enableSent = true;
                b.OnEnable();
            }
        }
    }

    internal void OnBecameInactive(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b._enableSent)
            {
                b._enableSent = false;
                StopRoutinesOf(b);
                b.OnDisable();
            }
        }
    }

    void RunAwake(Component c)
    {
        c._awoken = true;
        if (c is Behaviour b)
        {
            b.Awake();
            if (b.IsDestroyed) return;
            if (b.enabled && b.gameObject.activeInHierarchy && !b._enableSent)
            {
                b._enableSent = true;
                b.OnEnable();
            }
            if (!b._started) _pendingStart.Add(b);
        }
        else c.OnAwakeInternal();
    }

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start steps may create components whose starts wait for the next frame, as in the mainstream engines.
        _startScratch.Clear();
        _startScratch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startScratch.Count; i++)
        {
            var b = _startScratch[i];
            if (b.IsDestroyed || b._started) continue;
            if (!b.isActiveAndEnabled) { _pendingStart.Add(b); continue; }
            b._started = true;
            b.Start();
        }
        _startScratch.Clear();
    }

    void CallHooks(List<Behaviour> list, Hook hook)
    {
        // Components added during the walk have not started and are skipped by the started check;
        // the count is re-read so that nothing is skipped when the list grows.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._destroyed || !b._started || !b._enabled || !b.gameObject._activeInHierarchy) continue;
            switch (hook)
            {
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
            }
        }
    }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    internal void ScheduleDestroy(GameObject go)
    {
        if (go._destroyed || go._destroyScheduled) return;
        go._destroyScheduled = true;
        _pendingDestroy.Add(go);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        if (c._destroyed || c._destroyScheduled) return;
        c._destroyScheduled = true;
        _pendingDestroyComponents.Add(c);
    }

    /// <summary>Runs deferred destruction now (the end-of-frame slot).</summary>
    internal void FlushDestroyed()
    {
        // Destruction steps can destroy more objects; keep going until the queues are empty.
        while (_pendingDestroy.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_pendingDestroy.Count > 0)
            {
                var objs = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (var go in objs) DestroyObjectNow(go);
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (b._enableSent) { b._enableSent = false; StopRoutinesOf(b); b.OnDisable(); }
            else StopRoutinesOf(b);
            if (b._awoken) b.OnDestroy();
        }
        else c.OnDestroyInternal();
        c._destroyed = true;
        c.gameObject._components.Remove(c);
        _hookListsDirty = true;
    }

    void DestroyObjectNow(GameObject root)
    {
        if (root._destroyed) return;
        // Destruction steps first, parents before children, so that a parent can move children out of
        // the dying tree (a platform giving its collectibles back to the pool); those survive.
        RunDestructionSteps(root, root);
        TearDown(root);
        if (root.transform.parent is { } p)
        {
            p._children.Remove(root.transform);
            root.transform._parent = null;
        }
        else _roots.Remove(root);
        _hookListsDirty = true;
    }

    void RunDestructionSteps(GameObject go, GameObject root)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is Behaviour b)
            {
                if (b._enableSent) { b._enableSent = false; StopRoutinesOf(b); b.OnDisable(); }
                else StopRoutinesOf(b);
                if (b._awoken) b.OnDestroy();
            }
            else c.OnDestroyInternal();
        }
        var children = go.transform._children;
        if (children.Count == 0) return;
        var snapshot = children.ToArray();
        foreach (var child in snapshot)
            if (child.IsChildOf(root.transform)) RunDestructionSteps(child.gameObject, root);
    }

    void TearDown(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        ObjectCount--;
        foreach (var c in go._components) c._destroyed = true;
        foreach (var child in go.transform._children) TearDown(child.gameObject);
    }

    void CompactHookLists()
    {
        if (!_hookListsDirty) return;
        _hookListsDirty = false;
        _updaters.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _lateUpdaters.RemoveAll(static b => b._destroyed);
        _pendingStart.RemoveAll(static b => b._destroyed);
    }

    void UnloadAll()
    {
        foreach (var go in _roots.ToArray()) DestroyObjectNow(go);
        _roots.Clear();
        _pendingDestroy.Clear();
        _pendingDestroyComponents.Clear();
        _pendingAwake.Clear();
        _routines.Clear();
        CompactHookLists();
        _updaters.Clear();
        _fixedUpdaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
        if (ActiveSceneIndex >= 0) SceneUnloaded?.Invoke();
    }

    internal static void CollectBehaviours(Transform t, List<Behaviour> into, bool includeInactive)
    {
        if (!includeInactive && !t.gameObject._activeInHierarchy) return;
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b._destroyed) into.Add(b);
        for (int i = 0; i < t._children.Count; i++) CollectBehaviours(t._children[i], into, includeInactive);
    }

    /// <summary>The first component of type T on an active object of the scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var go = _roots[i];
            if (go._destroyed) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects of the scene, in hierarchy order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            var go = _roots[i];
            if (go._destroyed) continue;
            go.CollectInChildren(results, includeInactive);
        }
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var hit = FindTag(_roots[i].transform, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? FindTag(Transform t, string tag)
    {
        if (!t.gameObject._activeInHierarchy || t.gameObject._destroyed) return null;
        if (t.gameObject.tag == tag) return t.gameObject;
        for (int i = 0; i < t._children.Count; i++)
        {
            var hit = FindTag(t._children[i], tag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Builds a fresh copy of the template under <paramref name="parent"/>; creation steps run before it returns.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        BeginBuild();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, worldPositionStays);
        }
        finally { EndBuild(); }
        return go;
    }

    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        BeginBuild();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
        }
        finally { EndBuild(); }
        return go;
    }

    /// <summary>Builds objects through <paramref name="build"/> with creation steps held until it returns.</summary>
    public T Build<T>(Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        MakeCurrent();
        BeginBuild();
        try { return build(); }
        finally { EndBuild(); }
    }
}

[Flags]
internal enum Hook
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hook> _cache = new();

    public static Hook Of(Type t) => _cache.GetOrAdd(t, static type =>
    {
        var h = Hook.None;
        if (Overrides(type, nameof(Behaviour.Update))) h |= Hook.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) h |= Hook.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) h |= Hook.LateUpdate;
        return h;
    });

    static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = type.GetMethod(name, flags, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
