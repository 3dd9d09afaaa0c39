namespace Skyslope.Platform;

/// <summary>Runs an engine without a window: a fixed frame time, scripted or no input, nothing drawn.</summary>
/// <remarks>Every test and the simulator run the game through this host, so it runs the same loop as the window.</remarks>
public sealed class HeadlessHost
{
    public Engine Engine { get; }

    /// <summary>Frame time handed to every frame, in seconds (default 1/60).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(ILog? log = null) => Engine = new Engine(log ?? new MemoryLog());

    /// <summary>Registers <paramref name="recipe"/> as scene 0 and loads it.</summary>
    public HeadlessHost(SceneRecipe recipe, ILog? log = null) : this(log)
    {
        Engine.Scenes.Add(recipe);
        Engine.LoadSceneNow(0);
    }

    /// <summary>Runs one frame with <see cref="FrameTime"/>, or the given frame time.</summary>
    public void Step(float? frameTime = null) => Engine.RunFrame(frameTime ?? FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames; stops early when the engine was asked to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool RunUntil(Func<bool> until, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(until);
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Step();
        }
        return until();
    }
}
