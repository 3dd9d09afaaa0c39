using System.Collections.Immutable;
using System.Diagnostics;
using Skyslope.Desktop.Cli;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// Runs damaged copies of the shipped levels, level list and rider files through what the game does with them: the
/// validator must answer in time with exit 0, 1 or 2 and no exception; whatever it accepts must build and race 10 s of
/// game time headless with finite poses, no physics refusals and bounded memory. Beside them, one case in ten is a
/// costly level of numbers all in range, one a pipe, device, folder or huge file in the data folder, one a replay
/// that is or names such a thing (the last two where pipes and links can be made).
/// </summary>
internal sealed partial class FuzzHarness
{
    /// <summary>Time the validator may take for one file: its own thread's CPU time where the system tells it (a busy machine only stretches the wall time), else wall time.</summary>
    public static readonly TimeSpan ValidateBound = TimeSpan.FromSeconds(10);

    /// <summary>Time one race of 10 s of game time may take, counted as <see cref="ValidateBound"/> is.</summary>
    public static readonly TimeSpan RaceBound = TimeSpan.FromSeconds(120);

    /// <summary>
    /// A bound counted in CPU time is also held to this many times itself in wall time: work stuck waiting (a pipe
    /// opened for reading with no writer) uses no CPU at all.
    /// </summary>
    const int WallTimesBound = 10;

    /// <summary>Game time each accepted mutant is raced for.</summary>
    public const double RaceSeconds = 10;

    /// <summary>The managed heap after a race stays below this: a built level is some tens of megabytes.</summary>
    public const long MemoryBound = 2L * 1024 * 1024 * 1024;

    readonly string _assets;
    readonly string _work;
    readonly string[] _levels;
    readonly string[] _riders;

    public FuzzHarness(string assets, string work)
    {
        _assets = assets;
        _work = work;
        _levels = [.. Directory.GetFiles(Path.Combine(assets, "levels"), "0*.json").Order(StringComparer.Ordinal)];
        _riders = [.. Directory.GetFiles(Path.Combine(assets, "riders"), "*.json").Order(StringComparer.Ordinal)];
        _replay = new Lazy<string>(RecordReplay, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public sealed record Outcome(int Case, string Target, string What, string? Failure, bool Validated, bool Raced);

    /// <summary>The case of this number: the same seed and number give the same mutant.</summary>
    public Outcome Run(int seed, int number)
    {
        var rng = new Random(HashCode.Combine(seed, number));
        int pick = rng.Next(_levels.Length + 1 + _riders.Length);
        string dir = Path.Combine(_work, "case-" + number);
        Directory.CreateDirectory(dir);
        try
        {
            // By the case's number, so that the damaged files' cases stay the ones they were.
            switch (number % 10)
            {
                case 0: return Costly(number, _levels[rng.Next(_levels.Length)], rng, dir);
                case 1 when SpecialsCanBeMade: return DataFolder(number, rng, dir);
                case 2 when SpecialsCanBeMade: return Replay(number, rng, dir);
            }
            if (pick < _levels.Length) return Level(number, _levels[pick], rng, dir);
            if (pick == _levels.Length) return List(number, rng, dir);
            return Rider(number, _riders[pick - _levels.Length - 1], rng, dir);
        }
        finally
        {
            TryDelete(dir);
        }
    }

    Outcome Level(int number, string source, Random rng, string dir)
    {
        var (bytes, what) = JsonMutator.Mutate(File.ReadAllBytes(source), rng);
        string target = Path.GetFileName(source);
        string path = Path.Combine(dir, target);
        File.WriteAllBytes(path, bytes);
        return Level(number, path, target, what, bytes, dir);
    }

    Outcome Level(int number, string path, string target, string what, byte[] bytes, string dir)
    {
        if (Validate(path, out int exit) is { } fault) return Keep(number, target, what, fault, false, false, bytes);
        if (exit != ValidateCommand.Valid) return new Outcome(number, target, what, null, false, false);
        var read = LevelReader.ReadLevelFile(path, target);
        if (read.Value is null) return Keep(number, target, what, "validate said valid but the reader did not: " + string.Join("; ", read.Problems), true, false, bytes);
        var content = Content(_assets, out string? problem);
        if (content is null) return Keep(number, target, what, "the shipped content does not load: " + problem, true, false, bytes);
        GameContent only;
        try
        {
            only = content.WithOnlyLevel(read.Value);
        }
        catch (Exception e)
        {
            return Keep(number, target, what, "building: " + e.GetType().Name + ": " + e.Message, true, false, bytes);
        }
        string? raceFault = Race(only, dir);
        return raceFault is null ? new Outcome(number, target, what, null, true, true) : Keep(number, target, what, raceFault, true, true, bytes);
    }

    Outcome List(int number, Random rng, string dir)
    {
        string listSource = Path.Combine(_assets, "levels", LevelListFile.DefaultFileName);
        var (bytes, what) = JsonMutator.Mutate(File.ReadAllBytes(listSource), rng);
        string assets = CopyAssets(dir);
        string path = Path.Combine(assets, "levels", LevelListFile.DefaultFileName);
        File.WriteAllBytes(path, bytes);
        if (Validate(path, out int exit) is { } fault) return Keep(number, "levels.json", what, fault, false, false, bytes);
        // The game reads the list its own way (leaving out what it cannot use): that must not throw either.
        var content = Content(assets, out string? problem);
        if (content is null)
            return exit == ValidateCommand.Valid
                ? Keep(number, "levels.json", what, "validate said valid but the game cannot load it: " + problem, true, false, bytes)
                : new Outcome(number, "levels.json", what, null, false, false);
        if (exit != ValidateCommand.Valid) return new Outcome(number, "levels.json", what, null, false, false);
        string? raceFault = Race(content, dir, content.FixedLevel >= 0 ? content.FixedLevel : 0);
        return raceFault is null ? new Outcome(number, "levels.json", what, null, true, true) : Keep(number, "levels.json", what, raceFault, true, true, bytes);
    }

    Outcome Rider(int number, string source, Random rng, string dir)
    {
        var (bytes, what) = JsonMutator.Mutate(File.ReadAllBytes(source), rng);
        string target = Path.GetFileName(source);
        // Riders have no command of their own: the reader is their validator.
        LevelReadResult<RiderTuning>? read = null;
        string? fault = Bounded(() => read = RiderTuningReader.Read(target, bytes), ValidateBound, "reading the rider");
        if (fault is not null) return Keep(number, target, what, fault, false, false, bytes);
        if (read!.Value is null) return new Outcome(number, target, what, null, false, false);
        string assets = CopyAssets(dir);
        File.WriteAllBytes(Path.Combine(assets, "riders", target), bytes);
        var content = Content(assets, out string? problem);
        // A valid file can still break the folder's rule of one player and four bots: that is a problem line, not a fault.
        if (content is null) return problem is not null && problem.Contains("must hold", StringComparison.Ordinal)
            ? new Outcome(number, target, what, null, true, false)
            : Keep(number, target, what, "the rider read well but the content does not load: " + problem, true, false, bytes);
        string? raceFault = Race(content.WithOnlyLevel(content.Levels[0]), dir);
        return raceFault is null ? new Outcome(number, target, what, null, true, true) : Keep(number, target, what, raceFault, true, true, bytes);
    }

    static string? Validate(string path, out int exit)
    {
        int code = -1;
        var output = new StringWriter();
        string? fault = Bounded(() => code = ValidateCommand.Run([path], output), ValidateBound, "validate");
        exit = code;
        if (fault is not null) return fault;
        if (exit is not (0 or 1 or 2)) return "validate exited with " + code;
        return null;
    }

    static GameContent? Content(string assets, out string? problem)
    {
        GameContent? content = null;
        ImmutableArray<LevelProblem> problems = [];
        string? fault = Bounded(() => content = GameContent.Load(assets, out problems), ValidateBound, "loading the content");
        problem = fault ?? (problems.IsDefaultOrEmpty ? null : string.Join("; ", problems.Take(5)));
        return fault is null ? content : null;
    }

    /// <summary>Races the level for <see cref="RaceSeconds"/> of game time, the autopilot driving; null when all went well.</summary>
    /// <remarks>An error naming <paramref name="named"/> (a file known to be unusable) is allowed, once.</remarks>
    static string? Race(GameContent content, string dir, int levelIndex = 0, string? named = null)
    {
        string? failure = null;
        string? fault = Bounded(() => failure = RaceOnce(content, dir, levelIndex, named), RaceBound, "the race");
        return fault ?? failure;
    }

    static string? RaceOnce(GameContent content, string dir, int levelIndex, string? named)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var engine = host.Engine;
        engine.MakeCurrent();
        var pointer = new ScriptedInput();
        pointer.Down(40, 640, 360);
        pointer.Up(42);
        engine.InputSource = pointer;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        GameServices.UseDataFolder(engine, data);
        GameServices.StartAtLevel(levelIndex);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        var refs = engine.GetService<GameSceneRefs>();
        int frames = (int)(RaceSeconds / host.FrameTime);
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step();
            if (frame % 30 != 0 && frame != frames) continue;
            foreach (var rider in refs.Riders)
            {
                var t = rider.Root.transform;
                if (!t.position.IsFinite() || !float.IsFinite(t.rotation.X + t.rotation.Y + t.rotation.Z + t.rotation.W) || !rider.Body.velocity.IsFinite())
                    return $"frame {frame}: {rider.Root.name} has a pose that is not finite: {t.position} {t.rotation} {rider.Body.velocity}";
            }
        }
        engine.Shutdown();
        if (named != null)
        {
            int naming = log.Lines.Count(l => l.Message.Contains(named, StringComparison.Ordinal));
            if (naming > 1) return $"named {named} {naming} times: " + string.Join(" | ", log.Lines.Select(l => l.Message));
        }
        foreach (var (level, message) in log.Lines)
            if (level == LogLevel.Error && (named == null || !message.Contains(named, StringComparison.Ordinal))) return "logged an error: " + message;
        long heap = GC.GetTotalMemory(false);
        if (heap > MemoryBound) return $"the managed heap holds {heap / (1024 * 1024)} MB after the race";
        return null;
    }

    /// <summary>
    /// Runs <paramref name="work"/> within <paramref name="bound"/> of its thread's CPU time (wall time where that is
    /// unknown), and within <see cref="WallTimesBound"/> times it of wall time; a throw or an overrun is the fault.
    /// </summary>
    static string? Bounded(Action work, TimeSpan bound, string what)
    {
        Exception? thrown = null;
        int tid = 0;
        var thread = new Thread(() =>
        {
            tid = ThreadCpu.CurrentId();
            try
            {
                work();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        }, 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + what };
        var watch = Stopwatch.StartNew();
        thread.Start();
        while (!thread.Join(100))
        {
            double cpu = ThreadCpu.Seconds(Volatile.Read(ref tid));
            if (cpu < 0 && watch.Elapsed > bound) return $"{what} did not finish within {bound.TotalSeconds:0} s";
            if (cpu > bound.TotalSeconds) return $"{what} did not finish within {bound.TotalSeconds:0} s of its CPU time";
            if (watch.Elapsed > bound * WallTimesBound) return $"{what} did not finish within {(bound * WallTimesBound).TotalSeconds:0} s (waiting, with {Math.Max(0, cpu):0.0} s of CPU time)";
        }
        if (thrown is not null) return $"{what} threw {thrown.GetType().Name}: {thrown.Message}\n{thrown.StackTrace}";
        return null;
    }

    string CopyAssets(string dir)
    {
        string assets = Path.Combine(dir, "assets");
        foreach (string folder in (string[])["levels", "riders"])
        {
            Directory.CreateDirectory(Path.Combine(assets, folder));
            foreach (string file in Directory.GetFiles(Path.Combine(_assets, folder), "*.json"))
                File.Copy(file, Path.Combine(assets, folder, Path.GetFileName(file)));
        }
        return assets;
    }

    // A failing mutant is kept beside the work folder, so that it can be tried again by hand.
    Outcome Keep(int number, string target, string what, string failure, bool validated, bool raced, byte[] bytes)
    {
        string kept = Path.Combine(_work, "failures");
        Directory.CreateDirectory(kept);
        string file = Path.Combine(kept, "case-" + number + "-" + target);
        File.WriteAllBytes(file, bytes);
        return new Outcome(number, target, what, failure + " (mutant kept as " + file + ")", validated, raced);
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
