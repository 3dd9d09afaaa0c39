namespace Skyslope.Platform;

/// <summary>Writes whole files so that a crash leaves either the old file or the new one, never half of either.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files beside a target; a crash between writing and renaming can leave one behind.</summary>
    public const string TemporarySuffix = ".tmp-";

    static volatile DeferredFileWriter? _deferred;

    /// <summary>
    /// While set, <see cref="WriteAllBytes"/> hands every file to this writer and returns at once (the window, whose
    /// frames must not wait for the disk); its failures are then the writer's to report. Null writes on the calling thread.
    /// </summary>
    public static DeferredFileWriter? Deferred
    {
        get => _deferred;
        set => _deferred = value;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the target's folder, flushes it to disk and renames it
    /// over <paramref name="path"/>; or, while <see cref="Deferred"/> is set, hands them to that writer.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one, if any, is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_deferred is { } writer && writer.TryWrite(path, bytes)) return;
        WriteNow(path, bytes);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the target's folder, flushes it to disk and renames it
    /// over <paramref name="path"/>, on the calling thread. The folder is made if missing.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one, if any, is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void WriteNow(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, $"{Path.GetFileName(path)}{TemporarySuffix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Age after which a temporary file counts as a crash's leftover; a write takes milliseconds.</summary>
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Deletes temporary files a crash left beside <paramref name="path"/>; the real file is still whole then. A young
    /// one is another process's write in flight (simulate's workers share a data folder given to them): it stays.
    /// </summary>
    public static void CleanStaleTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            var before = DateTime.UtcNow - StaleTemporaryAge;
            string prefix = Path.GetFileName(path) + TemporarySuffix;
            foreach (var stale in Directory.EnumerateFiles(dir, prefix + "*"))
                if (File.GetLastWriteTimeUtc(stale) < before || !WriterAlive(Path.GetFileName(stale)[prefix.Length..])) File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless leftovers; the next write uses a fresh name anyway.
        }
    }

    // A temporary's name carries the id of the process writing it: one whose writer is gone is a kill's leftover,
    // however young (a game killed and started again at once). An id taken again by another process keeps it a minute.
    static bool WriterAlive(string rest)
    {
        int dash = rest.IndexOf('-');
        if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid))
            return true;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file aside to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> (numbered if that exists), so that
    /// what it held is kept for a look while the game starts afresh. Returns the new file name, or null with the reason
    /// in <paramref name="error"/> when it could not be moved. A sound file put aside for another reason says so in
    /// <paramref name="label"/> in place of <c>corrupt</c>.
    /// </summary>
    public static string? MoveAside(string path, out string error, string label = "corrupt")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{label}-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{label}-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            error = "";
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
