using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The level build of a new race of the last level, as each simulated race pays it: a fresh engine and scene,
/// then the first 15 frames, in which the level is placed, its collectibles are swapped for pooled copies and the
/// bending platforms are laid out; then the engine is shut down and its physics freed.
/// </summary>
/// <remarks>The goal is at most 30 ms.</remarks>
[MemoryDiagnoser]
public class LevelBuildBenchmarks
{
    /// <summary>Frames after the scene load by which the level has settled (the deformers lay out at 0.2 s).</summary>
    const int SettleFrames = 15;

    GameContent _content = null!; // made in Setup, before any benchmark call
    string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Load(RaceBenchmarks.FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        _folder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName;
    }

    [Benchmark]
    public int Build()
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, _folder);
        GameServices.StartAtLevel(_content.Levels.Length - 1);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(_content, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        host.Run(SettleFrames);
        int bodies = ((PhysicsWorld)engine.Physics!).BodyCount;
        engine.Shutdown();
        (engine.Physics as IDisposable)?.Dispose();
        return bodies;
    }
}
