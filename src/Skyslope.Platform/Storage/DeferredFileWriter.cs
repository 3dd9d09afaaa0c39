using System.Collections.Concurrent;

namespace Skyslope.Platform;

/// <summary>
/// Writes whole files on a thread of its own, each through <see cref="AtomicFile"/>, so the thread that asks never
/// waits for the disk: a flush to disk takes a millisecond or two on a quiet disk and far more on a busy one, and the
/// window's frames must not. Files are written in the order first asked; a file asked again before its last version
/// was written is written once, with the newest bytes. A write that fails is kept as a message for the asking thread to
/// report (<see cref="TryTakeFailure"/>); what it held stays with its owner in memory, as with a failed direct write.
/// </summary>
/// <remarks>
/// Nothing reads a stored file back while its engine runs (each is read once, when the engine opens its data folder),
/// so a write still on its way is never missed; whoever opens the folder again calls <see cref="Flush"/> first, and
/// <see cref="Dispose"/> writes what is left before it returns.
/// </remarks>
public sealed class DeferredFileWriter : IDisposable
{
    /// <summary>How a file is written; the default is <see cref="AtomicFile.WriteNow"/>.</summary>
    public delegate void WriteFile(string path, ReadOnlySpan<byte> bytes);

    readonly object _gate = new();
    readonly Dictionary<string, byte[]> _pending = new(StringComparer.Ordinal);
    readonly Queue<string> _order = new();
    readonly ConcurrentQueue<string> _failures = new();
    // Files whose last write failed, on the writer's thread only: a full disk fails every later write of the same
    // file too, and the player hears of it once, until a write of it goes through again.
    readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    readonly WriteFile _write;
    readonly Thread _thread;
    bool _writing;
    bool _stopping;

    public DeferredFileWriter() : this(AtomicFile.WriteNow) { }

    /// <summary>A writer that writes each file with <paramref name="write"/>.</summary>
    public DeferredFileWriter(WriteFile write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _write = write;
        _thread = new Thread(Run) { IsBackground = true, Name = "File writer" };
        _thread.Start();
    }

    /// <summary>Files asked for and not yet written (the one being written included).</summary>
    public int Pending
    {
        get { lock (_gate) return _order.Count + (_writing ? 1 : 0); }
    }

    /// <summary>
    /// Asks for <paramref name="bytes"/> to become the whole of <paramref name="path"/> and returns at once with a copy
    /// taken; false, with nothing taken, once the writer was disposed.
    /// </summary>
    public bool TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var copy = bytes.ToArray();
        lock (_gate)
        {
            if (_stopping) return false;
            if (!_pending.ContainsKey(path)) _order.Enqueue(path);
            _pending[path] = copy;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Waits until every file asked for so far is written (or has failed).</summary>
    public void Flush()
    {
        lock (_gate)
            while (_order.Count > 0 || _writing) Monitor.Wait(_gate);
    }

    /// <summary>The next failed write as one line naming the file and the fault; false when none is left. Allocates nothing when none failed.</summary>
    public bool TryTakeFailure(out string message) => _failures.TryDequeue(out message!);

    /// <summary>Writes what is left, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    void Run()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (_gate)
            {
                while (_order.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_order.Count == 0) return;
                path = _order.Dequeue();
                bytes = _pending[path];
                _pending.Remove(path);
                _writing = true;
            }
            try
            {
                _write(path, bytes);
                _failing.Remove(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Any fault, not only the disk's: an exception escaping this thread would end the program.
                if (_failing.Add(path)) _failures.Enqueue($"{path}: could not be written: {e.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
