using System.Globalization;
using System.Text.Json;

namespace Skyslope.Game;

/// <summary>
/// Typed reads of JSON values that report every fault as a <see cref="LevelProblem"/> with its field path
/// instead of throwing, so one pass over a file finds all of its faults.
/// </summary>
internal sealed class JsonFieldReader
{
    static readonly JsonDocumentOptions StrictJson = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    readonly string _file;
    readonly List<LevelProblem> _problems = [];

    public JsonFieldReader(string file) => _file = file;

    public string File => _file;

    public List<LevelProblem> Problems => _problems;

    public int ProblemCount => _problems.Count;

    public void Report(string path, string message) => _problems.Add(new LevelProblem(_file, path, message));

    public static string Field(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Format(Vec3 v) => "[" + Format(v.X) + ", " + Format(v.Y) + ", " + Format(v.Z) + "]";

    /// <summary>Parses strict JSON (no comments, no trailing commas); a syntax fault is reported with its line and position.</summary>
    public JsonDocument? Parse(ReadOnlyMemory<byte> utf8)
    {
        // Editors on some systems save a byte-order mark; it is not part of the JSON text.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            return JsonDocument.Parse(utf8, StrictJson);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long position = (e.BytePositionInLine ?? 0) + 1;
            Report("line " + line.ToString(CultureInfo.InvariantCulture) + ", position " + position.ToString(CultureInfo.InvariantCulture),
                "invalid JSON: " + WithoutLocation(e.Message));
            return null;
        }
    }

    // The parser appends "Path: $ | LineNumber: 0 | BytePositionInLine: 1." to its messages; the location is reported on its own.
    static string WithoutLocation(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" | ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }

    /// <summary>
    /// The fields of an object by name; reports a value that is no object, a field given twice and every field not in
    /// <paramref name="known"/> (a misspelt field must not pass unnoticed).
    /// </summary>
    public Dictionary<string, JsonElement>? Object(JsonElement value, string path, string[] known)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Report(path, "must be an object, not " + Describe(value.ValueKind));
            return null;
        }
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            if (!TryDecode(property, out string name))
            {
                Report(path, "has a field name that is not valid text (" + BadTextWhy + ")");
                continue;
            }
            if (System.Array.IndexOf(known, name) < 0)
            {
                Report(Field(path, name), "is not a known field (expected one of: " + string.Join(", ", known) + ")");
                continue;
            }
            if (!fields.TryAdd(name, property.Value))
                Report(Field(path, name), "is given more than once");
        }
        return fields;
    }

    /// <summary>The field's value, or a "is required" problem when it is absent.</summary>
    public bool Required(Dictionary<string, JsonElement> fields, string path, string name, out JsonElement value)
    {
        if (fields.TryGetValue(name, out value)) return true;
        Report(Field(path, name), "is required");
        return false;
    }

    public bool Number(JsonElement value, string path, out float number)
    {
        number = 0f;
        if (value.ValueKind != JsonValueKind.Number)
        {
            Report(path, "must be a number, not " + Describe(value.ValueKind));
            return false;
        }
        if (!value.TryGetDouble(out double d) || !float.IsFinite((float)d))
        {
            Report(path, "must be a number within ±3.4e38, not " + value.GetRawText());
            return false;
        }
        number = (float)d;
        return true;
    }

    public bool Integer(JsonElement value, string path, out int integer)
    {
        integer = 0;
        if (value.ValueKind != JsonValueKind.Number)
        {
            Report(path, "must be a whole number, not " + Describe(value.ValueKind));
            return false;
        }
        if (!value.TryGetInt32(out integer))
        {
            Report(path, "must be a whole number, not " + value.GetRawText());
            return false;
        }
        return true;
    }

    public string? Text(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Report(path, "must be a string, not " + Describe(value.ValueKind));
            return null;
        }
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            Report(path, "must be valid text (" + BadTextWhy + ")");
            return null;
        }
    }

    // The parser checks the structure only; a string's bytes are decoded when it is read.
    const string BadTextWhy = "it holds bytes that are not UTF-8, or an escaped half of a surrogate pair";

    static bool TryDecode(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>
    /// Checks that the value is an array of <paramref name="minimum"/> to <paramref name="maximum"/> items;
    /// <paramref name="noun"/> names one item in the message.
    /// </summary>
    public bool Array(JsonElement value, string path, int minimum, string noun, int maximum = int.MaxValue)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Report(path, "must be an array, not " + Describe(value.ValueKind));
            return false;
        }
        int count = value.GetArrayLength();
        if (count < minimum)
        {
            Report(path, "must have at least " + minimum.ToString(CultureInfo.InvariantCulture) + " " + noun
                + (minimum == 1 ? "" : "s") + ", not " + count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (count > maximum)
        {
            Report(path, "must have at most " + maximum.ToString(CultureInfo.InvariantCulture) + " " + noun
                + (maximum == 1 ? "" : "s") + ", not " + count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }

    /// <summary>Reports a number outside <paramref name="min"/>..<paramref name="max"/>; <paramref name="why"/> says what the range protects.</summary>
    public bool Within(float number, string path, float min, float max, string why)
    {
        if (number >= min && number <= max) return true;
        Report(path, "must lie within " + Format(min) + ".." + Format(max) + " (" + why + "), not " + FormatWide(number));
        return false;
    }

    /// <summary>Reports any component of <paramref name="vector"/> outside ±<paramref name="extent"/>.</summary>
    public bool WithinExtent(Vec3 vector, string path, float extent, string why)
    {
        bool ok = true;
        for (int i = 0; i < 3; i++) ok &= Within(vector[i], Item(path, i), -extent, extent, why);
        return ok;
    }

    /// <summary>Reports any component of a size outside <paramref name="min"/>..<paramref name="max"/>.</summary>
    public bool SizeWithin(Vec3 size, string path, float min, float max, string why)
    {
        bool ok = true;
        for (int i = 0; i < 3; i++) ok &= Within(size[i], Item(path, i), min, max, why);
        return ok;
    }

    /// <summary>A number as an author would write it: plain when moderate, in exponent form when huge or tiny.</summary>
    public static string FormatWide(float value)
    {
        float magnitude = MathF.Abs(value);
        return magnitude == 0f || (magnitude >= 1e-3f && magnitude < 1e7f)
            ? Format(value)
            : value.ToString("0.###e0", CultureInfo.InvariantCulture);
    }

    /// <summary>An <c>[x, y, z]</c> array of three numbers.</summary>
    public bool Vector(JsonElement value, string path, out Vec3 vector)
    {
        vector = default;
        if (value.ValueKind != JsonValueKind.Array)
        {
            Report(path, "must be [x, y, z], an array of 3 numbers, not " + Describe(value.ValueKind));
            return false;
        }
        int count = value.GetArrayLength();
        if (count != 3)
        {
            Report(path, "must be [x, y, z], an array of 3 numbers, not of " + count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        bool ok = Number(value[0], Item(path, 0), out float x);
        ok &= Number(value[1], Item(path, 1), out float y);
        ok &= Number(value[2], Item(path, 2), out float z);
        vector = new Vec3(x, y, z);
        return ok;
    }

    /// <summary>An <c>[x, y, z]</c> size whose every component is greater than 0.</summary>
    public bool Size(JsonElement value, string path, out Vec3 size)
    {
        if (!Vector(value, path, out size)) return false;
        bool ok = true;
        for (int i = 0; i < 3; i++)
        {
            if (size[i] > 0f) continue;
            Report(Item(path, i), "must be greater than 0");
            ok = false;
        }
        return ok;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
