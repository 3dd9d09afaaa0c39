/*
 * Reads the list that names the level files and says where repeats start and whether one level is
 * fixed. Entries are read first, because the ranges of repeatFrom and fixedLevel depend on how
 * many there are. As with levels, faults go to the reader and any of them makes the result null.
 */
namespace Skyslope.Game;

public static partial class LevelReader
{
    static readonly string[] ListFields = ["format", "levels", "repeatFrom", "fixedLevel"];

    /// <summary>
    /// With a null folder the entries' names are still checked, but the disk is not touched.
    /// </summary>
    static LevelListFile? ReadList(JsonFieldReader reader, ReadOnlyMemory<byte> utf8, string? folder)
    {
        using var document = reader.Parse(utf8);
        if (document is null) return null;
        var fields = reader.Object(document.RootElement, "", ListFields);
        if (fields is null) return null;

        int format = ReadFormat(reader, fields, "");

        var levels = new List<string>();
        // True only when every entry was read as text. Otherwise the count is too low, and the
        // range checks below would report faults that are not there.
        bool levelsRead = false;
        if (reader.Required(fields, "", "levels", out var levelsValue) && reader.Array(levelsValue, "levels", 1, "level", LevelLimits.MaxListEntries))
        {
            levelsRead = true;
            int index = 0;
            foreach (var item in levelsValue.EnumerateArray())
            {
                string at = JsonFieldReader.Item("levels", index++);
                string? name = reader.Text(item, at);
                if (name is null) { levelsRead = false; continue; }
                // A badly named entry is still added, so the count stays right for the range
                // checks.
                CheckEntry(reader, at, name, folder);
                levels.Add(name);
            }
        }
        int count = levels.Count;

        int repeatFrom = 0;
        if (reader.Required(fields, "", "repeatFrom", out var repeatValue) && reader.Integer(repeatValue, "repeatFrom", out repeatFrom) && levelsRead)
        {
            // Random repeats never pick the level played just before, so they need at least two levels to choose from.
            int highest = Math.Max(0, count - 2);
            // With 5 levels the highest start is 3, which leaves levels 3 and 4 to alternate; with
            // one level it is 0.
            if (repeatFrom < 0 || repeatFrom > highest)
                reader.Report("repeatFrom", count >= 2
                    ? "must lie from 0 to " + highest + " (the level count " + count + " minus 2), not " + repeatFrom
                    : "must be 0 with a single level, not " + repeatFrom);
        }

        int fixedLevel = -1;
        if (reader.Required(fields, "", "fixedLevel", out var fixedValue) && reader.Integer(fixedValue, "fixedLevel", out fixedLevel) && levelsRead)
        {
            // With 3 entries, -1, 0, 1 and 2 pass.
            if (fixedLevel != -1 && (fixedLevel < 0 || fixedLevel >= count))
                reader.Report("fixedLevel", "must be -1 (none) or an entry index from 0 to " + (count - 1) + ", not " + fixedLevel);
        }

        if (reader.ProblemCount > 0) return null;
        return new LevelListFile { Format = format, Levels = ToImmutable(levels), RepeatFrom = repeatFrom, FixedLevel = fixedLevel };
    }

    // Entries are bare names in the list's own folder: a folder part or ".." would let the list reach files
    // anywhere on the machine.
    static void CheckEntry(JsonFieldReader reader, string at, string name, string? folder)
    {
        if (name.Length == 0 || name.Trim().Length == 0)
        {
            reader.Report(at, "must name a level file, not an empty string");
            return;
        }
        // Both slashes are tested by hand because the invalid characters differ by platform: on
        // Unix a backslash is allowed in a file name.
        if (name.IndexOfAny(['/', '\\']) >= 0 || name == "." || name == ".." || Path.IsPathRooted(name)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            reader.Report(at, "must be a file name in the same folder, without a folder part, not \"" + name + "\"");
            return;
        }
        if (folder is null) return;
        string path = Path.Combine(folder, name);
        // File.Exists is false for a folder too, so folders are tested first to get their own
        // message.
        if (Directory.Exists(path)) reader.Report(at, "names \"" + name + "\", which is a folder, not a level file");
        else if (!File.Exists(path)) reader.Report(at, "names \"" + name + "\", which is not in the folder of the list");
    }
}
