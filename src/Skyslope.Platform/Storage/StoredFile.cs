namespace Skyslope.Platform;

/// <summary>
/// Reads a whole file the game was pointed at (a level, a rider, the settings) without ever hanging on it or taking all
/// the memory: each way the read can fail becomes a reason in words for the player or the author.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// Reads the file at <paramref name="path"/> of at most <paramref name="maxBytes"/> bytes; on failure
    /// <paramref name="reason"/> says why (a missing file, a folder in its place, no permission, too large, a pipe).
    /// </summary>
    public static bool TryReadAll(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = [];
        try
        {
            // A link's own size is the length of its target's name: every check looks at what it finally names.
            string target = Target(path);
            if (Directory.Exists(target))
            {
                reason = target == path ? "is a folder, not a file" : "is a link to the folder " + target + ", not a file";
                return false;
            }
            if (IsDevice(target))
            {
                reason = (target == Path.GetFullPath(path) ? "is" : "is a link to " + target + ",") + " a device or system file, which is not read";
                return false;
            }
            var info = new FileInfo(target);
            if (info.Exists && info.Length == 0)
            {
                // Never opened: a pipe or a device shows 0 bytes too, and opening a pipe waits for a writer for ever.
                reason = "holds no bytes (an empty file, or a pipe or device, which is not read)";
                return false;
            }
            if (info.Exists && info.Length > maxBytes)
            {
                reason = TooLarge(info.Length, maxBytes);
                return false;
            }
            // Opened even when the file seemed missing: a folder that may not be searched hides its files, and only
            // the open tells "no permission" from "no such file".
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(info.Exists ? info.Length + 1 : 4096, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        reason = TooLarge(total, maxBytes);
                        return false;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > maxBytes)
            {
                reason = TooLarge(total, maxBytes);
                return false;
            }
            Array.Resize(ref buffer, total);
            bytes = buffer;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "cannot be read: no such file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or System.Security.SecurityException)
        {
            reason = "cannot be read: " + e.Message;
        }
        return false;
    }

    /// <summary>
    /// Whether the game may open <paramref name="path"/> to add lines to it (its log, its analytics): false, with the
    /// reason, for a folder, a pipe (opening one to write waits for a reader for ever) or a device in its place, seen
    /// through any links, or a file already past <paramref name="maxBytes"/>. A missing file may be made.
    /// </summary>
    public static bool CanAppend(string path, long maxBytes, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        reason = "";
        try
        {
            string target = Target(path);
            if (Directory.Exists(target))
            {
                reason = "is a folder, not a file, and is not written";
                return false;
            }
            if (IsDevice(target))
            {
                reason = (target == Path.GetFullPath(path) ? "is" : "is a link to " + target + ",") + " a device or system file, and is not written";
                return false;
            }
            var info = new FileInfo(target);
            if (!info.Exists) return true;
            if (info.Length > maxBytes)
            {
                reason = "is " + info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes, more than the "
                    + (maxBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MiB it may grow to, and is not written";
                return false;
            }
            if (info.Length > 0 || !IsPipe(target)) return true;
            reason = "is a pipe, not a file, and is not written";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or System.Security.SecurityException)
        {
            reason = "cannot be opened: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Whether the empty-looking <paramref name="target"/> is a pipe: opened to read and write, a pipe does not wait for
    /// the other end, and it cannot seek where a file can. False when it cannot be opened so (no permission).
    /// </summary>
    static bool IsPipe(string target)
    {
        try
        {
            using var probe = new FileStream(target, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return !probe.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The file <paramref name="path"/> finally names through any symbolic links; the path itself when it is no link.</summary>
    static string Target(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return path;
        }
    }

    // The system's own trees of devices and live kernel files: reading /dev/zero or /proc/kcore never ends.
    static bool IsDevice(string target) =>
        !OperatingSystem.IsWindows() && (target.StartsWith("/dev/", StringComparison.Ordinal) || target.StartsWith("/proc/", StringComparison.Ordinal)
                                         || target.StartsWith("/sys/", StringComparison.Ordinal));

    static string TooLarge(long length, int maxBytes) =>
        "is " + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes or more; at most "
        + (maxBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MiB is read";
}
