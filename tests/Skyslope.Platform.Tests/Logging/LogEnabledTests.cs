/*
 * Checks IsEnabled of the file, console, memory and tee logs at each LogLevel, then writes to the
 * file log to see that it drops what it reports as disabled. A tee answers yes when either of its
 * logs would: an Error console with a Warning file starts at Warning, and one with a memory log
 * takes every level.
 */
namespace Skyslope.Platform.Tests;

/// <summary>Callers skip formatting lines a log would drop, so a log must answer for its levels as it writes them.</summary>
public class LogEnabledTests
{
    [Fact]
    public void IsEnabled_AnswersAsWriteFilters_ForEachLogAndLevel()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("skyslope-log-").FullName, "skyslope.log");
        using var fileLog = new FileLog(file) { MinimumLevel = LogLevel.Warning };
        var console = new ConsoleLog { MinimumLevel = LogLevel.Error };
        var quietTee = new TeeLog(console, fileLog);
        var memory = new MemoryLog();
        var tee = new TeeLog(console, memory);
        foreach (var level in Enum.GetValues<LogLevel>())
        {
            Assert.Equal(level >= LogLevel.Warning, fileLog.IsEnabled(level));
            Assert.Equal(level >= LogLevel.Error, ((ILog)console).IsEnabled(level));
            Assert.Equal(level >= LogLevel.Warning, quietTee.IsEnabled(level));
            Assert.True(((ILog)memory).IsEnabled(level), "a memory log keeps every line");
            Assert.True(tee.IsEnabled(level), "a tee keeps a line any of its logs keeps");
        }

        fileLog.Write(LogLevel.Info, "dropped");
        fileLog.Write(LogLevel.Warning, "kept");
        // Closes the file so that the line is on disk before it is read. The using disposes the
        // log again on leaving, so a second Dispose must do no harm.
        fileLog.Dispose();
        var lines = File.ReadAllLines(file);
        Assert.Single(lines);
        Assert.EndsWith("warning: kept", lines[0], StringComparison.Ordinal);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
