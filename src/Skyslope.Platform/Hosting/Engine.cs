namespace Skyslope.Platform;

/// <summary>
/// One running game: its scene, clocks, input, services and the frame loop. Everything runs on the
/// thread that calls <see cref="RunFrame"/>; the engine of that thread is <see cref="Current"/>.
/// </summary>
/// <remarks>
/// One frame, in this order: clocks and input (then input stages: the interface hit test); pending start steps; physics steps (step hooks,
/// integration, trigger contacts) while the accumulated game time allows; per-frame hooks in
/// creation order; routines; tweens (the frame-service slot); late hooks; drawing (host); end-of-frame
/// routines; deferred destruction and a requested scene load.
/// </remarks>
public sealed partial class Engine
{
    [ThreadStatic] static Engine? _current;

    /// <summary>The engine of the calling thread. Throws when none was made on it.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread: make one (Engine or HeadlessHost) before building scene objects.");

    /// <summary>The engine of the calling thread, or null.</summary>
    public static Engine? CurrentOrNull => _current;

    public Clock Clock { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; } = new(0);

    /// <summary>
    /// A second seeded source beside <see cref="Random"/>, for draws that must not shift its sequence (a helper with a
    /// generator of its own). Per engine, so games on other threads never see its draws.
    /// </summary>
    public RandomSource SideRandom { get; } = new(0);

    /// <summary>Seeds <see cref="Random"/> and <see cref="SideRandom"/>: the same seed draws the same numbers again.</summary>
    public void Seed(int seed)
    {
        Random.InitState(seed);
        SideRandom.InitState(seed);
    }

    /// <summary>What the frames since the host last looked did beyond an ordinary frame, for the performance report.</summary>
    public FrameNote Note { get; } = new();

    /// <summary>The layers' names: the engine's own, and those the game registers when it builds its scene.</summary>
    public LayerRegistry Layers { get; } = new();

    /// <summary>The interface's icons by name, as the game registers them when it builds its scene.</summary>
    public GlyphRegistry Glyphs { get; } = new();
    public ILog Log { get; set; }

    /// <summary>Source polled into <see cref="Input"/> at the start of every frame.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The physics world that integrates and reports trigger contacts; none until a body or collider asks for it.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Scene recipes by build index; index 0 is the game's one scene.</summary>
    public List<SceneRecipe> Scenes { get; } = new();

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after the scene's objects were torn down by a scene load, before the new scene is built.</summary>
    public event Action? SceneUnloaded;

    /// <summary>Raised once when the application quits, after every behaviour's quit step.</summary>
    public event Action? Quitting;

    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    readonly Dictionary<Type, object> _services = new();
    readonly List<IFrameService> _frameServices = new();
    readonly List<IInputStage> _inputStages = new();

    public Engine(ILog? log = null)
    {
        Log = log ?? new ConsoleLog();
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>A service of the engine made once on first request (the tween runner, the pools, the interface).</summary>
    public T GetService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        SetService(made);
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers a service; one that implements <see cref="IFrameService"/> is advanced in the tween slot.</summary>
    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old))
        {
            if (old is IFrameService oldFs) _frameServices.Remove(oldFs);
            if (old is IInputStage oldIs) _inputStages.Remove(oldIs);
        }
        _services[typeof(T)] = service;
        if (service is IFrameService fs) _frameServices.Add(fs);
        if (service is IInputStage stage) _inputStages.Add(stage);
    }

    /// <summary>Asks the host to stop after this frame; behaviours get their quit step.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quit steps once. Hosts call it when their loop ends.</summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        MakeCurrent();
        _scratchBehaviours.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectBehaviours(_roots[i].transform, _scratchBehaviours, true);
        for (int i = 0; i < _scratchBehaviours.Count; i++) _scratchBehaviours[i].OnApplicationQuit();
        _scratchBehaviours.Clear();
        Quitting?.Invoke();
    }

    /// <summary>Builds scene <paramref name="index"/> now: the old scene's objects are destroyed first.</summary>
    public void LoadSceneNow(int index)
    {
        if ((uint)index >= (uint)Scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no scene with this build index");
        MakeCurrent();
        Note.Mark(FrameNote.SceneLoad);
        UnloadAll();
        ActiveSceneIndex = index;
        BeginBuild();
        bool completed = false;
        try
        {
            Scenes[index](this);
            completed = true;
        }
        finally { EndBuild(completed); }
    }

    /// <summary>Loads scene <paramref name="index"/> at the end of this frame, as a reload button expects.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)Scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no scene with this build index");
        _pendingSceneLoad = index;
    }

    int _pendingSceneLoad = -1;

    /// <summary>Runs one whole frame with the host's measured (unscaled) frame time in seconds.</summary>
    public void RunFrame(float unscaledDeltaTime, Action? draw = null)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        InputSource?.Poll(Input, Clock);
        for (int i = 0; i < _inputStages.Count; i++) _inputStages[i].AfterInput(this);

        RunPendingStarts();

        while (Clock.TryBeginStep())
        {
            try
            {
                CallFixedUpdate();
                Physics?.Step(Clock.fixedDeltaTime);
                Physics?.DeliverContacts();
                ResumeRoutines(RoutineWait.FixedStep);
            }
            finally { Clock.EndStep(); }
        }
        Clock.UpdateInterpolation();

        CallUpdate();
        ResumeRoutines(RoutineWait.Frame);
        for (int i = 0; i < _frameServices.Count; i++) _frameServices[i].Advance(Clock);
        CallLateUpdate();

        draw?.Invoke();

        ResumeRoutines(RoutineWait.EndOfFrame);
        FlushDestroyed();
        CompactHookLists();
        if (_pendingSceneLoad >= 0)
        {
            int index = _pendingSceneLoad;
            _pendingSceneLoad = -1;
            LoadSceneNow(index);
        }
    }
}

/// <summary>Builds a scene: creates its objects and wires them, as an editor's scene file would.</summary>
public delegate void SceneRecipe(Engine engine);

/// <summary>A per-frame engine service advanced in the tween slot of the frame (after routines, before late hooks).</summary>
public interface IFrameService
{
    void Advance(Clock clock);
}

/// <summary>An engine service run right after input is polled, before start steps (the interface's hit test and clicks).</summary>
public interface IInputStage
{
    void AfterInput(Engine engine);
}

/// <summary>The seam where the physics world plugs into the frame loop.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Integrates one step of <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>Delivers the trigger contacts found in the last step to the behaviours on the main thread.</summary>
    void DeliverContacts();
}
