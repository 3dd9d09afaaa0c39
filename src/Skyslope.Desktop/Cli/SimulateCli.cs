/*
 * Checks the options of the simulate command and races its batch, playing both the parent and the
 * worker. Build turns the options into a Batch; Run loads the content, picks the level and goes on
 * to the worker loop, a sweep or a plain batch. TryRace cuts a batch into jobs and hands them to
 * RaceBatch, whose ProcessRaceWorkers start this same command with --worker. RunWorker then writes
 * a ready line and answers each "race seed" line with one JSON line. Results go to standard
 * output; progress, warnings and errors go to standard error.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Skyslope.Desktop.Game;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class SweepJsonContext : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary><c>skyslope simulate</c>: the game headless at full speed, one result per race and a summary.</summary>
public static class SimulateCli
{
    /// <summary>
    /// The action checks what can be checked without the game's content, and each refusal returns
    /// BadInput before a race has started. The checks on the content, such as the highest level
    /// index, wait for Run.
    /// </summary>
    public static Command Build()
    {
        var level = new Option<int?>("--level") { Description = "Level index to race (default 0).", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        var levelFile = new Option<string?>("--level-file") { Description = "Race this level file instead of the game's levels.", HelpName = "PATH" };
        var races = new Option<int>("--races") { Description = "Number of races, each from a fresh start.", DefaultValueFactory = _ => 1, HelpName = "K", CustomParser = InvariantNumber.Int };
        var seed = new Option<int>("--seed") { Description = "Seed of the first race; race i uses seed S + i - 1.", DefaultValueFactory = _ => 1, HelpName = "S", CustomParser = InvariantNumber.Int };
        var player = new Option<string>("--player") { Description = "Who drives the player's rider.", DefaultValueFactory = _ => "autopilot", HelpName = "autopilot|idle|random" };
        player.AcceptOnlyFromAmong("autopilot", "idle", "random");
        var skill = new Option<double>("--skill") { Description = "How well the autopilot drives, 0 to 1: 1 (the default) takes its best line every race; lower adds a person's late reactions, wandering hands and glide timing, drawn from each race's seed.", DefaultValueFactory = _ => 1.0, HelpName = "S", CustomParser = InvariantNumber.Double };
        var frameRate = new Option<int>("--frame-rate") { Description = "Frames a second the game runs at, 10 to 1000 (default 60): every frame the same 1/N s, as a window running at that rate.", DefaultValueFactory = _ => 60, HelpName = "N", CustomParser = InvariantNumber.Int };
        var maxSeconds = new Option<double>("--max-seconds") { Description = "Game time a race may take before it counts as a timeout.", DefaultValueFactory = _ => 180, HelpName = "T", CustomParser = InvariantNumber.Double };
        var json = new Option<bool>("--json") { Description = "One JSON object per race and one for the summary." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (default: a fresh temporary folder, so the player's progress is never touched).", HelpName = "DIR" };
        var report = new Option<string?>("--report") { Description = "Also write report.html into DIR (made if missing): the level's map with where riders fell, charts and the summary.", HelpName = "DIR" };
        var record = new Option<string?>("--record") { Description = "Write each race as a replay file into DIR (made if missing), for 'skyslope replay'.", HelpName = "DIR" };
        var parallel = new Option<int?>("--parallel") { Description = "Races run at once, each worker in a process of its own (default: one worker per five races, at most the machine's cores); the results are the same for every N.", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        var sweep = new Option<string?>("--sweep") { Description = "Race the batch once per value of one field of the level file and print the win rate of each: FIELD=V1,V2,... (FIELD a path into the file such as difficulty.-1.1, the last difficulty key's value).", HelpName = "FIELD=V1,V2,..." };
        var baseline = new Option<string?>("--baseline") { Description = "With --report: race the same seeds on an older version of the level file and show both side by side.", HelpName = "OLD" };
        var shard = new Option<string?>("--shard") { Description = "Race only the K-th of N equal slices of the batch (K/N, K from 1), as JSON lines for 'skyslope merge'; with N alone, K comes from JOB_COMPLETION_INDEX (Kubernetes) or SLURM_ARRAY_TASK_ID.", HelpName = "K/N" };
        // The batch's own plumbing, not for people: a worker process, and faults to prove the batch survives them.
        var worker = new Option<bool>("--worker") { Hidden = true };
        var fault = new Option<string?>("--fault") { Hidden = true, HelpName = "RACE:throw|hang" };
        var hangAfter = new Option<double?>("--hang-after") { Hidden = true, HelpName = "SECONDS", CustomParser = InvariantNumber.NullableDouble };
        var trace = new Option<bool>("--trace") { Hidden = true };

        var command = new Command("simulate", "Race headless at full speed with a fixed frame time (1/60 s unless --frame-rate says otherwise).");
        // A new option must be added to this list to be accepted, to Batch to reach Run, and to
        // WorkerArguments if it changes how a race goes.
        foreach (var o in new Option[] { level, levelFile, races, seed, player, skill, frameRate, maxSeconds, json, dataDir, report, record, parallel, shard, sweep, baseline, worker, fault, hangAfter, trace }) command.Options.Add(o);
        command.SetAction(result =>
        {
            int? levelIndex = result.GetValue(level);
            string? file = result.GetValue(levelFile);
            int count = result.GetValue(races);
            double limit = result.GetValue(maxSeconds);
            if (file != null && string.IsNullOrWhiteSpace(file)) return Fail("--level-file: the file name is empty");
            if (levelIndex != null && file != null) return Fail("--level and --level-file cannot be used together");
            if (levelIndex is < 0) return Fail("--level must be 0 or more");
            if (count < 1 || count > MaxRaces) return Fail($"--races {count}: expected 1 to {MaxRaces}");
            double skillValue = result.GetValue(skill);
            // Written as a negated range because NaN fails both comparisons and is refused this
            // way; "skillValue < 0 || skillValue > 1" would let it through. The checks on
            // --max-seconds and --hang-after use the same form.
            if (!(skillValue >= 0 && skillValue <= 1)) return Fail($"--skill {skillValue.ToString(CultureInfo.InvariantCulture)}: expected 0 to 1");
            // A skill of 1 is the default and passes with any player, since it cannot be told from
            // the option being left out.
            if (skillValue < 1 && result.GetValue(player) != "autopilot") return Fail("--skill is how well the autopilot drives: it needs --player autopilot");
            int rate = result.GetValue(frameRate);
            if (rate < MinFrameRate || rate > MaxFrameRate) return Fail($"--frame-rate {rate}: expected {MinFrameRate} to {MaxFrameRate} frames a second");
            if (!(limit > 0) || limit > 86_400) return Fail($"--max-seconds {limit.ToString(CultureInfo.InvariantCulture)}: expected more than 0 and at most 86400");
            string? folder = result.GetValue(dataDir);
            if (folder is not null && string.IsNullOrWhiteSpace(folder)) return Fail("--data-dir: the folder name is blank (leave the option out for a fresh temporary folder)");
            LevelSweep? sweepValues = null;
            if (result.GetValue(sweep) is { } sweepText)
            {
                if (!LevelSweep.TryParse(sweepText, out var parsedSweep, out var sweepProblem)) return Fail(sweepProblem);
                // A sweep prints only a summary per value, so there is no single batch for a
                // report to show or a shard to cut.
                if (result.GetValue(report) != null || result.GetValue(shard) != null || result.GetValue(record) != null)
                    return Fail("--sweep prints a line per value: it cannot be used with --report, --shard or --record");
                sweepValues = parsedSweep;
            }
            string? baselineFile = result.GetValue(baseline);
            if (baselineFile != null && result.GetValue(report) == null) return Fail("--baseline compares in the report: add --report DIR");
            // Read before any race: a baseline found unreadable only once the batch has raced loses the batch.
            if (baselineFile != null && !MapCli.TryReadLevel(baselineFile, Console.Error, out _)) return SkyslopeCli.BadInput;
            BatchShard? slice = null;
            if (result.GetValue(shard) is { } shardText)
            {
                if (!BatchShard.TryParse(shardText, Environment.GetEnvironmentVariable, out var parsed, out var shardProblem)) return Fail(shardProblem);
                slice = parsed;
                if (result.GetValue(report) != null) return Fail("--shard and --report cannot be used together: make the report with 'skyslope merge ... --report DIR'");
            }
            // Sized to the races this process runs: a shard's slice, not the whole batch.
            int workers = result.GetValue(parallel) ?? DefaultWorkers(slice is { } part ? part.Size(count) : count, Environment.ProcessorCount);
            // Checks the final number, whether given or worked out. A shard of 25 races gets 5
            // workers by default, given at least 5 cores.
            if (workers < 1 || workers > 1024) return Fail($"--parallel {workers}: expected 1 to 1024");
            string? faultText = result.GetValue(fault);
            // Parsed here only to refuse a bad text before any worker starts. The text itself goes
            // on to the workers, which parse it again.
            if (faultText != null && RaceFault.Parse(faultText) == null) return Fail($"--fault {faultText}: expected RACE:throw or RACE:hang");
            if (result.GetValue(hangAfter) is double h && !(h > 0)) return Fail("--hang-after must be more than 0");
            string? reportDir = result.GetValue(report);
            string? reportFolder = null;
            // The report and record folders are prepared after the other checks, so a command
            // refused for its options does not get this far, and before the races, so a folder
            // that cannot be used does not cost a raced batch.
            if (reportDir != null && !Designer.ReportFolder.TryPrepare(reportDir, Console.Error, out reportFolder)) return SkyslopeCli.BadInput;
            string? recordDir = result.GetValue(record);
            string? recordFolder = null;
            if (recordDir != null && !Designer.ReportFolder.TryPrepare(recordDir, Console.Error, out recordFolder, "--record")) return SkyslopeCli.BadInput;
            // Tracing is switched on by a report, which draws from it, and by a shard, whose lines
            // may become a report after a merge. Skill is narrowed to a float here, the type the
            // races take.
            return Run(new Batch
            {
                LevelIndex = levelIndex ?? 0, LevelFile = file, Races = count, Seed = result.GetValue(seed), Player = result.GetValue(player)!,
                Skill = (float)skillValue, FrameRate = rate, MaxSeconds = limit, Json = result.GetValue(json), DataDir = folder, Parallel = workers,
                Worker = result.GetValue(worker), Fault = faultText, HangAfter = result.GetValue(hangAfter),
                ReportFolder = reportFolder, Trace = reportFolder != null || slice != null || result.GetValue(trace), RecordFolder = recordFolder,
                Shard = slice, Sweep = sweepValues, BaselineFile = baselineFile,
            });
        });
        return command;
    }

    /// <summary>
    /// The parent loads the content and the level too, though its workers do the racing, so a
    /// broken level or a wrong index is reported once, before any process is started.
    /// </summary>
    static int Run(Batch batch)
    {
        GameContent content;
        try
        {
            content = GameHooks.LoadContent(quiet: batch.Worker);
        }
        catch (HostException e)
        {
            return Fail(e.Message);
        }
        int levelIndex = batch.LevelIndex;
        if (batch.LevelFile != null)
        {
            var read = LevelReader.ReadLevelFile(Path.GetFullPath(batch.LevelFile), batch.LevelFile);
            if (read.Value == null)
            {
                foreach (var problem in read.Problems) Console.Error.WriteLine(problem.ToString());
                return SkyslopeCli.BadInput;
            }
            // The content now has just this level, so its index is 0 whatever the game's own list
            // holds.
            content = content.WithOnlyLevel(read.Value);
            levelIndex = 0;
        }
        else if (levelIndex >= content.Levels.Length)
        {
            return Fail($"--level {levelIndex}: there are {content.Levels.Length} levels, numbered 0 to {content.Levels.Length - 1}");
        }
        // The worker goes its own way before anything below can print: its standard output belongs
        // to the exchange with the parent.
        if (batch.Worker) return RunWorker(content, levelIndex, batch);

        if (batch.Sweep is { } sweep) return RunSweep(batch, sweep, content, levelIndex);

        // Shard output takes precedence over --json: a shard's lines are written by
        // BatchShard.Line, which also gets the size of the whole batch and not just the slice's.
        bool shardLines = batch.Shard != null;
        if (!TryRace(batch, result => Console.Out.WriteLine(shardLines ? BatchShard.Line(result, batch.Races) : batch.Json ? RaceResultJson.Write(result) : ToText(result)),
                out var results, out var failure))
            return Fail(failure);
        // A shard stops here without a summary, since its slice is only a part of the batch. There
        // are no results when a slice is empty, as happens when there are more shards than races:
        // 3 races cut into 5 leave at least two shards with nothing.
        if (results.Count == 0 || shardLines) return 0;
        var summary = RaceSummary.Of(results);
        Console.Out.WriteLine(batch.Json ? SummaryJson(summary) : SummaryText(summary));
        if (batch.ReportFolder is { } reportFolder)
        {
            Designer.RaceReport.Baseline? baseline = null;
            if (batch.BaselineFile is { } baselineFile)
            {
                // The same races, seed for seed, on the older version of the level.
                if (!MapCli.TryReadLevel(baselineFile, Console.Error, out var older)) return SkyslopeCli.BadInput;
                // The copy changes only the level, so race numbers and seeds stay the same and the
                // two result lists can be set side by side. No callback is given, so these races
                // do not appear among the batch's lines on standard output.
                if (!TryRace(batch with { LevelFile = baselineFile, LevelIndex = 0 }, null, out var olderResults, out failure)) return Fail(failure);
                baseline = new Designer.RaceReport.Baseline(older, olderResults, baselineFile);
                Console.Error.WriteLine($"skyslope: baseline {baselineFile}: {SummaryText(RaceSummary.Of(olderResults))}");
            }
            // The first argument is the program's own path, so it is skipped and the command's
            // name put in its place.
            string commandLine = "skyslope " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1));
            string? written = null;
            // The path is set from inside the callback, so it is known only once TryWrite has run
            // it and returned true.
            if (!MapCli.TryWrite(reportFolder, () => written = Designer.RaceReport.Write(reportFolder, content.Levels[levelIndex], results, commandLine, baseline), Console.Error))
                return SkyslopeCli.BadInput;
            Console.Error.WriteLine($"skyslope: report written to {written}");
        }
        return 0;
    }

    /// <summary>
    /// Races the batch (its slice, for a shard) on worker processes, handing each result to <paramref name="each"/> in
    /// race order as it comes.
    /// </summary>
    static bool TryRace(Batch batch, Action<RaceResult>? each, out List<RaceResult> results, out string failure)
    {
        // False comes only from a data folder that could not be made. A race that throws, hangs or
        // loses its worker is no failure here: it arrives as a result with outcome error or hung.
        results = new List<RaceResult>(batch.Races);
        failure = "";
        string folder;
        bool temporary = batch.DataDir == null;
        try
        {
            folder = temporary ? Directory.CreateTempSubdirectory("skyslope-simulate-").FullName : GameIdentity.DataFolder(batch.DataDir);
        }
        catch (IOException e)
        {
            failure = e.Message;
            return false;
        }

        // A shard races its slice of the whole batch's races, with the numbers and seeds they have in the whole.
        var (first, last) = batch.Shard is { } slice ? slice.Races(batch.Races) : (1, batch.Races);
        // Both bounds are inclusive: races 6 to 10 give 10 - 6 + 1 = 5 jobs. The lower limit of 0
        // keeps an empty slice from asking for an array of negative size.
        var jobs = new RaceJob[Math.Max(0, last - first + 1)];
        // Race n gets seed S + n - 1 whether or not the batch is sharded. With S = 100 and a slice
        // that starts at race 6, the first job is race 6 with seed 100 + 6 - 1 + 0 = 105.
        for (int i = 0; i < jobs.Length; i++) jobs[i] = new RaceJob(first + i, batch.Seed + first - 1 + i);
        // A lambda cannot capture an out parameter, so the callback below adds to the same list
        // through this local.
        var collected = results;
        // The progress line is cleared and drawn over again, which only suits a terminal; when
        // standard error is redirected there is none.
        var progress = Console.IsErrorRedirected ? null : new BatchProgress(jobs.Length, Console.Error);
        // The addition binds tighter than ??, so --hang-after replaces the whole sum. With the
        // default limit of 180 s a race gets 30 + 180 = 210 s of wall-clock time.
        var allowance = TimeSpan.FromSeconds(batch.HangAfter ?? HangAllowanceSeconds + batch.MaxSeconds);
        try
        {
            // In a temporary folder each worker number has a subfolder of its own, so workers do
            // not write over each other's settings. A folder named with --data-dir is used as it
            // is by all the workers.
            RaceBatch.Run(
                jobs,
                batch.Parallel,
                worker => new ProcessRaceWorker(WorkerArguments(batch, temporary ? Path.Combine(folder, $"worker-{worker}") : folder), allowance),
                result =>
                {
                    collected.Add(result);
                    // Cleared before the result is printed, or its line would run into the
                    // progress text on a terminal.
                    progress?.Clear();
                    each?.Invoke(result);
                },
                progress == null ? null : progress.Show);
        }
        finally
        {
            progress?.Clear();
            // Only the folder made here is deleted; one the user named with --data-dir is kept.
            if (temporary) TryDelete(folder);
        }
        return true;
    }

    /// <summary>
    /// One batch per value of one field of the level file, the same seeds each time, and one summary line per value:
    /// how a change to the level moves its win rate.
    /// </summary>
    static int RunSweep(Batch batch, LevelSweep sweep, GameContent content, int levelIndex)
    {
        // Without a level file the sweep works on the game's own file for the chosen level. It
        // needs the file's bytes, not the level already loaded, because it changes a field of the
        // text.
        string source = batch.LevelFile != null ? Path.GetFullPath(batch.LevelFile)
            : Path.Combine(AppContext.BaseDirectory, "assets", "levels", content.Levels[levelIndex].FileName);
        if (!Skyslope.Platform.StoredFile.TryReadAll(source, LevelLimits.MaxFileBytes, out var bytes, out var reason)) return Fail($"{source}: {reason}");
        // Every value's level is made and checked before the first race: a value further down the list that makes no
        // valid level would otherwise end the sweep only after all the values before it had raced.
        var levels = new byte[sweep.Values.Length][];
        for (int i = 0; i < sweep.Values.Length; i++)
        {
            double value = sweep.Values[i];
            // Each value is applied to the bytes as read from the source, not to the level made
            // for the value before, so the levels differ from the source in the swept field only.
            if (!sweep.TryApply(bytes, value, out levels[i], out var problem)) return Fail($"--sweep {sweep.Field}: {problem}");
            var read = LevelReader.ReadLevel(Path.GetFileName(source), levels[i]);
            if (read.Value == null) return Fail($"--sweep {sweep.Field}={LevelSweep.Format(value)} makes a level that does not validate: {string.Join("; ", read.Problems)}");
        }
        // The races run in other processes, which take their level by path, so each changed level
        // has to be a file on disk.
        string scratch = Directory.CreateTempSubdirectory("skyslope-sweep-").FullName;
        try
        {
            for (int i = 0; i < sweep.Values.Length; i++)
            {
                double value = sweep.Values[i];
                // The position in the list, counted from 1, tells the files apart: the second
                // value of hill.json races as hill-sweep-2.json.
                string file = Path.Combine(scratch, $"{Path.GetFileNameWithoutExtension(source)}-sweep-{i + 1}.json");
                File.WriteAllBytes(file, levels[i]);
                // The copy keeps the seed and the race count, so a difference between two lines
                // comes from the level and not from the draw. A return from here still passes
                // through the clean-up below.
                if (!TryRace(batch with { LevelFile = file, LevelIndex = 0, Sweep = null }, null, out var results, out var failure)) return Fail(failure);
                var summary = RaceSummary.Of(results);
                Console.Out.WriteLine(batch.Json ? SweepJson(sweep.Field, value, summary) : SweepText(sweep.Field, value, summary));
            }
        }
        finally
        {
            TryDelete(scratch);
        }
        return 0;
    }

    /// <summary>
    /// Dividing by at least 1 makes an empty summary read 0 % instead of NaN. The factor 100.0
    /// keeps the division from being a whole-number one: 7 wins in 20 races give 35 %.
    /// </summary>
    internal static string SweepText(string field, double value, RaceSummary s) => string.Create(CultureInfo.InvariantCulture,
        $"sweep {field} = {LevelSweep.Format(value)}: {s.Races} races, wins {100.0 * s.Wins / Math.Max(1, s.Races):0} % ({s.Wins}), completed {100.0 * s.Completed / Math.Max(1, s.Races):0} %, failed {s.Failed} ({s.FailedInWater} water, {s.FailedOffTrack} offTrack), mean place {s.MeanPlace:0.00}, ") + (s.Completed > 0
            ? string.Create(CultureInfo.InvariantCulture, $"completed race time p50 {s.P50:0.00} s")
            : "no race completed");

    static string SweepJson(string field, double value, RaceSummary s)
    {
        string summary = SummaryJson(s);
        // Puts two properties in front of the summary's own by dropping its opening brace:
        // {"races":20,...} becomes {"sweep":"a.b","value":2,"races":20,...}. This relies on
        // SummaryJson starting with the brace and never being an empty object. The field name goes
        // through the serializer so that quotes in it are escaped; the generated context does that
        // without reflection.
        return string.Create(CultureInfo.InvariantCulture, $"{{\"sweep\":{JsonSerializer.Serialize(field, SweepJsonContext.Default.String)},\"value\":{LevelSweep.Format(value)},") + summary[1..];
    }

    /// <summary>
    /// The workers a batch gets when it names none: one per five races, at most one per core. A worker costs about a
    /// second and a half to start (a process, the runtime, its warm-up race), so a small batch is over sooner on a few
    /// workers than on every core (20 races: 5.4 s on 4 workers, 11 s on 15).
    /// </summary>
    internal static int DefaultWorkers(int races, int cores) => Math.Clamp(races / RacesPerWorker, 1, Math.Max(1, cores));

    /// <summary>
    /// DefaultWorkers divides by this in whole numbers: 3 races give 0, raised to 1; 20 races give
    /// 4; 1,000 races on 8 cores give 200, cut to 8.
    /// </summary>
    const int RacesPerWorker = 5;

    // A replay keeps frames of at most a tenth of a second; past a thousand a second a race is all bookkeeping.
    const int MinFrameRate = 10, MaxFrameRate = 1000;
    /// <summary>The largest batch simulate races; a shard's race numbers lie within it.</summary>
    public const int MaxRaces = 100_000;

    /// <summary>
    /// Wall-clock seconds a race may take beyond its game-time limit before its worker counts as hung: a race runs
    /// hundreds of times faster than real time, so one slower than real time plus this is stuck, not slow.
    /// </summary>
    const double HangAllowanceSeconds = 30;

    /// <summary>The options a worker process needs to race exactly as this process would.</summary>
    static List<string> WorkerArguments(Batch batch, string dataFolder)
    {
        // Leaves out the race count, first seed and shard, because each race and its seed arrive
        // on the worker's input, and the hang limit, because the parent does the timing. An option
        // that changes a race but is missing here would quietly run at its default in the workers.
        var args = new List<string>();
        if (batch.LevelFile != null) args.AddRange(["--level-file", Path.GetFullPath(batch.LevelFile)]);
        else args.AddRange(["--level", batch.LevelIndex.ToString(CultureInfo.InvariantCulture)]);
        // "R" writes numbers that read back to the same value, and the invariant culture keeps the
        // decimal point: a skill of 0.7 must not go over as "0,7" on a machine with a comma
        // locale.
        args.AddRange(["--player", batch.Player, "--skill", batch.Skill.ToString("R", CultureInfo.InvariantCulture), "--frame-rate", batch.FrameRate.ToString(CultureInfo.InvariantCulture), "--max-seconds", batch.MaxSeconds.ToString("R", CultureInfo.InvariantCulture), "--data-dir", dataFolder]);
        // All the workers get the fault, as none knows beforehand which races it will be handed;
        // RunWorker compares the race number.
        if (batch.Fault != null) args.AddRange(["--fault", batch.Fault]);
        if (batch.Trace) args.Add("--trace");
        if (batch.RecordFolder != null) args.AddRange(["--record", batch.RecordFolder]);
        return args;
    }

    /// <summary>
    /// A worker process: one race per line of standard input (<c>race seed</c>), each answered with the race's JSON
    /// line on standard output, until the input ends.
    /// </summary>
    static int RunWorker(GameContent content, int levelIndex, Batch batch)
    {
        // Warnings are sent to standard error because standard output is the answer channel: the
        // parent takes a line there that is neither the ready line nor the asked race's result as
        // a wrong answer and stops the worker.
        var options = new RaceOptions
        {
            LevelIndex = levelIndex, Player = batch.Control, Skill = batch.Skill, FrameTime = 1f / batch.FrameRate, MaxSeconds = batch.MaxSeconds, Trace = batch.Trace, Log = WarningsToStandardError, DataFolder = batch.DataDir ?? Directory.CreateTempSubdirectory("skyslope-simulate-").FullName,
            RecordFolder = batch.RecordFolder,
            RecordLevel = batch.RecordFolder == null ? null : ReplayCli.LevelOf(content, levelIndex, batch.LevelFile),
        };
        var fault = RaceFault.Parse(batch.Fault);
        var worker = new InProcessRaceWorker(content, options);
        // The fault's hook sits in a second set of options with a worker of its own, so the other
        // races run without it.
        var faulty = fault == null ? null : new InProcessRaceWorker(content, options with { AfterFrame = fault.AfterFrame });
        // The code a race runs is compiled and optimised before the first real race, so that race's wall-clock time
        // is like the later ones'.
        RaceWarmUp.Run(content, options);
        // Written only after the warm-up, because the parent starts the first race's allowance
        // when it reads this line; until then the longer start-up allowance applies. The flush
        // sends it at once, as the parent hands over no race before it.
        Console.Out.WriteLine(ProcessRaceWorker.ReadyLine);
        Console.Out.Flush();
        // The loop ends with a null line, which comes when the parent closes this process's input
        // in Dispose.
        while (Console.In.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            // One single space is expected: "6 105" is race 6 with seed 105, while two spaces
            // would split into three parts and be refused. A bad line ends the worker instead of
            // being skipped, because the parent waits for one answer to each line it sends.
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int race)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                return Fail($"worker: expected \"race seed\", got \"{line}\"");
            var job = new RaceJob(race, seed);
            var result = (fault != null && fault.Race == race ? faulty! : worker).Run(job);
            // The trace is asked for every time but written only when the race has one, which
            // depends on the --trace option.
            Console.Out.WriteLine(RaceResultJson.Write(result, withTrace: true));
            // The parent's clock runs until it reads this line, so an answer left in a buffer
            // would make a finished race look hung.
            Console.Out.Flush();
        }
        return 0;
    }

    internal static string ToText(RaceResult r)
    {
        string outcome = RaceResultJson.OutcomeName(r.Outcome);
        // A race with a problem gets a short line: place, time and the other figures are left out
        // in favour of the problem's text.
        if (r.Problem != null)
            return string.Create(CultureInfo.InvariantCulture, $"race {r.Race} (seed {r.Seed}): {outcome}: {r.Problem}, {r.WallMilliseconds} ms");
        return string.Create(CultureInfo.InvariantCulture,
            $"race {r.Race} (seed {r.Seed}): {outcome}{ReasonText(r.FailReason)}, place {r.Place}, {r.RaceSeconds:0.00} s, progress {r.Progress:0.000}, cargo {r.CargoCollected}, bots finished {r.BotsFinished}, bot glides over road {r.BotGlidesOverRoad}, {r.WallMilliseconds} ms");
    }

    /// <summary>
    /// A failed race reads "failed (water)". A timeout gets no bracket, as the outcome's own name
    /// already says it.
    /// </summary>
    static string ReasonText(FailReason reason) => reason is FailReason.None or FailReason.Timeout ? "" : " (" + RaceResultJson.ReasonName(reason) + ")";

    internal static string SummaryText(RaceSummary s)
    {
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"summary: {s.Races} races, {s.Completed} completed, {s.Wins} wins, {s.Failed} failed");
        if (s.Failed > 0) text.Append(CultureInfo.InvariantCulture, $" ({s.FailedInWater} water, {s.FailedOffTrack} offTrack)");
        text.Append(CultureInfo.InvariantCulture, $", {s.Timeout} timeout");
        // Errors and hung races are mentioned only when there are some, while timeouts are shown
        // even at 0. SummaryJson writes all three each time.
        if (s.Errors > 0) text.Append(CultureInfo.InvariantCulture, $", {s.Errors} error");
        if (s.Hung > 0) text.Append(CultureInfo.InvariantCulture, $", {s.Hung} hung");
        text.Append(CultureInfo.InvariantCulture, $", mean place {s.MeanPlace:0.00}, mean race {s.MeanSeconds:0.00} s");
        // Shown only for a mixed batch: with all races completed it would repeat the mean before
        // it, and with none completed there is nothing to average.
        if (s.Completed > 0 && s.Completed < s.Races) text.Append(CultureInfo.InvariantCulture, $" (completed races {s.MeanCompletedSeconds:0.00} s)");
        text.Append(CultureInfo.InvariantCulture, $", mean bots finished {s.MeanBots:0.00}");
        // Percentiles are over completed races, so without one there are none to print.
        if (s.Completed > 0) text.Append(CultureInfo.InvariantCulture, $", completed race time p10 {s.P10:0.00} s, p50 {s.P50:0.00} s, p90 {s.P90:0.00} s");
        return text.ToString();
    }

    internal static string SummaryJson(RaceSummary s)
    {
        using var buffer = new MemoryStream();
        // Closed before the buffer is read below, since disposing the writer is what flushes its
        // last bytes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("races", s.Races);
            w.WriteNumber("completed", s.Completed);
            w.WriteNumber("failed", s.Failed);
            // The timeout count stands here among the reasons and again at the top level beside
            // error and hung, from the same number; a reader adding up all the counts must take it
            // once.
            w.WriteStartObject("failReasons");
            w.WriteNumber("water", s.FailedInWater);
            w.WriteNumber("offTrack", s.FailedOffTrack);
            w.WriteNumber("timeout", s.Timeout);
            w.WriteEndObject();
            w.WriteNumber("timeout", s.Timeout);
            w.WriteNumber("error", s.Errors);
            w.WriteNumber("hung", s.Hung);
            w.WriteNumber("wins", s.Wins);
            // Averages and times are rounded to 3 decimals, one more than the text form prints, so
            // small differences between the two outputs are expected.
            w.WriteNumber("meanPlace", Math.Round(s.MeanPlace, 3));
            w.WriteNumber("meanRaceSeconds", Math.Round(s.MeanSeconds, 3));
            // Left out, not written as null or 0, when no race was completed; a reader must allow
            // for the missing property.
            if (s.Completed > 0) w.WriteNumber("meanCompletedRaceSeconds", Math.Round(s.MeanCompletedSeconds, 3));
            w.WriteNumber("meanBotsFinished", Math.Round(s.MeanBots, 3));
            // Percentiles of the completed races' times; absent when no race was completed.
            if (s.Completed > 0)
            {
                w.WriteNumber("raceSecondsP10", Math.Round(s.P10, 3));
                w.WriteNumber("raceSecondsP50", Math.Round(s.P50, 3));
                w.WriteNumber("raceSecondsP90", Math.Round(s.P90, 3));
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One <c>simulate</c> command's options, checked.</summary>
    sealed record Batch
    {
        public int LevelIndex { get; init; }
        /// <summary>
        /// When set, this decides the level and LevelIndex is not passed to the workers; the sweep
        /// and the baseline race rely on that to swap the level.
        /// </summary>
        public string? LevelFile { get; init; }
        public int Races { get; init; }
        /// <summary>
        /// The seed of race 1 of the whole batch, also for a shard, whose first race usually has a
        /// later one.
        /// </summary>
        public int Seed { get; init; }
        public required string Player { get; init; }
        public float Skill { get; init; } = 1f;
        public int FrameRate { get; init; } = 60;
        public double MaxSeconds { get; init; }
        public bool Json { get; init; }
        /// <summary>
        /// Null means a temporary folder, which TryRace makes and deletes again.
        /// </summary>
        public string? DataDir { get; init; }
        public int Parallel { get; init; }
        public bool Worker { get; init; }
        /// <summary>
        /// Kept as the text given, because it is passed on to the workers in that form.
        /// </summary>
        public string? Fault { get; init; }
        /// <summary>
        /// Wall-clock seconds that replace the whole allowance for a race; null leaves it to be
        /// worked out from MaxSeconds.
        /// </summary>
        public double? HangAfter { get; init; }
        public string? ReportFolder { get; init; }
        /// <summary>Each race is written as a replay file into this folder.</summary>
        public string? RecordFolder { get; init; }
        /// <summary>Races write down where things happened (for the report; a worker hands it back with the result).</summary>
        public bool Trace { get; init; }
        /// <summary>Only this slice of the batch is raced, its lines written for a merge.</summary>
        public BatchShard? Shard { get; init; }
        /// <summary>The batch is raced once per value of one field of the level.</summary>
        public LevelSweep? Sweep { get; init; }
        /// <summary>An older version of the level file, raced on the same seeds for the report to compare.</summary>
        public string? BaselineFile { get; init; }

        /// <summary>
        /// The last arm stands for "autopilot"; the option accepts just the three names, so no
        /// other text reaches it. A new kind of player needs an arm here and a place in that list.
        /// </summary>
        public PlayerControl Control => Player switch
        {
            "idle" => PlayerControl.Idle,
            "random" => PlayerControl.Random,
            _ => PlayerControl.Autopilot,
        };
    }

    static void TryDelete(string folder)
    {
        // Called from finally blocks, so a folder still in use or refused is left behind rather
        // than letting an exception replace the batch's own result.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // A corrupt settings file, a folder that cannot be written, a force the physics refused: said, not kept in memory.
    // A worker's standard error reaches the command's own.
    static readonly Skyslope.Platform.ConsoleLog WarningsToStandardError = new() { MinimumLevel = Skyslope.Platform.LogLevel.Warning };

    /// <summary>
    /// Returns the exit code so that a caller can print and leave in one statement. The message
    /// goes to standard error, which keeps standard output to results alone; from a worker it
    /// reaches the parent's standard error too.
    /// </summary>
    static int Fail(string message)
    {
        Console.Error.WriteLine($"skyslope: {message}");
        return SkyslopeCli.BadInput;
    }
}
