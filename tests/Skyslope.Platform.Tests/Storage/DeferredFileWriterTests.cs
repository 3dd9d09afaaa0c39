/*
 * Exercises DeferredFileWriter, which accepts write requests on the caller's thread and carries
 * them out on another. HeldDisk stands in for the disk to freeze the first write and expose the
 * queue; the other tests use real files or a delegate that fails on demand. What was written is
 * checked after Flush or Dispose, because until then the writes may still be under way.
 */
using System.Text;

namespace Skyslope.Platform.Tests;

public sealed class DeferredFileWriterTests : IDisposable
{
    /// <summary>
    /// Bounds both waits, so a first write that never starts or is never released ends in a failure
    /// instead of a hung run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-writer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Records what it is asked to write; the first write waits until the test lets it go.</summary>
    sealed class HeldDisk
    {
        public readonly ManualResetEventSlim FirstStarted = new(), Release = new();
        public readonly List<string> Written = new();

        public void Write(string path, ReadOnlySpan<byte> bytes)
        {
            string line = path + "=" + Encoding.UTF8.GetString(bytes);
            bool first;
            // Which write is first is decided under the lock, but the wait comes after leaving it,
            // so the list stays reachable while that write is held.
            lock (Written)
            {
                first = Written.Count == 0;
                Written.Add(line);
            }
            if (!first) return;
            FirstStarted.Set();
            if (!Release.Wait(Patience)) throw new TimeoutException("the test never let the first write go");
        }
    }

    [Fact]
    public void TryWrite_ReturnsWhileTheDiskIsBusy_AndAFileAskedAgainIsWrittenOnceWithItsNewestBytes()
    {
        var disk = new HeldDisk();
        using var writer = new DeferredFileWriter(disk.Write);

        Assert.True(writer.TryWrite("a", Text("1")));
        // Without this wait the later requests could be queued before "a" was taken up, and the
        // busy state would not be tested.
        Assert.True(disk.FirstStarted.Wait(Patience, TestContext.Current.CancellationToken));
        // The writer's thread is stuck in the first write; every request below must still return at once.
        var buffer = Text("1");
        Assert.True(writer.TryWrite("b", buffer));
        buffer[0] = (byte)'X'; // a copy was taken
        Assert.True(writer.TryWrite("c", Text("1")));
        Assert.True(writer.TryWrite("b", Text("2")));
        // The count covers the write in progress: "a" is running, "b" and "c" wait, and the second
        // request for "b" replaced its first.
        Assert.Equal(3, writer.Pending);
        disk.Release.Set();
        writer.Flush();

        // "b" keeps its place before "c" although its final bytes were handed over later.
        Assert.Equal(["a=1", "b=2", "c=1"], disk.Written);
        Assert.Equal(0, writer.Pending);
    }

    [Fact]
    public void FlushAndDispose_LeaveEveryFileOnDisk_WithTheBytesLastAsked()
    {
        string first = Path.Combine(_dir, "prefs.json"), second = Path.Combine(_dir, "ghosts", "level.skyghost");
        var writer = new DeferredFileWriter();
        // How many of the 50 versions reach the disk is left open; the last, v49, must be there
        // after Flush.
        for (int i = 0; i < 50; i++) writer.TryWrite(first, Text("v" + i));
        writer.Flush();
        Assert.Equal("v49", File.ReadAllText(first));

        writer.TryWrite(second, Text("ghost"));
        writer.TryWrite(first, Text("last"));
        // No Flush comes first, so Dispose itself has to finish both pending writes, including the
        // one into a folder that does not exist yet.
        writer.Dispose();

        Assert.Equal("ghost", File.ReadAllText(second));
        Assert.Equal("last", File.ReadAllText(first));
        Assert.False(writer.TryWrite(first, Text("too late")));
        Assert.Equal("last", File.ReadAllText(first));
    }

    [Fact]
    public void AFailedWrite_IsOneMessageNamingTheFile_AndTheWritesAfterItGoOn()
    {
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        string impossible = Path.Combine(blocker, "records.json"), fine = Path.Combine(_dir, "records.json");
        using var writer = new DeferredFileWriter();
        Assert.False(writer.TryTakeFailure(out _));

        writer.TryWrite(impossible, Text("{}"));
        writer.TryWrite(fine, Text("{}"));
        writer.Flush();

        Assert.True(writer.TryTakeFailure(out var message));
        Assert.StartsWith(impossible + ": could not be written: ", message, StringComparison.Ordinal);
        Assert.False(writer.TryTakeFailure(out _));
        Assert.Equal("{}", File.ReadAllText(fine));
    }

    [Fact]
    public void AFileThatKeepsFailing_IsReportedOnce_UntilAWriteOfItGoesThrough()
    {
        // The delegate reads this flag on the writer's side, so the test changes it just after a
        // Flush, when no write is pending.
        bool full = true;
        using var writer = new DeferredFileWriter((path, bytes) =>
        {
            if (full) throw new IOException("No space left on device");
            File.WriteAllBytes(path, bytes.ToArray());
        });
        string records = Path.Combine(_dir, "records.json");

        for (int i = 0; i < 3; i++)
        {
            writer.TryWrite(records, Text("{" + i + "}"));
            writer.Flush();
        }
        Assert.True(writer.TryTakeFailure(out var message));
        Assert.StartsWith(records + ": could not be written: No space left", message, StringComparison.Ordinal);
        Assert.False(writer.TryTakeFailure(out _));

        // One write that succeeds re-arms the reporting for this file, so the next failure counts
        // as new.
        full = false;
        writer.TryWrite(records, Text("{}"));
        writer.Flush();
        full = true;
        writer.TryWrite(records, Text("{}"));
        writer.Flush();
        Assert.True(writer.TryTakeFailure(out _), "a new failure after a good write went unreported");
    }
}
