using Skyslope.Platform;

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
        var (host, engine, _) = RealSceneIn(0);
        return (host, engine);
    }

    /// <summary>The shipped scene with the autopilot, starting at the 0-based <paramref name="level"/>, and its fresh data folder.</summary>
    static (HeadlessHost Host, Engine Engine, string DataFolder) RealSceneIn(int level)
    {
        var content = ShippedContent.Instance;
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        string data = Directory.CreateTempSubdirectory("skyslope-alloc-").FullName;
        GameServices.UseDataFolder(engine, data);
        GameServices.StartAtLevel(level);
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        return (host, engine, data);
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

    // A whole race after the first second on the first, fourth and seventh levels: the count-in and the go, pickups,
    // bots opening their gliders with cargo, the player's glides, the finish and the results board as the others
    // arrive. The only frames that may allocate are those in which the game writes its files (the analytics line at
    // the go, the one-time hints kept in the prefs, and the race's end: progress, records, the ghost, analytics):
    // opening, writing and renaming a file makes handles, streams and paths. Every other frame allocates nothing.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_whole_race_allocates_nothing_but_where_it_writes_files(int level)
    {
        var (host, engine, dataFolder) = RealSceneIn(level);
        var game = GameManager.Instance!;
        var refs = engine.GetService<GameSceneRefs>();
        int pickups = 0, botGlides = 0, playerGlides = 0;
        foreach (var rider in refs.Riders)
        {
            rider.Glider.CollectedEvent += _ => pickups++;
            bool bot = rider != refs.Player;
            rider.ModeChanger.ModeChangedEvent += m =>
            {
                if (m.mode != PlayMode.Gilder) return;
                if (bot) botGlides++;
                else playerGlides++;
            };
        }
        host.Run(FirstSecond);

        var files = new DataFolderWatch(dataFolder);
        var allocating = new List<string>();
        int writing = 0, end = -1, boardArrivals = 0;
        var clock = refs.RaceClock!;
        int arrived = clock.ArrivedCount;
        for (int frame = 0; frame < MaxRaceFrames && (end < 0 || engine.Clock.frameCount < end + BoardFrames); frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (files.Changed()) writing++;
            else if (allocated > 0) allocating.Add($"frame {engine.Clock.frameCount} ({game.CurrentGameState}): {allocated} B");
            if (end < 0 && game.CurrentGameState is GameState.Completed or GameState.Failed) end = engine.Clock.frameCount;
            if (end > 0 && clock.ArrivedCount > arrived) boardArrivals++;
            arrived = clock.ArrivedCount;
        }

        Assert.True(end > 0, $"the race on level {level + 1} did not end within {MaxRaceFrames} frames");
        Assert.True(pickups > 0 && botGlides > 0 && playerGlides > 0,
            $"too quiet a race to tell: {pickups} pickups, {botGlides} bot glides, {playerGlides} glides of the player");
        Assert.True(boardArrivals > 0, "no rider arrived while the results board was up");
        Assert.True(allocating.Count <= MaxStrayFrames,
            $"{allocating.Count} frames allocated without writing a file (at most {MaxStrayFrames} may): {string.Join("; ", allocating.Take(12))}");
        // The go, two one-time hints and the end: a file written on every frame would hide everything else.
        Assert.InRange(writing, 1, 6);
    }

    // Measured: none in most runs. The same race is not always the same race here (the physics library's body numbers
    // depend on what ran before in the process), and some runs still allocate in up to four frames (80 B to 35 KB, most
    // of it growth of the physics library's bookkeeping). Before the pools and lists were sized up front, 14-25 frames
    // of such a race allocated.
    const int MaxStrayFrames = 6;

    const int FirstSecond = 60;
    const int MaxRaceFrames = 60 * 150;
    const int BoardFrames = 60 * 4;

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
