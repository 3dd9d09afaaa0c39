/*
 * Pins down how DataFolder.Resolve picks and creates the folder for saved data, and how FileLog
 * and TeeLog write. Most calls to Resolve pass a system and a lookup function, so one machine can
 * play Linux, Windows and macOS without touching its real environment. Paths meant to be created
 * lie under _dir, a temporary folder that Dispose deletes.
 */
namespace Skyslope.Platform.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// an empty folder of its own.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // "~" stands for the test's temporary folder.
    [Theory]
    [InlineData(DesktopSystem.Linux, "~/override", "~/xdg", "~/home", null, "~/override")]
    [InlineData(DesktopSystem.Linux, null, "~/xdg", "~/home", null, "~/xdg/skyslope")]
    [InlineData(DesktopSystem.Linux, null, "", "~/home", null, "~/home/.local/share/skyslope")]
    [InlineData(DesktopSystem.Linux, null, "relative/xdg", "~/home", null, "~/home/.local/share/skyslope")] // relative XDG paths are ignored
    [InlineData(DesktopSystem.Windows, null, "~/xdg", "~/home", "~/AppData/Local", "~/AppData/Local/Skyslope")]
    [InlineData(DesktopSystem.Windows, "~/override", null, "~/home", "~/AppData/Local", "~/override")]
    [InlineData(DesktopSystem.MacOS, null, "~/xdg", "~/home", "~/AppData/Local", "~/home/Library/Application Support/Skyslope")]
    [InlineData(DesktopSystem.MacOS, "~/override", null, "~/home", null, "~/override")]
    public void Resolve_PrefersTheOverride_ThenTheSystemsOwnPlace(DesktopSystem system, string? overrideDir, string? xdg, string home, string? localAppData, string expected)
    {
        // A null stays null, which the lookup returns as if the variable were not set.
        string? Expand(string? p) => p?.Replace("~", _dir, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Expand(xdg), ["HOME"] = Expand(home), ["LOCALAPPDATA"] = Expand(localAppData) };
        var resolved = DataFolder.Resolve("Skyslope", Expand(overrideDir), system, k => env.GetValueOrDefault(k));
        Assert.Equal(Expand(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Resolve_NamesTheFolderAfterTheProgramItIsGiven()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = _dir };
        // The same name is lower-cased on Linux and kept as written on macOS.
        Assert.Equal(Path.Combine(_dir, ".local", "share", "otherracer"), DataFolder.Resolve("OtherRacer", null, DesktopSystem.Linux, k => env.GetValueOrDefault(k)));
        Assert.Equal(Path.Combine(_dir, "Library", "Application Support", "OtherRacer"), DataFolder.Resolve("OtherRacer", null, DesktopSystem.MacOS, k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    public void Resolve_RefusesABlankFolder_InsteadOfTakingThePlayersOwn(string blank)
    {
        // HOME is usable here, so falling back to it could succeed and create the folder; the last
        // check shows that nothing was made there.
        var env = new Dictionary<string, string?> { ["HOME"] = Path.Combine(_dir, "home") };

        var e = Assert.Throws<IOException>(() => DataFolder.Resolve("Skyslope", blank, DesktopSystem.Linux, k => env.GetValueOrDefault(k)));

        Assert.Contains("blank", e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_dir, "home")));
    }

    // Relative folders in the environment once made the data folder relative to wherever the game was started.
    [Theory]
    [InlineData(DesktopSystem.Linux, "relative/home", null, "HOME is \"relative/home\", not a full path")]
    [InlineData(DesktopSystem.MacOS, ".", null, "HOME is \".\", not a full path")]
    [InlineData(DesktopSystem.Windows, "~/home", "AppData", "LOCALAPPDATA is \"AppData\", not a full path")]
    public void Resolve_RefusesARelativeHome_InsteadOfAFolderUnderTheCurrentOne(DesktopSystem system, string home, string? localAppData, string expected)
    {
        // In the Windows row HOME is a full path, so the error must come from LOCALAPPDATA; in the
        // other two rows HOME itself is relative.
        var env = new Dictionary<string, string?> { ["HOME"] = home.Replace("~", _dir, StringComparison.Ordinal), ["LOCALAPPDATA"] = localAppData };
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve("Skyslope", null, system, k => env.GetValueOrDefault(k)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.GetFullPath(Path.Combine(home, ".local"))));
    }

    [Fact]
    public void Resolve_NamesTheFolder_WhenItCannotBeMade()
    {
        // An ordinary file cannot contain a folder, so creating "inside" beneath it fails whatever
        // rights the user has.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve("Skyslope", Path.Combine(blocker, "inside")));
        Assert.Contains(Path.Combine(blocker, "inside"), e.Message);
    }

    [Fact]
    public void FileLog_AppendsStampedLines_AndTeeLogFeedsEveryLog()
    {
        var path = Path.Combine(_dir, "skyslope.log");
        File.WriteAllText(path, "earlier line\n");
        var memory = new MemoryLog();
        // The log is closed at the end of this block, before the file is read back, so no line can
        // still be waiting in a buffer.
        using (var file = new FileLog(path))
        {
            ILog tee = new TeeLog(file, memory);
            tee.Write(LogLevel.Warning, "prefs moved aside");
            tee.Write(LogLevel.Debug, "too chatty for the file");
        }
        var lines = File.ReadAllLines(path);
        // One old line and one new: the debug message is dropped by the file log, while the memory
        // log checked below receives both.
        Assert.Equal(2, lines.Length);
        Assert.Equal("earlier line", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ warning: prefs moved aside$", lines[1]);
        Assert.Equal(2, memory.Lines.Count);
        // A missing parent folder is an error; FileLog does not create it.
        Assert.Throws<IOException>(() => new FileLog(Path.Combine(_dir, "missing", "x.log")));
    }
}
