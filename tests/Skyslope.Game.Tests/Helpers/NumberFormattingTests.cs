/*
 * Covers how numbers become text and back: short forms with suffixes, grouped whole numbers,
 * lossless doubles, the largest of a list, and the helpers that store, animate or copy such text.
 * Tests whose text depends on separators hold an InvariantishCulture until they end, which puts
 * the old culture back. Those that touch preferences, labels or the clipboard make a host's engine
 * current first.
 */
using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class NumberFormattingTests
{
    /// <summary>
    /// Digits are cut, never rounded: 12345 is 12.345K and shows as 12.3K. Below a thousand the
    /// fraction goes altogether, so 12.7 shows as 12.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999d, "999")]
    [InlineData(12.7d, "12")]
    [InlineData(1000d, "1.00K")]
    [InlineData(1234d, "1.23K")]
    [InlineData(12345d, "12.3K")]
    [InlineData(123456789d, "123M")]
    public void Short_forms_keep_three_truncated_digits(double value, string expected)
    {
        using var _ = new InvariantishCulture();
        Assert.Equal(expected, LongInt.MinifyDouble(value));
    }

    /// <summary>
    /// Many powers of ten have no exact double: 1e23 is stored slightly below its value, and plain
    /// truncation would show 99.9 in place of 100. The rows of nines guard the other side, since
    /// 999,999,999,999 must not be rounded up to the next suffix.
    /// </summary>
    [Theory]
    [InlineData(1e23, "100bb", "100.000bb")]
    [InlineData(1e210, "1.00MM", "1.000MM")]
    [InlineData(1e21, "1.00bb", "1.000bb")]
    [InlineData(1e22, "10.0bb", "10.000bb")]
    [InlineData(999_999_999_999d, "999B", "999.999B")]
    [InlineData(1999d, "1.99K", "1.999K")]
    public void Short_forms_of_exact_powers_of_ten_keep_their_digits(double value, string shortForm, string sixDigits)
    {
        Assert.Equal(shortForm, LongInt.MinifyDouble(value));
        Assert.Equal(sixDigits, LongInt.Minify6DigitsDouble(value));
    }

    [Fact]
    public void Every_power_of_ten_shows_one_to_three_integer_digits_a_one_and_zeros()
    {
        for (int k = 0; k < 250; k++)
        {
            // Parsing gives the double nearest to the power, without the error that repeated
            // multiplication would build up.
            double value = double.Parse("1e" + k.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            // The remainder of k by 3 sets the digits before the point: 1e22 has remainder 1 and
            // shows as 10.0. Below 1e3 there is no suffix and no decimals.
            string expected = k < 3 ? "1" + new string('0', k) : (k % 3) switch
            {
                0 => "1.00",
                1 => "10.0",
                _ => "100",
            };
            string text = LongInt.MinifyDouble(value);
            // The character after the expected digits must not be a digit, so 1.000K would fail.
            // For k below 3 nothing follows, and 'x' fills in as a non-digit. The slice is reached
            // only if the prefix matched, so it cannot run past the end.
            Assert.True(text.StartsWith(expected, StringComparison.Ordinal) && !char.IsDigit(text[expected.Length..].FirstOrDefault('x')),
                $"1e{k} is shown as {text}; {expected} and a suffix expected");
        }
    }

    /// <summary>
    /// Comparisons with NaN are false, so a maximum that simply starts from the first number would
    /// stay at NaN. Even negative infinity has to win over it; NaN comes back only when there is
    /// nothing else.
    /// </summary>
    [Theory]
    [InlineData(new[] { double.NaN, 5d, 3d }, 5d)]
    [InlineData(new[] { 5d, double.NaN, 3d }, 5d)]
    [InlineData(new[] { double.NaN, double.NegativeInfinity }, double.NegativeInfinity)]
    [InlineData(new[] { double.NaN }, double.NaN)]
    [InlineData(new[] { -2d, -1d }, -1d)]
    public void The_largest_score_passes_over_a_NaN_wherever_it_stands(double[] numbers, double expected)
    {
        Assert.Equal(expected, LongMax.Max(numbers));
    }

    [Fact]
    public void Short_form_variants_and_suffix_table_ends()
    {
        using var _ = new InvariantishCulture();
        Assert.Equal("$1.23K", LongInt.MinifyDoubleDollar(1234));
        Assert.Equal("1.234K", LongInt.Minify6DigitsDouble(1234));
        Assert.Equal("123.456M", LongInt.Minify6DigitsDouble(123456789));
        Assert.Equal(85, LongInt.ShortNumbers.Count);
        // The suffixes run out between these two values: 1e247 still has letters, 1e253 gets
        // question marks.
        Assert.EndsWith("??", LongInt.MinifyDouble(1e253), StringComparison.Ordinal);
        Assert.EndsWith("YT", LongInt.MinifyDouble(1e247), StringComparison.Ordinal);
    }

    [Fact]
    public void Grouped_whole_numbers_below_a_million_short_forms_above()
    {
        using var _ = new InvariantishCulture();
        // The last value written in full; one more switches to the short form.
        Assert.Equal("999,999", NumberUtils.DToStrMinified(999_999));
        Assert.Equal("1.00M", NumberUtils.DToStrMinified(1_000_000));
    }

    [Fact]
    public void Doubles_survive_text_and_extremes_are_defined()
    {
        using var _ = new InvariantishCulture();
        // The sum is 0.30000000000000004, which needs 17 digits to come back as the same double.
        double value = 0.1 + 0.2;
        Assert.Equal(value, NumberUtils.StrToD(NumberUtils.DToStr(value)));
        // Empty text reads as zero, whereas text that is no number throws, as the last line
        // checks.
        Assert.Equal(0d, NumberUtils.StrToD(""));
        Assert.Equal(double.MaxValue, NumberUtils.Capture(double.NegativeInfinity));
        Assert.Equal(long.MinValue, LongMax.Max(Array.Empty<long>()));
        Assert.Equal(-double.MaxValue, LongMax.Max(Array.Empty<double>()));
        Assert.Throws<FormatException>(() => NumberUtils.StrToD("five"));
    }

    [Fact]
    public void An_int_entry_moves_to_a_text_entry_once()
    {
        using var _ = new InvariantishCulture();
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        PrefsStoreUtils.ConvertIntToDoubleString("Coins", "CoinsText");
        // Without an old entry nothing is written, not even a zero.
        Assert.False(PrefsStore.HasKey("CoinsText"));

        PrefsStore.SetInt("Coins", 5);
        PrefsStoreUtils.ConvertIntToDoubleString("Coins", "CoinsText");
        // The old key is removed with the move, so a second call would find nothing to convert.
        Assert.False(PrefsStore.HasKey("Coins"));
        Assert.Equal("5", PrefsStore.GetString("CoinsText"));
    }

    [Fact]
    public void A_counting_label_moves_only_with_the_manual_clock()
    {
        using var _ = new InvariantishCulture();
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var label = new GameObject("score").AddComponent<Text>();
        label.AnimateNumberText(0, 2_000_000, 1f);

        host.Run(30);
        Assert.NotEqual("2.00M", label.text);

        // 70 updates of 1/60 s make about 1.17 s, enough to carry the one-second count to its end.
        for (int i = 0; i < 70; i++) Tweens.ManualUpdate(1f / 60f, 1f / 60f);
        Assert.Equal("2.00M", label.text);
    }

    [Fact]
    public void Text_goes_to_the_clipboard()
    {
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        "seed 42".CopyToClipboard();
        // The extension is given no engine, so the text reaches this host's clipboard through the
        // current one.
        Assert.Equal("seed 42", host.Engine.GetService<Clipboard>().Text);
    }

    /// <summary>Pins a culture with a comma group separator and a point decimal for the duration of a test.</summary>
    sealed class InvariantishCulture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so this holds the culture from
        /// before the switch.
        /// </summary>
        readonly CultureInfo _saved = CultureInfo.CurrentCulture;
        public InvariantishCulture() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        public void Dispose() => CultureInfo.CurrentCulture = _saved;
    }
}
