using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Base of the scene-wide managers: the scene holds one of each, reached through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// The cache lives per thread so that headless games on parallel test threads never see each other's
/// managers; a cached manager of another engine, or one that was destroyed, counts as none.
/// </remarks>
public abstract class SingletonMB<T> : Behaviour where T : SingletonMB<T>
{
    [ThreadStatic] static T? _instance;
    [ThreadStatic] static bool _isQuitting;

    const string DuplicateWarning = "There is more than one manager of this type in this scene : ";

    /// <summary>The scene's instance of T, or null when the scene holds none.</summary>
    public static T? Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance;
            var engine = Engine.CurrentOrNull;
            if (engine == null) return null;
            _instance = engine.FindObjectOfType<T>();
            if (_instance != null && CountInScene(engine) >= 2)
                Debug.LogWarning(DuplicateWarning + typeof(T).Name);
            return _instance;
        }
    }

    /// <summary>True once the application began to quit.</summary>
    protected static bool IsQuitting => _isQuitting;

    /// <summary>Shows or hides the object that carries the instance.</summary>
    public static void SetActive(bool _Active)
    {
        var instance = Instance;
        instance?.gameObject.SetActive(_Active);
    }

    static bool IsLive(T? candidate) =>
        candidate != null && !candidate.IsDestroyed && candidate.gameObject.Engine == Engine.CurrentOrNull;

    [ThreadStatic] static List<T>? _scratch;

    static int CountInScene(Engine engine)
    {
        var all = _scratch ??= new List<T>();
        engine.FindObjectsOfType(all);
        int count = all.Count;
        all.Clear();
        return count;
    }

    /// <summary>The creation step: the first manager created caches itself; later duplicates stay uncached.</summary>
    protected override void Awake()
    {
        if (!IsLive(_instance)) _instance = (T)this;
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDestroy()
    {
        OnDestroySpecific();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Called when the manager is destroyed; empty in the base.</summary>
    protected virtual void OnDestroySpecific() { }
}
