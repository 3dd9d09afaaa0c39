using System.Globalization;
using System.Text.Json.Nodes;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// One field of a level file and the values to try it at: <c>FIELD=V1,V2,...</c>, FIELD a path of object keys and
/// array indices separated by dots, an index below zero counting from the end (<c>difficulty.-1.1</c> is the value of
/// the last difficulty key), or <c>FIELD=FROM:TO:STEP</c> for an even range.
/// </summary>
public sealed record LevelSweep(string Field, double[] Values)
{
    const int MaxValues = 200;

    public static bool TryParse(string text, out LevelSweep sweep, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        sweep = null!;
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || eq == text.Length - 1)
        {
            problem = $"--sweep {text}: expected FIELD=V1,V2,... or FIELD=FROM:TO:STEP, for example difficulty.-1.1=-250,-225,-200";
            return false;
        }
        string field = text[..eq].Trim();
        string list = text[(eq + 1)..];
        var values = new List<double>();
        var parts = list.Split(':');
        if (parts.Length == 3)
        {
            if (!TryNumber(parts[0], out double from) || !TryNumber(parts[1], out double to) || !TryNumber(parts[2], out double step) || step == 0 || Math.Sign(to - from) * Math.Sign(step) < 0)
            {
                problem = $"--sweep {text}: FROM:TO:STEP needs three numbers with a STEP that goes from FROM towards TO";
                return false;
            }
            for (int i = 0; ; i++)
            {
                double v = from + i * step;
                if (step > 0 ? v > to + Math.Abs(step) * 1e-9 : v < to - Math.Abs(step) * 1e-9) break;
                values.Add(Math.Round(v, 9));
                if (values.Count > MaxValues) break;
            }
        }
        else
        {
            foreach (string part in list.Split(','))
            {
                if (!TryNumber(part, out double v))
                {
                    problem = $"--sweep {text}: '{part.Trim()}' is not a number";
                    return false;
                }
                values.Add(v);
            }
        }
        if (values.Count > MaxValues)
        {
            problem = $"--sweep {text}: at most {MaxValues} values";
            return false;
        }
        sweep = new LevelSweep(field, [.. values]);
        problem = "";
        return true;
    }

    /// <summary>The level file's bytes with the field set to <paramref name="value"/>; the field must exist and hold a number.</summary>
    public bool TryApply(byte[] levelJson, double value, out byte[] changed, out string problem)
    {
        changed = [];
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(levelJson, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = "the level file is not JSON: " + e.Message;
            return false;
        }
        string[] steps = Field.Split('.');
        JsonNode? node = root;
        JsonNode? parent = null;
        object? last = null;
        foreach (string step in steps)
        {
            parent = node;
            if (node is JsonObject o)
            {
                if (!o.TryGetPropertyValue(step, out node))
                {
                    problem = $"the level file has no field '{step}' there";
                    return false;
                }
                last = step;
            }
            else if (node is JsonArray a && int.TryParse(step, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
            {
                if (index < 0) index += a.Count;
                if (index < 0 || index >= a.Count)
                {
                    problem = $"index {step} is outside a list of {a.Count}";
                    return false;
                }
                node = a[index];
                last = index;
            }
            else
            {
                problem = $"'{step}' does not lead anywhere (expected {(node is JsonArray ? "a list index" : "a field name")})";
                return false;
            }
        }
        if (node is not JsonValue v || !v.TryGetValue(out double _))
        {
            problem = "the field does not hold a number";
            return false;
        }
        var replacement = JsonValue.Create(value);
        if (parent is JsonObject po) po[(string)last!] = replacement;
        else ((JsonArray)parent!)[(int)last!] = replacement;
        changed = System.Text.Encoding.UTF8.GetBytes(root!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        problem = "";
        return true;
    }

    // The shortest text that reads back as the value: two values of a sweep never print alike (0.0001 and 0.0002
    // both printed as 0), and the JSON line gives the value that was raced.
    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
