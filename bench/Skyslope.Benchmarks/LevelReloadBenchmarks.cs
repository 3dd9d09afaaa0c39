using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The frame in which the window goes on to the next level (NEXT LEVEL, or the autoplay going on): the level copy of
/// level 4 replaced by one of level 5, and the frame that follows it. With <see cref="PreparedAhead"/> the next level's
/// geometry was worked out beforehand, as the window does on a background thread; without, the frame works it out.
/// </summary>
/// <remarks>Each iteration starts from a fresh scene on level 4, outside the timing.</remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LevelReloadBenchmarks
{
    const int From = 3;

    [Params(false, true)]
    public bool PreparedAhead { get; set; }

    string _assets = null!; // found in Setup, before any benchmark call
    string _folder = null!;
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = RaceBenchmarks.FindAssets();
        _folder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName;
    }

    [IterationSetup]
    public void SceneOnLevel4()
    {
        // Content read afresh, so nothing of an earlier iteration is prepared.
        var content = GameContent.Load(_assets, out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        if (PreparedAhead) LevelPreparation.PrepareInBackground([content.Levels[From + 1]])?.Join();
        _host = new HeadlessHost(new MemoryLog());
        var engine = _host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, _folder);
        GameServices.StartAtLevel(From);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Idle }));
        engine.LoadSceneNow(0);
        _host.Run(30);
    }

    [Benchmark]
    public void NextLevel()
    {
        GameManager.Instance!.OnNextLevelButtonCLicked();
        _host.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Engine.Shutdown();
        (_host.Engine.Physics as IDisposable)?.Dispose();
    }
}
