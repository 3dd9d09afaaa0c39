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
        long hundredths = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds * 100, MidpointRounding.AwayFromZero) : 0;
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 100:00}.{rest % 100:00}");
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
