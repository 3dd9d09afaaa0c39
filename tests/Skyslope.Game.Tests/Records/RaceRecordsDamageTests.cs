/*
 * Puts unreadable things where the records file should be and checks that RaceRecords.Open still
 * returns and logs exactly one line. Each case works in a temporary folder of its own, since xUnit
 * builds a new instance per case, and Dispose deletes that folder afterwards.
 */
using System.Diagnostics;
using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A records file damaged below the JSON (bytes that are no text, a pipe in its place) is moved aside, never a crash or a hang.</summary>
public sealed class RaceRecordsDamageTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-records-").FullName;
    string FilePath => Path.Combine(_dir, RaceRecords.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("{\"version\": 1, \"levels\": {\"a\\uD800.json\": {\"races\": 1}}}")]
    [InlineData("{\"vers\\uDFFFion\": 1, \"levels\": {}}")]
    public void RecordsWithAnEscapedHalfSurrogate_AreMovedAsideWithOneWarning(string content)
    {
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var log = new MemoryLog();

        var records = RaceRecords.Open(FilePath, log);

        Assert.Equal(default, records.Get("a.json"));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
        Assert.Single(Directory.GetFiles(_dir, RaceRecords.FileName + ".corrupt-*"));
    }

    [Fact]
    public void RecordsWithABadByteInALevelName_AreMovedAsideWithOneWarning()
    {
        // 0xFF can't occur in UTF-8, so it is spliced in between byte literals; writing the text
        // as a string could not produce it.
        File.WriteAllBytes(FilePath, [.. "{\"version\": 1, \"levels\": {\"a"u8, 0xFF, .. ".json\": {\"races\": 1}}}"u8]);
        var log = new MemoryLog();

        RaceRecords.Open(FilePath, log);

        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void APipeInPlaceOfTheRecords_IsMovedAsideUnopened()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        // Waits until the pipe exists. Opening a pipe for reading blocks while nothing writes to
        // it, so an Open that tried would hang here instead of failing.
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [FilePath]) { UseShellExecute = false })!) mkfifo.WaitForExit();
        var log = new MemoryLog();

        RaceRecords.Open(FilePath, log);

        Assert.Contains("a pipe or device", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
    }
}
