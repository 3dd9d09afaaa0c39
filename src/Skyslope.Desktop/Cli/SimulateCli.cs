using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Skyslope.Desktop.Game;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope simulate</c>: the game headless at full speed, one result per race and a summary.</summary>
public static class SimulateCli
{
    public static Command Build()
    {
        var level = new Option<int?>("--level") { Description = "Level index to race (default 0).", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        var levelFile = new Option<string?>("--level-file") { Description = "Race this level file instead of the game's levels.", HelpName = "PATH" };
        var races = new Option<int>("--races") { Description = "Number of races, each from a fresh start.", DefaultValueFactory = _ => 1, HelpName = "K", CustomParser = InvariantNumber.Int };
        var seed = new Option<int>("--seed") { Description = "Seed of the first race; race i uses seed S + i - 1.", DefaultValueFactory = _ => 1, HelpName = "S", CustomParser = InvariantNumber.Int };
        var player = new Option<string>("--player") { Description = "Who drives the player's rider.", DefaultValueFactory = _ => "autopilot", HelpName = "autopilot|idle|random" };
        player.AcceptOnlyFromAmong("autopilot", "idle", "random");
        var maxSeconds = new Option<double>("--max-seconds") { Description = "Game time a race may take before it counts as a timeout.", DefaultValueFactory = _ => 180, HelpName = "T", CustomParser = InvariantNumber.Double };
        var json = new Option<bool>("--json") { Description = "One JSON object per race and one for the summary." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (default: a fresh temporary folder, so the player's progress is never touched).", HelpName = "DIR" };
        var report = new Option<string?>("--report") { Description = "Also write report.html into DIR (made if missing): the level's map with where riders fell, charts and the summary.", HelpName = "DIR" };

        var command = new Command("simulate", "Race headless at full speed with a fixed frame time of 1/60 s.");
        foreach (var o in new Option[] { level, levelFile, races, seed, player, maxSeconds, json, dataDir, report }) command.Options.Add(o);
        command.SetAction(result =>
        {
            int? levelIndex = result.GetValue(level);
            string? file = result.GetValue(levelFile);
            int count = result.GetValue(races);
            double limit = result.GetValue(maxSeconds);
            if (levelIndex != null && file != null) return Fail("--level and --level-file cannot be used together");
            if (levelIndex is < 0) return Fail("--level must be 0 or more");
            if (count < 1 || count > 100_000) return Fail($"--races {count}: expected 1 to 100000");
            if (!(limit > 0) || limit > 86_400) return Fail($"--max-seconds {limit.ToString(CultureInfo.InvariantCulture)}: expected more than 0 and at most 86400");
            string? folder = result.GetValue(dataDir);
            if (folder is not null && string.IsNullOrWhiteSpace(folder)) return Fail("--data-dir: the folder name is blank (leave the option out for a fresh temporary folder)");
            var control = result.GetValue(player) switch
            {
                "idle" => PlayerControl.Idle,
                "random" => PlayerControl.Random,
                _ => PlayerControl.Autopilot,
            };
            string? reportDir = result.GetValue(report);
            string? reportFolder = null;
            if (reportDir != null && !Designer.ReportFolder.TryPrepare(reportDir, Console.Error, out reportFolder)) return SkyslopeCli.BadInput;
            return Run(levelIndex ?? 0, file, count, result.GetValue(seed), control, limit, result.GetValue(json), folder, reportFolder);
        });
        return command;
    }

    static int Run(int levelIndex, string? levelFile, int races, int seed, PlayerControl player, double maxSeconds, bool json, string? dataDir, string? reportFolder)
    {
        GameContent content;
        try
        {
            content = GameHooks.LoadContent();
        }
        catch (HostException e)
        {
            return Fail(e.Message);
        }
        if (levelFile != null)
        {
            var read = LevelReader.ReadLevelFile(Path.GetFullPath(levelFile), levelFile);
            if (read.Value == null)
            {
                foreach (var problem in read.Problems) Console.Error.WriteLine(problem.ToString());
                return SkyslopeCli.BadInput;
            }
            content = content.WithOnlyLevel(read.Value);
            levelIndex = 0;
        }
        else if (levelIndex >= content.Levels.Length)
        {
            return Fail($"--level {levelIndex}: there are {content.Levels.Length} levels, numbered 0 to {content.Levels.Length - 1}");
        }

        string folder;
        bool temporary = dataDir == null;
        try
        {
            folder = temporary ? Directory.CreateTempSubdirectory("skyslope-simulate-").FullName : Skyslope.Platform.DataFolder.Resolve(dataDir);
        }
        catch (IOException e)
        {
            return Fail(e.Message);
        }

        var results = new List<RaceResult>(races);
        try
        {
            for (int i = 0; i < races; i++)
            {
                var options = new RaceOptions
                {
                    LevelIndex = levelIndex, Seed = seed + i, Player = player, MaxSeconds = maxSeconds, DataFolder = folder,
                    Trace = reportFolder != null,
                    Log = WarningsToStandardError,
                };
                var result = RaceSimulator.Run(content, options, i + 1);
                results.Add(result);
                Console.Out.WriteLine(json ? ToJson(result) : ToText(result));
            }
        }
        finally
        {
            if (temporary) TryDelete(folder);
        }
        Console.Out.WriteLine(json ? SummaryJson(results) : SummaryText(results));
        if (reportFolder != null)
        {
            string commandLine = "skyslope " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1));
            string? written = null;
            if (!MapCli.TryWrite(reportFolder, () => written = Designer.RaceReport.Write(reportFolder, content.Levels[levelIndex], results, commandLine), Console.Error))
                return SkyslopeCli.BadInput;
            Console.Error.WriteLine($"skyslope: report written to {written}");
        }
        return 0;
    }

    static string ToText(RaceResult r) => string.Create(CultureInfo.InvariantCulture,
        $"race {r.Race} (seed {r.Seed}): {r.Outcome.ToString().ToLowerInvariant()}{ReasonText(r.FailReason)}, place {r.Place}, {r.RaceSeconds:0.00} s, progress {r.Progress:0.000}, cargo {r.CargoCollected}, bots finished {r.BotsFinished}, bot glides over road {r.BotGlidesOverRoad}, {r.WallMilliseconds} ms");

    static string ReasonText(FailReason reason) => reason is FailReason.None or FailReason.Timeout ? "" : " (" + ReasonName(reason) + ")";

    /// <summary>The name of a fail reason in both output forms; none for a completed race.</summary>
    public static string? ReasonName(FailReason reason) => reason switch
    {
        FailReason.Water => "water",
        FailReason.OffTrack => "offTrack",
        FailReason.Timeout => "timeout",
        _ => null,
    };

    static bool IsWin(RaceResult r) => r.Outcome == RaceOutcome.Completed && r.Place == 1;

    static string ToJson(RaceResult r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("race", r.Race);
            w.WriteNumber("seed", r.Seed);
            w.WriteString("outcome", r.Outcome.ToString().ToLowerInvariant());
            if (ReasonName(r.FailReason) is { } reason) w.WriteString("failReason", reason);
            else w.WriteNull("failReason");
            w.WriteNumber("place", r.Place);
            w.WriteNumber("raceSeconds", r.RaceSeconds);
            w.WriteNumber("progress", r.Progress);
            w.WriteNumber("cargoCollected", r.CargoCollected);
            w.WriteNumber("botsFinished", r.BotsFinished);
            w.WriteNumber("botGlidesOverRoad", r.BotGlidesOverRoad);
            w.WriteNumber("wallMilliseconds", r.WallMilliseconds);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static (int Completed, int Failed, int Timeout, int Wins, double MeanPlace, double MeanSeconds, double MeanBots) Summarise(List<RaceResult> results)
    {
        int completed = 0, failed = 0, timeout = 0, wins = 0;
        double places = 0, seconds = 0, bots = 0;
        foreach (var r in results)
        {
            if (IsWin(r)) wins++;
            bots += r.BotsFinished;
            if (r.Outcome == RaceOutcome.Completed) completed++;
            else if (r.Outcome == RaceOutcome.Failed) failed++;
            else timeout++;
            places += r.Place;
            seconds += r.RaceSeconds;
        }
        return (completed, failed, timeout, wins, places / results.Count, seconds / results.Count, bots / results.Count);
    }

    static string SummaryText(List<RaceResult> results)
    {
        var s = Summarise(results);
        return string.Create(CultureInfo.InvariantCulture,
            $"summary: {results.Count} races, {s.Completed} completed, {s.Wins} wins, {s.Failed} failed, {s.Timeout} timeout, mean place {s.MeanPlace:0.00}, mean race {s.MeanSeconds:0.00} s, mean bots finished {s.MeanBots:0.00}");
    }

    static string SummaryJson(List<RaceResult> results)
    {
        var s = Summarise(results);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("races", results.Count);
            w.WriteNumber("completed", s.Completed);
            w.WriteNumber("wins", s.Wins);
            w.WriteNumber("failed", s.Failed);
            w.WriteNumber("timeout", s.Timeout);
            w.WriteNumber("meanPlace", Math.Round(s.MeanPlace, 3));
            w.WriteNumber("meanRaceSeconds", Math.Round(s.MeanSeconds, 3));
            w.WriteNumber("meanBotsFinished", Math.Round(s.MeanBots, 3));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // A corrupt settings file, a folder that cannot be written, a force the physics refused: said, not kept in memory.
    static readonly Skyslope.Platform.ConsoleLog WarningsToStandardError = new() { MinimumLevel = Skyslope.Platform.LogLevel.Warning };

    static int Fail(string message)
    {
        Console.Error.WriteLine($"skyslope: {message}");
        return SkyslopeCli.BadInput;
    }
}
