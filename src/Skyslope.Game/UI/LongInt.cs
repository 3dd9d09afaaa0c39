using System.Globalization;

namespace Skyslope.Game;

/// <summary>Short forms of large numbers for score and currency displays: 1.23K, 12.3M, 1.00aa.</summary>
/// <remarks>Defined for finite values of 0 or more; the decimal point is always ".", whatever the culture.</remarks>
public static class LongInt
{
    /// <summary>The suffix for numbers of 3·i + 1 to 3·i + 3 integer digits at index i; the last entry serves every longer number.</summary>
    public static readonly IReadOnlyList<string> ShortNumbers = BuildShortNumbers();

    static string[] BuildShortNumbers()
    {
        var names = new string[85];
        names[0] = "";
        names[1] = "K";
        names[2] = "M";
        names[3] = "B";
        names[4] = "T";
        names[5] = "Q";
        for (int i = 0; i < 26; i++)
        {
            char lower = (char)('a' + i);
            char upper = (char)('A' + i);
            names[6 + i] = new string(lower, 2);
            names[32 + i] = string.Concat(upper.ToString(), lower.ToString());
            names[58 + i] = new string(upper, 2);
        }
        names[82] = "YT"; // not "YY": the form the game has always shown at this size
        names[84] = "??";
        return names;
    }

    /// <summary>Three significant digits, truncated: 1234 gives 1.23K, 12345 gives 12.3K, 123456 gives 123K.</summary>
    public static string MinifyDouble(double value) => MinifyWithDigitsCount(value, 3);

    /// <summary>The group shown with three decimals: 1234 gives 1.234K, 123456789 gives 123.456M.</summary>
    public static string Minify6DigitsDouble(double value)
    {
        int length = GetLength(value);
        int power = GetPower(3, length);
        int whole = (int)(value / Math.Pow(10, power));
        string text;
        if (length > 3)
        {
            int fraction = (int)(value / Math.Pow(10, power - 3)) - whole * 1000;
            text = whole.ToString(CultureInfo.InvariantCulture) + "." + fraction.ToString("000", CultureInfo.InvariantCulture);
        }
        else
        {
            text = whole.ToString(CultureInfo.InvariantCulture);
        }
        return text + GetNumberName(length);
    }

    /// <summary>"$" followed by <see cref="MinifyDouble"/>.</summary>
    public static string MinifyDoubleDollar(double value) => "$" + MinifyDouble(value);

    static string MinifyWithDigitsCount(double value, int digitsCount)
    {
        int length = GetLength(value);
        int r = length % digitsCount;
        int power = GetPower(digitsCount, length);
        // Truncated, not rounded: a score of 1999 must not be shown as 2.00K before it gets there.
        int whole = (int)(value / Math.Pow(10, power));
        string wholeText = whole.ToString(CultureInfo.InvariantCulture);
        if (length <= digitsCount) return wholeText + GetNumberName(length);

        int decimals = digitsCount - r;
        int multiplier = (int)MathF.Pow(10f, decimals);
        int fraction = (int)(value / Math.Pow(10, power) * multiplier) - whole * multiplier;
        if (r == 0) return wholeText + GetNumberName(length);

        string fractionText = fraction.ToString(decimals == 2 ? "00" : "0", CultureInfo.InvariantCulture);
        return wholeText + "." + fractionText + GetNumberName(length);
    }

    static int GetLength(double value) => value == 0 ? 1 : (int)Math.Log10(value) + 1;

    static int GetPower(int digitsCount, int length)
    {
        int r = length % digitsCount;
        return r != 0 ? length - r : length - digitsCount;
    }

    static string GetNumberName(int length)
    {
        int index = Math.Clamp((length - 1) / 3, 0, ShortNumbers.Count - 1);
        return ShortNumbers[index];
    }
}
