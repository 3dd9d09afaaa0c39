using System.Reflection;
using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>The ghost's own share of a frame: recording the player's pose and platforms, riding the ghost and its split.</summary>
/// <remarks>
/// Each iteration starts a fresh race on the first level with a ghost of an earlier run of it in the data folder, runs
/// three seconds in, then times 300 frames' worth of the ghost's hooks alone (one physics step and one frame each,
/// called as the engine calls them), reported per frame. It must stay far below 50 µs and allocate nothing.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
[SimpleJob(warmupCount: 4, iterationCount: 12)]
public class GhostBenchmarks
{
    HeadlessHost _host = null!; // made in StartRace, before every benchmark call
    GameContent _content = null!;
    string _dataFolder = null!;
    Action _recordStep = null!, _record = null!, _ride = null!, _split = null!;

    const int Frames = 300;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        if (content == null || !problems.IsEmpty) throw new InvalidOperationException("the shipped content has problems:\n" + string.Join("\n", problems));
        _content = content;
        _dataFolder = Directory.CreateTempSubdirectory("skyslope-bench-ghost-").FullName;
        // One whole race leaves its run behind as the first level's ghost.
        var first = RaceSimulator.Run(content, new RaceOptions { Seed = 3, DataFolder = _dataFolder });
        if (first.Outcome != RaceOutcome.Completed) throw new InvalidOperationException("the ghost's race did not finish: " + first.Outcome);
    }

    [IterationSetup]
    public void StartRace()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, _dataFolder);
        GameServices.StartAtLevel(0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(_content, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        var game = GameManager.Instance!;
        if (!_host.RunUntil(() => game.CurrentGameState == GameState.Started, 900)) throw new InvalidOperationException("the autopilot never started the race");
        _host.Run(180);
        var refs = engine.GetService<GameSceneRefs>();
        if (refs.Ghost?.Run == null) throw new InvalidOperationException("the race has no ghost to ride");
        var recorder = refs.GhostRecorder!;
        _recordStep = Hook(recorder, "FixedUpdate");
        _record = Hook(recorder, "Update");
        _ride = Hook(refs.Ghost, "Update");
        _split = Hook(recorder.gameObject.GetComponent<GhostSplits>()!, "Update");
    }

    static Action Hook(Behaviour b, string name) =>
        b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(b);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GhostFrame()
    {
        for (int i = 0; i < Frames; i++)
        {
            _recordStep();
            _record();
            _ride();
            _split();
        }
    }
}
