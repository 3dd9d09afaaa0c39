using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>One headless frame of the shipped race scene: five riders racing the first or the last level, the autopilot driving the player.</summary>
/// <remarks>
/// Before each iteration a fresh scene is run into the race and three seconds on, past the first contacts and
/// glides; the iteration then times the next 300 frames (five seconds of racing, one physics step on most frames),
/// reported per frame. The memory column should stay near zero: only events such as a landing allocate a little.
/// With <see cref="Sound"/> the frame also mixes the race's sound (about 800 stereo frames), which allocates nothing.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
[SimpleJob(warmupCount: 6, iterationCount: 15)]
public class GameFrameBenchmarks
{
    HeadlessHost _host = null!; // made in Setup, before any benchmark call
    GameContent _content = null!;
    string _dataFolder = null!;

    const int Frames = 300;

    /// <summary>Race the last level (the longest and busiest) instead of the first.</summary>
    [Params(false, true)]
    public bool LastLevel { get; set; }

    /// <summary>With the game's sound mixed into a sink that drops it, as the window does with a device or a recording.</summary>
    [Params(false, true)]
    public bool Sound { get; set; }

    sealed class DiscardSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> frames) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        if (content == null || !problems.IsEmpty) throw new InvalidOperationException("the shipped content has problems:\n" + string.Join("\n", problems));
        _content = content;
        _dataFolder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName;
    }

    [IterationSetup]
    public void StartRace()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, _dataFolder);
        // The chosen level, and no swipe hint slowing the game.
        GameServices.StartAtLevel(LastLevel ? _content.Levels.Length - 1 : 0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        if (Sound) engine.GetService<AudioOutput>().AddSink(new DiscardSink());
        engine.Scenes.Add(GameScene.Recipe(_content, new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true }));
        engine.LoadSceneNow(0);
        var game = GameManager.Instance!;
        if (!_host.RunUntil(() => game.CurrentGameState == GameState.Started, 900)) throw new InvalidOperationException("the autopilot never started the race");
        _host.Run(180);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var engine = _host.Engine;
        for (int i = 0; i < Frames; i++) engine.RunFrame(1f / 60f);
    }
}
