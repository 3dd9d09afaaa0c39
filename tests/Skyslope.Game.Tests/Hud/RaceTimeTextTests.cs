/*
 * Pins the texts made for race times and places: the board's hundredths, the display's minutes and
 * tenths, and the suffix of a place.
 */
namespace Skyslope.Game.Tests;

public sealed class RaceTimeTextTests
{
    /// <summary>
    /// The time is rounded to hundredths first and the tenths are cut from that: 9.397 becomes 9.40
    /// and shows 09.4, while 83.25 shows 23.2. Rounding carries, so 59.996 is a full minute.
    /// Negative and NaN count as zero, and 1e300 is held to long.MaxValue hundredths.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00.00", "0:", "00.0")]
    [InlineData(9.397, "0:09.40", "0:", "09.4")] // the display's tenths follow the board's hundredths
    [InlineData(9.3949, "0:09.39", "0:", "09.3")]
    [InlineData(59.996, "1:00.00", "1:", "00.0")]
    [InlineData(83.25, "1:23.25", "1:", "23.2")]
    [InlineData(-4.0, "0:00.00", "0:", "00.0")]
    [InlineData(double.NaN, "0:00.00", "0:", "00.0")]
    [InlineData(100.0 * 60, "100:00.00", "99:", "59.9")] // past the display's table it stands at its last value
    [InlineData(1e300, "1537228672809129:18.07", "99:", "59.9")] // the longest time a board can write
    public void Texts_ShowMinutesSecondsAndFractions_TheSameOnBoardAndDisplay(double seconds, string board, string minutes, string rest)
    {
        Assert.Equal(board, RaceTimeText.Format(seconds));
        // The board's labels take the same characters without a string.
        Span<char> into = stackalloc char[RaceTimeText.MaxFormatLength];
        Assert.Equal(board, into[..RaceTimeText.Format(seconds, into)].ToString());
        Assert.Equal(minutes, RaceTimeText.Minutes(seconds));
        Assert.Equal(rest, RaceTimeText.SecondsAndTenths(seconds));
    }

    [Fact]
    public void DisplayTexts_AreMadeOnce_SoTheRunningClockMakesNoStrings()
    {
        // Without its full minute 72.31 is 12.31, so both cut to 12.3 and must return one string
        // instance; 61 and 119.9 likewise share minute 1.
        Assert.Same(RaceTimeText.SecondsAndTenths(12.34), RaceTimeText.SecondsAndTenths(72.31));
        Assert.Same(RaceTimeText.Minutes(61), RaceTimeText.Minutes(119.9));
    }

    /// <summary>
    /// The suffix goes by the whole number, not its last digit, so 21 takes "th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(21, "21th")]
    [InlineData(113, "113th")]
    public void PlaceText_HasTheGamesSuffix(int place, string text) => Assert.Equal(text, PlaceText.Of(place));
}
