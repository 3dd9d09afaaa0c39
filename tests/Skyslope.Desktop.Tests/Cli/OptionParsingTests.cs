/*
 * Checks that the command line reads numbers the same way in every culture tested and turns down
 * bad input before any race output appears. Some tests start the program and inspect its exit code
 * and output; others parse through SimulateCli.Build() or call Program.Main inside the test
 * process. The culture tests go through InCulture, which swaps the thread's culture only for the
 * length of one call.
 */
using System.Globalization;
using Skyslope.Desktop.Cli;

namespace Skyslope.Desktop.Tests;

/// <summary>Options read the same everywhere, and a blank data folder is never taken for the player's own.</summary>
public sealed class OptionParsingTests
{
    /// <summary>
    /// The culture belongs to the thread, which other tests may use later, so it is put back even
    /// when the call throws. The work has to finish inside the delegate; anything evaluated after
    /// the return sees the previous culture again.
    /// </summary>
    static T InCulture<T>(string culture, Func<T> run)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return run();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    // A sweep value late in the list that makes no valid level stopped the sweep only once the values before it had raced.
    [Theory]
    [InlineData("lowestPoint=-50,5000", "lowestPoint=5000 makes a level that does not validate")]
    [InlineData("lowestPoint=-50:-49:0.5", null)]
    public void ASweepIsCheckedWholeBeforeAnyRace(string sweep, string? expected)
    {
        // One race of at most one second for each value keeps the accepted sweep short.
        var run = SkyslopeProcess.Run(["simulate", "--races", "1", "--max-seconds", "1", "--parallel", "1", "--sweep", sweep], window: false);
        if (expected == null)
        {
            Assert.Equal(0, run.ExitCode);
            // From -50 to -49 in steps of 0.5 gives -50, -49.5 and -49, hence three lines, one for
            // each value.
            Assert.Equal(3, run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.StartsWith("sweep lowestPoint = ", StringComparison.Ordinal)));
            return;
        }
        Assert.Equal(SkyslopeCli.BadInput, run.ExitCode);
        Assert.Contains(expected, run.StdErr, StringComparison.Ordinal);
        // The valid -50 comes first in the list, so an empty stdout shows that its result was not
        // printed before 5000 was refused.
        Assert.Equal("", run.StdOut);
    }

    // An unreadable baseline was found only after the whole batch had raced, its race lines printed and lost.
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("missing.json", "no such file")]
    [InlineData("broken.json", "invalid JSON")]
    public void AnUnreadableBaseline_IsNamedBeforeAnyRace(string name, string expected)
    {
        string folder = Directory.CreateTempSubdirectory("skyslope-baseline-").FullName;
        try
        {
            // Sets up two of the three cases, a folder and a JSON text cut off after its first
            // field; missing.json is deliberately never created.
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            File.WriteAllText(Path.Combine(folder, "broken.json"), "{ \"format\": 1,");
            // The report path lies inside the temporary folder, so the clean-up below removes
            // whatever is written there as well.
            var run = SkyslopeProcess.Run(["simulate", "--races", "1", "--max-seconds", "5", "--report", Path.Combine(folder, "report"), "--baseline", Path.Combine(folder, name)], window: false);
            Assert.Equal(SkyslopeCli.BadInput, run.ExitCode);
            Assert.Contains(expected, run.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("race 1", run.StdOut, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Main runs in the test process and its return value is the exit code, so the blank argument
    /// reaches the parser exactly as written, with no shell or child process in between.
    /// </summary>
    [Theory]
    [InlineData("simulate", "")]
    [InlineData("simulate", "   ")]
    [InlineData("play", "")]
    [InlineData("play", " \t")]
    [InlineData("stats", "")]
    [InlineData("stats", "   ")]
    public void BlankDataFolder_IsBadInput_ForEveryCommand(string command, string blank) =>
        Assert.Equal(SkyslopeCli.BadInput, Program.Main([command, "--data-dir", blank]));

    /// <summary>
    /// German uses the point to group thousands, so a parser following the culture could read "0.5"
    /// as 5. The expected 0.5 guards against that, and 1e2 shows that exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("en-US", "0.5", 0.5)]
    [InlineData("de-DE", "0.5", 0.5)]
    [InlineData("fr-FR", "12", 12.0)]
    [InlineData("de-DE", "1e2", 100.0)]
    public void MaxSeconds_IsReadWithAPointBeforeTheDecimals_InEveryCulture(string culture, string text, double expected)
    {
        var result = InCulture(culture, () => SimulateCli.Build().Parse(["--max-seconds", text]));

        Assert.Empty(result.Errors);
        Assert.Equal(expected, result.GetValue<double>("--max-seconds"));
    }

    /// <summary>
    /// A comma is refused both as a decimal sign and as a thousands separator. If grouping were
    /// allowed, the invariant culture would read "0,5" as 5 and "1,000" as 1000 without any error.
    /// </summary>
    [Theory]
    [InlineData("en-US", "--max-seconds", "0,5")]
    [InlineData("de-DE", "--max-seconds", "0,5")]
    [InlineData("en-US", "--max-seconds", "1,000")]
    [InlineData("en-US", "--max-seconds", "five")]
    [InlineData("en-US", "--races", "1,000")]
    [InlineData("de-DE", "--seed", "1.000")]
    public void NumberThatDoesNotParseInvariantly_IsAnErrorNamingTheOption(string culture, string option, string text)
    {
        var result = InCulture(culture, () => SimulateCli.Build().Parse([option, text]));

        var error = Assert.Single(result.Errors);
        // The message must hold the option followed by the quoted text, for example --races
        // '1,000', and Assert.Single rules out a second error for the same mistake.
        Assert.Contains(option + " '" + text + "'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Defaults_StayWhenTheNumbersAreNotGiven()
    {
        var result = SimulateCli.Build().Parse([]);

        Assert.Empty(result.Errors);
        Assert.Equal(180.0, result.GetValue<double>("--max-seconds"));
        Assert.Equal(1, result.GetValue<int>("--races"));
        // Read as a nullable int, so an option left out gives null and stays distinct from a level
        // given as 0.
        Assert.Null(result.GetValue<int?>("--level"));
    }
}
