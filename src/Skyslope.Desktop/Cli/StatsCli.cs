using System.CommandLine;
using System.Globalization;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope stats</c>: the analytics of the data folder as a table of starts, fails and completes per level.</summary>
public static class StatsCli
{
    public const string AnalyticsFile = "analytics.jsonl";

    public static Command Build()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder whose analytics.jsonl is read (default: the game's own).", HelpName = "DIR" };
        var command = new Command("stats", "Print starts, fails, completes and the completion rate per level from the analytics file.");
        command.Options.Add(dataDir);
        command.SetAction(result => Run(result.GetValue(dataDir), Console.Out, Console.Error));
        return command;
    }

    /// <summary>The largest analytics file read: years of races are a few megabytes.</summary>
    public const int MaxFileBytes = 256 * 1024 * 1024;

    public static int Run(string? dataDir, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        string path;
        try
        {
            path = Path.Combine(GameIdentity.DataFolder(dataDir), AnalyticsFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"skyslope: {dataDir ?? "data folder"}: cannot read the analytics: {e.Message}");
            return SkyslopeCli.BadInput;
        }
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            errors.WriteLine($"skyslope: {path}: no analytics yet (the file does not exist)");
            return SkyslopeCli.BadInput;
        }
        // The guarded read the game's other files go through: a pipe or a device in the file's place is named, never
        // opened (opening a pipe waits for a writer for ever).
        if (!StoredFile.TryReadAll(path, MaxFileBytes, out var bytes, out string reason))
        {
            errors.WriteLine($"skyslope: {path}: {reason}");
            return SkyslopeCli.BadInput;
        }
        string[] lines = Lines(bytes);

        var rows = new SortedDictionary<string, (int Starts, int Fails, int Completes)>(LevelOrder.Instance);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var e = AnalyticsSdk.FromJsonLine(lines[i]);
            if (e == null)
            {
                // A damaged line is named and skipped; the rest of the record still counts.
                errors.WriteLine($"skyslope: {path}:{i + 1}: not an analytics event, skipped");
                continue;
            }
            bool completed = e.Event == AnalyticsSdk.FinishedEvent && e.Success == true;
            // The game reports a completed level under the identifier of the level after it (the publisher's
            // event contract); the table counts it against the level that was raced.
            string level = completed ? Previous(e.LevelId) : e.LevelId;
            rows.TryGetValue(level, out var row);
            if (e.Event == AnalyticsSdk.StartedEvent) row.Starts++;
            else if (completed) row.Completes++;
            else if (e.Event == AnalyticsSdk.FinishedEvent) row.Fails++;
            rows[level] = row;
        }

        output.WriteLine($"{"level",-12} {"starts",7} {"fails",7} {"completes",10} {"completion",11}");
        foreach (var (level, row) in rows)
        {
            string rate = row.Starts == 0 ? "-" : (100.0 * row.Completes / row.Starts).ToString("0.0", CultureInfo.InvariantCulture) + " %";
            output.WriteLine($"{Printable(level),-12} {row.Starts,7} {row.Fails,7} {row.Completes,10} {rate,11}");
        }
        return 0;
    }

    /// <summary>
    /// An identifier as it can be printed: control characters (a line break, an escape that would drive the terminal)
    /// written as <c>\uXXXX</c>, and the backslash doubled so that the escapes cannot be mistaken.
    /// </summary>
    internal static string Printable(string id)
    {
        bool plain = true;
        foreach (char c in id)
            if (char.IsControl(c) || c == '\\') plain = false;
        if (plain) return id;
        var text = new System.Text.StringBuilder(id.Length + 8);
        foreach (char c in id)
        {
            if (c == '\\') text.Append("\\\\");
            else if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>The file's lines as a text reader gives them: UTF-8 with or without a byte-order mark, LF or CRLF.</summary>
    static string[] Lines(byte[] bytes)
    {
        var text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    /// <summary>"Level_3" → "Level_2"; an identifier without a number stays as it is.</summary>
    static string Previous(string levelId)
    {
        int cut = levelId.Length;
        while (cut > 0 && char.IsAsciiDigit(levelId[cut - 1])) cut--;
        if (cut == levelId.Length || !long.TryParse(levelId.AsSpan(cut), NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n == 0)
            return levelId;
        return levelId[..cut] + (n - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Level_2" before "Level_10": identifiers with the same stem sort by their number.</summary>
    sealed class LevelOrder : IComparer<string>
    {
        public static readonly LevelOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            if (Split(a, out var stemA, out long na) && Split(b, out var stemB, out long nb) && stemA == stemB) return na.CompareTo(nb);
            return string.CompareOrdinal(a, b);
        }

        static bool Split(string? id, out string stem, out long number)
        {
            stem = "";
            number = 0;
            if (id == null) return false;
            int cut = id.Length;
            while (cut > 0 && char.IsAsciiDigit(id[cut - 1])) cut--;
            stem = id[..cut];
            return cut < id.Length && long.TryParse(id.AsSpan(cut), NumberStyles.None, CultureInfo.InvariantCulture, out number);
        }
    }
}
