/*
 * Runs the stats command inside the test process on a temporary folder, with string writers in
 * place of the console. xUnit makes a new instance for each test case, so each case gets its own
 * _data folder and Dispose deletes it. A test first puts something at AnalyticsPath, then calls
 * StatsCli.Run and checks the exit code, the error text and the printed table. The cases cover a
 * path that cannot be read whole, a file with a damaged line, and level identifiers that hold
 * control characters.
 */
using System.Diagnostics;
using System.Text;
using Skyslope.Desktop.Cli;

namespace Skyslope.Desktop.Tests;

/// <summary><c>stats</c> reads the analytics file through the game's guarded read: what is not a file to read whole is named, never waited on.</summary>
public sealed class StatsReadTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("skyslope-stats-read-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    string AnalyticsPath => Path.Combine(_data, StatsCli.AnalyticsFile);

    /// <summary>
    /// Each row pairs a kind, which picks the branch that prepares the path, with the reason
    /// expected in the message. "empty" has no branch of its own and takes the default one.
    /// </summary>
    public static TheoryData<string, string> NotAFile => new()
    {
        { "pipe", "holds no bytes (an empty file, or a pipe or device, which is not read)" },
        { "folder", "is a folder, not a file" },
        { "empty", "holds no bytes (an empty file, or a pipe or device, which is not read)" },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task Stats_NamesTheFileAndExits2_WhenTheAnalyticsAreNotAFileToRead(string kind, string reason)
    {
        switch (kind)
        {
            case "pipe":
                Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
                // Nothing ever opens the pipe for writing, so a plain open for reading would block
                // for good. Waiting for mkfifo to exit makes sure the pipe exists before stats
                // looks at it.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [AnalyticsPath]) { UseShellExecute = false })!) mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(AnalyticsPath);
                break;
            default:
                File.WriteAllBytes(AnalyticsPath, []);
                break;
        }
        var output = new StringWriter();
        var errors = new StringWriter();

        // Run aside, so that a read that waits on the pipe fails the test instead of hanging the run.
        var run = Task.Run(() => StatsCli.Run(_data, output, errors), TestContext.Current.CancellationToken);
        // WhenAny gives back whichever task ended first, so the comparison is false when the 30
        // seconds run out before the command returns.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)) == run, "stats still waits on the analytics file");

        Assert.Equal(2, await run);
        Assert.Equal($"skyslope: {AnalyticsPath}: {reason}", errors.ToString().TrimEnd());
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Stats_CountsEveryLine_WhenTheFileHasAByteOrderMarkCrlfAndADamagedLine()
    {
        string[] lines =
        [
            """{"event":"game_started","time":"2026-12-24T12:00:00+00:00","session":"a","levelId":"Level_1"}""",
            """{"event":"game_finished","time":"2026-12-24T12:01:00+00:00","session":"a","levelId":"Level_2","success":true}""",
            """{"event":"game_sta""",
            """{"event":"game_started","time":"2026-12-24T12:02:00+00:00","session":"a","levelId":"Level_1"}""",
            """{"event":"game_finished","time":"2026-12-24T12:03:00+00:00","session":"a","levelId":"Level_1","success":false}""",
        ];
        File.WriteAllText(AnalyticsPath, string.Join("\r\n", lines) + "\r\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, StatsCli.Run(_data, output, errors));

        // The whole error text is compared, so the cut-off third line must be the sole complaint.
        // Lines are counted from 1.
        Assert.Equal($"skyslope: {AnalyticsPath}:3: not an analytics event, skipped", errors.ToString().TrimEnd());
        var row = output.ToString().Split('\n').Single(l => l.StartsWith("Level_1", StringComparison.Ordinal));
        Assert.Equal(new[] { "Level_1", "2", "1", "1", "50.0", "%" }, row.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Stats_PrintsLevelIdentifiers_WithTheirControlCharactersEscaped()
    {
        // These are raw strings, so the escapes reach the file as JSON escapes and the JSON reader
        // turns them into a real escape character, line feed and backslash.
        string[] lines =
        [
            """{"event":"game_started","time":"2026-12-24T12:00:00+00:00","session":"a","levelId":"Level_1\u001b[2J\nforged 9 9 9"}""",
            """{"event":"game_started","time":"2026-12-24T12:00:00+00:00","session":"a","levelId":"back\\slash"}""",
        ];
        File.WriteAllText(AnalyticsPath, string.Join("\n", lines) + "\n");
        var output = new StringWriter();

        Assert.Equal(0, StatsCli.Run(_data, output, new StringWriter()));

        string table = output.ToString();
        Assert.DoesNotContain('\u001b', table);
        Assert.Contains("Level_1\\u001B[2J\\u000Aforged 9 9 9", table, StringComparison.Ordinal);
        Assert.Contains("back\\\\slash", table, StringComparison.Ordinal);
        // Two levels give two rows beside one further line. A raw line feed in the first
        // identifier would split its row and make four.
        Assert.Equal(3, table.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
