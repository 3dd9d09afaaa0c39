/*
 * Builds the replay command and runs a recorded race again, in a window or headless. Both ways
 * load the replay file, let TryContent check that its level still has the recorded hash, and work
 * in a temporary data folder that is deleted at the end. A replay with a Session repeats a whole
 * window session from its recorded settings and frame times; one without repeats a simulator race
 * from its recorded input at a constant frame time. Headless runs also compare the outcome with
 * the recorded one and return 1 when they differ. LevelOf is the recording side: it makes the
 * level name and hash that TryContent checks later.
 */
using System.CommandLine;
using Skyslope.Desktop.Game;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope replay FILE [--headless [--json]]</c>: a recorded race raced again exactly.</summary>
public static class ReplayCli
{
    public static Command Build()
    {
        var file = new Argument<string>("FILE") { Description = "The replay file (from 'simulate --record DIR')." };
        var headless = new Option<bool>("--headless") { Description = "Race it again without a window and print its race line, as simulate printed it." };
        var json = new Option<bool>("--json") { Description = "With --headless: the race line as JSON." };
        var frames = new Option<int?>("--frames") { Description = "In the window: quit after N frames of the window.", HelpName = "N" };
        var shots = new Option<string[]>("--screenshot-at") { Description = "In the window: write a PNG of frame FRAME (counted as the state log counts them) to PATH, even when the replay runs several frames at once; repeatable.", HelpName = "FRAME:PATH", Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
        var stateLog = new Option<string?>("--state-log") { Description = "In the window: write one JSON object every 30 frames to PATH.", HelpName = "PATH" };
        // For tests: each window frame runs the next recorded frame, whatever the wall clock, with the viewer's keys off.
        var fixedStep = new Option<bool>("--fixed-step") { Description = "In the window: one recorded frame to each window frame, as fast as the machine draws.", Hidden = true };
        var command = new Command("replay", "Watch a recorded race in the window (space pauses, the arrow keys set the speed from 0.25x to 4x, Home starts again), or race it again headless.");
        command.Arguments.Add(file);
        // An option missing from this list is not part of the command, so a new one has to be
        // added here as well as declared above.
        foreach (var o in new Option[] { headless, json, frames, shots, stateLog, fixedStep }) command.Options.Add(o);
        command.SetAction(result =>
        {
            string path = result.GetValue(file)!;
            if (string.IsNullOrWhiteSpace(path))
            {
                Console.Error.WriteLine("skyslope: replay: the file name is empty");
                return SkyslopeCli.BadInput;
            }
            // Headless returns before the window's options are looked at, so --frames and
            // --screenshot-at are neither checked nor used with it.
            if (result.GetValue(headless)) return RunHeadless(path, result.GetValue(json), Console.Out, Console.Error);
            // An absent --frames is null, which does not match this pattern, and means no limit; 0
            // and negative numbers are refused.
            if (result.GetValue(frames) is < 1)
            {
                Console.Error.WriteLine("skyslope: --frames must be 1 or more");
                return SkyslopeCli.BadInput;
            }
            var requested = new List<FrameShot>();
            foreach (var text in result.GetValue(shots) ?? [])
            {
                // All the screenshot requests are parsed before the replay is loaded, so one bad
                // request ends the command before a window opens.
                if (!FrameShot.TryParse(text, out var shot, out string error))
                {
                    Console.Error.WriteLine("skyslope: " + error);
                    return SkyslopeCli.BadInput;
                }
                requested.Add(shot);
            }
            string? log = result.GetValue(stateLog);
            // A blank log path counts as no log; any other is made absolute against the folder the
            // command was started in.
            return RunWindow(path, result.GetValue(frames), requested, string.IsNullOrWhiteSpace(log) ? null : Path.GetFullPath(log), Console.Error, result.GetValue(fixedStep));
        });
        return command;
    }

    /// <summary>Plays the replay in the window with its own frame time, the viewer setting the pace.</summary>
    static int RunWindow(string path, int? frames, IReadOnlyList<FrameShot> shots, string? stateLog, TextWriter errors, bool fixedStep)
    {
        if (!ReplayFile.TryLoad(path, out var replay, out string problem))
        {
            errors.WriteLine("skyslope: " + problem);
            return SkyslopeCli.BadInput;
        }
        if (!TryContent(path, replay, errors, out var content, out int levelIndex)) return SkyslopeCli.BadInput;
        string data = Directory.CreateTempSubdirectory("skyslope-replay-").FullName;
        // One object shared by the driver, which paces the frames by it, and the caption made in
        // the recipe; giving them separate ones would part what is shown from what is played.
        var speed = new ReplaySpeed();
        // The simulator's screen, or the session's first: the recorded pointer positions mean what they meant there.
        var size = replay.Session?.Screens[0] ?? new ScreenChange(0, 1280, 720);
        var options = new PlayOptions { Width = size.Width, Height = size.Height, Frames = frames, Screenshots = shots, StateLog = stateLog, DataDir = data, FixedStep = fixedStep };
        // A session brings its own list of frame times and the frame its race starts at, while a
        // simulator race has one frame time for all its frames. The recipe is made inside the
        // lambda, so each call makes a new one, and SessionRecipe relies on that for its fresh
        // folder.
        var hooks = replay.Session is { } session
            ? new PlayHooks(_ => SessionRecipe(replay, content, data, speed), GameHooks.WriteState)
            {
                Driver = new Replays.ReplayDriver(speed, 1f / 60f, session.FrameTimes, session.RaceStartFrame, fixedStep),
            }
            : new PlayHooks(_ => Recipe(replay, content, levelIndex, data, speed), GameHooks.WriteState)
            {
                Driver = new Replays.ReplayDriver(speed, replay.FrameTime, fixedStep: fixedStep),
            };
        try
        {
            return DesktopHost.Run(options, hooks);
        }
        catch (HostException e)
        {
            errors.WriteLine("skyslope: " + e.Message);
            return SkyslopeCli.BadInput;
        }
        finally
        {
            // A folder that cannot be deleted is left behind: by now the exit code is settled, and
            // an exception from here would replace it.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The race's scene as the simulator built it, with the recording as its input and the replay's caption on top.</summary>
    static Skyslope.Platform.SceneRecipe Recipe(ReplayFile replay, GameContent content, int levelIndex, string data, ReplaySpeed speed) => engine =>
    {
        // Seed, input and data folder are put in place before GameScene's recipe runs at the end,
        // so whatever reads them while the scene is built gets the recorded race's values. The
        // caption comes after the scene it lies over.
        engine.Seed(replay.Seed);
        engine.InputSource = new InputPlayback(replay.Input);
        GameServices.UseDataFolder(engine, data);
        GameServices.StartAtLevel(levelIndex);
        // The data folder is newly made and holds no earlier settings, so the tutorial's key is
        // set by hand before the scene is built.
        Skyslope.Platform.PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        GameScene.Recipe(content, new GameSetup { Player = replay.Player, PlayerSkill = replay.Skill })(engine);
        ReplayCaption.Create(speed);
    };

    /// <summary>
    /// A window session's scene as the window built it, in a data folder of its own holding the settings the session
    /// started from (a start again gets a fresh one: the session wrote to the last), with the replay's caption on top.
    /// </summary>
    static Skyslope.Platform.SceneRecipe SessionRecipe(ReplayFile replay, GameContent content, string data, ReplaySpeed speed)
    {
        // Only called when the replay has a session, which the branch in RunWindow makes sure of.
        var session = replay.Session!;
        // The folder lies inside the replay's temporary folder, so RunWindow's clean-up removes it
        // too; the random name keeps a second start from meeting the files of the first.
        string folder = Directory.CreateDirectory(Path.Combine(data, "session-" + Guid.NewGuid().ToString("N"))).FullName;
        // Without recorded settings no file is written, and the session starts from an empty
        // folder.
        if (session.Prefs != null) File.WriteAllBytes(Path.Combine(folder, Skyslope.Platform.PrefsFile.FileName), session.Prefs);
        var setup = new GameSetup { Player = replay.Player, AutopilotContinues = true, WindowFromSettings = session.WindowFromSettings };
        // Seeding and the playback input go in as a callback, so PlaySession's recipe runs them at
        // its own point in building the scene rather than before or after it.
        var build = PlaySession.Recipe(content, setup, folder, session.LevelOverride, engine =>
        {
            PlaySession.Seed(engine, replay.Seed);
            engine.InputSource = new SessionPlayback(engine, replay);
        });
        return engine =>
        {
            build(engine);
            ReplayCaption.Create(speed);
        };
    }

    /// <summary>
    /// How a replay names the level of a race: the file of the level list's entry <paramref name="entry"/> (the one
    /// raced, which past the end of the list is one drawn from it), or a level file raced alone.
    /// </summary>
    public static ReplayLevel LevelOf(GameContent content, int entry, string? levelFile)
    {
        if (levelFile != null)
        {
            // The full path is stored so that the replay finds the level from any working folder.
            // A level of the game is stored by file name alone and looked up in LevelsFolder
            // again.
            string path = Path.GetFullPath(levelFile);
            return new ReplayLevel(path, Shipped: false, ReplayFile.HashOf(File.ReadAllBytes(path)));
        }
        string name = content.Levels[entry].FileName;
        // The hash is of the raw bytes, so any edit to the file, even to its spacing, makes
        // TryContent refuse the replay.
        return new ReplayLevel(name, Shipped: true, ReplayFile.HashOf(File.ReadAllBytes(Path.Combine(LevelsFolder, name))));
    }

    /// <summary>
    /// Found from the program's own folder, not the current one, so the command works wherever it
    /// is started.
    /// </summary>
    static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>
    /// Returns 0 when the race ran and matched its recording, or had no recorded outcome to match;
    /// 1 when it came out differently; BadInput when the replay or its level cannot be used. The
    /// race line goes to output even on a mismatch, and the complaint to errors.
    /// </summary>
    public static int RunHeadless(string path, bool json, TextWriter output, TextWriter errors)
    {
        if (!ReplayFile.TryLoad(path, out var replay, out string problem))
        {
            errors.WriteLine("skyslope: " + problem);
            return SkyslopeCli.BadInput;
        }
        if (!TryContent(path, replay, errors, out var content, out int levelIndex)) return SkyslopeCli.BadInput;

        string data = Directory.CreateTempSubdirectory("skyslope-replay-").FullName;
        try
        {
            if (replay.Session != null) return RunSession(path, replay, content, data, json, output, errors);
            var options = new RaceOptions
            {
                LevelIndex = levelIndex, Seed = replay.Seed, Player = replay.Player, Skill = replay.Skill, MaxSeconds = replay.MaxSeconds,
                FrameTime = replay.FrameTime, DataFolder = data, Playback = replay.Input,
            };
            // The recorded race number is passed on so that the line names the race as the batch
            // did.
            var result = RaceSimulator.Run(content, options, replay.Race);
            output.WriteLine(json ? RaceResultJson.Write(result) : SimulateCli.ToText(result));
            if (replay.Recorded is { } recorded && recorded != ReplayOutcome.Of(result))
            {
                errors.WriteLine($"skyslope: {path}: the race came out differently from the recording ({recorded.Outcome}, place {recorded.Place}, {recorded.RaceSeconds} s)");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    // A window session raced again to its race's last frame; the line is made as the recording made it.
    static int RunSession(string path, ReplayFile replay, GameContent content, string data, bool json, TextWriter output, TextWriter errors)
    {
        var host = SessionReplay.Start(content, replay, data);
        ReplayOutcome? line;
        double progress = 0;
        try
        {
            // Null when the race did not end at the replay's last frame; the line then stays null
            // and is reported below once the engine is shut down.
            var ended = SessionReplay.RunToEnd(host, replay);
            line = ended?.Line;
            progress = ended?.Progress ?? 0;
        }
        finally
        {
            // Runs even when the replay throws. The engine is shut down first, while its physics
            // still exists, and the physics is disposed after it where it can be.
            host.Engine.Shutdown();
            (host.Engine.Physics as IDisposable)?.Dispose();
        }
        if (line is not { } l)
        {
            errors.WriteLine($"skyslope: {path}: the race did not end at the replay's last frame, as it did when recorded");
            return 1;
        }
        // The line holds the outcome as text: "completed" maps to Completed and any other text to
        // Failed. The wall time is given as 0.
        var result = new RaceResult(replay.Race, replay.Seed, l.Outcome == "completed" ? RaceOutcome.Completed : RaceOutcome.Failed,
            l.Place, l.RaceSeconds, l.CargoCollected, l.BotsFinished, 0) { Progress = progress };
        output.WriteLine(json ? RaceResultJson.Write(result) : SimulateCli.ToText(result));
        if (replay.Recorded is { } recorded && recorded != l)
        {
            errors.WriteLine($"skyslope: {path}: the race came out differently from the recording ({recorded.Outcome}, place {recorded.Place}, {recorded.RaceSeconds} s)");
            return 1;
        }
        return 0;
    }

    /// <summary>The game's content with the replay's level, checked to be the very file the race was recorded on.</summary>
    static bool TryContent(string path, ReplayFile replay, TextWriter errors, out GameContent content, out int levelIndex)
    {
        // On false the content may still be null despite its type, so callers must return without
        // touching it.
        content = null!;
        levelIndex = 0;
        try
        {
            content = GameHooks.LoadContent(quiet: true);
        }
        catch (HostException e)
        {
            errors.WriteLine("skyslope: " + e.Message);
            return false;
        }
        string levelPath = replay.Shipped ? Path.Combine(LevelsFolder, replay.Level) : replay.Level;
        // Checked before the file is read: a level of the game must be a bare name. "sub/a.json"
        // is refused because its file name part, "a.json", differs from the whole.
        if (replay.Shipped && (Path.GetFileName(replay.Level) != replay.Level || replay.Level.Contains("..", StringComparison.Ordinal)))
        {
            errors.WriteLine($"skyslope: {path}: level '{replay.Level}' is not a file name of the game's levels");
            return false;
        }
        if (!LevelReader.TryReadBytes(levelPath, levelPath, out var bytes, out var unreadable))
        {
            errors.WriteLine($"skyslope: {path}: its level {levelPath} {unreadable.Message}");
            return false;
        }
        // The hash is taken from the bytes in memory, and a level file raced alone is parsed below
        // from those same bytes, so what was checked is what is raced.
        if (ReplayFile.HashOf(bytes) != replay.LevelHash)
        {
            errors.WriteLine($"skyslope: {path}: its level {replay.Level} has changed since the race was recorded");
            return false;
        }
        if (replay.Shipped)
        {
            // The race is started by index, so the right file is not enough: it must still stand
            // at the recorded place in the list. With 10 levels, a recorded index of 10 is already
            // past the end.
            if (replay.LevelIndex >= content.Levels.Length || content.Levels[replay.LevelIndex].FileName != replay.Level)
            {
                errors.WriteLine($"skyslope: {path}: the game's level list no longer has {replay.Level} as level {replay.LevelIndex}");
                return false;
            }
            levelIndex = replay.LevelIndex;
            return true;
        }
        var read = LevelReader.ReadLevel(replay.Level, bytes);
        if (read.Value == null)
        {
            foreach (var p in read.Problems) errors.WriteLine(p.ToString());
            return false;
        }
        // The content now holds this one level, so the index stays at the 0 set at the top.
        content = content.WithOnlyLevel(read.Value);
        return true;
    }
}
