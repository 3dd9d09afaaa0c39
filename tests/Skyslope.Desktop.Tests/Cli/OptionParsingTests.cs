using System.Globalization;
using Skyslope.Desktop.Cli;

namespace Skyslope.Desktop.Tests;

/// <summary>Options read the same everywhere, and a blank data folder is never taken for the player's own.</summary>
public sealed class OptionParsingTests
{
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

    [Theory]
    [InlineData("simulate", "")]
    [InlineData("simulate", "   ")]
    [InlineData("play", "")]
    [InlineData("play", " \t")]
    [InlineData("stats", "")]
    [InlineData("stats", "   ")]
    public void BlankDataFolder_IsBadInput_ForEveryCommand(string command, string blank) =>
        Assert.Equal(SkyslopeCli.BadInput, Program.Main([command, "--data-dir", blank]));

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
        Assert.Contains(option + " '" + text + "'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Defaults_StayWhenTheNumbersAreNotGiven()
    {
        var result = SimulateCli.Build().Parse([]);

        Assert.Empty(result.Errors);
        Assert.Equal(180.0, result.GetValue<double>("--max-seconds"));
        Assert.Equal(1, result.GetValue<int>("--races"));
        Assert.Null(result.GetValue<int?>("--level"));
    }
}
