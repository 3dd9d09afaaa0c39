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
            if (Directory.Exists(path))
            {
                reason = "is a folder, not a file";
                return false;
            }
            var info = new FileInfo(path);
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

    static string TooLarge(long length, int maxBytes) =>
        "is " + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes or more; at most "
        + (maxBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MiB is read";
}
