/*
 * Turns the UTF-8 JSON of one level into a LevelFile, collecting faults in the JsonFieldReader
 * that is passed through every method. ReadLevel parses the document, opens the root object and
 * reads it field by field; a method that meets a fault hands back a stand-by value such as 0 or an
 * empty array, so the remaining fields are still read and their faults reported in the same run.
 * The reader's problem count decides what survives: platforms, deforms and trigger boxes compare
 * it with its value on entry, and the level itself needs it to be zero. Only then does
 * LevelValidator.Check see the level.
 */
using System.Collections.Immutable;
using System.Text.Json;

namespace Skyslope.Game;

public static partial class LevelReader
{
    /// <summary>
    /// The field names of the root object, handed to reader.Object; keep them in step with the
    /// names the methods below look up.
    /// </summary>
    static readonly string[] LevelFields = ["format", "name", "lowestPoint", "difficulty", "track", "platforms", "speedPads", "finishLine", "theme"];
    static readonly string[] PlatformFields = ["position", "rotation", "size", "paths", "collectibles", "deform"];
    static readonly string[] DeformFields = ["front", "back", "through", "elements", "waypoints"];
    static readonly string[] ElementFields = ["position", "size"];
    /// <summary>
    /// Speed pads and the finish line share this list; whether size may be left out is decided in
    /// ReadTriggerBox.
    /// </summary>
    static readonly string[] TriggerBoxFields = ["position", "rotation", "size"];

    /// <summary>The longest level name players are shown.</summary>
    public const int MaxNameLength = 60;

    /// <summary>
    /// Gives null when the JSON, the root object or any field is faulty. Faults found later by the
    /// validator still come back with a level, which the public overload drops because the problem
    /// count is no longer zero.
    /// </summary>
    static LevelFile? ReadLevel(JsonFieldReader reader, ReadOnlyMemory<byte> utf8)
    {
        // The JsonElements below are views into this document and die with it at the end of the
        // method, so everything kept must be copied into the level's own values before returning.
        using var document = reader.Parse(utf8);
        if (document is null) return null;
        var fields = reader.Object(document.RootElement, "", LevelFields);
        if (fields is null) return null;

        int format = ReadFormat(reader, fields, "");
        string name = ReadName(reader, fields);
        float lowestPoint = 0f;
        if (reader.Required(fields, "", "lowestPoint", out var lowestValue)) reader.Number(lowestValue, "lowestPoint", out lowestPoint);

        var difficulty = ReadDifficulty(reader, fields);
        var track = ReadTrack(reader, fields);
        var platforms = ReadPlatforms(reader, fields);

        var speedPads = ImmutableArray<LevelTriggerBox>.Empty;
        // Optional with a minimum of 0: a missing field and an empty array both leave the level
        // without speed pads.
        if (fields.TryGetValue("speedPads", out var padsValue) && reader.Array(padsValue, "speedPads", 0, "speed pad", LevelLimits.MaxSpeedPads))
        {
            var pads = new List<LevelTriggerBox>();
            int index = 0;
            foreach (var pad in padsValue.EnumerateArray())
            {
                // The index moves on for faulty pads too, so a problem names the pad's place in
                // the file: the third pad is index 2 even when the second was dropped.
                var box = ReadTriggerBox(reader, pad, JsonFieldReader.Item("speedPads", index++), LevelTriggerBox.DefaultSpeedPadSize);
                if (box is not null) pads.Add(box);
            }
            speedPads = ToImmutable(pads);
        }

        LevelTriggerBox? finishLine = null;
        if (reader.Required(fields, "", "finishLine", out var finishValue))
            finishLine = ReadTriggerBox(reader, finishValue, "finishLine", defaultSize: null);

        var theme = ReadTheme(reader, fields);

        // Dropped pads, platforms or points would leave a level that differs from its file, so a
        // single problem rejects the whole. The null test also lets the compiler accept finishLine
        // as present below.
        if (reader.ProblemCount > 0 || finishLine is null) return null;
        var level = new LevelFile
        {
            FileName = reader.File,
            Format = format,
            Name = name,
            LowestPoint = lowestPoint,
            Difficulty = difficulty,
            Track = track,
            Platforms = platforms,
            SpeedPads = speedPads,
            FinishLine = finishLine,
            Theme = theme,
        };
        // The rules that relate fields to each other only make sense once every field reads well.
        LevelValidator.Check(level, reader);
        return level;
    }

    /// <summary>
    /// Shared by levels and the level list; an empty path means the root object. Gives 0 when the
    /// field is missing or no integer, while a wrong number is reported and still returned, so
    /// reading goes on.
    /// </summary>
    static int ReadFormat(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string path)
    {
        if (!reader.Required(fields, path, "format", out var value)) return 0;
        string at = JsonFieldReader.Field(path, "format");
        if (!reader.Integer(value, at, out int format)) return 0;
        if (format != LevelValidator.Format)
            reader.Report(at, "must be 1 (the only format there is), not " + value.GetRawText());
        return format;
    }

    /// <summary>
    /// A name that breaks a rule is reported but still returned; the caller's problem count keeps
    /// it out of a level.
    /// </summary>
    static string ReadName(JsonFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        if (!reader.Required(fields, "", "name", out var value)) return "";
        string? name = reader.Text(value, "name");
        if (name is null) return "";
        // Length counts UTF-16 units, so a character beyond U+FFFF, such as U+1F600, uses two of
        // the 60.
        if (name.Length == 0) reader.Report("name", "must not be empty");
        else if (name.Length > MaxNameLength)
            reader.Report("name", "must be at most " + MaxNameLength + " characters, not " + name.Length);
        // Shown on screen and printed by the tools: a line break or a terminal's escape in it is no name.
        for (int i = 0; i < name.Length; i++)
        {
            if (!char.IsControl(name[i])) continue;
            // The position is counted from 1: a line feed after "Hi" is at i = 2 and reads as
            // "U+000A at character 3".
            reader.Report("name", "must not hold control characters, but holds U+" + ((int)name[i]).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)
                + " at character " + (i + 1));
            // One report is enough; a name full of control characters would otherwise give one
            // problem for each.
            break;
        }
        return name;
    }

    /// <summary>
    /// Reads the curve's keys in file order; nothing here sorts them or compares their t values.
    /// </summary>
    static ImmutableArray<LevelCurveKey> ReadDifficulty(JsonFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        if (!reader.Required(fields, "", "difficulty", out var value) || !reader.Array(value, "difficulty", 1, "key", LevelLimits.MaxDifficultyKeys))
            return [];
        var keys = new List<LevelCurveKey>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            string path = JsonFieldReader.Item("difficulty", index++);
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (item.ValueKind != JsonValueKind.Array || (item.GetArrayLength() != 2 && item.GetArrayLength() != 4))
            {
                reader.Report(path, "must be a key [t, value] or [t, value, inTangent, outTangent]");
                continue;
            }
            int count = item.GetArrayLength();
            var numbers = new float[count];
            bool ok = true;
            // The &= does not short-circuit, so all the key's numbers are read even after one has
            // failed, and each fault gets its own path.
            for (int i = 0; i < count; i++) ok &= reader.Number(item[i], JsonFieldReader.Item(path, i), out numbers[i]);
            if (!ok) continue;
            // The short form [0.5, 2] becomes a key marked smooth with both tangents 0; [0.5, 2,
            // 1, 1] keeps its own tangents and is not smooth. IsSmooth is what tells an omitted
            // tangent from one written as 0.
            keys.Add(count == 2
                ? new LevelCurveKey(numbers[0], numbers[1], 0f, 0f, IsSmooth: true)
                : new LevelCurveKey(numbers[0], numbers[1], numbers[2], numbers[3], IsSmooth: false));
        }
        return ToImmutable(keys);
    }

    /// <summary>
    /// Two points are the least that make a stretch of track.
    /// </summary>
    static ImmutableArray<Vec3> ReadTrack(JsonFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        if (!reader.Required(fields, "", "track", out var value)) return [];
        return ReadPoints(reader, value, "track", 2, "control point", LevelLimits.MaxTrackPoints);
    }

    /// <summary>An array of at least <paramref name="minimum"/> positions.</summary>
    static ImmutableArray<Vec3> ReadPoints(JsonFieldReader reader, JsonElement value, string path, int minimum, string noun, int maximum)
    {
        if (!reader.Array(value, path, minimum, noun, maximum)) return [];
        // Runs after reader.Array has accepted the value, so GetArrayLength meets an array here.
        var points = new List<Vec3>(value.GetArrayLength());
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // A faulty point is left out, which makes the result shorter than the array in the
            // file. The index therefore advances on its own, and callers must go by the problem
            // count, not by the result's length.
            if (reader.Vector(item, JsonFieldReader.Item(path, index), out var point)) points.Add(point);
            index++;
        }
        return ToImmutable(points);
    }

    static ImmutableArray<LevelPlatform> ReadPlatforms(JsonFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        if (!reader.Required(fields, "", "platforms", out var value) || !reader.Array(value, "platforms", 1, "platform", LevelLimits.MaxPlatforms))
            return [];
        var platforms = new List<LevelPlatform>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var platform = ReadPlatform(reader, item, JsonFieldReader.Item("platforms", index++));
            if (platform is not null) platforms.Add(platform);
        }
        return ToImmutable(platforms);
    }

    static LevelPlatform? ReadPlatform(JsonFieldReader reader, JsonElement value, string path)
    {
        // Faults from earlier platforms must not count against this one: if two are already
        // recorded, this platform is kept as long as the count is still two at the end.
        int before = reader.ProblemCount;
        var fields = reader.Object(value, path, PlatformFields);
        if (fields is null) return null;

        var position = Vec3.Zero;
        if (reader.Required(fields, path, "position", out var positionValue))
            reader.Vector(positionValue, JsonFieldReader.Field(path, "position"), out position);
        var rotation = ReadRotation(reader, fields, path);
        var size = Vec3.One;
        if (reader.Required(fields, path, "size", out var sizeValue))
            reader.Size(sizeValue, JsonFieldReader.Field(path, "size"), out size);

        var paths = ImmutableArray<ImmutableArray<Vec3>>.Empty;
        string pathsAt = JsonFieldReader.Field(path, "paths");
        // A platform needs at least one path, and each path at least two points.
        if (reader.Required(fields, path, "paths", out var pathsValue) && reader.Array(pathsValue, pathsAt, 1, "path", LevelLimits.MaxPathsPerPlatform))
        {
            var list = new List<ImmutableArray<Vec3>>();
            int index = 0;
            // A path that fails is still added, perhaps empty; the count test below then drops the
            // platform.
            foreach (var item in pathsValue.EnumerateArray())
                list.Add(ReadPoints(reader, item, JsonFieldReader.Item(pathsAt, index++), 2, "point", LevelLimits.MaxPointsPerPath));
            paths = ToImmutable(list);
        }

        var collectibles = ImmutableArray<Vec3>.Empty;
        if (fields.TryGetValue("collectibles", out var collectiblesValue))
            collectibles = ReadPoints(reader, collectiblesValue, JsonFieldReader.Field(path, "collectibles"), 0, "collectible", LevelLimits.MaxCollectibles);

        // Null stands for a platform that does not bend. A faulty deform gives null as well, but
        // it has raised the problem count, so the platform is dropped rather than kept as a
        // straight one.
        LevelDeform? deform = null;
        if (fields.TryGetValue("deform", out var deformValue))
            deform = ReadDeform(reader, deformValue, JsonFieldReader.Field(path, "deform"));

        if (reader.ProblemCount > before) return null;
        return new LevelPlatform
        {
            Position = position,
            Rotation = rotation,
            Size = size,
            Paths = paths,
            Collectibles = collectibles,
            Deform = deform,
        };
    }

    /// <summary>
    /// Platforms and trigger boxes both use this; a missing rotation means no turn, and only a
    /// present one can be faulty.
    /// </summary>
    static Vec3 ReadRotation(JsonFieldReader reader, Dictionary<string, JsonElement> fields, string path)
    {
        if (!fields.TryGetValue("rotation", out var value)) return Vec3.Zero;
        reader.Vector(value, JsonFieldReader.Field(path, "rotation"), out var rotation);
        return rotation;
    }

    static LevelDeform? ReadDeform(JsonFieldReader reader, JsonElement value, string path)
    {
        // Counted afresh for the deform; its faults also lie above the platform's own starting
        // count, so they reject both.
        int before = reader.ProblemCount;
        var fields = reader.Object(value, path, DeformFields);
        if (fields is null) return null;

        var front = Vec3.Zero;
        var back = Vec3.Zero;
        if (reader.Required(fields, path, "front", out var frontValue)) reader.Vector(frontValue, JsonFieldReader.Field(path, "front"), out front);
        if (reader.Required(fields, path, "back", out var backValue)) reader.Vector(backValue, JsonFieldReader.Field(path, "back"), out back);

        var elements = new List<LevelDeformElement>();
        string elementsAt = JsonFieldReader.Field(path, "elements");
        if (reader.Required(fields, path, "elements", out var elementsValue) && reader.Array(elementsValue, elementsAt, 1, "element", LevelLimits.MaxDeformElements))
        {
            int index = 0;
            foreach (var item in elementsValue.EnumerateArray())
            {
                string at = JsonFieldReader.Item(elementsAt, index++);
                var elementFields = reader.Object(item, at, ElementFields);
                if (elementFields is null) continue;
                // Set beforehand because the && below may skip the call that would assign it.
                var position = Vec3.Zero;
                var size = Vec3.One;
                bool ok = reader.Required(elementFields, at, "position", out var positionValue)
                          && reader.Vector(positionValue, JsonFieldReader.Field(at, "position"), out position);
                // Using &= rather than && has the size checked even when the position failed, so
                // both faults show in one run.
                ok &= reader.Required(elementFields, at, "size", out var sizeValue)
                      && reader.Size(sizeValue, JsonFieldReader.Field(at, "size"), out size);
                if (ok) elements.Add(new LevelDeformElement { Position = position, Size = size });
            }
        }

        // Waypoints and through are optional, and missing reads the same as empty.
        var waypoints = ImmutableArray<Vec3>.Empty;
        if (fields.TryGetValue("waypoints", out var waypointsValue))
            waypoints = ReadPoints(reader, waypointsValue, JsonFieldReader.Field(path, "waypoints"), 0, "waypoint", LevelLimits.MaxDeformWaypoints);

        var through = ImmutableArray<Vec3>.Empty;
        if (fields.TryGetValue("through", out var throughValue))
            through = ReadPoints(reader, throughValue, JsonFieldReader.Field(path, "through"), 0, "point", LevelLimits.MaxDeformThrough);

        if (reader.ProblemCount > before) return null;
        return new LevelDeform { Front = front, Back = back, Through = through, Elements = ToImmutable(elements), Waypoints = waypoints };
    }

    /// <summary>A posed box; without <paramref name="defaultSize"/> its size is required.</summary>
    static LevelTriggerBox? ReadTriggerBox(JsonFieldReader reader, JsonElement value, string path, Vec3? defaultSize)
    {
        int before = reader.ProblemCount;
        var fields = reader.Object(value, path, TriggerBoxFields);
        if (fields is null) return null;
        var position = Vec3.Zero;
        if (reader.Required(fields, path, "position", out var positionValue))
            reader.Vector(positionValue, JsonFieldReader.Field(path, "position"), out position);
        var rotation = ReadRotation(reader, fields, path);
        var size = defaultSize ?? Vec3.One;
        // Both branches assign sizeValue, which the call below relies on. A speed pad without a
        // size skips that call and keeps the default; a finish line has no default, so its size
        // must be present.
        if (defaultSize is null ? reader.Required(fields, path, "size", out var sizeValue) : fields.TryGetValue("size", out sizeValue))
            reader.Size(sizeValue, JsonFieldReader.Field(path, "size"), out size);
        if (reader.ProblemCount > before) return null;
        return new LevelTriggerBox { Position = position, Rotation = rotation, Size = size };
    }
}
