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
        var (digits, length) = DecimalDigits(value);
        int power = GetPower(3, length);
        string text = Digits(digits, 0, length - power);
        if (length > 3) text += "." + Digits(digits, length - power, 3);
        return text + GetNumberName(length);
    }

    /// <summary>"$" followed by <see cref="MinifyDouble"/>.</summary>
    public static string MinifyDoubleDollar(double value) => "$" + MinifyDouble(value);

    static string MinifyWithDigitsCount(double value, int digitsCount)
    {
        var (digits, length) = DecimalDigits(value);
        int r = length % digitsCount;
        int power = GetPower(digitsCount, length);
        // Truncated, not rounded: a score of 1999 must not be shown as 2.00K before it gets there.
        string wholeText = Digits(digits, 0, length - power);
        if (length <= digitsCount || r == 0) return wholeText + GetNumberName(length);
        return wholeText + "." + Digits(digits, length - power, digitsCount - r) + GetNumberName(length);
    }

    /// <summary>
    /// The decimal digits of the number as it is written (the shortest text that reads back as the same double) and
    /// how many of them stand before the point. Working on those digits rather than dividing by powers of ten keeps
    /// exact powers such as 1e23 at 100bb: divided, the rounding of the double gives 99.99... and a digit too few.
    /// </summary>
    static (string Digits, int Length) DecimalDigits(double value)
    {
        if (!(value >= 1)) return ("0", 1);
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        int e = text.IndexOf('E', StringComparison.Ordinal);
        string mantissa = e < 0 ? text : text[..e];
        int exponent = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int point = mantissa.IndexOf('.', StringComparison.Ordinal);
        int before = point < 0 ? mantissa.Length : point;
        return (mantissa.Replace(".", "", StringComparison.Ordinal), before + exponent);
    }

    // Digits start to start + count of the number, with zeros past its last written digit.
    static string Digits(string digits, int start, int count)
    {
        var chars = new char[count];
        for (int i = 0; i < count; i++) chars[i] = start + i < digits.Length ? digits[start + i] : '0';
        return new string(chars);
    }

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
