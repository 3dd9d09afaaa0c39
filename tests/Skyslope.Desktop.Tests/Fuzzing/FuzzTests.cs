/*
 * Runs numbered fuzz cases in parallel through one shared FuzzHarness and fails if an outcome
 * carries a failure. Outcomes gather in a concurrent bag, since the workers finish in no fixed
 * order, and are sorted or grouped only after the loop ends. The seed and case number go to the
 * harness together, and the printed summary names both.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The fuzzing harness's seeded run: a few hundred damaged files in the suite. The long run is the same test with more
/// cases, named by SKYSLOPE_FUZZ_CASES (and SKYSLOPE_FUZZ_SEED), as the README shows.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    const int ShortRunCases = 300;
    const int ShortRunSeed = 13;

    /// <summary>
    /// Takes plain digits above zero: "-5", " 20", "1e3", "0" and a number too large for int give
    /// the fallback.
    /// </summary>
    static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    [Fact]
    public void DamagedLevelsListsAndRiders_AreAnsweredInTime_AndWhatValidatesRaces()
    {
        int cases = FromEnvironment("SKYSLOPE_FUZZ_CASES", ShortRunCases);
        int seed = FromEnvironment("SKYSLOPE_FUZZ_SEED", ShortRunSeed);
        string work = Directory.CreateTempSubdirectory("skyslope-fuzz-").FullName;
        var harness = new FuzzHarness(Path.Combine(AppContext.BaseDirectory, "assets"), work);
        var outcomes = new ConcurrentBag<FuzzHarness.Outcome>();

        // Half the processors, kept within 1 to 8: 1 processor gives 1 worker, 12 give 6, 32 give
        // 8.
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) },
            number => outcomes.Add(harness.Run(seed, number)));

        var failures = outcomes.Where(o => o.Failure is not null).OrderBy(o => o.Case).ToList();
        int validated = outcomes.Count(o => o.Validated), raced = outcomes.Count(o => o.Raced);
        output.WriteLine($"fuzz: seed {seed}, {cases} cases, {validated} validated, {raced} raced, {failures.Count} failures");
        foreach (var group in outcomes.GroupBy(o => o.Target).OrderBy(g => g.Key, StringComparer.Ordinal))
            output.WriteLine($"  {group.Key}: {group.Count()} cases, {group.Count(o => o.Validated)} validated, {group.Count(o => o.Raced)} raced");
        foreach (var f in failures.Take(20)) output.WriteLine($"case {f.Case} ({f.Target}: {f.What}): {f.Failure}");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10).Select(f => $"case {f.Case} ({f.Target}: {f.What}): {f.Failure}")));
        // A failed assertion throws before this, so the work folder then stays on disk.
        Directory.Delete(work, recursive: true);
    }
}
