/*
 * Calls ValidateCommand.Run in the test process on files written to a temporary folder, and checks
 * the code it returns and the lines it prints. The codes are 0 when the files are valid, 1 when
 * one has faults or, in strict mode, warnings, and 2 when a path cannot be read or none is given.
 * The tests go through the Run helper, which takes the design warnings out of the output, except
 * the warnings test, which calls the command directly because it needs them.
 */
using Skyslope.Desktop.Cli;
using Skyslope.Game;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

public sealed class ValidateCommandTests : IDisposable
{
    readonly LevelFixtures.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The format's own lines: the small fixture level is valid but no good design (a finish close to the road's end),
    // and its design warnings are another test's.
    static (int Code, string[] Lines) Run(params string[] paths)
    {
        var output = new StringWriter();
        int code = ValidateCommand.Run(paths, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Whole warning lines are dropped and the count is cut from the verdict, so "all 3 files
        // valid, with 2 warnings" becomes "all 3 files valid". The exit code is passed on as it
        // is, since warnings do not change it outside strict mode.
        return (code, lines.Where(l => !l.Contains(": warning: ", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, ", with [0-9]+ warnings?$", "")).ToArray());
    }

    [Fact]
    public void Warnings_ArePrintedAsFileFieldWarning_AndFailOnlyWhenStrict()
    {
        // Lowering the water from -220 to -400 keeps the level valid but earns a warning. The
        // replacement needs the example's exact text; without a match the file would stay as
        // shipped.
        string level = _folder.Write("far.json", File.ReadAllText(ShippedLevels.Example).Replace("\"lowestPoint\": -220", "\"lowestPoint\": -400", StringComparison.Ordinal));

        // The same file is run both ways: the lines must meet the same checks, and only the code
        // may differ.
        foreach (bool strict in new[] { false, true })
        {
            var output = new StringWriter();
            int code = ValidateCommand.Run([level], output, strict);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(strict ? 1 : 0, code);
            Assert.Contains(lines, l => l.StartsWith(level + ": lowestPoint: warning: the water lies", StringComparison.Ordinal));
            // The last line is the verdict. It still says valid in strict mode, where the code is
            // 1.
            Assert.Matches(@": valid, with [0-9]+ warnings?$", lines[^1]);
        }
    }

    [Fact]
    public void Run_Returns0_WhenEveryFileIsValid()
    {
        string a = _folder.Write("a.json", LevelFixtures.ValidLevel);
        string b = _folder.Write("b.json", LevelFixtures.ValidLevel);
        // The list names its levels by bare file name, looked up in the list's own folder, where
        // a.json and b.json were just written. It counts as the third file of the verdict.
        string list = _folder.Write("levels.json", """{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""");

        var (code, lines) = Run(a, b, list);

        Assert.Equal(0, code);
        Assert.Equal(["all 3 files valid"], lines);
    }

    [Fact]
    public void Run_Returns1WithOneLinePerProblem_WhenFilesHaveFaults()
    {
        string good = _folder.Write("good.json", LevelFixtures.ValidLevel);
        // Two faults in one file show that checking goes on after the first.
        string bad = _folder.Write("bad.json", LevelFixtures.ValidLevel.Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal)
            .Replace("\"name\": \"Test Run\"", "\"name\": \"\"", StringComparison.Ordinal));
        // A list under another name is known by its "levels" field.
        string list = _folder.Write("order.json", """{ "format": 1, "levels": ["good.json", "nope.json"], "repeatFrom": 0, "fixedLevel": -1 }""");

        var (code, lines) = Run(good, bad, list);

        Assert.Equal(1, code);
        // The lines follow the order of the paths given. The valid file gets no line, and
        // levels[1] counts from 0, so it is the second name in the list.
        Assert.Equal(
            [bad + ": format: must be 1 (the only format there is), not 2",
             bad + ": name: must not be empty",
             list + ": levels[1]: names \"nope.json\", which is not in the folder of the list"],
            lines);
    }

    [Fact]
    public void Run_Returns2WithOneClearMessage_WhenAFileIsMissing()
    {
        string good = _folder.Write("good.json", LevelFixtures.ValidLevel);
        string missing = Path.Combine(_folder.Path, "missing.json");

        // The folder itself is passed as a third path, so one run covers both a missing file and a
        // path that is no file.
        var (code, lines) = Run(good, missing, _folder.Path);

        Assert.Equal(2, code);
        // Both bad paths are reported, so the command does not stop at the first, and the valid
        // file before them adds no line.
        Assert.Equal([missing + ": cannot be read: no such file", _folder.Path + ": is a folder, not a file"], lines);
    }

    [Fact]
    public void Run_Returns2_WhenNoPathIsGiven()
    {
        // With no arguments the params array is empty, not null.
        var (code, lines) = Run();

        Assert.Equal(2, code);
        Assert.Contains("no level files given", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_AcceptsTheShippedLevels()
    {
        string folder = ShippedLevels.Folder;
        // GetFiles promises no order, so the paths are sorted to give the same run on every
        // machine.
        var paths = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();

        var (code, lines) = Run(paths);

        Assert.True(code == 0, string.Join("\n", lines));
        // The same folder must also load through LevelCatalog with levels in it and no problems,
        // so the command and the catalogue have to agree on the shipped files.
        Assert.False(LevelCatalog.Load(folder).IsEmpty);
        Assert.Empty(LevelCatalog.Load(folder).Problems);
    }
}
