using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class TextWrapTests
{
    public static TheoryData<string, float, string[]> Cases => new()
    {
        // Fits: one line as it is.
        { "short line", 1000f, ["short line"] },
        // Breaks at the last space that fits; each line within the width.
        { "one two three four five six", 150f, ["one two", "three four", "five six"] },
        // The text's own breaks are kept, an empty line too.
        { "first\n\nsecond", 1000f, ["first", "", "second"] },
        // A word wider than the line is cut where it reaches the edge, nothing lost.
        { "aaaaaaaaaaaaaaaaaaaa", 100f, ["aaaaaa", "aaaaaa", "aaaaaa", "aa"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_FitTheWidth_AtSpacesWherePossible(string text, float width, string[] expected)
    {
        // Half the font size a character makes the cases easy to count: 15 units each at size 30.
        var lines = TextWrap.Lines(text, 30f, width, (line, size) => line.Length * size * 0.5f);
        Assert.Equal(expected, lines);
    }
}
