/*
 * Checks StoredFile, FileLog, AnalyticsSdk and AtomicFile against real pipes, links, devices,
 * folders, oversized files and leftover temporaries, made in a temporary folder. The test class is
 * constructed anew for each test case, so the cases can reuse file names without meeting each
 * other's files. The table-driven tests make their subject through Kinds and then ask PathOf which
 * path to hand to the code under test. Calls that could block on a pipe go through Finishes, which
 * turns a hang into a failure. Tests that need Unix file kinds call SkipUnlessUnix before making
 * anything.
 */
namespace Skyslope.Platform.Tests;

/// <summary>
/// What the game reads or adds lines to in its data folder may be anything a player (or a fault) put there: a pipe, a
/// device or a link to one, a folder, a huge file. Each is named and left alone, never waited on or read without end.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-special-").FullName;

    /// <summary>
    /// A recursive delete removes a symbolic link itself without entering its target. That matters
    /// here, because one kind links to the whole temporary folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs <paramref name="action"/> on a thread of its own, so that a call waiting on a pipe fails the test instead
    /// of hanging it; a waiting call is let go by opening the pipe's other end.
    /// </summary>
    static Exception? Finishes(Action action, string? pipe = null)
    {
        // Written by the worker thread and read only after a successful Join, which makes the
        // write visible to the test's thread.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is caught
            // and returned for the test to judge.
            try { action(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        thread.Start();
        // Null means the action ended normally; otherwise the result is the exception it threw.
        if (thread.Join(TimeSpan.FromSeconds(10))) return error;
        // Opening the pipe for both reading and writing supplies whichever end the stuck call is
        // waiting for. The second Join gives it time to leave before the test folder is deleted.
        // The test fails even if the call then ends.
        if (pipe != null)
            using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)) thread.Join(TimeSpan.FromSeconds(10));
        Assert.Fail("the call waited on the file for more than 10 s");
        return null;
    }

    static void SkipUnlessUnix() =>
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "pipes, devices and links are made the Unix way");

    // Each kind of thing in the file's place, made at the path.
    static readonly Dictionary<string, Action<string>> Kinds = new()
    {
        ["missing"] = _ => { },
        ["empty file"] = p => File.WriteAllBytes(p, []),
        ["file"] = p => File.WriteAllText(p, "a line\n"),
        ["pipe"] = Fifo.Make,
        ["folder"] = p => Directory.CreateDirectory(p),
        ["link to a folder"] = p => File.CreateSymbolicLink(p, Path.GetTempPath()),
        ["link to /dev/zero"] = p => File.CreateSymbolicLink(p, "/dev/zero"),
        ["/dev/zero itself"] = _ => { },
        ["too large"] = p => File.WriteAllBytes(p, new byte[2048]),
    };

    /// <summary>
    /// A device cannot be made in the test folder, so that kind creates nothing and its path is
    /// swapped for the real one.
    /// </summary>
    static string PathOf(string kind, string made) => kind == "/dev/zero itself" ? "/dev/zero" : made;

    /// <summary>
    /// The limit passed below is 1024 bytes, so the 2048-byte file is refused for its size. A
    /// missing file counts as appendable, since appending can create it.
    /// </summary>
    [Theory]
    [InlineData("missing", true, "")]
    [InlineData("empty file", true, "")]
    [InlineData("file", true, "")]
    [InlineData("pipe", false, "is a pipe")]
    [InlineData("folder", false, "is a folder")]
    [InlineData("link to a folder", false, "is a folder")]
    [InlineData("link to /dev/zero", false, "is a link to /dev/zero, a device")]
    [InlineData("/dev/zero itself", false, "is a device")]
    [InlineData("too large", false, "is 2048 bytes, more than")]
    public void CanAppend_RefusesWhatCannotBeWrittenToWithoutWaitingOrFilling(string kind, bool appendable, string says)
    {
        SkipUnlessUnix();
        string made = At("analytics.jsonl");
        Kinds[kind](made);
        string path = PathOf(kind, made);

        bool ok = false;
        string reason = "";
        // No pipe path is given, so a blocked call would only time out and stay behind on its
        // background thread.
        Assert.Null(Finishes(() => ok = StoredFile.CanAppend(path, 1024, out reason)));
        Assert.Equal(appendable, ok);
        Assert.Contains(says, reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("link to /dev/zero", "is a link to /dev/zero, a device or system file, which is not read")]
    [InlineData("/dev/zero itself", "is a device or system file, which is not read")]
    [InlineData("link to a folder", "is a link to the folder")]
    public void TryReadAll_NamesADeviceOrFolderBehindALink_WithoutReadingIt(string kind, string says)
    {
        SkipUnlessUnix();
        string made = At("prefs.json");
        Kinds[kind](made);

        // The 16 MB limit alone would still let a reader pull that much out of /dev/zero, which
        // never ends; the reason must show that the kind of file was what stopped it.
        Assert.False(StoredFile.TryReadAll(PathOf(kind, made), 16 * 1024 * 1024, out var bytes, out string reason));
        Assert.Empty(bytes);
        Assert.StartsWith(says, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void FileLog_OnAPipe_IsRefusedAtOnce_InsteadOfWaitingForAReader()
    {
        SkipUnlessUnix();
        string path = At("skyslope.log");
        Fifo.Make(path);

        // IsType needs exactly an IOException, so a constructor that succeeded (null) or threw a
        // derived type fails here.
        var e = Assert.IsType<IOException>(Finishes(() => new FileLog(path).Dispose(), path));
        Assert.Contains(path + ": it is a pipe", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FileLog_GrownPastItsSize_IsKeptBeside_AndStartedAfresh()
    {
        string path = At("skyslope.log");
        // One byte over the limit is the smallest size that must be moved aside; SetLength reaches
        // it without writing the content.
        using (var big = File.Create(path)) big.SetLength(FileLog.MaxBytes + 1);

        // The log is disposed before the files are read, so its lines are complete and the file is
        // closed.
        using (var log = new FileLog(path)) log.Write(LogLevel.Info, "after");

        Assert.Equal(FileLog.MaxBytes + 1, new FileInfo(path + ".1").Length);
        var lines = File.ReadAllLines(path);
        Assert.Contains("its earlier lines are in " + path + ".1", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("info: after", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Analytics_OnAPipe_KeepEventsInMemory_AndSaySoOnce()
    {
        SkipUnlessUnix();
        string path = At("analytics.jsonl");
        Fifo.Make(path);
        var log = new MemoryLog();
        var sdk = new AnalyticsSdk();
        sdk.Open(path, log);

        Assert.Null(Finishes(() =>
        {
            sdk.GameStarted("01.json");
            sdk.GameStarted("02.json");
        }, path));
        Assert.Equal(2, sdk.Events.Count);
        // Two events were recorded but one line is expected, so the second event must not repeat
        // the warning.
        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(path + " is a pipe", message, StringComparison.Ordinal);
    }

    [Fact]
    public void StaleTemporaries_OfAWriterThatIsGone_AreCleared_HoweverYoung()
    {
        string target = At("prefs.json");
        // A temporary's name carries its writer's process id after the suffix. int.MaxValue plays
        // a process that is not running, and the current id plays a live one. Both files are
        // seconds old, so only the id can decide which goes.
        string gone = target + AtomicFile.TemporarySuffix + int.MaxValue + "-0a1b";
        string mine = target + AtomicFile.TemporarySuffix + Environment.ProcessId + "-2c3d";
        File.WriteAllText(gone, "{");
        File.WriteAllText(mine, "{");

        AtomicFile.CleanStaleTemporaries(target);

        Assert.False(File.Exists(gone), "a killed writer's temporary stayed");
        Assert.True(File.Exists(mine), "a write in flight lost its temporary");
    }
}
