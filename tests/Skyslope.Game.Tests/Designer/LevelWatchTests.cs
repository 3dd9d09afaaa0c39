/*
 * Runs a watched level file in a headless engine and checks what the game does when the file is
 * saved, broken, deleted or mended. WatchedScene opens the watch and loads its scene; a test then
 * changes the file and calls RunUntil, which steps frames until the effect shows or the frames run
 * out. A changed LevelManager.Instance is the sign of a reload, so tests keep the old one before
 * they write. After a reload the view is looked up again, since the old one belonged to the
 * previous scene.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelWatchTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so no two tests share a
    /// level file. Each test's watch is disposed when its method ends, before this folder is.
    /// </summary>
    readonly LevelFixtures.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The scene of one watched level file, with the watch's view in it, as `play --watch` builds it.</summary>
    static (HeadlessHost Host, LevelFileWatch Watch) WatchedScene(string path, string? dataFolder = null)
    {
        var watch = LevelFileWatch.Open(path);
        var host = new HeadlessHost(new MemoryLog());
        host.Engine.MakeCurrent();
        // Without a folder from the caller the scene gets a new, empty one, so records and ghosts
        // from other runs cannot affect it.
        GameServices.UseDataFolder(host.Engine, dataFolder ?? Directory.CreateTempSubdirectory("skyslope-watch-").FullName);
        // This is the engine's scene 0, so a test that calls LoadSceneNow(0) again acts out a
        // retry of the race.
        host.Engine.Scenes.Add(LevelWatchView.Recipe(watch, ShippedContent.Instance!, new GameSetup()));
        host.Engine.LoadSceneNow(0);
        return (host, watch);
    }

    // Frames of the engine's real clock, with a little wall time each for the file system's notice to arrive.
    static bool RunUntil(HeadlessHost host, Func<bool> until, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Checked after each step, so an effect of the last allowed frame still counts. With
            // 60 frames the sleeps alone give the file system about 0.3 s.
            if (until()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>
    /// Tests edit this text with Replace, which returns it unchanged when the words are not found.
    /// If the example's name or lowest point changes, the replaced strings here must change with
    /// it.
    /// </summary>
    static string Level => File.ReadAllText(ShippedLevels.Example);

    [Fact]
    public void Watch_ReloadsTheLevel_WithinASecondOfAValidSave()
    {
        string path = _folder.Write("level.json", Level);
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        // Taken before the save, because the wait below ends when the instance differs from this
        // one.
        var before = LevelManager.Instance;
        Assert.Equal("First Descent", watch.Current?.Name);

        File.WriteAllText(path, Level.Replace("\"First Descent\"", "\"Edited Descent\"", StringComparison.Ordinal));
        Assert.True(RunUntil(host, () => LevelManager.Instance != before, 60), "the scene did not reload within 60 frames (1 s)");
        Assert.Equal("Edited Descent", watch.Current?.Name);
        host.Run(30);
        Assert.StartsWith("Edited Descent", LevelManager.Instance!.CurrentLevelTransform?.name, StringComparison.Ordinal);
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownProblems);
    }

    [Fact]
    public void Watch_KeepsRacingTheLastGoodVersion_AndShowsTheProblems_OfABrokenSave()
    {
        string path = _folder.Write("level.json", Level);
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        var manager = LevelManager.Instance;
        var view = Component.FindObjectOfType<LevelWatchView>()!;

        // The file stays well-formed JSON and only the type of one value is wrong, so the problem
        // can name the field.
        File.WriteAllText(path, Level.Replace("\"lowestPoint\": -220", "\"lowestPoint\": \"deep\"", StringComparison.Ordinal));
        Assert.True(RunUntil(host, () => view.ShownProblems.Length > 0, 60), "the problems were not shown within 60 frames (1 s)");
        Assert.Contains("level.json: lowestPoint", view.ShownProblems, StringComparison.Ordinal);
        // The same manager means the scene was not reloaded, and the watch still holds the last
        // good level.
        Assert.Same(manager, LevelManager.Instance);
        Assert.Equal("First Descent", watch.Current?.Name);

        // Fixing the file clears the card with the reload.
        File.WriteAllText(path, Level);
        Assert.True(RunUntil(host, () => LevelManager.Instance != manager, 60), "the fixed level was not reloaded within 60 frames");
        // Looked up anew, because the view found earlier went with the scene that was replaced.
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownProblems);
    }

    [Fact]
    public void Watch_ShowsAFileThatIsDeleted_ThenAFolderPutInItsPlace_AndRacesOn()
    {
        string path = _folder.Write("level.json", Level);
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        var manager = LevelManager.Instance;
        var view = Component.FindObjectOfType<LevelWatchView>()!;

        File.Delete(path);
        Assert.True(RunUntil(host, () => view.ShownProblems.Contains("no such file", StringComparison.Ordinal), 60),
            "the deletion was not shown within 60 frames (1 s): " + view.ShownProblems);
        // A folder now has the level's own path, so the path exists again but cannot be read as a
        // file. The card must move on from the first problem to this one.
        Directory.CreateDirectory(path);
        Assert.True(RunUntil(host, () => view.ShownProblems.Contains("is a folder", StringComparison.Ordinal), 60),
            "the folder was not shown within 60 frames (1 s): " + view.ShownProblems);
        // Neither problem may end the race, so the manager from before the deletion must still be
        // there.
        Assert.Same(manager, LevelManager.Instance);
    }

    [Fact]
    public void Watch_SaysANewVersionStarted_ForAMoment_AndNotOnTheFirstRaceOrARetry()
    {
        string path = _folder.Write("level.json", Level);
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownNote);
        var before = LevelManager.Instance;

        File.WriteAllText(path, Level.Replace("\"First Descent\"", "\"Edited Descent\"", StringComparison.Ordinal));
        Assert.True(RunUntil(host, () => LevelManager.Instance != before, 60), "the scene did not reload within 60 frames (1 s)");
        host.Run(2);
        Assert.Equal("Reloaded Edited Descent", Component.FindObjectOfType<LevelWatchView>()!.ShownNote);
        // Turns seconds into frames at 60 a second, with 5 to spare. If the note lasted 3 seconds,
        // this would run 185 frames.
        host.Run((int)(LevelWatchView.NoteSeconds * 60) + 5);
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownNote);

        // The same version raced again (a retry loads the scene anew) is no new version.
        host.Engine.LoadSceneNow(0);
        host.Run(2);
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownNote);
    }

    [Fact]
    public void Watch_StartedOnABrokenFile_ShowsItsProblems_AndStartsTheRaceWhenItIsFixed()
    {
        string path = _folder.Write("level.json", Level.Replace("\"lowestPoint\": -220", "\"lowestPoint\": \"deep\"", StringComparison.Ordinal));
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        // With no good version yet there is no level to race and no manager, but the view must
        // exist to show the problems.
        Assert.Null(watch.Current);
        Assert.Null(LevelManager.Instance);
        var view = Component.FindObjectOfType<LevelWatchView>()!;
        Assert.Contains("level.json: lowestPoint", view.ShownProblems, StringComparison.Ordinal);
        Assert.StartsWith("Waiting", view.ShownProblems, StringComparison.Ordinal);

        File.WriteAllText(path, Level);
        Assert.True(RunUntil(host, () => LevelManager.Instance != null, 60), "the fixed level did not start within 60 frames (1 s)");
        host.Run(2);
        view = Component.FindObjectOfType<LevelWatchView>()!;
        Assert.Empty(view.ShownProblems);
        // The scene first loaded without a level, so the first good version counts as a new one
        // and gets the note, unlike a race that starts on a valid file.
        Assert.Equal("Reloaded First Descent", view.ShownNote);
    }

    [Fact]
    public void Watch_ShowsTheDesignWarnings_OfTheVersionRaced_AndRacesIt()
    {
        // The example's finish has too little road after it; the first shipped level has no warning.
        string path = _folder.Write("level.json", File.ReadAllText(Path.Combine(ShippedLevels.Folder, "01-first-descent.json")));
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        Assert.Empty(Component.FindObjectOfType<LevelWatchView>()!.ShownWarnings);
        var before = LevelManager.Instance;

        // The new name lets the check on watch.Current below prove that the version with the
        // warning is the one being raced.
        File.WriteAllText(path, Level.Replace("\"First Descent\"", "\"Short Descent\"", StringComparison.Ordinal));
        Assert.True(RunUntil(host, () => LevelManager.Instance != before, 60), "a version with warnings was not raced within 60 frames (1 s)");
        host.Run(2);
        var view = Component.FindObjectOfType<LevelWatchView>()!;
        Assert.Contains("level.json: finishLine.position: warning: only", view.ShownWarnings, StringComparison.Ordinal);
        // Warnings and problems are shown apart: a warning does not stop a version from being
        // raced, while a problem does.
        Assert.Empty(view.ShownProblems);
        Assert.Equal("Short Descent", watch.Current?.Name);

        // In full for a while, then folded to a line clear of the road; in the log once, a retry or not.
        host.Run((int)(LevelWatchView.WarningsSeconds * 60) + 5);
        Assert.Equal("1 warning (in the log; validate lists it)", view.ShownWarnings);
        host.Engine.LoadSceneNow(0);
        host.Run(2);
        var logged = ((MemoryLog)host.Engine.Log).Lines.Count(l => l.Message.Contains("finishLine.position: warning:", StringComparison.Ordinal));
        Assert.Equal(1, logged);
    }

    [Fact]
    public void Watch_WrapsLongProblemLines_InsideTheCard()
    {
        // A deep folder makes the missing file's problem far longer than the card is wide.
        string deep = Path.Combine(_folder.Path, string.Join(Path.DirectorySeparatorChar, Enumerable.Repeat("a-rather-long-folder-name", 6)));
        Directory.CreateDirectory(deep);
        string path = Path.Combine(deep, "level.json");
        File.WriteAllText(path, Level);
        var (host, watch) = WatchedScene(path);
        using var _ = watch;
        host.Run(10);
        var view = Component.FindObjectOfType<LevelWatchView>()!;

        File.Delete(path);
        Assert.True(RunUntil(host, () => view.ShownProblems.Contains("no such file", StringComparison.Ordinal), 60), "the deletion was not shown within 60 frames");
        var lines = view.ShownProblems.Split('\n');
        // At least three lines are asked for, so the path itself must have been broken and not
        // just set below a heading.
        Assert.True(lines.Length >= 3, "the long line was not wrapped: " + view.ShownProblems);
        // The limit is 1700 - 2 * 24 = 1652, measured at the view's own font size, and it holds
        // for each line, not only the longest path.
        foreach (var line in lines)
            Assert.True(TextWrap.WidthOf(line, view._problemsText.fontSize) <= 1700f - 2 * 24f, $"a line runs off the card: {line}");
        // Cut where it must be, the path is all there.
        Assert.Contains(path, view.ShownProblems.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Watch_SetsTheLevelsRecordsAndGhostAside_WhenASaveChangesIt()
    {
        string path = _folder.Write("level.json", Level);
        // Records and ghost must be on disk before the scene is built, and the same folder is
        // passed to WatchedScene so that the game finds them. The record carries the hash of the
        // file's present bytes, which ties it to this version.
        string data = Directory.CreateDirectory(Path.Combine(_folder.Path, "data")).FullName;
        // A best time and a ghost made on the version the watch starts with.
        RaceRecords.Open(Path.Combine(data, RaceRecords.FileName), new MemoryLog()).AddFinish(path, 40, 1, LevelReader.HashOf(File.ReadAllBytes(path)));
        string ghosts = Path.Combine(data, GhostStore.FolderName);
        string ghost = new GhostStore(ghosts, new MemoryLog()).PathOf(path)!;
        Directory.CreateDirectory(ghosts);
        // The three bytes only make the file exist; the test checks where it is and what it is
        // called, not what it holds.
        File.WriteAllBytes(ghost, [1, 2, 3]);

        var (host, watch) = WatchedScene(path, data);
        using var _ = watch;
        host.Run(10);
        var records = host.Engine.GetService<RaceRecords>();
        // Opening an unchanged level must leave both alone. Without this check, a watch that set
        // records aside at every start would pass the rest of the test.
        Assert.Equal(40, records.Get(path).BestSeconds);
        Assert.True(File.Exists(ghost));

        var before = LevelManager.Instance;
        File.WriteAllText(path, Level.Replace("\"First Descent\"", "\"Edited Descent\"", StringComparison.Ordinal));
        Assert.True(RunUntil(host, () => LevelManager.Instance != before, 60), "the scene did not reload within 60 frames (1 s)");
        host.Run(2);
        // The running game's own records must be empty for this path, so a finish on the edited
        // level is not compared with a time from the old one.
        Assert.Equal(default, records.Get(path));
        Assert.False(File.Exists(ghost));
        Assert.StartsWith(ghost + ".old-", Assert.Single(Directory.GetFiles(ghosts)), StringComparison.Ordinal); // moved aside, not deleted
        // Reads the records file afresh, which shows that the old time was written to disk as set
        // aside and not only dropped from memory.
        Assert.Equal(40, RaceRecords.Open(Path.Combine(data, RaceRecords.FileName), new MemoryLog()).SetAside.Single().Record.BestSeconds);

        // Named once, the retry after it no more.
        host.Engine.LoadSceneNow(0);
        host.Run(2);
        var named = ((MemoryLog)host.Engine.Log).Lines.Where(l => l.Message.Contains("changed since its records were made", StringComparison.Ordinal)).ToList();
        Assert.Contains(path, Assert.Single(named).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TrialBuild_NamesTheFaultOfALevelThatCannotBeBuilt_AndPassesOneThatCan()
    {
        var good = LevelReader.ReadLevelFile(ShippedLevels.Example, "good.json").Value!;
        // TryBuild returns null when the level can be built and the text of the fault when it
        // cannot.
        Assert.Null(LevelFileWatch.TryBuild(good));

        // A version the reader would refuse, made in code: the trial meets the builder's own refusal, not the game.
        var platform = good.Platforms[1];
        var bent = platform with
        {
            Deform = new LevelDeform
            {
                Front = new Vec3(0f, 1f, platform.Size.Z * 0.5f),
                Back = new Vec3(0f, 1f, -platform.Size.Z * 0.5f),
                Waypoints = [],
                Elements = [.. Enumerable.Range(0, 200).Select(i => new LevelDeformElement { Position = new Vec3(i * 0.05f, 0f, 0f), Size = new Vec3(20f, 2f, 1_000f) })],
            },
        };
        // SetItem returns a new array, so the good level stays as it was. Index 1 is the one the
        // fault must name below.
        var broken = good with { Platforms = good.Platforms.SetItem(1, bent) };
        string? fault = LevelFileWatch.TryBuild(broken);
        Assert.NotNull(fault);
        Assert.Contains("platforms[1].deform.elements", fault, StringComparison.Ordinal);
    }
}
