using System.CommandLine.Parsing;
using System.Globalization;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// Number options read the same on every machine: a point before the decimals and no digit grouping, whatever the
/// culture (where a comma groups thousands, "0,5" would otherwise be read as 5). What does not parse is an error.
/// </summary>
internal static class InvariantNumber
{
    public static double Double(ArgumentResult result)
    {
        if (!TryToken(result, out string token)) return 0;
        if (double.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
            return value;
        result.AddError($"{Name(result)} '{token}': expected a number such as 0.5 (a point before the decimals, no grouping)");
        return 0;
    }

    public static int Int(ArgumentResult result)
    {
        if (!TryToken(result, out string token)) return 0;
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{Name(result)} '{token}': expected a whole number such as 12");
        return 0;
    }

    public static int? NullableInt(ArgumentResult result) => TryToken(result, out _) ? Int(result) : null;

    public static double? NullableDouble(ArgumentResult result) => TryToken(result, out _) ? Double(result) : null;

    static bool TryToken(ArgumentResult result, out string token)
    {
        token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        return result.Tokens.Count > 0;
    }

    static string Name(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? result.Argument.Name;
}
