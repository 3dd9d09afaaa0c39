/*
 * Tests how a batch of races is split into shards and how the shards' files are merged again. The
 * first tests cover BatchShard: reading a shard from its option or a scheduler's variables, and
 * the slice of races it gets. The merge tests write race lines to files, pass them to MergeCli.Run
 * and check the exit code, 0 for a merged batch and 2 for a refusal, with the message that names
 * the cause. Some lines come from real races, most are made from the constant RaceLine by Race and
 * Traced. The last tests check how many workers a slice or batch gets by default.
 */
using Skyslope.Desktop.Cli;
using Skyslope.Game;

namespace Skyslope.Desktop.Tests;

public sealed class ShardTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, as xUnit builds a new instance for it; the tests can
    /// therefore share names such as a.jsonl.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-shard-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The expected index counts from 1, while a scheduler's index is first taken from its minimum:
    /// task 7 of an array starting at 5 gives 7 - 5 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData("2/5", null, null, null, 2, 5)]
    [InlineData("5", "0", null, null, 1, 5)]          // Kubernetes counts its jobs from 0
    [InlineData("5", "4", null, null, 5, 5)]
    [InlineData("4", null, "7", "5", 3, 4)]           // a Slurm array 5-8: task 7 is the third
    [InlineData("4", null, "2", null, 3, 4)]          // no array minimum given: counted from 0
    public void Shard_IsReadFromItsOption_OrFromTheSchedulersJobIndex(string text, string? kubernetes, string? slurm, string? slurmMin, int index, int count)
    {
        // The variables reach the parser through a function, so the test neither changes nor
        // depends on the environment of its own process. A variable that is not in the dictionary
        // reads as null, that is, as not set.
        var env = new Dictionary<string, string?> { ["JOB_COMPLETION_INDEX"] = kubernetes, ["SLURM_ARRAY_TASK_ID"] = slurm, ["SLURM_ARRAY_TASK_MIN"] = slurmMin };
        Assert.True(BatchShard.TryParse(text, k => env.GetValueOrDefault(k), out var shard, out var problem), problem);
        Assert.Equal(new BatchShard(index, count), shard);
    }

    /// <summary>
    /// The last case is the edge of counting from 0: job index 3 would be shard 4 of 3. "-1" has no
    /// slash and is no count either, so it gets the message about the form.
    /// </summary>
    [Theory]
    [InlineData("0/3", null, "K must be a whole number from 1 to 3")]
    [InlineData("4/3", null, "K must be from 1 to 3")]
    [InlineData("a/3", null, "K must be a whole number")]
    [InlineData("1/2/3", null, "expected K/N")]
    [InlineData("-1", null, "expected K/N")]
    [InlineData("3", null, "no job index set")]
    [InlineData("3", "x", "JOB_COMPLETION_INDEX is \"x\"")]
    [InlineData("3", "3", "K must be from 1 to 3")]
    public void BadShards_AreNamed(string text, string? kubernetes, string expected)
    {
        var env = new Dictionary<string, string?> { ["JOB_COMPLETION_INDEX"] = kubernetes };
        Assert.False(BatchShard.TryParse(text, k => env.GetValueOrDefault(k), out _, out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(2, 5)]
    [InlineData(1000, 7)]
    public void Slices_CoverEveryRaceOnce_InOrder(int races, int count)
    {
        // The race the next slice must start with; comparing it with each first race rules out
        // both gaps and overlaps.
        int next = 1;
        for (int k = 1; k <= count; k++)
        {
            var (first, last) = new BatchShard(k, count).Races(races);
            Assert.Equal(next, first);
            // Slices differ by at most one race: 10 races in 3 shards give 3 or 4 each. With 2
            // races in 5 shards the size is 0 or 1, and an empty slice has last = first - 1, which
            // leaves next where it was.
            Assert.InRange(last - first + 1, races / count, races / count + 1);
            next = last + 1;
        }
        Assert.Equal(races + 1, next);
    }

    [Fact]
    public void Merge_GivesTheLinesAndSummaryOfTheWholeBatch_WhateverTheOrderOfTheShards()
    {
        var content = Game.GameHooks.LoadContent(quiet: true);
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var results = new List<RaceResult>();
        // The seeds run on with the races, 41 to 45, as in one batch started with seed 41. Race 3
        // has an idle rider, so the batch isn't five races of the same kind.
        for (int race = 1; race <= 5; race++)
            results.Add(RaceSimulator.Run(content, new RaceOptions { LevelIndex = 0, Seed = 40 + race, Player = race == 3 ? PlayerControl.Idle : PlayerControl.Autopilot, DataFolder = data, Trace = true, MaxSeconds = 60 }, race));
        string[] shards = [Path.Combine(_folder, "a.jsonl"), Path.Combine(_folder, "b.jsonl")];
        // The first file holds races 3 to 5 and the second 1 to 3, so merge has to sort them and
        // count the repeated race 3 once. The repeat is accepted because both lines are the same.
        File.WriteAllLines(shards[0], results.Skip(2).Select(r => RaceResultJson.Write(r, withTrace: true)));
        File.WriteAllLines(shards[1], results.Take(3).Select(r => RaceResultJson.Write(r, withTrace: true))); // race 3 twice
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, MergeCli.Run(shards, json: false, null, null, null, output, errors));

        // The expected text is made from the results in memory, so a value lost on the way through
        // JSON would show if the text prints it.
        var expected = results.Select(SimulateCli.ToText).Append(SimulateCli.SummaryText(RaceSummary.Of(results)));
        Assert.Equal(expected, output.ToString().TrimEnd().Split('\n'));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Merge_RefusesAHoleOrAClash_NamingTheRaces()
    {
        var content = Game.GameHooks.LoadContent(quiet: true);
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var one = RaceSimulator.Run(content, new RaceOptions { LevelIndex = 0, Seed = 1, DataFolder = data, Trace = true, MaxSeconds = 60 }, 1);
        // Seed 4 fits race 4 in a batch that starts with seed 1, which leaves the missing races 2
        // and 3 as the only thing wrong.
        var four = one with { Race = 4, Seed = 4 };
        string gap = Path.Combine(_folder, "gap.jsonl");
        File.WriteAllLines(gap, [RaceResultJson.Write(one, withTrace: true), RaceResultJson.Write(four, withTrace: true)]);
        var errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([gap], false, null, null, null, TextWriter.Null, errors));
        Assert.Contains("races 2-3 are in none of the files", errors.ToString(), StringComparison.Ordinal);

        string clash = Path.Combine(_folder, "clash.jsonl");
        // Race 1 again with another place. It clashes only as long as the race run above didn't
        // itself end in place 5.
        File.WriteAllLines(clash, [RaceResultJson.Write(one with { Place = 5 }, withTrace: true)]);
        errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([gap, clash], false, null, null, null, TextWriter.Null, errors));
        Assert.Contains("race 1 is in two shards with different results", errors.ToString(), StringComparison.Ordinal);

        string text = Path.Combine(_folder, "text.txt");
        // A line of simulate's plain text, which merge can't read back; the error gives the file
        // and line.
        File.WriteAllText(text, "race 1 (seed 1): completed\n");
        errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([text], false, null, null, null, TextWriter.Null, errors));
        Assert.Contains("text.txt:1: not a race line", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Has no batch size and no trace. The damaged cases find their field by its exact text, so
    /// spacing and values here must match theirs.
    /// </summary>
    const string RaceLine = """{"race":1,"seed":1,"outcome":"completed","failReason":null,"place":1,"raceSeconds":40,"progress":1,"cargoCollected":3,"botsFinished":2,"botGlidesOverRoad":0,"wallMilliseconds":5}""";

    // A line edited by hand or damaged in transit: a race number no batch has (the largest once made merge count
    // a hole of two billion races and run out of memory; none and below none were merged as races), a time or
    // progress past any float.
    [Theory]
    [InlineData("\"race\":1,", "\"race\":2147483647,", "race 2147483647 is not a race of a batch")]
    [InlineData("\"race\":1,", "\"race\":100001,", "race 100001 is not a race of a batch")]
    [InlineData("\"race\":1,", "\"race\":0,", "race 0 is not a race of a batch")]
    [InlineData("\"race\":1,", "\"race\":-3,", "race -3 is not a race of a batch")]
    [InlineData("\"raceSeconds\":40", "\"raceSeconds\":1e400", "race 1 has a race time or progress that is not a finite number")]
    [InlineData("\"progress\":1", "\"progress\":-1e999", "race 1 has a race time or progress that is not a finite number")]
    public void Merge_RefusesALineNoBatchWrites_NamingIt(string field, string damaged, string expected)
    {
        string file = Path.Combine(_folder, "damaged.jsonl");
        File.WriteAllLines(file, [RaceLine, RaceLine.Replace(field, damaged, StringComparison.Ordinal)]);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([file], false, null, null, null, output, errors));
        Assert.Contains("damaged.jsonl:2: " + expected, errors.ToString(), StringComparison.Ordinal);
        // Nothing may be printed for a refused batch, not even the good first line.
        Assert.Equal("", output.ToString());
    }

    static RaceResult Race(int race, int seed) => RaceResultJson.Read(RaceLine)! with { Race = race, Seed = seed };

    // Shards that do not make one batch: the last ones missing (merged as a smaller batch), or lines of batches of
    // another size or another --seed (merged as if they were one batch).
    [Theory]
    [InlineData(5, 5, 1, 1, "races 4-5 are in none of the files")]
    [InlineData(5, 6, 1, 1, "a shard of a batch of 6 races, but a.jsonl:1 is of a batch of 5")]
    [InlineData(5, 5, 1, 101, "race 3 raced seed 103, but a.jsonl:1 is of a batch with --seed 1: shards of batches with different seeds")]
    [InlineData(2, 2, 1, 1, "race 3 in a batch of 2 races")]
    public void Merge_RefusesShardsThatAreNotOneBatch(int firstBatch, int secondBatch, int firstSeed, int secondSeed, string expected)
    {
        string a = Path.Combine(_folder, "a.jsonl"), b = Path.Combine(_folder, "b.jsonl");
        // Line adds the size of the batch to the race line, and without it missing last races
        // could not be noticed. The seed of the batch follows from race and seed: race 3 with seed
        // 103 belongs to a batch with seed 101, not 1.
        File.WriteAllLines(a, [BatchShard.Line(Race(1, firstSeed), firstBatch), BatchShard.Line(Race(2, firstSeed + 1), firstBatch)]);
        File.WriteAllLines(b, [BatchShard.Line(Race(3, secondSeed + 2), secondBatch)]);
        var errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([a, b], false, null, null, null, TextWriter.Null, errors));
        // The folder is random, so it is cut out to let the cases name the files alone.
        Assert.Contains(expected, errors.ToString().Replace(_folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Merge_OfAWholeBatch_ReadsTheShardsLinesAsTheRaces()
    {
        string a = Path.Combine(_folder, "a.jsonl"), b = Path.Combine(_folder, "b.jsonl");
        File.WriteAllLines(a, [BatchShard.Line(Race(1, 7), 3), BatchShard.Line(Race(2, 8), 3)]);
        File.WriteAllLines(b, [BatchShard.Line(Race(3, 9), 3)]);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The files are given in reverse, so the order below must come from the race numbers and
        // not from the arguments.
        Assert.Equal(0, MergeCli.Run([b, a], true, null, null, null, output, errors));
        Assert.Equal("", errors.ToString());
        var lines = output.ToString().TrimEnd().Split('\n');
        // The line after the three races is the summary, which is no race line.
        Assert.Equal([1, 2, 3], lines[..3].Select(l => RaceResultJson.Read(l)!.Race));
        Assert.Equal([7, 8, 9], lines[..3].Select(l => RaceResultJson.Read(l)!.Seed));
    }

    /// <summary>
    /// Race and seed are the same number, which fits a batch with seed 1. The track length is what
    /// merge compares to tell levels apart.
    /// </summary>
    static RaceResult Traced(int race, float trackLength) =>
        Race(race, race) with { Trace = new RaceTrace(trackLength, float.NaN, [], [0, 1, 2]) };

    [Fact]
    public void Merge_RefusesShardsOfDifferentLevels()
    {
        string a = Path.Combine(_folder, "a.jsonl"), b = Path.Combine(_folder, "b.jsonl");
        // Batch size and seeds agree between the two files, so only the track lengths can cause
        // the refusal.
        File.WriteAllLines(a, [BatchShard.Line(Traced(1, 3651.9f), 2)]);
        File.WriteAllLines(b, [BatchShard.Line(Traced(2, 5293.1f), 2)]);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([a, b], false, null, null, null, output, errors));
        Assert.Contains("b.jsonl:1: race 2 raced a track of 5293.1 m, but " + a + ":1 one of 3651.9 m: shards of different levels", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    // A report of the level named, when the shards raced another, drew one level's falls and gaps on the other's map.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void MergeReport_IsOfTheLevelTheShardsRaced(int reportLevel, bool written)
    {
        var content = Game.GameHooks.LoadContent(quiet: true);
        // Measured from the level itself, so the made-up traces pass for races on level 0 and not
        // for races on level 1.
        float raced = LevelSurvey.Measure(content.Levels[0]).TrackLength;
        string a = Path.Combine(_folder, "a.jsonl");
        File.WriteAllLines(a, [BatchShard.Line(Traced(1, raced), 2), BatchShard.Line(Traced(2, raced), 2)]);
        string report = Path.Combine(_folder, "report");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = MergeCli.Run([a], false, report, reportLevel, null, output, errors);

        // With the wrong level the merge as a whole is refused, leaving no report and no race
        // lines.
        Assert.Equal(written ? 0 : 2, code);
        Assert.Equal(written, File.Exists(Path.Combine(report, "report.html")));
        if (!written)
        {
            Assert.Contains("but level 1 has one of", errors.ToString(), StringComparison.Ordinal);
            Assert.Equal("", output.ToString());
        }
    }

    // Three races in five shards leave two shards without a race, their files empty: the merge refused them.
    [Fact]
    public void Merge_TakesTheEmptyFilesOfShardsWithoutARace()
    {
        var shards = new List<string>();
        for (int k = 1; k <= 5; k++)
        {
            var (first, last) = new BatchShard(k, 5).Races(3);
            string file = Path.Combine(_folder, $"shard-{k}.jsonl");
            // An empty slice gives a count of 0 and so an empty file; Enumerable.Range would throw
            // on a negative count, hence the Max.
            File.WriteAllLines(file, Enumerable.Range(first, Math.Max(0, last - first + 1)).Select(r => BatchShard.Line(Race(r, r), 3)));
            shards.Add(file);
        }
        // Makes sure the case is really met: three races in slices of 0 or 1 leave two files of no
        // bytes.
        Assert.Equal(2, shards.Count(f => new FileInfo(f).Length == 0));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, MergeCli.Run(shards, true, null, null, null, output, errors));
        Assert.Equal("", errors.ToString());
        Assert.Equal([1, 2, 3], output.ToString().TrimEnd().Split('\n')[..3].Select(l => RaceResultJson.Read(l)!.Race));

        // The last shard held race 3. An empty file is fine only when no race is missing, and the
        // batch size of 3 in the other lines shows that one is.
        File.WriteAllText(shards[^1], "");
        errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run(shards, true, null, null, null, TextWriter.Null, errors));
        Assert.Contains("races 3 are in none of the files", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Merge_NamesAnEmptyFileName()
    {
        var errors = new StringWriter();
        Assert.Equal(2, MergeCli.Run([""], false, null, null, null, TextWriter.Null, errors));
        // The whole message is compared, as there is no file name in it to point at the mistake.
        Assert.Equal("skyslope: merge: a shard's file name is empty", errors.ToString().Trim());
    }

    // A shard is sized by its own slice: 40 races of a batch of 4000 take 8 workers, not one per core.
    [Theory]
    [InlineData(4000, 1, 100, 15, 8)]
    [InlineData(4000, 3, 8, 15, 15)]
    [InlineData(3, 1, 5, 15, 1)]
    public void DefaultWorkers_OfAShard_GrowWithItsSlice(int races, int index, int count, int cores, int workers) =>
        Assert.Equal(workers, SimulateCli.DefaultWorkers(new BatchShard(index, count).Size(races), cores));

    /// <summary>
    /// The cases fit one worker for every five whole races, at least 1 and at most the number of
    /// cores: 64 races give 12, and 1000 would give 200 but stop at 15.
    /// </summary>
    [Theory]
    [InlineData(1, 15, 1)]
    [InlineData(20, 15, 4)]
    [InlineData(64, 15, 12)]
    [InlineData(1000, 15, 15)]
    [InlineData(1000, 1, 1)]
    public void DefaultWorkers_GrowWithTheBatch_UpToTheCores(int races, int cores, int workers) =>
        Assert.Equal(workers, SimulateCli.DefaultWorkers(races, cores));
}
