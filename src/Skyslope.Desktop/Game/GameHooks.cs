using System.Text.Json;
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Game;

/// <summary>Plugs the game into the window: its scene for the play options, and its fields for the state log.</summary>
public static class GameHooks
{
    public static PlayHooks Create() => new(Scene, WriteState) { Check = Check, AntiAliasing = AntiAliasing };

    // The content the check before the window loaded, taken by the first scene so it is not read twice.
    static GameContent? _checkedContent;

    // What can be refused before a window opens: a level past the list, or a level file that cannot be played (a
    // watched one is waited on instead, as its author is about to fix it).
    static string? Check(PlayOptions options)
    {
        if (options.Showcase) return null;
        if (options.LevelFile != null && !options.Watch)
        {
            var read = LevelReader.ReadLevelFile(options.LevelFile, options.LevelFile);
            if (read.Value == null) return LevelFileProblem(read.Problems);
        }
        if (options.Level is not int level) return null;
        var content = _checkedContent = LoadContent();
        return LevelProblem(level, content);
    }

    static string LevelFileProblem(IEnumerable<LevelProblem> problems) =>
        "the level file cannot be played:\n  " + string.Join("\n  ", problems.Select(p => p.ToString()));

    static string? LevelProblem(int level, GameContent content) => level < content.Levels.Length ? null
        : $"--level {level + 1}: there are {content.Levels.Length} levels, numbered 1 to {content.Levels.Length}";

    // As the settings will read it: on (1) unless the file holds another valid value; a damaged value is named when they do.
    static int AntiAliasing(string dataFolder) =>
        PrefsFile.TryPeekInt(Path.Combine(dataFolder, PrefsFile.FileName), GameSettings.AntiAliasingKey, out int stored)
        && stored is >= 0 and <= GameSettings.AntiAliasingEvenInSoftware ? stored : 1;

    static SceneRecipe Scene(PlayOptions options)
    {
        if (options.Showcase) return Showcase.ShowcaseScene.Recipe(options);
        var content = _checkedContent ?? LoadContent();
        _checkedContent = null;
        if (options.Level is int level && LevelProblem(level, content) is { } problem) throw new HostException(problem);
        var setup = SetupOf(options);
        if (options.LevelFile != null) return LevelFileScene(options, content, setup);
        // The player may go on to any level (and the autoplay does) without a level build holding up a frame.
        content.PrepareLevelsAhead();
        RaceEndWarmup.StartInBackground(TimeSpan.FromSeconds(4));
        return SessionScene(content, setup, options, GameIdentity.DataFolder(options.DataDir));
    }

    /// <summary>The game's setup the play options ask for.</summary>
    internal static GameSetup SetupOf(PlayOptions options) => new()
    {
        Player = options.Autoplay ? PlayerControl.Autopilot : PlayerControl.Human,
        AutopilotContinues = true,
        WindowFromSettings = !options.WindowGiven,
    };

    /// <summary>
    /// The window's session in <paramref name="dataFolder"/>: the game's scene with its records and ghosts there, and
    /// every race kept as a replay in its <see cref="ReplaysFolder"/>. Whatever input source the engine has when the
    /// first scene is built is the one recorded.
    /// </summary>
    internal static SceneRecipe SessionScene(GameContent content, GameSetup setup, PlayOptions options, string dataFolder) =>
        PlaySession.Recipe(content, setup, dataFolder, options.Level, engine => StartSession(engine, content, setup, options, dataFolder));

    /// <summary>The session's seed in the fixed-step mode.</summary>
    public const int FixedStepSeed = 1;

    /// <summary>Folder of the data folder the window's races are kept in as replays.</summary>
    public const string ReplaysFolder = "Replays";

    // A window race replays exactly only in an engine that ran the same frames before it, so the session is recorded
    // from its first scene on: a seed of its own, the settings file as it was, and every frame after.
    static void StartSession(Engine engine, GameContent content, GameSetup setup, PlayOptions options, string dataFolder)
    {
        // The fixed step is the same run every time, its riders' draws included.
        int seed = options.FixedStep ? FixedStepSeed : Environment.TickCount & int.MaxValue;
        PlaySession.Seed(engine, seed);
        byte[]? prefs = null;
        string path = Path.Combine(dataFolder, PrefsFile.FileName);
        // The settings reader has named any fault of the file already; a session that cannot keep them is not recorded.
        if (File.Exists(path) && !StoredFile.TryReadAll(path, PrefsFile.MaxFileBytes, out prefs, out _)) return;
        if (engine.InputSource is not { } input) return;
        var start = new SessionStart(seed, prefs, setup, options.Level);
        engine.InputSource = new SessionRecorder(input, engine, start, index => ReplayCli.LevelOf(content, index, options.LevelFile), Path.Combine(dataFolder, ReplaysFolder), inBackground: true);
    }

    // One level file raced alone. Its progress would be the wrong level's for the player's own game, so with no
    // --data-dir it runs in a fresh temporary folder; with --watch every scene load takes the newest good version.
    static SceneRecipe LevelFileScene(PlayOptions options, GameContent content, GameSetup setup)
    {
        string path = options.LevelFile!;
        // A watched file changes under the session, so its races cannot be replayed and are not recorded; one with
        // problems is shown and waited on, as the designer is about to fix it.
        if (options.Watch) return WatchedLevelScene(path, content, setup, DataFolderOf(options));
        var read = LevelReader.ReadLevelFile(path, path);
        if (read.Value == null) throw new HostException(LevelFileProblem(read.Problems));
        return SessionScene(content.WithOnlyLevel(read.Value), setup, options with { Level = null }, DataFolderOf(options));
    }

    // The window chose the folder (a fresh temporary one with no --data-dir) and logs into it already.
    static string DataFolderOf(PlayOptions options) => options.DataFolder ?? (options.DataDir != null
        ? GameIdentity.DataFolder(options.DataDir)
        : Directory.CreateTempSubdirectory("skyslope-level-").FullName);

    static SceneRecipe WatchedLevelScene(string path, GameContent content, GameSetup setup, string dataFolder)
    {
        var watch = LevelFileWatch.Open(path);
        // Its problems and warnings reach the log with the first scene.
        if (watch.Current == null) Console.Error.WriteLine($"skyslope: {path}: waiting for a version that reads; the race starts when it is saved");
        var recipe = LevelWatchView.Recipe(watch, content, setup);
        return engine =>
        {
            GameServices.UseDataFolder(engine, dataFolder);
            recipe(engine);
        };
    }

    /// <summary>Reads the game's levels and riders beside the executable; a broken file stops the game with its problems.</summary>
    /// <param name="quiet">Leave out the notes on broken levels (a simulate worker: the command itself gives them once).</param>
    public static GameContent LoadContent(bool quiet = false)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var content = GameContent.Load(assets, out var problems);
        if (content != null)
        {
            // Broken levels are left out of the race list; the author still hears about each.
            if (!quiet) foreach (var problem in problems) Console.Error.WriteLine($"skyslope: level left out: {problem}");
            return content;
        }
        var lines = problems.IsEmpty ? ["the level list is empty"] : problems.Select(p => p.ToString());
        throw new HostException("the game's content cannot be played:\n  " + string.Join("\n  ", lines));
    }

    internal static void WriteState(Engine engine, Utf8JsonWriter w)
    {
        var refs = engine.TryGetService<GameSceneRefs>();
        var game = GameManager.Instance;
        var levels = LevelManager.Instance;
        if (refs == null || game == null || levels == null || refs.Riders.Count == 0) return;
        var player = refs.Player;
        w.WriteString("state", game.CurrentGameState.ToString());
        w.WriteBoolean("paused", refs.Pause is { } pause && !pause.IsDestroyed && pause.Paused);
        w.WriteNumber("timeScale", Math.Round(engine.Clock.timeScale, 4));
        w.WriteString("input", AbstractInputController.Instance?.LastInputDevice.ToString() ?? "Mouse");
        w.WriteNumber("levelIndex", levels.CurrentLevelIndex);
        var progress = PlayerProgressionController.Instance;
        if (progress != null && progress.Progresses.Count > 0)
        {
            w.WriteNumber("place", progress.GetPlayerPlace());
            w.WriteNumber("progress", Math.Round(progress.Progresses[0], 4));
        }
        var p = player.Root.transform.position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 2));
        w.WriteNumberValue(Math.Round(p.Y, 2));
        w.WriteNumberValue(Math.Round(p.Z, 2));
        w.WriteEndArray();
        w.WriteNumber("speed", Math.Round(player.Body.velocity.Length(), 2));
        // Degrees clockwise from +z seen from above: turning right raises it.
        var forward = player.Root.transform.forward;
        w.WriteNumber("heading", Math.Round(Math.Atan2(forward.X, forward.Z) * 180.0 / Math.PI, 2));
        w.WriteString("mode", player.ModeChanger.mode.ToString());
        w.WriteNumber("cargo", player.Glider.CollectedCount);
        // Swipes the game recognised since the scene loaded: a test can tell a stroke that opened nothing from one that
        // opened and closed the glider between two lines.
        if (SwipeDetector.Instance is { } swipes && !swipes.IsDestroyed)
        {
            w.WriteNumber("swipesUp", swipes.UpSwipes);
            w.WriteNumber("swipesDown", swipes.DownSwipes);
        }
        // The glide hint's card sits where the start card does; tools looking at screenshots need to tell them apart.
        w.WriteBoolean("swipeHint", refs.Interface?.SwipeHint.activeSelf ?? false);
    }
}
