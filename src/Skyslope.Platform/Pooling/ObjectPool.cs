namespace Skyslope.Platform;

/// <summary>
/// Named pools of ready-made copies of templates, one set per engine (<c>Engine.GetService&lt;ObjectPool&gt;()</c>).
/// </summary>
/// <remarks>
/// Copies are made in advance and a pool grows without limit when all are out. A copy handed out is
/// active and at the root of the scene; a copy given back is inactive and a child of the pool's own
/// object, so destroying the object that held it does not destroy it, also when the holder's own
/// destruction step gives it back. The pools belong to the scene: a scene load clears them.
/// </remarks>
public sealed class ObjectPool
{
    readonly Dictionary<string, PoolEntry> _pools = new(StringComparer.Ordinal);
    Engine? _engine;

    /// <summary>
    /// Makes pool <paramref name="name"/> with <paramref name="count"/> copies of <paramref name="template"/>
    /// (creation steps run now). Creating an existing pool again tops it up to at least that many copies.
    /// </summary>
    public void Create(string name, Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var engine = Bind();
        if (!_pools.TryGetValue(name, out var pool))
        {
            var holder = new GameObject(engine, $"Pool {name}");
            pool = new PoolEntry(name, template, holder);
            _pools.Add(name, pool);
        }
        else if (pool.Template != template)
        {
            throw new InvalidOperationException($"pool '{name}' already holds copies of '{pool.Template.Name}', not '{template.Name}'");
        }
        while (pool.Made < count) MakeFreeCopy(engine, pool);
    }

    public bool Has(string name) => name != null && _pools.ContainsKey(name);

    /// <summary>Makes copies until pool <paramref name="name"/> has at least <paramref name="free"/> waiting, so that many gets build nothing.</summary>
    /// <exception cref="KeyNotFoundException">No pool has that name.</exception>
    public void Reserve(string name, int free)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(free);
        if (!_pools.TryGetValue(name, out var pool)) throw new KeyNotFoundException($"there is no object pool named '{name}'");
        var engine = Bind();
        pool.Free.EnsureCapacity(free);
        while (pool.Free.Count < free) MakeFreeCopy(engine, pool);
    }

    /// <summary>An active copy from pool <paramref name="name"/>, at the root of the scene; a new one when none is free.</summary>
    /// <exception cref="KeyNotFoundException">No pool has that name.</exception>
    public GameObject Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_pools.TryGetValue(name, out var pool)) throw new KeyNotFoundException($"there is no object pool named '{name}'");
        GameObject? copy = null;
        while (pool.Free.Count > 0)
        {
            var candidate = pool.Free.Pop();
            // A copy destroyed while it was parked (or about to be) is gone for good.
            if (candidate._destroyed || candidate._destroyScheduled) continue;
            copy = candidate;
            break;
        }
        if (copy == null) return MakeCopy(Bind(), pool, null);
        copy.GetComponent<PooledCopy>()!.IsFree = false;
        copy.transform.SetParent(null, false);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Gives a copy back: inactive, under the pool's own object, ready for the next <see cref="Get"/>.</summary>
    /// <remarks>An object that no pool made is destroyed instead, with a warning; giving a copy back twice does nothing.</remarks>
    public void Free(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj._destroyed) return;
        var marker = obj.GetComponent<PooledCopy>();
        if (marker == null || marker.Pool == null || !_pools.TryGetValue(marker.Pool.Name, out var pool) || pool != marker.Pool)
        {
            obj.Engine.Log.Write(LogLevel.Warning, $"'{obj.name}' was given back to a pool that did not make it; it is destroyed instead");
            Component.Destroy(obj);
            return;
        }
        if (marker.IsFree) return;
        // While the scene is being torn down the pool's object may already be gone; the copy then goes with its tree.
        if (pool.Holder._destroyed) return;
        marker.IsFree = true;
        obj.SetActive(false);
        obj.transform.SetParent(pool.Holder.transform, false);
        pool.Free.Push(obj);
    }

    /// <summary>Copies of pool <paramref name="name"/> waiting to be handed out.</summary>
    public int CountFree(string name) => _pools.TryGetValue(name, out var p) ? p.Free.Count : 0;

    /// <summary>Copies pool <paramref name="name"/> has made so far, out or in.</summary>
    public int CountMade(string name) => _pools.TryGetValue(name, out var p) ? p.Made : 0;

    /// <summary>Forgets every pool (their objects belong to the scene and go with it).</summary>
    public void Clear()
    {
        foreach (var p in _pools.Values) p.Free.Clear();
        _pools.Clear();
    }

    Engine Bind()
    {
        var engine = Engine.Current;
        if (_engine == null)
        {
            _engine = engine;
            engine.SceneUnloaded += Clear;
        }
        else if (_engine != engine) throw new InvalidOperationException("an object pool serves the engine it was first used in");
        return engine;
    }

    static void MakeFreeCopy(Engine engine, PoolEntry pool)
    {
        var copy = MakeCopy(engine, pool, pool.Holder.transform);
        copy.SetActive(false);
        copy.GetComponent<PooledCopy>()!.IsFree = true;
        pool.Free.Push(copy);
    }

    static GameObject MakeCopy(Engine engine, PoolEntry pool, Transform? parent)
    {
        var copy = engine.Instantiate(pool.Template, parent);
        copy.AddComponent<PooledCopy>().Pool = pool;
        pool.Made++;
        return copy;
    }
}
