namespace Skyslope.Platform;

/// <summary>A screenshot the game asked for: where the host writes the PNG of the finished frame.</summary>
/// <param name="RelativePath">The cleaned path below the data folder, with '/' separators.</param>
/// <param name="FullPath">The absolute file path, or null while no data folder is set (headless).</param>
/// <param name="Frame">The engine's frame counter when it was asked for.</param>
public readonly record struct ScreenshotRequest(string RelativePath, string? FullPath, int Frame);

/// <summary>
/// Screenshots to PNG files under the data folder. The game asks with a relative path; the host
/// takes the pending requests after drawing the frame (<see cref="TryTake"/>) and writes the files.
/// </summary>
/// <remarks>
/// A path must stay inside the data folder: an absolute path, one that climbs out with "..", or one
/// with characters no file name may hold is refused with an error on the log, and nothing is
/// written. A path not ending in ".png" gets that extension, since the file is always a PNG.
/// </remarks>
public sealed class Screenshots
{
    /// <summary>Requests waiting for the host beyond this many are refused (a headless run has no host taking them).</summary>
    public const int MaxPending = 64;

    readonly Queue<ScreenshotRequest> _pending = new();
    string? _root;

    /// <summary>The data folder files are written under, set by the host; null headless.</summary>
    public string? Root
    {
        get => _root;
        set => _root = value == null ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>Where refusals are reported; the engine's log when null.</summary>
    public ILog? Log { get; set; }

    public int PendingCount => _pending.Count;

    /// <summary>Asks for a PNG of this frame at <paramref name="relativePath"/> under the data folder; false (and an error logged) when refused.</summary>
    public bool Capture(string relativePath)
    {
        if (!TryClean(relativePath, out var clean, out var problem))
        {
            Report(LogLevel.Error, $"screenshot refused: '{relativePath}' {problem}");
            return false;
        }
        if (_pending.Count >= MaxPending)
        {
            Report(LogLevel.Warning, $"screenshot refused: '{clean}': {MaxPending} screenshots are already waiting to be written");
            return false;
        }
        string? full = _root == null ? null : System.IO.Path.Combine(_root, clean.Replace('/', System.IO.Path.DirectorySeparatorChar));
        _pending.Enqueue(new ScreenshotRequest(clean, full, Engine.CurrentOrNull?.Clock.frameCount ?? 0));
        return true;
    }

    /// <summary>Takes the oldest pending request; the host calls it after drawing until it returns false.</summary>
    public bool TryTake(out ScreenshotRequest request) => _pending.TryDequeue(out request);

    /// <summary>
    /// Cleans a relative path: separators unified to '/', "." and empty segments dropped, ".." resolved;
    /// false with the reason when it is empty, absolute, leaves its folder or holds characters no path may.
    /// </summary>
    public static bool TryClean(string? relativePath, out string clean, out string problem)
    {
        clean = "";
        if (string.IsNullOrWhiteSpace(relativePath)) { problem = "is empty"; return false; }
        if (relativePath.IndexOfAny(InvalidChars) >= 0) { problem = "holds characters no file path may hold"; return false; }
        if (System.IO.Path.IsPathRooted(relativePath) || relativePath[0] is '/' or '\\' || (relativePath.Length >= 2 && relativePath[1] == ':'))
        {
            problem = "is absolute; screenshots go below the data folder";
            return false;
        }

        var segments = relativePath.Split('/', '\\');
        if (segments[^1] is "" or "." or "..") { problem = "names a folder, not a file"; return false; }
        var parts = new List<string>();
        foreach (var seg in segments)
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..")
            {
                if (parts.Count == 0) { problem = "climbs out of the data folder"; return false; }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(seg);
        }
        var last = parts[^1];
        if (!last.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) parts[^1] = last + ".png";
        clean = string.Join('/', parts);
        problem = "";
        return true;
    }

    static readonly char[] InvalidChars = BuildInvalidChars();

    static char[] BuildInvalidChars()
    {
        // The strictest of the platforms' rules, so a path valid here is valid on every desktop.
        var set = new HashSet<char>(System.IO.Path.GetInvalidPathChars()) { '\0', ':', '*', '?', '"', '<', '>', '|' };
        for (char c = '\0'; c < ' '; c++) set.Add(c);
        return set.ToArray();
    }

    void Report(LogLevel level, string message) => (Log ?? Engine.CurrentOrNull?.Log)?.Write(level, message);
}
