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

    /// <exception cref="IOException">The file cannot be opened for appending; the message names it.</exception>
    public FileLog(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot open the log file {Path}: {e.Message}", e);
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
            _writer.Dispose();
        }
    }
}
