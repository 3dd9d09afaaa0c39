using System.Globalization;

namespace Skyslope.Game;

/// <summary>Doubles for scores: clamping, infinity guards and text that round-trips through the prefs store.</summary>
/// <remarks>Text follows the current culture, so what <see cref="DToStr"/> writes <see cref="StrToD"/> reads on the same settings.</remarks>
public static class NumberUtils
{
    /// <summary><paramref name="min"/> below it, <paramref name="max"/> above it, else the value.</summary>
    public static double Clamp(double value, double min, double max)
    {
        if (value < min) return min;
        if (max < value) return max;
        return value;
    }

    /// <summary>True for positive and for negative infinity.</summary>
    public static bool IsInfinity(double number) => double.IsInfinity(number);

    /// <summary>The largest finite double for an infinity of either sign, else the number.</summary>
    public static double Capture(double number) => IsInfinity(number) ? double.MaxValue : number;

    /// <summary>The number with 17 significant digits, which parses back to the same double.</summary>
    public static string DToStr(double number) => number.ToString("G17", CultureInfo.CurrentCulture);

    /// <summary>0 for a null or empty text, else the parsed number; text that is no number throws <see cref="FormatException"/>.</summary>
    public static double StrToD(string? numberStr) =>
        string.IsNullOrEmpty(numberStr) ? 0 : double.Parse(numberStr, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>The short form from a million on, below it the whole number with group separators.</summary>
    public static string DToStrMinified(double number) =>
        number >= 1_000_000 ? LongInt.MinifyDouble(number) : number.ToString("N0", CultureInfo.CurrentCulture);
}
