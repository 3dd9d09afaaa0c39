using System.Text.Json;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// <c>skyslope validate PATH...</c>: checks level files and level lists, printing one line per problem as
/// <c>file: path.to.field: what is wrong</c>.
/// </summary>
public static class ValidateCommand
{
    public const int Valid = 0;
    public const int Invalid = 1;
    public const int BadInput = 2;

    /// <summary>
    /// Checks every path (a level list is recognised by its name <c>levels.json</c> or by its <c>levels</c> field)
    /// and returns 0 when all are valid, 1 when any has problems, 2 when a path cannot be read at all.
    /// </summary>
    public static int Run(IReadOnlyList<string> paths, TextWriter output) => Run(paths, output, strict: false);

    /// <summary>
    /// As <see cref="Run(IReadOnlyList{string}, TextWriter)"/>, and every valid level is also looked over for design
    /// mistakes (<c>file: field: warning: …</c>), which fail the check only when <paramref name="strict"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> paths, TextWriter output, bool strict)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        if (paths.Count == 0)
        {
            output.WriteLine("validate: no level files given (usage: skyslope validate PATH...)");
            return BadInput;
        }

        bool anyProblem = false;
        bool anyUnreadable = false;
        int warnings = 0;
        foreach (string path in paths)
        {
            foreach (var problem in Check(path))
            {
                output.WriteLine(problem.ToString());
                if (IsWarning(problem))
                {
                    warnings++;
                    continue;
                }
                anyProblem = true;
                anyUnreadable |= problem.IsUnreadable;
            }
        }
        if (anyUnreadable) return BadInput;
        if (anyProblem) return Invalid;
        string valid = paths.Count == 1 ? paths[0] + ": valid" : "all " + paths.Count + " files valid";
        if (warnings > 0) valid += warnings == 1 ? ", with 1 warning" : $", with {warnings} warnings";
        output.WriteLine(valid);
        return strict && warnings > 0 ? Invalid : Valid;
    }

    /// <summary>A design warning rather than a fault of the format.</summary>
    public static bool IsWarning(LevelProblem problem) => problem.Message.StartsWith("warning: ", StringComparison.Ordinal);

    static IEnumerable<LevelProblem> Check(string path)
    {
        if (!LevelReader.TryReadBytes(path, path, out var bytes, out var unreadable)) return [unreadable];
        if (IsLevelList(path, bytes))
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            return LevelReader.ReadList(path, bytes, folder).Problems;
        }
        var read = LevelReader.ReadLevel(path, bytes);
        if (read.Value == null || !read.Problems.IsEmpty) return read.Problems;
        // A level that reads is built and looked over as riders meet it.
        return LevelWarnings.Of(LevelSurvey.Measure(read.Value with { FileName = path }));
    }

    static bool IsLevelList(string path, byte[] bytes)
    {
        if (string.Equals(Path.GetFileName(path), LevelListFile.DefaultFileName, StringComparison.Ordinal)) return true;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory().Span.StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes);
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("levels", out _)
                   && !document.RootElement.TryGetProperty("track", out _);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON at all, or a field name that is no text: the level reader reports where it breaks.
            return false;
        }
    }
}
