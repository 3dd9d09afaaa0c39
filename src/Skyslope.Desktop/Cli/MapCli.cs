/*
 * Turns a level file into a PNG map, optionally after racing the level so that falls and glider
 * openings can be marked on it. Build binds the command line to Run, which checks the numbers,
 * reads the level, checks the output path, races if asked, then measures the level and saves the
 * picture. The Try helpers write their own messages to the errors writer, so Run only turns their
 * false into SkyslopeCli.BadInput. TryReadLevel and TryWrite also serve the merge command. Nothing
 * is kept between calls.
 */
using System.CommandLine;
using Skyslope.Desktop.Designer;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope map LEVEL --out PNG</c>: a picture of a level from above with its height profile below.</summary>
public static class MapCli
{
    public static Command Build()
    {
        var level = new Argument<string>("LEVEL") { Description = "The level file to draw." };
        var output = new Option<string>("--out") { Description = "The PNG file to write.", HelpName = "PNG", Required = true };
        var width = new Option<int>("--width") { Description = "Picture width in pixels.", DefaultValueFactory = _ => LevelMapPicture.DefaultWidth, HelpName = "W", CustomParser = InvariantNumber.Int };
        var height = new Option<int>("--height") { Description = "Picture height in pixels.", DefaultValueFactory = _ => LevelMapPicture.DefaultHeight, HelpName = "H", CustomParser = InvariantNumber.Int };
        // NullableInt gives null when no number was typed, and null is what tells Run to skip the
        // races; seed and skill then change nothing in the picture, though skill is still
        // range-checked.
        var races = new Option<int?>("--races") { Description = "Also race the level K times headless (the autopilot drives) and mark where the player fell and where bots opened their gliders.", HelpName = "K", CustomParser = InvariantNumber.NullableInt };
        var seed = new Option<int>("--seed") { Description = "Seed of the first of those races; race i uses seed S + i - 1.", DefaultValueFactory = _ => 1, HelpName = "S", CustomParser = InvariantNumber.Int };
        var skill = new Option<double>("--skill") { Description = "How well the autopilot drives those races, 0 to 1 (default 0.8: falls where people fall; 1 is its best line).", DefaultValueFactory = _ => DefaultSkill, HelpName = "S", CustomParser = InvariantNumber.Double };
        var command = new Command("map", "Draw a level: the track from above (platforms, gaps, speed pads, cargo, finish, start grid) and its height profile along the track.");
        command.Arguments.Add(level);
        foreach (var o in new Option[] { output, width, height, races, seed, skill }) command.Options.Add(o);
        command.SetAction(result => Run(result.GetValue(level)!, result.GetValue(output)!, result.GetValue(width), result.GetValue(height), Console.Out, Console.Error,
            result.GetValue(races), result.GetValue(seed), result.GetValue(skill)));
        return command;
    }

    /// <summary>
    /// The skill of the map's races: a driver who misses now and then, so the heat strip shows where people fall
    /// rather than only where the best line meets a bump.
    /// </summary>
    public const double DefaultSkill = 0.8;

    /// <summary>
    /// Returns 0 once the picture is saved and BadInput for a refused argument, level, race or
    /// write. The checks run from cheap to costly, so a bad option or path is reported before a
    /// race starts.
    /// </summary>
    public static int Run(string levelPath, string outPath, int width, int height, TextWriter output, TextWriter errors, int? races = null, int seed = 1, double skill = DefaultSkill)
    {
        // Written as a negated range so that NaN, which fails both comparisons, is refused too;
        // skill < 0 || skill > 1 would let it through.
        if (!(skill >= 0 && skill <= 1))
        {
            errors.WriteLine($"skyslope: map: --skill {skill.ToString(System.Globalization.CultureInfo.InvariantCulture)}: expected 0 to 1");
            return SkyslopeCli.BadInput;
        }
        // A null matches neither pattern, so a map without races passes here.
        if (races is < 1 or > 100_000)
        {
            errors.WriteLine($"skyslope: map: --races {races}: expected 1 to 100000");
            return SkyslopeCli.BadInput;
        }
        if (width is < 400 or > 8000 || height is < 300 or > 8000)
        {
            errors.WriteLine($"skyslope: map: a picture of {width}×{height} pixels: expected a width of 400 to 8000 and a height of 300 to 8000");
            return SkyslopeCli.BadInput;
        }
        if (!TryReadLevel(levelPath, errors, out var level)) return SkyslopeCli.BadInput;
        if (!TryCheckOutput(outPath, ".png", errors, out string fullOut)) return SkyslopeCli.BadInput;

        // Stays None without races, so the picture is still drawn, only without race marks.
        var marks = RaceMarks.None;
        if (races is int count)
        {
            if (!TryRace(levelPath, count, seed, skill, errors, out var results)) return SkyslopeCli.BadInput;
            marks = RaceReport.MarksOf(results);
        }
        var picture = new LevelMapPicture(LevelSurvey.Measure(level), marks);
        // Only the save runs inside TryWrite. The level was measured before it, so an exception
        // from measuring is not reported as a failed write.
        if (!TryWrite(fullOut, () => picture.Save(fullOut, width, height), errors)) return SkyslopeCli.BadInput;
        output.WriteLine($"{fullOut}: map of {level.Name}");
        return 0;
    }

    // The level file raced with the autopilot on worker processes (as simulate races it, one per core), traced,
    // each worker in a temporary data folder that is removed afterwards.
    static bool TryRace(string levelPath, int races, int seed, double skill, TextWriter errors, out List<RaceResult> results)
    {
        // The out list is the same object the batch fills, so after a false return it may hold
        // races, failed ones included; use it only on true.
        var collected = new List<RaceResult>(races);
        results = collected;
        string folder = Directory.CreateTempSubdirectory("skyslope-map-").FullName;
        try
        {
            var jobs = new RaceJob[races];
            // Race numbers count from 1 while seeds start at the given seed: with seed 5 and 3
            // races, races 1, 2 and 3 get seeds 5, 6 and 7.
            for (int i = 0; i < jobs.Length; i++) jobs[i] = new RaceJob(i + 1, seed + i);
            // 180 + 30 = 210 seconds, so the allowance stays above the game-time limit sent as
            // --max-seconds.
            var allowance = TimeSpan.FromSeconds(RaceOptionsMaxSeconds + 30);
            // The numbers are written in the invariant culture because InvariantNumber reads
            // options with a point, and "R" keeps the skill exact. Each worker number gets its own
            // subfolder, so no two workers are given the same data folder.
            RaceBatch.Run(
                jobs,
                SimulateCli.DefaultWorkers(races, Environment.ProcessorCount),
                worker => new ProcessRaceWorker(
                    ["--level-file", Path.GetFullPath(levelPath), "--player", "autopilot", "--trace",
                     "--skill", skill.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                     "--max-seconds", RaceOptionsMaxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--data-dir", Path.Combine(folder, "worker-" + worker)],
                    allowance),
                collected.Add);
        }
        finally
        {
            // Clean-up is best effort: a folder that cannot be deleted is left behind, and its
            // exception must not replace the races' outcome or an exception already on its way
            // out.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // One race with a problem gives up the whole map, and only the first one met in the list
        // is named.
        foreach (var r in collected)
        {
            if (r.Problem == null) continue;
            errors.WriteLine($"skyslope: map: race {r.Race} (seed {r.Seed}) could not be raced: {r.Problem}");
            return false;
        }
        return true;
    }

    // Game time a mapped race may take; the shipped levels take well under half of it.
    const double RaceOptionsMaxSeconds = 180;

    /// <summary>Reads and validates a level file; its problems, one per line, when it has any.</summary>
    internal static bool TryReadLevel(string path, TextWriter errors, out LevelFile level)
    {
        // The level is null after a false return, whatever the non-null type says, so callers must
        // test the result first.
        level = null!;
        if (string.IsNullOrWhiteSpace(path))
        {
            errors.WriteLine("skyslope: no level file given");
            return false;
        }
        var read = LevelReader.ReadLevelFile(Path.GetFullPath(path), path);
        // A missing value is what counts as failure; problems that come along with a value are not
        // printed.
        if (read.Value == null)
        {
            foreach (var problem in read.Problems) errors.WriteLine(problem.ToString());
            return false;
        }
        level = read.Value;
        return true;
    }

    /// <summary>Checks that an output file can be written where asked, before any long work starts.</summary>
    internal static bool TryCheckOutput(string path, string extension, TextWriter errors, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            errors.WriteLine("skyslope: --out: no file given");
            return false;
        }
        fullPath = Path.GetFullPath(path);
        // The comparison ignores case, so map.PNG passes as well as map.png.
        if (!fullPath.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            errors.WriteLine($"skyslope: {path}: expected a {extension} file");
            return false;
        }
        // The folder has to exist already: maps/a.png is refused until maps is there, as nothing
        // here creates it.
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder == null || !Directory.Exists(folder))
        {
            errors.WriteLine($"skyslope: {path}: the folder {folder} does not exist");
            return false;
        }
        // A folder can itself be named like a picture, such as old.png, and so pass the extension
        // check. An existing file is not refused.
        if (Directory.Exists(fullPath))
        {
            errors.WriteLine($"skyslope: {path}: is a folder");
            return false;
        }
        return true;
    }

    /// <summary>Runs a write, turning the file system's refusals into one message.</summary>
    internal static bool TryWrite(string path, Action write, TextWriter errors)
    {
        // The path is used only in the message; the action has to know its own target. Exceptions
        // other than these two kinds pass through to the caller.
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"skyslope: {path}: cannot write: {e.Message}");
            return false;
        }
    }
}
