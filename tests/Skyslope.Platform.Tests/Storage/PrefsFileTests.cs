/*
 * Runs PrefsFile against real files in a temporary folder and checks what it stores, what it logs
 * and what it moves aside. The usual path is to prepare something at PrefsPath, open it, then look
 * at the values, the folder and _log; reopening the same path shows what truly reached the disk.
 * Since the opens in a test share _log, a single entry at the end also proves that the later ones
 * were quiet. The last tests cover PrefsStore, which forwards to the current engine's store, and
 * TryPeekInt, which reads one number without opening a store.
 */
namespace Skyslope.Platform.Tests;

public sealed class PrefsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-prefs-").FullName;
    readonly MemoryLog _log = new();

    string PrefsPath => Path.Combine(_dir, PrefsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Changes_SurviveReopening_AndEveryChangeIsWrittenAtOnce()
    {
        var prefs = PrefsFile.Open(PrefsPath, _log);
        prefs.SetInt("level", 7);
        prefs.SetString("name", "Ada \"the quick\" ✓");
        prefs.SetInt("coins", -3);
        prefs.SetString("coins", "many"); // one key holds one kind
        prefs.DeleteKey("nothing");

        // The first store is neither closed nor flushed, so whatever the second one finds was
        // written by the setters themselves.
        var again = PrefsFile.Open(PrefsPath, _log);
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal("Ada \"the quick\" ✓", again.GetString("name"));
        Assert.Equal("many", again.GetString("coins"));
        // Storing text under "coins" removed the number -3, so the caller's default 5 comes back.
        Assert.Equal(5, again.GetInt("coins", 5));
        Assert.Equal("", again.GetString("missing"));
        Assert.True(again.HasKey("coins"));
        Assert.Empty(_log.Lines);

        again.DeleteKey("level");
        Assert.False(PrefsFile.Open(PrefsPath, _log).HasKey("level"));
        again.DeleteAll();
        Assert.False(PrefsFile.Open(PrefsPath, _log).HasKey("name"));
    }

    [Fact]
    public void Writes_LeaveOnlyTheFinishedFile_InTheFolder()
    {
        File.WriteAllText(PrefsPath + ".tmp-1-leftover", "{ half");
        // An hour-old temporary file counts as abandoned and must be gone after the saves. A fresh
        // one may belong to a running process, and the next test expects it to stay.
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp-1-leftover", DateTime.UtcNow.AddHours(-1));
        var prefs = PrefsFile.Open(PrefsPath, _log);
        for (int i = 0; i < 20; i++) prefs.SetInt("n", i);
        Assert.Equal(new[] { PrefsFile.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Contains("\"n\": 19", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Open_LeavesAnotherProcesssTemporaryFile_WhileItsWriteMayStillBeInFlight()
    {
        File.WriteAllText(PrefsPath + ".tmp-99-inflight", "{ half");
        PrefsFile.Open(PrefsPath, _log).SetInt("n", 1);
        Assert.True(File.Exists(PrefsPath + ".tmp-99-inflight"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"level\": 3 ")] // cut off mid-write by an older version
    [InlineData("not json at all")]
    [InlineData("{ \"ints\": { \"level\": \"three\" }, \"strings\": {} }")]
    [InlineData("{ \"ints\": null, \"strings\": {} }")]
    [InlineData("{ \"ints\": {}, \"strings\": { \"name\": null } }")]
    [InlineData("null")]
    [InlineData("")]
    public void CorruptFile_IsMovedAside_WithAWarningNamingIt_AndPlayStartsFromDefaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = PrefsFile.Open(PrefsPath, _log);

        Assert.False(prefs.HasKey("level"));
        // Opening moves the bad file and does not write a replacement; the first SetInt below
        // creates it.
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(PrefsPath, message);
        Assert.Contains(Path.GetFileName(aside), message);

        prefs.SetInt("level", 1);
        Assert.Equal(1, PrefsFile.Open(PrefsPath, _log).GetInt("level"));
        // Still the one warning from the first open: the file written since then reads without
        // complaint.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void FileSavedWithAByteOrderMark_KeepsItsProgress()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors add. If they
        // were taken for content, the file would count as corrupt and the player's progress would
        // be set aside.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"ints\": { \"CurrentLevel\": 5 }, \"strings\": { \"name\": \"Ada\" } }"u8]);

        var prefs = PrefsFile.Open(PrefsPath, _log);

        Assert.Equal(5, prefs.GetInt("CurrentLevel"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void FileWithBytesThatAreNoText_IsMovedAside_WithAWarning()
    {
        // 0xFF cannot occur in UTF-8, so the braces and quotes are in order but the string between
        // them is not text.
        File.WriteAllBytes(PrefsPath, [.. "{ \"ints\": {}, \"strings\": { \"name\": \"A"u8, 0xFF, .. "\" } }"u8]);

        var prefs = PrefsFile.Open(PrefsPath, _log);

        Assert.False(prefs.HasKey("name"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    [Fact]
    public void PipeInPlaceOfTheFile_IsMovedAsideUnopened_InsteadOfWaitingForAWriter()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here: a store that opened it would hang the test rather than fail it.
        Fifo.Make(PrefsPath);

        var prefs = PrefsFile.Open(PrefsPath, _log);

        Assert.False(prefs.HasKey("level"));
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("a pipe or device", message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*"));
        prefs.SetInt("level", 2);
        Assert.Equal(2, PrefsFile.Open(PrefsPath, _log).GetInt("level"));
    }

    [Fact]
    public void FolderInPlaceOfTheFile_IsNamedAndMovedAside_SoTheSettingsCanBeSaved()
    {
        // The nested folder makes the obstacle non-empty, so the test can tell moving it aside
        // from deleting it and making a new one.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));

        var prefs = PrefsFile.Open(PrefsPath, _log);
        prefs.SetInt("level", 2);

        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("is a folder", message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetDirectories(_dir, "prefs.json.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")), "the folder's contents were not kept");
        Assert.Equal(2, PrefsFile.Open(PrefsPath, _log).GetInt("level"));
    }

    [Fact]
    public void SavesThatKeepFailing_AreReportedOnce()
    {
        var prefs = PrefsFile.Open(PrefsPath, _log);
        Directory.CreateDirectory(PrefsPath); // the disk refuses every later save

        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetInt("c", 3);

        // Three failed saves give one entry: the repeats are not logged again, while the values
        // stay available in memory.
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("settings could not be saved", message, StringComparison.Ordinal);
        Assert.Equal(3, prefs.GetInt("c"));
    }

    /// <summary>
    /// Names handed to Open as the settings worth rescuing from a doubtful file; others, such as
    /// "level" in the rows below, are dropped.
    /// </summary>
    static readonly string[] Sound = ["MasterVolume", "Muted"];

    [Theory]
    [InlineData("""{ "version": 1, "ints": { "MasterVolume": 30, "MasterVolume": 90, "Muted": 1, "level": 4 }, "strings": {} }""",
        "the setting \"MasterVolume\" is given twice in \"ints\"", "Muted")]
    [InlineData("""{ "version": 7, "ints": { "MasterVolume": 30, "Muted": 1, "level": 4 }, "strings": {} }""",
        "its version 7 is not one this game knows (1)", "MasterVolume, Muted")]
    [InlineData("""{ "version": 1, "version": 1, "ints": { "MasterVolume": 30, "Muted": 1 }, "strings": {} }""",
        "\"version\" is given twice", "MasterVolume, Muted")]
    [InlineData("""{ "version": 1, "ints": { "MasterVolume": 30, "Muted": 1 }, "strings": {}, "level": 4 }""",
        "\"level\" is not part of the settings file (it holds \"version\", \"ints\" and \"strings\"; a setting goes inside \"ints\" or \"strings\")", "MasterVolume, Muted")]
    public void DoubtfulFile_IsNamedAndMovedAside_KeepingTheSettingsAskedFor(string text, string doubt, string kept)
    {
        File.WriteAllText(PrefsPath, text);

        var prefs = PrefsFile.Open(PrefsPath, _log, Sound);

        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(": " + doubt + "; moved it aside to prefs.json.corrupt-", message, StringComparison.Ordinal);
        // The message ends with exactly the rescued names. In the first row MasterVolume is given
        // as both 30 and 90, so Muted alone is kept; in the others both survive.
        Assert.EndsWith("started from default settings but for " + kept, message, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
        Assert.False(prefs.HasKey("level"));
        Assert.Equal(1, prefs.GetInt("Muted"));
        // A doubled setting is not guessed at; the ones kept are in the new file.
        Assert.Equal(kept.Contains("MasterVolume") ? 30 : -1, prefs.GetInt("MasterVolume", -1));
        // Reopened without the list of names, so the value must come from the new file and not
        // from another rescue.
        Assert.Equal(1, PrefsFile.Open(PrefsPath, _log).GetInt("Muted"));
    }

    [Fact]
    public void SettingsWrittenOutsideTheTables_AreNamedAndTheFileKept_NotReadAsNothing()
    {
        // Well-formed JSON whose settings stand at the top level. Read leniently it would look
        // like an empty store, and the next save would overwrite the player's values.
        const string flat = """{ "CurrentLevel": 7, "MasterVolume": 30 }""";
        File.WriteAllText(PrefsPath, flat);

        var prefs = PrefsFile.Open(PrefsPath, _log, Sound);

        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("\"CurrentLevel\" is not part of the settings file", message, StringComparison.Ordinal);
        Assert.Equal(flat, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
        Assert.False(prefs.HasKey("CurrentLevel"));
    }

    [Fact]
    public void SecondCorruptFileInTheSameSecond_DoesNotOverwriteTheFirstOneMovedAside()
    {
        // The names carry a time stamp in whole seconds, so two quick opens normally compete for
        // the same name; both contents must survive.
        File.WriteAllText(PrefsPath, "first");
        PrefsFile.Open(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "second");
        PrefsFile.Open(PrefsPath, _log);
        // Sorted because the order of a directory listing is not guaranteed.
        var contents = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void MissingFile_StartsEmpty_QuietlyAndWithoutMakingAFile()
    {
        var prefs = PrefsFile.Open(Path.Combine(_dir, "sub", PrefsFile.FileName), _log);
        Assert.False(prefs.HasKey("anything"));
        Assert.Empty(_log.Lines);
        // Opening creates neither file nor folder; the first setter makes both.
        Assert.False(Directory.Exists(Path.Combine(_dir, "sub")));
        prefs.SetString("a", "b");
        Assert.True(File.Exists(Path.Combine(_dir, "sub", PrefsFile.FileName)));
    }

    [Fact]
    public void FailedWrite_IsLoggedAsAnError_AndTheValueIsKeptForTheRun()
    {
        var prefs = PrefsFile.Open(PrefsPath, _log);
        Directory.CreateDirectory(PrefsPath); // a folder in the way of the rename
        prefs.SetInt("level", 4);
        Assert.Equal(4, prefs.GetInt("level"));
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(PrefsPath, message);
        // Files are listed without folders, so the one blocking PrefsPath does not count: an empty
        // result means the failed save left no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void PrefsStore_UsesTheStoreOfTheEngineOnThisThread_InMemoryByDefault()
    {
        var first = new HeadlessHost();
        PrefsStore.SetInt("k", 1);
        var second = new HeadlessHost();
        // Creating the second host made its engine current, and its store is separate from the
        // first one's.
        Assert.False(PrefsStore.HasKey("k"));
        second.Engine.SetService(PrefsFile.Open(PrefsPath, _log));
        PrefsStore.SetString("s", "v");
        Assert.Equal("v", PrefsFile.Open(PrefsPath, _log).GetString("s"));
        // Switching back must find the first engine's own values, untouched by the file store
        // given to the second.
        first.Engine.MakeCurrent();
        Assert.Equal(1, PrefsStore.GetInt("k"));
        PrefsStore.DeleteAll();
        Assert.Equal(0, PrefsStore.GetInt("k"));
    }

    // What the window reads before the store is opened: a value only when the file holds one, and the file untouched.
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("{ \"version\": 1, \"ints\": { \"Edges\": 0 }, \"strings\": {} }", true, 0)]
    [InlineData("{ \"version\": 1, \"ints\": { \"Edges\": 1 }, \"strings\": {} }", true, 1)]
    [InlineData("{ \"version\": 1, \"ints\": {}, \"strings\": { \"Edges\": \"off\" } }", false, 0)]
    [InlineData("{ \"version\": 1, \"ints\": { \"Other\": 0 }, \"strings\": {} }", false, 0)]
    [InlineData("{ not json", false, 0)]
    public void TryPeekInt_ReadsOneStoredInt_AndLeavesTheFileForOpenToJudge(string? content, bool found, int value)
    {
        // A null row means no file at all, and peeking must not create one.
        if (content != null) File.WriteAllText(PrefsPath, content);

        // The result tells a stored 0 from an absent one: both give the value 0, but found is true
        // just in the first case. An "Edges" held as text counts as absent.
        Assert.Equal(found, PrefsFile.TryPeekInt(PrefsPath, "Edges", out int read));
        Assert.Equal(value, read);
        Assert.Empty(_log.Lines);
        Assert.Equal(content != null, File.Exists(PrefsPath));
        if (content != null) Assert.Equal(content, File.ReadAllText(PrefsPath));
    }
}
