using System.Globalization;

namespace Skyslope.Platform;

/// <summary>Appends log lines, stamped with UTC time and level, to a file (<c>skyslope.log</c> in the data folder).</summary>
/// <remarks>Lines are flushed as written so a crash keeps them. A failing disk never stops the game: write errors are dropped.</remarks>
public sealed class FileLog : ILog, IDisposable
{
    readonly StreamWriter _writer;
    readonly object _gate = new();
    bool _disposed;

    public string Path { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Size past which the log is kept beside as <c>.1</c> (replacing the one before) and started afresh.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <exception cref="IOException">The file cannot be opened for appending, or a pipe, device or folder stands in its
    /// place (opening a pipe would wait for ever); the message names it.</exception>
    public FileLog(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        bool afresh = false;
        if (!StoredFile.CanAppend(Path, MaxBytes, out string reason))
        {
            if (!TryStartAfresh(ref reason)) throw new IOException($"cannot open the log file {Path}: it {reason}");
            afresh = true;
        }
        try
        {
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot open the log file {Path}: {e.Message}", e);
        }
        if (afresh) Write(LogLevel.Info, $"the log had grown past {MaxBytes / (1024 * 1024)} MiB; its earlier lines are in {Path}.1");
    }

    // Only a log that grew too large is kept beside and begun again; a pipe, device or folder is not the game's to move.
    bool TryStartAfresh(ref string reason)
    {
        var info = new FileInfo(Path);
        if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length <= MaxBytes) return false;
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "is " + info.Length + " bytes and could not be kept beside as " + Path + ".1: " + e.Message;
            return false;
        }
    }

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_disposed) return;
            try { _writer.WriteLine($"{stamp} {level.ToString().ToLowerInvariant()}: {message}"); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // The last lines' flush meets a full disk as any write does: they are lost, the game's exit is not.
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
