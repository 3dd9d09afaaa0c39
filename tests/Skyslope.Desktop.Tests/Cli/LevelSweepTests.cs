/*
 * Checks the sweep option of the simulator, which runs one numeric field of a level through
 * several values. The tests follow a sweep's path: TryParse turns the text into a field and its
 * values, TryApply writes one value into the level's JSON bytes, and Format and SweepText print
 * the outcome. They call these methods directly, without starting a process or running a race.
 * Failures are expected as a false return with a problem text, not as an exception.
 */
using System.Text;
using System.Text.Json;
using Skyslope.Desktop.Cli;

namespace Skyslope.Desktop.Tests;

public sealed class LevelSweepTests
{
    /// <summary>
    /// The smallest level the cases need: a list of three pairs to index into, a plain number, and
    /// a string that a sweep must refuse.
    /// </summary>
    const string Level = """{ "name": "x", "difficulty": [[0, -30], [0.5, -60], [1, -160]], "lowestPoint": -50 }""";

    /// <summary>
    /// Values come as a list or as FROM:TO:STEP with both ends included, so -60:-40:10 gives -60,
    /// -50 and -40. The third case shows that spaces around the equals sign are dropped.
    /// </summary>
    [Theory]
    [InlineData("difficulty.-1.1=-250,-225,-200", "difficulty.-1.1", new[] { -250.0, -225, -200 })]
    [InlineData("lowestPoint=-60:-40:10", "lowestPoint", new[] { -60.0, -50, -40 })]
    [InlineData("difficulty.0.1 = 5", "difficulty.0.1", new[] { 5.0 })]
    public void Sweeps_AreReadAsAFieldAndItsValues(string text, string field, double[] values)
    {
        Assert.True(LevelSweep.TryParse(text, out var sweep, out var problem), problem);
        Assert.Equal(field, sweep.Field);
        Assert.Equal(values, sweep.Values);
    }

    /// <summary>
    /// In the last two cases the numbers themselves are readable: 0:10:-1 steps away from its end,
    /// and 0:1000:1 would give 1001 values, over the limit of 200.
    /// </summary>
    [Theory]
    [InlineData("difficulty.-1.1", "expected FIELD=V1,V2")]
    [InlineData("=1,2", "expected FIELD=V1,V2")]
    [InlineData("lowestPoint=1,x", "'x' is not a number")]
    [InlineData("lowestPoint=0:10:-1", "STEP that goes from FROM towards TO")]
    [InlineData("lowestPoint=0:1000:1", "at most 200 values")]
    public void BadSweeps_AreNamed(string text, string expected)
    {
        Assert.False(LevelSweep.TryParse(text, out _, out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A negative index counts from the end, so difficulty.-1.1 is entry 2 of the three, slot 1,
    /// and its -160 becomes -250.
    /// </summary>
    [Theory]
    [InlineData("difficulty.-1.1", -250, "difficulty", 2, 1)]
    [InlineData("difficulty.0.0", 0.25, "difficulty", 0, 0)]
    public void Apply_SetsTheFieldAndNothingElse(string field, double value, string list, int key, int slot)
    {
        Assert.True(new LevelSweep(field, [value]).TryApply(Encoding.UTF8.GetBytes(Level), value, out var changed, out var problem), problem);
        using var before = JsonDocument.Parse(Level);
        using var after = JsonDocument.Parse(changed);
        Assert.Equal(value, after.RootElement.GetProperty(list)[key][slot].GetDouble());
        Assert.Equal(-50, after.RootElement.GetProperty("lowestPoint").GetDouble());
        Assert.Equal(before.RootElement.GetProperty(list).GetArrayLength(), after.RootElement.GetProperty(list).GetArrayLength());
    }

    // Values printed as "0.###" read alike (0.0001 and 0.0002 both as 0), in the text lines and in the JSON value.
    [Theory]
    [InlineData(0.0001, 0.0002)]
    [InlineData(1.23456, 1.23457)]
    [InlineData(1e20, 1.0000000000000001e20)]
    public void SweepValues_PrintApart_AndReadBack(double one, double other)
    {
        // The last pair are neighbouring doubles: near 1e20 they lie 16384 apart, so Format needs
        // every significant digit to keep them distinct. The exact comparison below also requires
        // that no digit is lost on reading back.
        Assert.NotEqual(LevelSweep.Format(one), LevelSweep.Format(other));
        foreach (double v in new[] { one, other })
            Assert.Equal(v, double.Parse(LevelSweep.Format(v), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ASweepValueWhereNoRaceCompleted_GivesNoRaceTime()
    {
        // With a single failed race, the mean place is that race's own 5, while the line has to
        // say that no race completed instead of giving a time.
        var failed = new Skyslope.Game.RaceResult(1, 1, Skyslope.Game.RaceOutcome.Failed, 5, 12.5, 0, 0, 10, null) { FailReason = Skyslope.Game.FailReason.Water, Progress = 0.2 };
        string line = SimulateCli.SweepText("lowestPoint", -40, Skyslope.Game.RaceSummary.Of([failed]));
        Assert.EndsWith("mean place 5.00, no race completed", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each path breaks at a different point: an index past the end, a missing name, a field
    /// holding a string, and a word where a list needs an index.
    /// </summary>
    [Theory]
    [InlineData("difficulty.7.1", "index 7 is outside a list of 3")]
    [InlineData("speed", "no field 'speed'")]
    [InlineData("name", "does not hold a number")]
    [InlineData("difficulty.x", "expected a list index")]
    public void Apply_NamesAFieldThatIsNotThere(string field, string expected)
    {
        Assert.False(new LevelSweep(field, [1]).TryApply(Encoding.UTF8.GetBytes(Level), 1, out _, out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }
}
