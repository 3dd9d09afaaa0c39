using Skyslope.Game;
using Skyslope.Platform;
using Xunit;

namespace Skyslope.Game.Tests;

/// <summary>
/// Garbage made by the shipped scene while it plays: a race in progress and a level replayed. The collector's pauses
/// are what turns garbage into dropped frames, so these budgets keep regressions out of the frame loop.
/// </summary>
public class GameAllocationTests
{
    // A race in progress allocates only on events: a rider leaving or touching the ground starts a new effects
    // sequence (a few hundred bytes), a pooled collectible comes back with new collider shapes, a spline first asked
    // for a nearest point builds its table (tens of kilobytes, once). So most frames allocate nothing: measured 12-15
    // of 300 frames that allocate at all. An allocation in the per-frame code of a rider or a manager allocates in
    // every frame, however small it is; so does one in code that runs in most frames (every physics step, every
    // grounded frame).
    const int MaxAllocatingFramesPerHundred = 20;

    // The events' garbage besides the largest few one-off builds: measured 35-50 bytes a frame on average. When and
    // whether those builds fall into the measured stretch depends on the race, so they are left out rather than
    // budgeted for, which would leave room for a steady leak under them.
    const long RaceBytesPerFrame = 160;
    const int OneOffBuilds = 3;

    // Replaying a level builds its template again, but the roads' meshes are the ones built last time: under a
    // megabyte (measured 0.8 MB) against 11 MB when every slab was built again.
    const long ReplayBytes = 3_000_000;

    static (HeadlessHost Host, Engine Engine) RealScene()
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-alloc-").FullName);
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        return (host, engine);
    }

    [Fact]
    public void A_race_in_progress_allocates_next_to_nothing_a_frame()
    {
        var (host, _) = RealScene();
        var game = GameManager.Instance!;
        Assert.True(host.RunUntil(() => game.CurrentGameState == GameState.Started, 900), "the autopilot never started the race");
        // Past the first contacts, the pools' growth and the first glides.
        host.Run(180);

        var perFrame = new List<long>(300);
        while (perFrame.Count < 300 && game.CurrentGameState == GameState.Started)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        int frames = perFrame.Count;
        Assert.True(frames >= 150, $"the race ended after {frames} measured frames; too short a stretch to judge");

        int allocating = perFrame.Count(b => b > 0);
        Assert.True(allocating * 100 <= MaxAllocatingFramesPerHundred * frames,
            $"{allocating} of {frames} frames of racing allocated (at most {MaxAllocatingFramesPerHundred} in a hundred may): " +
            $"something in the per-frame code allocates; the first frames' bytes: {string.Join(", ", perFrame.Take(20))}");

        var largestFirst = perFrame.OrderDescending().ToList();
        long events = largestFirst.Skip(OneOffBuilds).Sum();
        Assert.True(events <= RaceBytesPerFrame * frames,
            $"{events} bytes in {frames} frames of racing besides the {OneOffBuilds} largest ({events / frames} a frame; " +
            $"largest frames {string.Join(", ", largestFirst.Take(OneOffBuilds))}); budget {RaceBytesPerFrame} a frame");
    }

    [Fact]
    public void Replaying_a_level_reuses_its_road_meshes()
    {
        var (host, engine) = RealScene();
        host.Run(20);
        var before = GroundMeshes(engine);
        Assert.NotEmpty(before);

        long start = GC.GetAllocatedBytesForCurrentThread();
        LevelManager.Instance!.LoadCurrentLevel(hasFailed: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        host.Run(20);

        var after = GroundMeshes(engine);
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++) Assert.Same(before[i], after[i]);
        Assert.True(allocated <= ReplayBytes, $"replaying the level allocated {allocated} bytes; budget {ReplayBytes}");
    }

    // The slab meshes of every platform of the current level, in hierarchy order.
    static List<Mesh> GroundMeshes(Engine engine)
    {
        var meshes = new List<Mesh>();
        foreach (var filter in engine.FindObjectsOfType<MeshFilter>())
            if (filter.gameObject.name is "Ground" or "Road" && filter.sharedMesh is { } mesh && !filter.gameObject.IsDestroyed)
                meshes.Add(mesh);
        return meshes;
    }
}
