using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// What the steps of <see cref="GameScene"/> share while they build the scene: the inputs, and the objects earlier
/// steps made for later ones to wire to. A property is set by the step named in its summary and null before it.
/// </summary>
public sealed class GameSceneBuild
{
    internal GameSceneBuild(Engine engine, GameContent content, GameSetup setup, GameSceneRefs refs)
    {
        Engine = engine;
        Content = content;
        Setup = setup;
        Refs = refs;
    }

    public Engine Engine { get; }
    public GameContent Content { get; }
    public GameSetup Setup { get; }

    /// <summary>The scene's main objects for hosts and tools; filled in as the steps go.</summary>
    public GameSceneRefs Refs { get; }

    /// <summary>The materials and meshes every rider's look shares.</summary>
    public RiderLook RiderLook { get; } = new();

    /// <summary>The main camera's object (camera step).</summary>
    public GameObject CameraObject { get; internal set; } = null!;

    /// <summary>The input object: the player's controller, the swipe detector and the swipe tutorial (input step).</summary>
    public GameObject Input { get; internal set; } = null!;

    /// <summary>The managers' object (managers step).</summary>
    public GameObject Managers { get; internal set; } = null!;
    public GameManager GameManager { get; internal set; } = null!;
    public LevelManager LevelManager { get; internal set; } = null!;
    public LevelLoader LevelLoader { get; internal set; } = null!;
    public LevelDataProvider LevelData { get; internal set; } = null!;

    /// <summary>Every rider, the player first (riders step).</summary>
    public IReadOnlyList<RiderParts> Riders => Refs.Riders;
    public RiderParts Player => Refs.Player;

    /// <summary>The interface's controls (interface step).</summary>
    public InterfaceParts Interface { get; internal set; } = null!;

    /// <summary>The services' object: haptics, screenshots, materials, the tween clock (services step).</summary>
    public GameObject Services { get; internal set; } = null!;
}
