using System.Globalization;

namespace Skyslope.Game;

/// <summary>
/// Race times as players read them: <c>m:ss.ff</c> on the results board and in records, and a running
/// <c>m:</c> + <c>ss.f</c> pair on the heads-up display taken from tables made once, so the clock's label changes
/// ten times a second without making a string each time.
/// </summary>
public static class RaceTimeText
{
    /// <summary>Minutes the display's table covers; a longer race shows this many minutes.</summary>
    public const int MaxMinutes = 99;

    static readonly string[] MinuteTexts = MakeMinutes();
    static readonly string[] TenthTexts = MakeTenths();

    /// <summary><paramref name="seconds"/> as <c>m:ss.ff</c> (0:42.31), rounded to hundredths; negative or non-finite values show as 0:00.00.</summary>
    public static string Format(double seconds)
    {
        Span<char> chars = stackalloc char[MaxFormatLength];
        return new string(chars[..Format(seconds, chars)]);
    }

    /// <summary>
    /// <paramref name="seconds"/> to the hundredth as the board shows it (halves away from zero); the race lines give
    /// times so, so that a line and the board never differ by a rounding.
    /// </summary>
    public static double Hundredths(double seconds) => Math.Round(seconds * 100, MidpointRounding.AwayFromZero) / 100;

    /// <summary>Characters <see cref="Format(double)"/> can take at most (minutes up to those of <see cref="long.MaxValue"/> hundredths).</summary>
    public const int MaxFormatLength = 24;

    /// <summary>Writes <see cref="Format(double)"/>'s text into <paramref name="into"/> (at least <see cref="MaxFormatLength"/> long) without making a string; returns its length.</summary>
    public static int Format(double seconds, Span<char> into)
    {
        double rounded = double.IsFinite(seconds) && seconds > 0 ? Math.Round(seconds * 100, MidpointRounding.AwayFromZero) : 0;
        // Past what a long holds the board shows the longest time it can write, not a wrapped-round one.
        long hundredths = rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        // Digits written by hand: the library's two-digit pattern makes garbage of its own.
        if (into.Length < MaxFormatLength || !minutes.TryFormat(into, out int n, default, CultureInfo.InvariantCulture))
            throw new ArgumentException($"room for {MaxFormatLength} characters is needed", nameof(into));
        into[n++] = ':';
        n = TwoDigits(rest / 100, into, n);
        into[n++] = '.';
        return TwoDigits(rest % 100, into, n);
    }

    static int TwoDigits(long value, Span<char> into, int at)
    {
        into[at] = (char)('0' + value / 10);
        into[at + 1] = (char)('0' + value % 10);
        return at + 2;
    }

    /// <summary>The minutes part of the running display, <c>m:</c>, for the whole minutes in <paramref name="seconds"/>.</summary>
    public static string Minutes(double seconds)
    {
        int tenths = Tenths(seconds);
        return MinuteTexts[Math.Min(tenths / 600, MaxMinutes)];
    }

    /// <summary>The seconds part of the running display, <c>ss.f</c> (whole tenths, as a stopwatch shows).</summary>
    public static string SecondsAndTenths(double seconds)
    {
        int tenths = Tenths(seconds);
        return tenths / 600 > MaxMinutes ? TenthTexts[^1] : TenthTexts[tenths % 600];
    }

    /// <summary>Whole tenths in <paramref name="seconds"/>, taken from the hundredths the board shows, so 9.397 s reads 9.4 here as 9.40 there.</summary>
    public static int Tenths(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return 0;
        double hundredths = Math.Round(seconds * 100, MidpointRounding.AwayFromZero);
        return hundredths >= 10.0 * int.MaxValue ? int.MaxValue : (int)(hundredths / 10);
    }

    static string[] MakeMinutes()
    {
        var texts = new string[MaxMinutes + 1];
        for (int m = 0; m <= MaxMinutes; m++) texts[m] = m.ToString(CultureInfo.InvariantCulture) + ":";
        return texts;
    }

    static string[] MakeTenths()
    {
        var texts = new string[600];
        for (int t = 0; t < 600; t++) texts[t] = string.Create(CultureInfo.InvariantCulture, $"{t / 10:00}.{t % 10}");
        return texts;
    }
}
