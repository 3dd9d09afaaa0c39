/*
 * Gives the level reader and the catalog a named pipe or an oversized file and checks that each
 * comes back as a single problem. The pipe tests make their pipe with the mkfifo tool and are
 * skipped on systems other than Linux and macOS.
 */
using System.Diagnostics;

namespace Skyslope.Game.Tests;

/// <summary>Files given as levels that are not files to read whole: each is a problem of its own, found at once.</summary>
public sealed class LevelFileReadTests : IDisposable
{
    readonly LevelFixtures.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ReadLevelFile_ReportsAPipe_WithoutWaitingForAWriter()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        string path = Path.Combine(_folder.Path, "pipe.json");
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) mkfifo.WaitForExit();

        // Nothing ever opens the pipe for writing, so a plain blocking open would hang the test
        // here instead of failing it.
        var result = LevelReader.ReadLevelFile(path, "pipe.json");

        var problem = Assert.Single(result.Problems);
        Assert.True(problem.IsUnreadable);
        Assert.Equal("pipe.json: holds no bytes (an empty file, or a pipe or device, which is not read)", problem.ToString());
    }

    [Fact]
    public void ReadLevelFile_ReportsAFileLargerThanALevelCanBe_WithoutReadingItAll()
    {
        string path = Path.Combine(_folder.Path, "huge.json");
        // SetLength gives the file its size without writing content. The limit is 16 × 1024 × 1024
        // = 16777216 bytes, so one more gives the 16777217 in the message.
        using (var file = File.Create(path)) file.SetLength(LevelLimits.MaxFileBytes + 1L);

        var result = LevelReader.ReadLevelFile(path, "huge.json");

        var problem = Assert.Single(result.Problems);
        Assert.Equal("huge.json: is 16777217 bytes or more; at most 16 MiB is read", problem.ToString());
    }

    [Fact]
    public void Load_NamesAPipeInPlaceOfTheList()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [Path.Combine(_folder.Path, "levels.json")]) { UseShellExecute = false })!) mkfifo.WaitForExit();

        var catalog = LevelCatalog.Load(_folder.Path);

        Assert.True(catalog.IsEmpty);
        // Single also shows that the unreadable list is the only complaint, with no follow-up
        // problems about levels.
        Assert.Contains("a pipe or device", Assert.Single(catalog.Problems).Message, StringComparison.Ordinal);
    }
}
