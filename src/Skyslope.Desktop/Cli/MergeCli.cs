using System.CommandLine;
using System.Globalization;
using Skyslope.Desktop.Game;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// <c>skyslope merge FILE...</c>: joins the lines of a batch's shards (<c>simulate --shard K/N</c>) into the race
/// lines, summary and report that the batch run on one machine would have given.
/// </summary>
public static class MergeCli
{
    // Generous for race lines with their traces (about 2 KB a race): the largest batch simulate takes, twice over.
    const int MaxShardBytes = 512 * 1024 * 1024;

    public static Command Build()
    {
        var files = new Argument<string[]>("FILE") { Description = "The shards' outputs (simulate --shard K/N), in any order.", Arity = ArgumentArity.OneOrMore };
        var json = new Option<bool>("--json") { Description = "One JSON object per race and one for the summary, as simulate --json writes them." };
        var report = new Option<string?>("--report") { Description = "Also write report.html into DIR (made if missing); needs the level the shards raced.", HelpName = "DIR" };
        var level = new Option<int?>("--level") { Description = "With --report: the level index the shards raced.", HelpName = "N", CustomParser = InvariantNumber.NullableInt };
        var levelFile = new Option<string?>("--level-file") { Description = "With --report: the level file the shards raced.", HelpName = "PATH" };
        var command = new Command("merge", "Join the outputs of simulate --shard K/N into the lines, summary and report of the whole batch.");
        command.Arguments.Add(files);
        foreach (var o in new Option[] { json, report, level, levelFile }) command.Options.Add(o);
        command.SetAction(result => Run(result.GetValue(files)!, result.GetValue(json), result.GetValue(report), result.GetValue(level), result.GetValue(levelFile), Console.Out, Console.Error));
        return command;
    }

    public static int Run(IReadOnlyList<string> files, bool json, string? reportDir, int? levelIndex, string? levelFile, TextWriter output, TextWriter errors)
    {
        if (levelIndex != null && levelFile != null) return Fail(errors, "--level and --level-file cannot be used together");
        if ((levelIndex != null || levelFile != null) && reportDir == null) return Fail(errors, "--level and --level-file name the level of a report: add --report DIR");
        LevelFile? level = null;
        if (reportDir != null)
        {
            if (levelFile != null)
            {
                if (!MapCli.TryReadLevel(levelFile, errors, out var read)) return SkyslopeCli.BadInput;
                level = read;
            }
            else
            {
                GameContent content;
                try
                {
                    content = GameHooks.LoadContent(quiet: true);
                }
                catch (HostException e)
                {
                    return Fail(errors, e.Message);
                }
                int index = levelIndex ?? 0;
                if (index < 0 || index >= content.Levels.Length)
                    return Fail(errors, $"--level {index}: there are {content.Levels.Length} levels, numbered 0 to {content.Levels.Length - 1}");
                level = content.Levels[index];
            }
        }
        string? reportFolder = null;
        if (reportDir != null && !Designer.ReportFolder.TryPrepare(reportDir, errors, out reportFolder)) return SkyslopeCli.BadInput;

        var byRace = new SortedDictionary<int, RaceResult>();
        int? batchRaces = null;
        string batchRacesFrom = "";
        (int Offset, string Where)? seeds = null;
        (float Length, string Where)? track = null;
        foreach (string file in files)
        {
            if (string.IsNullOrWhiteSpace(file)) return Fail(errors, "a shard's file name is empty");
            if (!StoredFile.TryReadAll(file, MaxShardBytes, out var bytes, out var reason))
            {
                // A batch of fewer races than shards gives some shards no race: they print nothing, and the shell leaves
                // their files empty. Such a file (or a pipe, which shows no bytes either and is never opened) adds no
                // race; a race that should have been in it is named as missing below.
                if (File.Exists(file) && new FileInfo(file).Length == 0) continue;
                return Fail(errors, $"{file}: {reason}");
            }
            string text;
            try
            {
                text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (System.Text.DecoderFallbackException)
            {
                return Fail(errors, $"{file}: not UTF-8 text");
            }
            int lineNumber = 0;
            foreach (string raw in text.Split('\n'))
            {
                lineNumber++;
                string line = raw.TrimEnd('\r');
                if (line.Length == 0) continue;
                var race = RaceResultJson.Read(line);
                if (race == null) return Fail(errors, $"{file}:{lineNumber}: not a race line of simulate --shard");
                // Simulate numbers a batch's races from 1 to at most MaxRaces and measures them in finite numbers; any
                // other line was edited or damaged, and a race number past the batch would leave a hole of billions.
                if (race.Race is < 1 or > SimulateCli.MaxRaces)
                    return Fail(errors, $"{file}:{lineNumber}: race {race.Race.ToString(CultureInfo.InvariantCulture)} is not a race of a batch (1 to {SimulateCli.MaxRaces.ToString(CultureInfo.InvariantCulture)})");
                if (!double.IsFinite(race.RaceSeconds) || !double.IsFinite(race.Progress))
                    return Fail(errors, $"{file}:{lineNumber}: race {race.Race.ToString(CultureInfo.InvariantCulture)} has a race time or progress that is not a finite number");
                if (!BatchShard.TryBatchRaces(line, out int? size)) return Fail(errors, $"{file}:{lineNumber}: the batch size is not a whole number of races");
                if (size is int n)
                {
                    if (batchRaces is int m && m != n)
                        return Fail(errors, $"{file}:{lineNumber}: a shard of a batch of {n.ToString(CultureInfo.InvariantCulture)} races, but {batchRacesFrom} is of a batch of {m.ToString(CultureInfo.InvariantCulture)}");
                    if (race.Race > n)
                        return Fail(errors, $"{file}:{lineNumber}: race {race.Race.ToString(CultureInfo.InvariantCulture)} in a batch of {n.ToString(CultureInfo.InvariantCulture)} races");
                    if (batchRaces == null) (batchRaces, batchRacesFrom) = (n, $"{file}:{lineNumber}");
                }
                // Race i of a batch raced seed S + i − 1: shards of batches with other seeds race other races.
                int offset = unchecked(race.Seed - race.Race);
                if (seeds is { } known && known.Offset != offset)
                    return Fail(errors, $"{file}:{lineNumber}: race {race.Race.ToString(CultureInfo.InvariantCulture)} raced seed {race.Seed.ToString(CultureInfo.InvariantCulture)}, but {known.Where} is of a batch with --seed {unchecked(known.Offset + 1).ToString(CultureInfo.InvariantCulture)}: shards of batches with different seeds");
                seeds ??= (offset, $"{file}:{lineNumber}");
                // Every race of one level runs the same track: another length is a shard of another level.
                if (race.Trace is { } trace)
                {
                    if (track is { } raced && !SameLength(raced.Length, trace.TrackLength))
                        return Fail(errors, $"{file}:{lineNumber}: race {race.Race.ToString(CultureInfo.InvariantCulture)} raced a track of {Metres(trace.TrackLength)}, but {raced.Where} one of {Metres(raced.Length)}: shards of different levels");
                    track ??= (trace.TrackLength, $"{file}:{lineNumber}");
                }
                if (byRace.TryGetValue(race.Race, out var earlier))
                {
                    // The same race twice (two shards overlapping, a file given twice) is one race if it raced alike.
                    if (Comparable(earlier) != Comparable(race))
                        return Fail(errors, $"{file}:{lineNumber}: race {race.Race} is in two shards with different results (different levels or game versions?)");
                    continue;
                }
                byRace[race.Race] = race;
            }
        }
        if (byRace.Count == 0) return Fail(errors, "the shards hold no race lines");
        // The whole batch is races 1 to the last; a shard that did not run (or is missing here) leaves a hole.
        int last = batchRaces ?? byRace.Keys.Max();
        var missing = new List<int>();
        for (int r = 1; r <= last; r++) if (!byRace.ContainsKey(r)) missing.Add(r);
        if (missing.Count > 0) return Fail(errors, $"races {Ranges(missing)} are in none of the files: is a shard missing?");

        if (level != null && track is { } shardTrack)
        {
            // A report of another level than the one raced would lay the falls and gaps of one onto the map of the other.
            float length = LevelSurvey.Measure(level).TrackLength;
            if (!SameLength(length, shardTrack.Length))
                return Fail(errors, $"the shards raced a track of {Metres(shardTrack.Length)}, but {(levelFile ?? $"level {(levelIndex ?? 0).ToString(CultureInfo.InvariantCulture)}")} has one of {Metres(length)}: name the level they raced with --level N or --level-file PATH");
        }
        var results = byRace.Values.ToList();
        foreach (var r in results) output.WriteLine(json ? RaceResultJson.Write(r) : SimulateCli.ToText(r));
        var summary = RaceSummary.Of(results);
        output.WriteLine(json ? SimulateCli.SummaryJson(summary) : SimulateCli.SummaryText(summary));
        if (reportFolder != null && level != null)
        {
            if (results.Any(r => r.Trace == null && r.Problem == null))
                return Fail(errors, "the shards' lines carry no traces for the report: make them with simulate --shard");
            string commandLine = "skyslope " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1));
            string? written = null;
            if (!MapCli.TryWrite(reportFolder, () => written = Designer.RaceReport.Write(reportFolder, level, results, commandLine), errors))
                return SkyslopeCli.BadInput;
            errors.WriteLine($"skyslope: report written to {written}");
        }
        return 0;
    }

    static bool SameLength(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    static string Metres(float length) => length.ToString("0.0", CultureInfo.InvariantCulture) + " m";

    static string Comparable(RaceResult r) => RaceResultJson.Write(r with { WallMilliseconds = 0 }, withTrace: true);

    static string Ranges(List<int> numbers)
    {
        var parts = new List<string>();
        for (int i = 0; i < numbers.Count;)
        {
            int j = i;
            while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1) j++;
            parts.Add(i == j ? numbers[i].ToString(CultureInfo.InvariantCulture) : $"{numbers[i].ToString(CultureInfo.InvariantCulture)}-{numbers[j].ToString(CultureInfo.InvariantCulture)}");
            if (parts.Count == 6 && j + 1 < numbers.Count) { parts.Add("…"); break; }
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"skyslope: merge: {message}");
        return SkyslopeCli.BadInput;
    }
}
