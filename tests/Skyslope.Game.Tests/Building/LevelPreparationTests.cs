/*
 * Compares levels whose geometry was prepared ahead with levels built on demand, first part by
 * part and then over a whole session. Parts flattens a built tree into a list, and AssertSameMesh
 * compares the meshes in it by content. Session plays races under a fixed seed and records the
 * riders' positions as text. Preparation belongs to the loaded level object, so the tests read
 * their levels anew whenever they need an unprepared one.
 */
using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// A level's geometry worked out ahead, on a thread of its own, builds the same level as working it out on the game's
/// thread at load, is reused by every later build of the level, and changes no race.
/// </summary>
public sealed class LevelPreparationTests
{
    public static TheoryData<string> ShippedLevelFiles() => LevelBuilderTests.ShippedLevelFiles();

    /// <summary>
    /// Each call parses the file again and returns a separate LevelFile. The comparison below
    /// relies on this to have one prepared level and one that is not.
    /// </summary>
    static LevelFile Read(string path)
    {
        var result = LevelReader.ReadLevel(Path.GetFileName(path), File.ReadAllBytes(path));
        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        return result.Value!;
    }

    /// <summary>One part of a built level: where it stands, and the mesh or copies it draws.</summary>
    sealed record Part(string Path, Vec3 Position, Quat Rotation, Mesh? Mesh, Color? Tint, System.Numerics.Matrix4x4[] Copies);

    /// <summary>
    /// Lists a parent before its children and the children in order, so two trees of the same shape
    /// give lists that match index by index. Names gather into a path, which tells a failing test
    /// where the difference is.
    /// </summary>
    static List<Part> Parts(GameObject root)
    {
        var parts = new List<Part>();
        void Walk(Transform t, string path)
        {
            path += "/" + t.gameObject.name;
            var filter = t.gameObject.GetComponent<MeshFilter>();
            var copies = t.gameObject.GetComponent<MeshInstances>();
            var material = t.gameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
            // A part draws either one mesh through its filter or many copies through
            // MeshInstances, so the mesh is taken from whichever is there. Parts that draw nothing
            // get null and an empty array.
            parts.Add(new Part(path, t.localPosition, t.localRotation, filter?.sharedMesh ?? copies?.mesh, material?.color,
                copies != null ? [.. copies.Matrices] : []));
            foreach (var child in t.Children) Walk(child, path);
        }
        Walk(root.transform, "");
        return parts;
    }

    /// <summary>
    /// Values are compared exactly, without tolerance: the same calculation must give the same
    /// floats on either thread.
    /// </summary>
    static void AssertSameMesh(Mesh expected, Mesh actual, string where)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.True(expected.Positions.SequenceEqual(actual.Positions), where + ": positions differ");
        Assert.True(expected.Triangles.SequenceEqual(actual.Triangles), where + ": triangles differ");
        Assert.True(expected.Normals.SequenceEqual(actual.Normals), where + ": normals differ");
        Assert.True(expected.Colors.SequenceEqual(actual.Colors), where + ": colours differ");
    }

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void PreparedAhead_BuildsTheSameLevelAsAFreshBuild_AndEveryRebuildReusesItsMeshes(string file)
    {
        string path = Path.Combine(ShippedLevels.Folder, file);
        var ahead = Read(path);
        var thread = LevelPreparation.PrepareInBackground([ahead]);
        Assert.NotNull(thread);
        // The time limit turns a preparation that hangs into a failed test instead of a run that
        // never ends.
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the preparation did not end");
        Assert.True(LevelPreparation.IsPrepared(ahead));

        var prepared = Parts(LevelScene.From(ahead).Root);
        var fresh = Parts(LevelScene.From(Read(path)).Root);

        // Comparing the paths first proves that both lists have the same length and order, which
        // the loop by index depends on.
        Assert.Equal(fresh.Select(p => p.Path), prepared.Select(p => p.Path));
        int meshes = 0;
        for (int i = 0; i < fresh.Count; i++)
        {
            var (f, p) = (fresh[i], prepared[i]);
            Assert.Equal(f.Position, p.Position);
            Assert.Equal(f.Rotation, p.Rotation);
            Assert.Equal(f.Tint, p.Tint);
            Assert.Equal(f.Copies, p.Copies);
            Assert.Equal(f.Mesh is null, p.Mesh is null);
            if (f.Mesh is null) continue;
            AssertSameMesh(f.Mesh, p.Mesh!, f.Path);
            // Only meshes that are not read-only count, so that shared primitives can't satisfy
            // the minimum checked after the loop.
            if (!f.Mesh.isReadOnly) meshes++;
        }
        // The road, the water, the finish and the surface far below at least were compared, not only primitives.
        Assert.True(meshes >= 4, $"only {meshes} level meshes were compared");

        // A reload of the level hands out the same meshes, so nothing is built or uploaded again.
        var again = Parts(LevelScene.From(ahead).Root);
        for (int i = 0; i < again.Count; i++) Assert.Same(prepared[i].Mesh, again[i].Mesh);
    }

    [Fact]
    public void PrepareInBackground_DoesNothing_WhenEveryLevelIsPreparedAlready()
    {
        var level = Read(Path.Combine(ShippedLevels.Folder, "01-first-descent.json"));
        // An ordinary build leaves the level prepared as well, so the background call has nothing
        // left to do and returns null instead of a thread, even with the level listed twice.
        LevelScene.From(level);

        Assert.True(LevelPreparation.IsPrepared(level));
        Assert.Null(LevelPreparation.PrepareInBackground([level, level]));
    }

    [Fact]
    public void ABuild_PreparesOnlyTheLevelsThatMayComeNext_WhenTheContentPreparesAhead()
    {
        var content = GameContent.Load(Path.GetDirectoryName(ShippedLevels.Folder)!, out var problems);
        Assert.True(content != null && problems.IsEmpty, string.Join("\n", problems));
        var levels = content.Levels;
        content.PrepareLevelsAhead();

        LevelScene.From(levels[2]);
        // The build hands back no thread to join, so the test polls until the next level is ready
        // or a minute has passed.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!LevelPreparation.IsPrepared(levels[3]) && DateTime.UtcNow < deadline) Thread.Sleep(10);

        Assert.True(LevelPreparation.IsPrepared(levels[3]), "the next level was not prepared");
        // Preparation reaches one level forward only: neither the level after the next nor the one
        // before is touched.
        Assert.False(LevelPreparation.IsPrepared(levels[4]));
        Assert.False(LevelPreparation.IsPrepared(levels[1]));
        // After the last level a level is drawn at random: none is prepared ahead of the draw.
        LevelScene.From(levels[^1]);
        // There is no event to wait for when nothing should happen, so this pause gives a
        // preparation started by mistake time to show.
        Thread.Sleep(200);
        Assert.False(LevelPreparation.IsPrepared(levels[0]));
    }

    /// <summary>Where every rider is, every second of a session of two races in a row (the autopilot goes on by itself), and the level each second was on.</summary>
    static List<string> Session(bool prepareAhead)
    {
        var content = GameContent.Load(Path.Combine(Path.GetDirectoryName(ShippedLevels.Folder)!), out var problems);
        Assert.True(content != null && problems.IsEmpty, string.Join("\n", problems));
        if (prepareAhead)
        {
            var thread = LevelPreparation.PrepareInBackground([.. content.Levels]);
            Assert.True(thread!.Join(TimeSpan.FromSeconds(60)));
        }
        using var data = new LevelFixtures.TempFolder();
        var host = new HeadlessHost(new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        // Both sessions need the same seed and an empty data folder; otherwise chance or saved
        // progress could make their traces differ.
        engine.Seed(7);
        GameServices.UseDataFolder(engine, data.Path);
        GameServices.StartAtLevel(0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true }));
        engine.LoadSceneNow(0);
        var riders = engine.GetService<GameSceneRefs>().Riders;
        var levels = LevelManager.Instance!;
        var trace = new List<string>();
        int raceStarts = 0;
        var last = GameState.Waiting;
        // The third start marks the end of two full races. The frame cap stops a session that gets
        // stuck, and the count checked after the loop then fails.
        for (int frame = 0; frame < 20_000 && raceStarts < 3; frame++)
        {
            host.Step();
            var state = GameManager.Instance!.CurrentGameState;
            // Counts the change into Started, not the frames spent in it, so "last" must be
            // updated on every frame, before the sampling line can skip the rest.
            if (state == GameState.Started && last != GameState.Started) raceStarts++;
            last = state;
            if (engine.Clock.frameCount % 60 != 0) continue;
            var line = new StringBuilder().Append(levels.CurrentLevelIndex).Append(' ').Append(state);
            // The "R" format writes floats so that they can be read back exactly, which lets even
            // the smallest drift show up in the text.
            foreach (var rider in riders) line.Append(' ').Append(rider.Root.transform.position.ToString("R", null));
            trace.Add(line.ToString());
        }
        Assert.Equal(3, raceStarts);
        engine.Shutdown();
        return trace;
    }

    [Fact]
    public void Session_RacesTheSame_WhenItsLevelsWerePreparedAhead()
    {
        var fresh = Session(prepareAhead: false);
        var ahead = Session(prepareAhead: true);

        // A line that begins with level index 1 proves the session moved on to the second level,
        // so the comparison covers a level change and not just the first load.
        Assert.Contains(fresh, line => line.StartsWith("1 ", StringComparison.Ordinal));
        Assert.Equal(fresh, ahead);
    }
}
