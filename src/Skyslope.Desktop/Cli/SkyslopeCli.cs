using System.CommandLine;
using Skyslope.Desktop.Hosting;
using Skyslope.Platform;

namespace Skyslope.Desktop.Cli;

/// <summary>What the executable plays: the scene for the options, and optional game fields for the state log.</summary>
/// <param name="Scene">Builds the scene recipe the window plays (the game, or the showcase until the game exists).</param>
/// <param name="WriteState">Adds the game's own fields to each state-log line (state, place, speed...), or null.</param>
public sealed record PlayHooks(Func<PlayOptions, SceneRecipe> Scene, Action<Engine, System.Text.Json.Utf8JsonWriter>? WriteState = null)
{
    /// <summary>Runs the engine's frames at a fixed frame time instead of the window's own (a replay), or null.</summary>
    public IFrameDriver? Driver { get; init; }

    /// <summary>A problem with the options that the game sees before any window opens (a level past the list), or null.</summary>
    public Func<PlayOptions, string?>? Check { get; init; }

    /// <summary>
    /// How the window should be multisampled, from the data folder's stored settings: 0 not, 1 where the driver draws it
    /// at speed, 2 on a software renderer too; null: 1.
    /// </summary>
    public Func<string, int>? AntiAliasing { get; init; }
}

/// <summary>The <c>skyslope</c> command line: <c>play</c> (also the default) and any subcommands the caller adds.</summary>
public static class SkyslopeCli
{
    /// <summary>Exit code of bad input: an unknown option, a malformed value, a missing file.</summary>
    public const int BadInput = 2;

    /// <summary>The game stopped on an error it did not expect; the log holds its stack trace.</summary>
    public const int Crashed = 3;

    /// <summary>
    /// The hooks are captured by the actions of both the root and play, so either way of starting
    /// reaches the same game. The caller's subcommands are added after play and bring their own
    /// actions.
    /// </summary>
    public static RootCommand Build(PlayHooks hooks, params Command[] subcommands)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        var root = new RootCommand("Skyslope: a downhill racing game. With no command it plays, like 'skyslope play'.");
        // Parsed values are looked up by option object, so each command has its own PlaySymbols
        // and its action must read through that same instance. With 'skyslope play --width 800'
        // the 800 belongs to the set made for play, not to this one.
        var rootPlay = new PlaySymbols();
        rootPlay.AddTo(root);
        root.SetAction(result => RunPlay(rootPlay, result, hooks));

        var play = new Command("play", "Open the window and play.");
        var playSymbols = new PlaySymbols();
        playSymbols.AddTo(play);
        play.SetAction(result => RunPlay(playSymbols, result, hooks));
        root.Subcommands.Add(play);
        foreach (var c in subcommands) root.Subcommands.Add(c);
        return root;
    }

    /// <summary>Parses and runs; bad options get one message on standard error and exit code 2.</summary>
    public static int Run(RootCommand root, string[] args)
    {
        ArgumentNullException.ThrowIfNull(root);
        var result = root.Parse(args);
        // Checked before Invoke, which would otherwise answer a failed parse with the library's
        // own report and exit code. Only the first error is shown, even when there are several.
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"skyslope: {result.Errors[0].Message}");
            Console.Error.WriteLine("Run 'skyslope --help' to see the commands and options.");
            return BadInput;
        }
        return result.Invoke();
    }

    static int RunPlay(PlaySymbols s, ParseResult result, PlayHooks hooks)
    {
        if (!s.TryRead(result, out var options, out var error))
        {
            Console.Error.WriteLine($"skyslope: {error}");
            return BadInput;
        }
        try
        {
            if (hooks.Check?.Invoke(options) is { } problem)
            {
                Console.Error.WriteLine($"skyslope: {problem}");
                return BadInput;
            }
            return DesktopHost.Run(options, hooks);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"skyslope: {e.Message}");
            return BadInput;
        }
    }

    /// <summary>The play options, made once per command that carries them.</summary>
    sealed class PlaySymbols
    {
        readonly Option<int?> _level = new("--level") { Description = "Play level N, numbered as on screen and in level select (1 is the first; 0 means the first too) without storing it: the saved progress moves only when a level at or past it is completed.", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for progress, log, analytics and screenshots (default: $XDG_DATA_HOME/skyslope or ~/.local/share/skyslope).", HelpName = "DIR" };
        readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280, HelpName = "W", CustomParser = InvariantNumber.Int };
        readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720, HelpName = "H", CustomParser = InvariantNumber.Int };
        readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen." };
        readonly Option<bool> _autoplay = new("--autoplay") { Description = "The autopilot drives the player's rider." };
        readonly Option<int?> _frames = new("--frames") { Description = "Quit after N frames.", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        readonly Option<string[]> _screenshotAt = new("--screenshot-at") { Description = "Write a PNG of frame FRAME to PATH (absolute or relative to the working folder); repeatable.", HelpName = "FRAME:PATH", Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
        readonly Option<string?> _stateLog = new("--state-log") { Description = "Write one JSON object every 30 frames to PATH.", HelpName = "PATH" };
        readonly Option<string?> _perfReport = new("--perf-report") { Description = "On exit write frame-time, garbage-collection and allocation figures as JSON to PATH.", HelpName = "PATH" };
        readonly Option<string?> _levelFile = new("--level-file") { Description = "Race this level file alone (with no --data-dir, in a fresh temporary data folder, so saved progress is never touched).", HelpName = "PATH" };
        readonly Option<bool> _watch = new("--watch") { Description = "With --level-file: reload the level whenever the file is saved; a version with problems leaves the race on the last good one and shows its problems." };
        readonly Option<string?> _audioOut = new("--audio-out") { Description = "Record the game's sound to a WAV file (48 kHz stereo, 16-bit), with or without a sound device.", HelpName = "FILE.wav" };
        readonly Option<bool> _mute = new("--mute") { Description = "Start with the sound muted (M switches it on and off)." };
        readonly Option<bool> _showcase = new("--showcase") { Description = "Show the renderer's showcase scene instead of the game." };
        // For the crash report's test: a fault thrown on purpose inside frame N, as a fault in the game's code would be.
        readonly Option<int?> _crashAt = new("--crash-at") { Description = "Throw an exception inside frame N (to check crash reporting).", HelpName = "N", Hidden = true, CustomParser = InvariantNumber.NullableInt };
        // For tests: the game on its own clock, a frame a fixed step, driven by a script instead of the devices.
        readonly Option<bool> _fixedStep = new("--fixed-step") { Description = "Run every frame as exactly 1/60 s of game time, as fast as the machine draws, reading no input device.", Hidden = true };
        readonly Option<string?> _inputScript = new("--input-script") { Description = "Play the frame-indexed input script in PATH instead of the devices (implies --fixed-step).", HelpName = "PATH", Hidden = true };
        readonly Option<int> _showcaseMeshes = new("--showcase-meshes") { Description = "Add N extra meshes to the showcase scene (for measuring the renderer).", HelpName = "N", DefaultValueFactory = _ => 0, CustomParser = InvariantNumber.Int };

        public void AddTo(Command c)
        {
            c.Options.Add(_level);
            c.Options.Add(_dataDir);
            c.Options.Add(_width);
            c.Options.Add(_height);
            c.Options.Add(_fullscreen);
            c.Options.Add(_autoplay);
            c.Options.Add(_frames);
            c.Options.Add(_screenshotAt);
            c.Options.Add(_stateLog);
            c.Options.Add(_perfReport);
            c.Options.Add(_levelFile);
            c.Options.Add(_watch);
            c.Options.Add(_audioOut);
            c.Options.Add(_mute);
            c.Options.Add(_showcase);
            c.Options.Add(_showcaseMeshes);
            c.Options.Add(_crashAt);
            c.Options.Add(_fixedStep);
            c.Options.Add(_inputScript);
        }

        public bool TryRead(ParseResult r, out PlayOptions options, out string error)
        {
            options = new PlayOptions();
            int? level = r.GetValue(_level);
            if (level is < 0) return Fail("--level must be 0 or more", out error);
            // Level numbers count from 1 as the screen shows them; 0, the first level's index of old, stays the first.
            int? levelIndex = level is int n ? Math.Max(0, n - 1) : null;
            int width = r.GetValue(_width), height = r.GetValue(_height);
            if (width < 64 || width > 16384) return Fail($"--width {width}: expected 64 to 16384 pixels", out error);
            if (height < 64 || height > 16384) return Fail($"--height {height}: expected 64 to 16384 pixels", out error);
            int? frames = r.GetValue(_frames);
            if (frames is < 1) return Fail("--frames must be 1 or more", out error);
            int? crashAt = r.GetValue(_crashAt);
            if (crashAt is < 1) return Fail("--crash-at must be 1 or more", out error);
            int meshes = r.GetValue(_showcaseMeshes);
            if (meshes < 0 || meshes > 1_000_000) return Fail($"--showcase-meshes {meshes}: expected 0 to 1000000", out error);
            var shots = new List<FrameShot>();
            foreach (var text in r.GetValue(_screenshotAt) ?? [])
            {
                if (!FrameShot.TryParse(text, out var shot, out error)) return false;
                shots.Add(shot);
            }
            string? dataDir = r.GetValue(_dataDir);
            if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir)) return Fail("--data-dir: the folder name is blank", out error);
            string? levelFile = r.GetValue(_levelFile);
            if (levelFile != null && string.IsNullOrWhiteSpace(levelFile)) return Fail("--level-file: the file name is empty", out error);
            if (levelFile != null && level != null) return Fail("--level and --level-file cannot be used together", out error);
            bool watch = r.GetValue(_watch);
            if (watch && levelFile == null) return Fail("--watch needs --level-file: the level file to watch", out error);
            string? audioOut = r.GetValue(_audioOut);
            if (audioOut != null && !audioOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                return Fail($"--audio-out '{audioOut}': the recording is a WAV file; end the path with .wav", out error);
            string? inputScript = r.GetValue(_inputScript);
            if (inputScript != null && string.IsNullOrWhiteSpace(inputScript)) return Fail("--input-script: the file name is empty", out error);
            options = new PlayOptions
            {
                Level = levelIndex,
                DataDir = dataDir,
                Width = width,
                Height = height,
                Fullscreen = r.GetValue(_fullscreen),
                WindowGiven = r.GetResult(_width) is { Implicit: false } || r.GetResult(_height) is { Implicit: false } || r.GetValue(_fullscreen),
                Autoplay = r.GetValue(_autoplay),
                Frames = frames,
                Screenshots = shots,
                StateLog = FullPath(r.GetValue(_stateLog)),
                PerfReport = FullPath(r.GetValue(_perfReport)),
                LevelFile = levelFile == null ? null : Path.GetFullPath(levelFile),
                Watch = watch,
                AudioOut = FullPath(audioOut),
                Mute = r.GetValue(_mute),
                Showcase = r.GetValue(_showcase),
                ShowcaseMeshes = meshes,
                CrashAtFrame = crashAt,
                FixedStep = r.GetValue(_fixedStep) || inputScript != null,
                InputScript = FullPath(inputScript),
            };
            error = "";
            return true;
        }

        /// <summary>
        /// Null and empty both give null, meaning no such output file. A relative path is resolved
        /// against the working folder now, so a later change of that folder cannot move the file.
        /// </summary>
        static string? FullPath(string? p) => string.IsNullOrEmpty(p) ? null : Path.GetFullPath(p);

        /// <summary>
        /// Sets the message and returns false together, so a check can leave TryRead in one
        /// statement with its out parameter assigned.
        /// </summary>
        static bool Fail(string message, out string error)
        {
            error = message;
            return false;
        }
    }
}
