using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// The shipped scene on a data folder of its own, headless at 1/60 s as <c>skyslope simulate</c> runs it, for the
/// screens around a race. A second <see cref="Launch"/> on the same folder is the game started again.
/// </summary>
public sealed class ShellScene
{
    public static GameContent Content => ShippedContent.Instance;

    public required HeadlessHost Host { get; init; }
    public required string DataFolder { get; init; }
    public required MemoryLog Log { get; init; }

    public Engine Engine => Host.Engine;
    public GameSceneRefs Refs => Engine.GetService<GameSceneRefs>();
    public InterfaceParts UI => Refs.Interface!;
    public GameManager Game => GameManager.Instance!;
    public RaceClock Clock => Refs.RaceClock!;
    public LevelSelect LevelSelect => Refs.LevelSelect!;
    public ResultsBoard LevelUpBoard => UI.LevelUpCard.GetComponent<ResultsBoard>()!;
    public ResultsBoard GameOverBoard => UI.GameOverCard.GetComponent<ResultsBoard>()!;

    /// <summary>Starts the game on <paramref name="dataFolder"/> (a fresh one when null) with the saved level set first when given.</summary>
    public static ShellScene Launch(PlayerControl player, string? dataFolder = null, int? savedLevel = null, int? playLevel = null, int seed = 1,
        IInputSource? input = null, bool swipeHintPassed = true)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(seed);
        dataFolder ??= Directory.CreateTempSubdirectory("skyslope-shell-").FullName;
        GameServices.UseDataFolder(engine, dataFolder);
        if (savedLevel is int saved) PrefsStore.SetInt(LevelManager.CurrentLevelKey, saved);
        if (playLevel is int play) GameServices.PlayLevel(engine, play);
        // The one-time swipe hint slows the game until a swipe; the autopilot has no use for it.
        if (swipeHintPassed) PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        // Nobody else starts an idle rider's race: a touch just after the start check opens.
        if (input != null) engine.InputSource = input;
        else if (player != PlayerControl.Autopilot) engine.InputSource = new ScriptedInput().Down(31, 640f, 360f).Up(33);
        engine.Scenes.Add(GameScene.Recipe(Content, new GameSetup { Player = player }));
        engine.LoadSceneNow(0);
        return new ShellScene { Host = host, DataFolder = dataFolder, Log = log };
    }

    /// <summary>Steps through the next race until it ends (finish or fall); false when it has not within <paramref name="seconds"/> of game time.</summary>
    public bool RunRace(double seconds = 120)
    {
        if (!Host.RunUntil(() => Game.CurrentGameState == GameState.Started, 600)) return false;
        return Host.RunUntil(() => Game.CurrentGameState is GameState.Completed or GameState.Failed, (int)(seconds * 60));
    }

    public int SavedLevel => PrefsStore.GetInt(LevelManager.CurrentLevelKey, 0);
}
