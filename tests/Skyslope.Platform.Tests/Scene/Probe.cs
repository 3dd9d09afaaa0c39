namespace Skyslope.Platform.Tests;

/// <summary>A behaviour that writes "object.Hook" for every lifecycle step into the thread's <see cref="Journal"/>.</summary>
internal sealed class Probe : Behaviour
{
    public Action<Probe>? onAwake, onUpdate, onDestroy;

    void Note(string hook) => Journal.Add($"{gameObject.name}.{hook}");

    protected internal override void Awake() { Note(nameof(Awake)); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note(nameof(OnEnable));
    protected internal override void Start() => Note(nameof(Start));
    protected internal override void Update() { Note(nameof(Update)); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note(nameof(LateUpdate));
    protected internal override void OnDisable() => Note(nameof(OnDisable));
    protected internal override void OnDestroy() { Note(nameof(OnDestroy)); onDestroy?.Invoke(this); }
}

/// <summary>A behaviour with no per-frame hooks, for routines and destruction steps.</summary>
internal sealed class Plain : Behaviour
{
}

/// <summary>Counts physics steps and remembers the step time it read.</summary>
internal sealed class StepCounter : Behaviour
{
    public int steps;
    public float lastDeltaTime;

    protected internal override void FixedUpdate()
    {
        steps++;
        lastDeltaTime = Time.deltaTime;
    }
}

/// <summary>The lifecycle journal of the test running on this thread.</summary>
internal static class Journal
{
    [ThreadStatic] static List<string>? _lines;

    public static List<string> Lines => _lines ??= new List<string>();

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The lines that mention <paramref name="hook"/>, in order.</summary>
    public static List<string> Of(string hook) => Lines.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).ToList();

    /// <summary>A fresh headless engine with an empty journal; nothing loaded.</summary>
    public static HeadlessHost NewHost()
    {
        Clear();
        return new HeadlessHost();
    }
}
