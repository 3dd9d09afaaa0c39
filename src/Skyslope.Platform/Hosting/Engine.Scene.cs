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
    List<GameObject> _pendingDestroy = new();
    List<GameObject> _destroyBatch = new();
    List<Component> _pendingDestroyComponents = new();
    List<Component> _destroyComponentBatch = new();
    readonly List<Behaviour> _scratchBehaviours = new();
    // Lists lent out to re-entrant walks (activation changes, destruction of children), so that a
    // hook that activates or destroys more objects in the middle of a walk allocates nothing.
    readonly Stack<List<GameObject>> _objectListPool = new();
    readonly Stack<List<Transform>> _transformListPool = new();
    int _buildDepth;
    int _buildStart;
    bool _hookListsDirty;
    long _creationCounter;

    /// <summary>The scene's root objects, in creation order. Do not modify.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The behaviours whose per-frame hook runs, in the order it runs (creation order), for tests and diagnostics.</summary>
    public IReadOnlyList<Behaviour> UpdateOrder => _updaters;

    /// <summary>As <see cref="UpdateOrder"/>, for the physics-step hook.</summary>
    public IReadOnlyList<Behaviour> FixedUpdateOrder => _fixedUpdaters;

    /// <summary>As <see cref="UpdateOrder"/>, for the late hook.</summary>
    public IReadOnlyList<Behaviour> LateUpdateOrder => _lateUpdaters;

    /// <summary>Number of live objects, for tests and diagnostics.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Objects and components torn down so far; lists of components need compacting only when it moved.</summary>
    public long DestroyedCount { get; private set; }

    /// <summary>Moves of objects that carry static colliders; the physics world looks for moved ones only when it changed.</summary>
    internal long StaticColliderMoves;

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>While building, creation steps wait until the build ends so that wiring can finish first.</summary>
    internal bool IsBuilding => _buildDepth > 0;

    internal void BeginBuild()
    {
        // Nested builds (a scene recipe that instantiates templates) join the outermost batch: the
        // whole tree is wired before any of it is created.
        if (_buildDepth++ == 0) _buildStart = _pendingAwake.Count;
    }

    /// <summary>
    /// Ends a build. The outermost one, when its build code <paramref name="completed"/>, checks the wiring of what
    /// it built (<see cref="WiredAttribute"/>) and then runs the creation steps. After an exception in the build code
    /// the check is left out, so it cannot hide that exception.
    /// </summary>
    internal void EndBuild(bool completed = true)
    {
        if (--_buildDepth > 0) return;
        int start = _buildStart;
        if (completed)
        {
            try { WiringCheck.Verify(_pendingAwake, start); }
            catch (WiringException)
            {
                // Nothing of a mis-wired build is created: its objects stay as they are, never awake.
                for (int i = start; i < _pendingAwake.Count; i++) _pendingAwake[i]._awakeQueued = false;
                _pendingAwake.RemoveRange(start, _pendingAwake.Count - start);
                throw;
            }
        }
        // A creation step may instantiate a template of its own; that build takes the components
        // queued after ours and hands the list back at our length, so this walk goes on unharmed.
        for (int i = start; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c._awakeQueued = false;
            if (c.IsDestroyed || c._awoken) continue;
            // Components of inactive objects are created when their object first becomes active.
            if (!c.gameObject._activeInHierarchy) continue;
            RunAwake(c);
        }
        _pendingAwake.RemoveRange(start, _pendingAwake.Count - start);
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
        if (IsBuilding) QueueAwake(c);
        else if (c.gameObject._activeInHierarchy) RunAwake(c);
    }

    void QueueAwake(Component c)
    {
        if (c._awakeQueued) return;
        c._awakeQueued = true;
        _pendingAwake.Add(c);
    }

    /// <summary>
    /// The active-in-hierarchy flag of <paramref name="go"/> and its subtree follows a change of an
    /// active flag or a parent. The flags of the whole subtree change first and the hooks run after,
    /// parents before children, so that a hook sees a consistent hierarchy.
    /// </summary>
    internal void PropagateActive(GameObject go, bool parentActive)
    {
        var changed = _objectListPool.Count > 0 ? _objectListPool.Pop() : new List<GameObject>();
        bool active = parentActive && go._activeSelf;
        CollectActiveChanges(go.transform, active, changed);
        try
        {
            for (int i = 0; i < changed.Count; i++)
            {
                var o = changed[i];
                // A hook earlier in this walk may have flipped the object back or destroyed it.
                if (o._destroyed || o._activeInHierarchy != active) continue;
                if (active) OnBecameActive(o);
                else OnBecameInactive(o);
            }
        }
        finally
        {
            changed.Clear();
            _objectListPool.Push(changed);
        }
    }

    static void CollectActiveChanges(Transform t, bool active, List<GameObject> changed)
    {
        var go = t.gameObject;
        if (go._destroyed || go._activeInHierarchy == active) return;
        go._activeInHierarchy = active;
        changed.Add(go);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            CollectActiveChanges(c, active && c.gameObject._activeSelf, changed);
        }
    }

    /// <summary>An object became active in the hierarchy: creation steps it was waiting for run now.</summary>
    void OnBecameActive(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!go._activeInHierarchy) return;
            if (!c._awoken)
            {
                if (IsBuilding) QueueAwake(c);
                else RunAwake(c);
            }
            else if (c is Behaviour b && b._enabled && !b._enableSent) SendEnable(b);
        }
    }

    void OnBecameInactive(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go._activeInHierarchy) return;
            if (comps[i] is Behaviour b && b._enableSent)
            {
                // Deactivating an object ends its routines; disabling a behaviour alone does not.
                StopRoutinesOf(b);
                SendDisable(b);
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
            if (b._enabled && b.gameObject._activeInHierarchy && !b._enableSent) SendEnable(b);
        }
        else c.OnAwakeInternal();
    }

    /// <summary>Sends the enable step; a behaviour that has not started joins the start queue.</summary>
    internal void SendEnable(Behaviour b)
    {
        b._enableSent = true;
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
        b.OnEnable();
    }

    internal static void SendDisable(Behaviour b)
    {
        b._enableSent = false;
        b.OnDisable();
    }

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Behaviours made by a start step start on the next frame, before their own first frame.
        _startScratch.Clear();
        _startScratch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startScratch.Count; i++)
        {
            var b = _startScratch[i];
            b._startQueued = false;
            if (b.IsDestroyed || b._started) continue;
            // Disabled again before its start: it queues anew when it is next enabled.
            if (!b._enabled || !b.gameObject._activeInHierarchy) continue;
            b._started = true;
            b.Start();
        }
        _startScratch.Clear();
    }

    // Three loops rather than one with a switch: this is the hottest code of the frame.
    // Behaviours added during a walk have not started and are skipped; the count is re-read so the
    // walk tolerates a list that grows under it.
    void CallUpdate()
    {
        var list = _updaters;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._started && b._enableSent && !b._destroyed) b.Update();
        }
    }

    void CallFixedUpdate()
    {
        var list = _fixedUpdaters;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._started && b._enableSent && !b._destroyed) b.FixedUpdate();
        }
    }

    void CallLateUpdate()
    {
        var list = _lateUpdaters;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b._started && b._enableSent && !b._destroyed) b.LateUpdate();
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
        // Destruction steps can destroy more objects; keep going until the queues are empty. The
        // queues are swapped with batch lists so that new requests land in a fresh queue.
        while (_pendingDestroy.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                (_pendingDestroyComponents, _destroyComponentBatch) = (_destroyComponentBatch, _pendingDestroyComponents);
                for (int i = 0; i < _destroyComponentBatch.Count; i++) DestroyComponentNow(_destroyComponentBatch[i]);
                _destroyComponentBatch.Clear();
            }
            if (_pendingDestroy.Count > 0)
            {
                (_pendingDestroy, _destroyBatch) = (_destroyBatch, _pendingDestroy);
                for (int i = 0; i < _destroyBatch.Count; i++) DestroyObjectNow(_destroyBatch[i]);
                _destroyBatch.Clear();
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        RunDestructionStep(c);
        c._destroyed = true;
        DestroyedCount++;
        c.gameObject._components.Remove(c);
        _hookListsDirty = true;
    }

    void RunDestructionStep(Component c)
    {
        if (c is Behaviour b)
        {
            StopRoutinesOf(b);
            if (b._enableSent) SendDisable(b);
            if (b._awoken) b.OnDestroy();
        }
        else if (c._awoken) c.OnDestroyInternal();
    }

    void DestroyObjectNow(GameObject root)
    {
        if (root._destroyed) return;
        // Destruction steps first, parents before children, so that a parent can move children out of
        // the dying tree (a platform giving its collectibles back to the pool); those survive.
        RunDestructionSteps(root, root.transform);
        if (root._destroyed) return;
        TearDown(root);
        if (root.transform._parent is { } p)
        {
            p._children.Remove(root.transform);
            root.transform._parent = null;
        }
        else _roots.Remove(root);
        _hookListsDirty = true;
    }

    void RunDestructionSteps(GameObject go, Transform root)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._destroyed) RunDestructionStep(c);
        }
        var children = go.transform._children;
        if (children.Count == 0) return;
        var snapshot = _transformListPool.Count > 0 ? _transformListPool.Pop() : new List<Transform>();
        snapshot.AddRange(children);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var child = snapshot[i];
                if (!child.gameObject._destroyed && child.IsChildOf(root)) RunDestructionSteps(child.gameObject, root);
            }
        }
        finally
        {
            snapshot.Clear();
            _transformListPool.Push(snapshot);
        }
    }

    void TearDown(GameObject go)
    {
        if (go._destroyed) return;
        go._destroyed = true;
        go._activeInHierarchy = false;
        ObjectCount--;
        DestroyedCount++;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) comps[i]._destroyed = true;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].gameObject);
    }

    void CompactHookLists()
    {
        if (!_hookListsDirty) return;
        _hookListsDirty = false;
        _updaters.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _lateUpdaters.RemoveAll(static b => b._destroyed);
    }

    void UnloadAll()
    {
        // Destruction steps may move objects out to the root (back to a pool) or make new ones; those
        // belong to the old scene too, so keep going until no root is left. The bound stops a
        // destruction step that makes a new object every time from holding the load up for ever.
        var batch = _objectListPool.Count > 0 ? _objectListPool.Pop() : new List<GameObject>();
        for (int pass = 0; pass < 16 && _roots.Count > 0; pass++)
        {
            batch.AddRange(_roots);
            for (int i = 0; i < batch.Count; i++) DestroyObjectNow(batch[i]);
            batch.Clear();
            _roots.RemoveAll(static go => go._destroyed);
        }
        for (int i = 0; i < _roots.Count; i++) TearDown(_roots[i]);
        _objectListPool.Push(batch);
        _roots.Clear();
        _pendingDestroy.Clear();
        _pendingDestroyComponents.Clear();
        _pendingAwake.Clear();
        _routines.Clear();
        _updaters.Clear();
        _fixedUpdaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
        _hookListsDirty = false;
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
        ArgumentNullException.ThrowIfNull(results);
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
        bool completed = false;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, worldPositionStays);
            completed = true;
        }
        finally { EndBuild(completed); }
        return go;
    }

    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        BeginBuild();
        GameObject go;
        bool completed = false;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
            completed = true;
        }
        finally { EndBuild(completed); }
        return go;
    }

    /// <summary>Builds objects through <paramref name="build"/> with creation steps held until it returns.</summary>
    public T Build<T>(Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        MakeCurrent();
        BeginBuild();
        bool completed = false;
        try
        {
            var built = build();
            completed = true;
            return built;
        }
        finally { EndBuild(completed); }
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
        // Walk up to Behaviour: the first class that declares an override of the hook opts in.
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
