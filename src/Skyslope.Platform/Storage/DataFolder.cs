namespace Skyslope.Platform;

/// <summary>Where the game keeps its files: settings, analytics, the log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder, made if missing: <paramref name="overrideDir"/> when given (a blank one is an error), else
    /// <c>$XDG_DATA_HOME/skyslope</c>, else <c>~/.local/share/skyslope</c>. Returns a full path.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made; the message names it.</exception>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        string dir;
        // A blank folder given on purpose is a slip (an unset variable in a script), not a wish for the default: taking
        // the default would write into the player's own progress.
        if (overrideDir is not null && string.IsNullOrWhiteSpace(overrideDir))
            throw new IOException("the data folder given is blank; name a folder, or leave the option out for the default");
        if (overrideDir is not null) dir = Path.GetFullPath(overrideDir);
        else
        {
            // XDG base directory rules: a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) dir = Path.Combine(xdg, "skyslope");
            else
            {
                var home = environment("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) throw new IOException("no data folder: neither XDG_DATA_HOME nor HOME is set; pass a folder explicitly");
                dir = Path.Combine(home, ".local", "share", "skyslope");
            }
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot create the data folder {dir}: {e.Message}", e);
        }
        return dir;
    }
}
