/*
 * Turns rider JSON into RiderTuning records and checks the values on the way. ReadFolder goes
 * through the files with ReadFile, which loads the bytes and passes them to Read; Read parses them
 * and lets ReadRider build the record section by section. One JsonFieldReader per file is handed
 * down through the helpers and gathers the problems. A helper that meets a bad value returns a
 * stand-by value and lets the pass go on, and Read then withholds the half-good record. Rules that
 * span files, the numbers of players and bots, are checked in ReadFolder.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Reads rider tuning files. Every fault is reported as <c>file: path.to.field: what is wrong</c>, all of them in one
/// pass, so a designer tuning a rider sees everything that is off at once.
/// </summary>
public static class RiderTuningReader
{
    /// <summary>
    /// These lists go to reader.Object as the known names of each object, so a field newly read in
    /// ReadRider must be added to its list too.
    /// </summary>
    static readonly string[] RiderFields = ["format", "name", "color", "player", "robber", "body", "drive", "suspension", "gravity", "glider"];
    static readonly string[] BodyFields = ["mass", "drag", "angularDrag"];
    static readonly string[] DriveFields =
        ["accelerationFactor", "accelerationCurve", "torqueFactor", "driftFrictionFactor", "maxHorizontalSpeed", "responsiveControl"];
    static readonly string[] SuspensionFields = ["springFactor", "dampingFactor", "rayLength"];
    static readonly string[] GravityFields = ["gravityFactor", "maxVerticalSpeed"];
    static readonly string[] GliderFields = ["minVerticalVelocity", "collectibleConsumptionDuration"];

    // Beyond these the physics refuses its forces as not finite or throws the rider across the world in one step.
    const string PhysicsWhy = "what the physics can take";

    /// <summary>Reads one rider file from disk; a missing or unreadable file gives one problem.</summary>
    public static LevelReadResult<RiderTuning> ReadFile(string path, string file)
    {
        // The path is only for opening the file; the shorter file name is what the problems show.
        if (!LevelReader.TryReadBytes(path, file, out var bytes, out var problem))
            return new LevelReadResult<RiderTuning>(null, [problem]);
        return Read(file, bytes);
    }

    /// <summary>
    /// Works on bytes already in memory, so it needs no disk. The result holds either a tuning and
    /// no problems, or null and the problems.
    /// </summary>
    public static LevelReadResult<RiderTuning> Read(string file, ReadOnlyMemory<byte> utf8)
    {
        var reader = new JsonFieldReader(file);
        RiderTuning? tuning = null;
        using (var document = reader.Parse(utf8))
        {
            if (document is not null) tuning = ReadRider(reader, document.RootElement);
        }
        // One problem is enough to drop the tuning, because it may hold fallbacks in place of the
        // values the designer wrote.
        return reader.ProblemCount == 0
            ? new LevelReadResult<RiderTuning>(tuning, [])
            : new LevelReadResult<RiderTuning>(null, [.. reader.Problems]);
    }

    /// <summary>
    /// Reads every <c>*.json</c> of the folder in name order; the race needs one player and four bots.
    /// </summary>
    public static (ImmutableArray<RiderTuning> Riders, ImmutableArray<LevelProblem> Problems) ReadFolder(string folder, int botCount)
    {
        var problems = new List<LevelProblem>();
        var riders = new List<RiderTuning>();
        // The trailing separator goes first, since GetFileName of "riders/" would be empty.
        string where = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        string[] files;
        try
        {
            // A missing folder counts as an empty one and shows up below as zero players.
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return ([], [new LevelProblem(where, "", "the riders folder cannot be read: " + e.Message, IsUnreadable: true)]);
        }
        // The file system promises no order. Ordinal sorting is the same on every machine and goes
        // by character, so "bot10.json" comes before "bot2.json".
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
        {
            var result = ReadFile(path, Path.GetFileName(path));
            problems.AddRange(result.Problems);
            if (result.Value is not null) riders.Add(result.Value);
        }
        // The riders are counted only when every file read cleanly; otherwise a single broken bot
        // file would also be reported as a missing bot.
        if (problems.Count == 0)
        {
            int players = 0, bots = 0;
            foreach (var rider in riders)
            {
                if (rider.IsPlayer) players++;
                else bots++;
            }
            if (players != 1)
                problems.Add(new LevelProblem(where, "", "must hold exactly one rider with \"player\": true, not " + Count(players)));
            if (bots != botCount)
                problems.Add(new LevelProblem(where, "", "must hold " + Count(botCount) + " bot riders, not " + Count(bots)));
        }
        // The player rides first: the race's rider list puts the player's rider at the front.
        riders.Sort(static (a, b) => b.IsPlayer.CompareTo(a.IsPlayer));
        // Riders that read cleanly are returned even when there are problems, so a caller has to
        // look at Problems before using the list.
        return ([.. riders], [.. problems]);
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null only when the root yields no fields. After any other fault it still returns a
    /// filled record, and Read decides by the problem count whether that record is used.
    /// </summary>
    static RiderTuning? ReadRider(JsonFieldReader reader, JsonElement root)
    {
        var fields = reader.Object(root, "", RiderFields);
        if (fields is null) return null;

        if (reader.Required(fields, "", "format", out var format) && reader.Integer(format, "format", out int version) && version != 1)
            reader.Report("format", "must be 1, not " + Count(version));

        string name = "";
        if (reader.Required(fields, "", "name", out var nameValue))
        {
            name = reader.Text(nameValue, "name") ?? "";
            // Length counts UTF-16 units, so an emoji may take two of the 20.
            if (name.Length is < 1 or > 20) reader.Report("name", "must be 1 to 20 characters, not " + Count(name.Length));
        }

        var color = new Color(1f, 1f, 1f);
        if (reader.Required(fields, "", "color", out var colorValue) && reader.Text(colorValue, "color") is { } hex)
        {
            if (!TryParseHex(hex, out color)) reader.Report("color", "must be a colour \"#RRGGBB\", not \"" + hex + "\"");
        }

        var tuning = new RiderTuning
        {
            Name = name,
            Color = color,
            IsPlayer = Flag(reader, fields, "", "player"),
            IsRobber = Flag(reader, fields, "", "robber"),
        };

        // Each section is optional, and so is each field in it. The record's own defaults serve as
        // fallbacks: a body with only "drag" keeps a mass of 1.
        if (Section(reader, fields, "body", BodyFields) is { } body)
        {
            tuning = tuning with
            {
                Mass = Within(reader, body, "body", "mass", tuning.Mass, 0.01f, 1000f, PhysicsWhy),
                Drag = Within(reader, body, "body", "drag", tuning.Drag, 0f, 100f, PhysicsWhy),
                AngularDrag = Within(reader, body, "body", "angularDrag", tuning.AngularDrag, 0f, 100f, PhysicsWhy),
            };
        }
        if (Section(reader, fields, "drive", DriveFields) is { } drive)
        {
            // Movement removes drift factor × step time of the sideways speed per step. At 50
            // steps a second the limit of 49 removes 49 × 0.02 = 0.98 of it; 50 would remove all,
            // and more would reverse it.
            tuning = tuning with
            {
                AccelerationFactor = Within(reader, drive, "drive", "accelerationFactor", tuning.AccelerationFactor, 0f, 1000f, PhysicsWhy),
                AccelerationCurve = ReadCurve(reader, drive, "drive", "accelerationCurve"),
                TorqueFactor = Within(reader, drive, "drive", "torqueFactor", tuning.TorqueFactor, 0f, 100f, PhysicsWhy),
                DriftFrictionFactor = Within(reader, drive, "drive", "driftFrictionFactor", tuning.DriftFrictionFactor, 0f, 49f,
                    "so that sideways sliding dies out instead of flipping sign every step"),
                MaxHorizontalSpeed = Within(reader, drive, "drive", "maxHorizontalSpeed", tuning.MaxHorizontalSpeed, 1f, 1000f, PhysicsWhy),
                ResponsiveControl = Flag(reader, drive, "drive", "responsiveControl"),
            };
        }
        if (Section(reader, fields, "suspension", SuspensionFields) is { } suspension)
        {
            tuning = tuning with
            {
                SpringFactor = Within(reader, suspension, "suspension", "springFactor", tuning.SpringFactor, 4f, 500f,
                    "softer sinks the wheels below the ground, stiffer throws the rider off it"),
                DampingFactor = Within(reader, suspension, "suspension", "dampingFactor", tuning.DampingFactor, 0f, 20f,
                    "stronger overshoots in one step of 1/60 s and shakes the rider apart"),
                RayLength = Within(reader, suspension, "suspension", "rayLength", tuning.RayLength, 2f, 5f,
                    "the wheels rest 2 units above the ground and the rays are at most 5 long"),
            };
        }
        if (Section(reader, fields, "gravity", GravityFields) is { } gravity)
        {
            // The falling cap is written as a positive size, unlike the glider's signed velocity
            // below.
            tuning = tuning with
            {
                GravityFactor = Within(reader, gravity, "gravity", "gravityFactor", tuning.GravityFactor, 0f, 200f, PhysicsWhy),
                MaxVerticalSpeed = Within(reader, gravity, "gravity", "maxVerticalSpeed", tuning.MaxVerticalSpeed, 1f, 1000f, PhysicsWhy),
            };
        }
        if (Section(reader, fields, "glider", GliderFields) is { } glider)
        {
            // Down is negative here: -6 means sinking at 6 units a second, and a positive 6 is out
            // of range.
            tuning = tuning with
            {
                MinVerticalVelocity = Within(reader, glider, "glider", "minVerticalVelocity", tuning.MinVerticalVelocity, -150f, 0f,
                    "it is the slowest sinking allowed while gliding"),
                CollectibleConsumptionDuration = Within(reader, glider, "glider", "collectibleConsumptionDuration",
                    tuning.CollectibleConsumptionDuration, 0.01f, 60f, "seconds"),
            };
        }
        // Covers a missing drive section as well as a drive without a curve. The one flat key of
        // value 1 is a neutral thrust multiplier.
        if (tuning.AccelerationCurve.IsDefaultOrEmpty)
            tuning = tuning with { AccelerationCurve = [new LevelCurveKey(0f, 1f, 0f, 0f, IsSmooth: true)] };
        return tuning;
    }

    /// <summary>
    /// An absent section gives null without a problem, and the caller then keeps the defaults.
    /// </summary>
    static Dictionary<string, JsonElement>? Section(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string name, string[] known) =>
        fields.TryGetValue(name, out var value) ? reader.Object(value, name, known) : null;

    /// <summary>
    /// Absent means false. Only the JSON literals count, so "true" in quotes or 1 is reported.
    /// </summary>
    static bool Flag(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string path, string name)
    {
        if (!fields.TryGetValue(name, out var value)) return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        reader.Report(JsonFieldReader.Field(path, name), "must be true or false");
        return false;
    }

    /// <summary>
    /// An absent field returns the fallback without a range check, so the defaults in RiderTuning
    /// must themselves lie within the limits passed here.
    /// </summary>
    static float Within(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string path, string name, float fallback,
        float min, float max, string why)
    {
        if (!fields.TryGetValue(name, out var value)) return fallback;
        string at = JsonFieldReader.Field(path, name);
        if (!reader.Number(value, at, out float number)) return fallback;
        return reader.Within(number, at, min, max, why) ? number : fallback;
    }



    /// <summary>
    /// A faulty key is reported and skipped while the later ones are still checked. An empty result
    /// makes ReadRider put in its default curve.
    /// </summary>
    static ImmutableArray<LevelCurveKey> ReadCurve(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string path, string name)
    {
        if (!fields.TryGetValue(name, out var value)) return [];
        string at = JsonFieldReader.Field(path, name);
        if (!reader.Array(value, at, 1, "key", LevelLimits.MaxDifficultyKeys)) return [];
        var keys = new List<LevelCurveKey>();
        // One buffer serves all keys, as a stackalloc inside the loop would use more stack each
        // round. After a two-number key, slots 2 and 3 may still hold an earlier key's tangents,
        // so they are read only when count is 4.
        Span<float> numbers = stackalloc float[4];
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index advances before any check, so paths keep matching the positions in the
            // file after a skipped key.
            string keyPath = JsonFieldReader.Item(at, index++);
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (item.ValueKind != JsonValueKind.Array || (item.GetArrayLength() != 2 && item.GetArrayLength() != 4))
            {
                reader.Report(keyPath, "must be a key [t, value] or [t, value, inTangent, outTangent]");
                continue;
            }
            int count = item.GetArrayLength();
            bool ok = true;
            // The &= does not short-circuit, so the remaining numbers of a key are read even after
            // a bad one.
            for (int i = 0; i < count; i++) ok &= reader.Number(item[i], JsonFieldReader.Item(keyPath, i), out numbers[i]);
            if (!ok) continue;
            ok &= reader.Within(numbers[0], JsonFieldReader.Item(keyPath, 0), -10f, 10f, "the alignment with the track is -1..1");
            ok &= reader.Within(numbers[1], JsonFieldReader.Item(keyPath, 1), -100f, 100f, "a factor of the acceleration");
            for (int i = 2; i < count; i++)
                ok &= reader.Within(numbers[i], JsonFieldReader.Item(keyPath, i), -LevelLimits.MaxTangent, LevelLimits.MaxTangent, "value per unit of t");
            if (!ok) continue;
            // Compares with the last accepted key, not the last one written: after t = 0 and a
            // rejected t = 20, a key at 0.5 is measured against 0.
            if (keys.Count > 0 && numbers[0] <= keys[^1].Time)
            {
                reader.Report(JsonFieldReader.Item(keyPath, 0), "must be greater than the key before it (keys ascend in t)");
                continue;
            }
            if (keys.Count > 0 && numbers[0] - keys[^1].Time < LevelLimits.MinKeySpacing)
            {
                reader.Report(JsonFieldReader.Item(keyPath, 0), "must lie at least " + JsonFieldReader.Format(LevelLimits.MinKeySpacing)
                    + " after the key before it");
                continue;
            }
            // The zero tangents of a two-number key are placeholders marked smooth; four-number
            // keys carry the authored tangents.
            keys.Add(count == 2
                ? new LevelCurveKey(numbers[0], numbers[1], 0f, 0f, IsSmooth: true)
                : new LevelCurveKey(numbers[0], numbers[1], numbers[2], numbers[3], IsSmooth: false));
        }
        // Runs after the loop because it takes the finished, ascending list.
        return LevelCurveKey.WithSmoothTangents([.. keys]);
    }

    static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) return false;
        // Each cast keeps the lowest eight bits: "#2B2F3A" gives 0x2B, 0x2F and 0x3A, that is 43,
        // 47 and 58.
        color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }
}
