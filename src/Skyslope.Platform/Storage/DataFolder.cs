namespace Skyslope.Platform;

/// <summary>The kinds of desktop system whose rules decide where a program keeps its data.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where a program keeps its files (settings, records, the log, screenshots), by the rules of the system it runs on.</summary>
public static class DataFolder
{
    /// <summary>The system this process runs on; any Unix other than macOS follows the Linux (XDG) rules.</summary>
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>
    /// The data folder of the program called <paramref name="programName"/>, made if missing:
    /// <paramref name="overrideDir"/> when given (a blank one is an error); else on Windows
    /// <c>%LOCALAPPDATA%\Name</c>, on macOS <c>~/Library/Application Support/Name</c>, and elsewhere
    /// <c>$XDG_DATA_HOME/name</c> or <c>~/.local/share/name</c> (lower case, as XDG folders are). Returns a full path.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or no home is known; the message names it.</exception>
    public static string Resolve(string programName, string? overrideDir) =>
        Resolve(programName, overrideDir, CurrentSystem, Environment.GetEnvironmentVariable);

    internal static string Resolve(string programName, string? overrideDir, DesktopSystem system, Func<string, string?> environment)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(programName);
        // A blank folder given on purpose is a slip (an unset variable in a script), not a wish for the default: taking
        // the default would write into the player's own progress.
        if (overrideDir is not null && string.IsNullOrWhiteSpace(overrideDir))
            throw new IOException("the data folder given is blank; name a folder, or leave the option out for the default");
        string dir = overrideDir is not null ? Path.GetFullPath(overrideDir) : Default(programName, system, environment);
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

    static string Default(string programName, DesktopSystem system, Func<string, string?> environment)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
            {
                // Local, not roaming: progress, ghosts and replays belong to this machine and are too chatty to sync.
                var local = environment("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrEmpty(local)) throw new IOException("no data folder: LOCALAPPDATA is not set; pass a folder explicitly");
                return Path.Combine(FullOrRefused(local, "LOCALAPPDATA"), programName);
            }
            case DesktopSystem.MacOS:
                return Path.Combine(Home(environment, "HOME is not set"), "Library", "Application Support", programName);
            default:
            {
                // XDG base directory rules: a relative XDG_DATA_HOME is invalid and must be ignored.
                string folder = programName.ToLowerInvariant();
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folder);
                return Path.Combine(Home(environment, "neither XDG_DATA_HOME nor HOME is set"), ".local", "share", folder);
            }
        }
    }

    static string Home(Func<string, string?> environment, string whatIsMissing)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new IOException($"no data folder: {whatIsMissing}; pass a folder explicitly");
        return FullOrRefused(home, "HOME");
    }

    // A relative home would put the player's progress under whatever folder the game happens to be started from, a
    // different one each time: that is a broken environment, not a place.
    static string FullOrRefused(string folder, string variable) =>
        Path.IsPathRooted(folder) ? folder
        : throw new IOException($"no data folder: {variable} is \"{folder}\", not a full path; pass a folder explicitly");
}
