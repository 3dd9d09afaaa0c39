using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The costliest level the validator lets through, as one shape of it: the most platforms (1,000, one after another
/// down a 24.5 km track), the most collectibles (2,000, two a platform) and the most speed pads (500), all at once.
/// Its build, as each simulated race pays it (a fresh engine and scene, then the first 15 frames), and one race of
/// 60 s of game time on it.
/// </summary>
/// <remarks>
/// The goals: the build within about a second, the race at least 50 times faster than real time (under 1.2 s).
/// Measured (short job, a loaded 15-core machine): the build 173 ms and 29 MB, the race 411 ms (146 times real time).
/// With the former limits (2,000 platforms, 5,000 collectibles) a level like it took 1.2 s to build warm and 2.7 s in
/// a fresh process.
/// </remarks>
[MemoryDiagnoser]
public class CostlyLevelBenchmarks
{
    const int SettleFrames = 15;

    GameContent _content = null!; // made in Setup, before any benchmark call
    string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var shipped = GameContent.Load(RaceBenchmarks.FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        var read = LevelReader.ReadLevel("costly.json", Encoding.UTF8.GetBytes(CostlyLevel()));
        if (read.Value == null) throw new InvalidOperationException("the costly level does not validate: " + string.Join("; ", read.Problems));
        _content = shipped.WithOnlyLevel(read.Value);
        _folder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName;
    }

    /// <summary>The level as JSON, every count at its limit.</summary>
    static string CostlyLevel()
    {
        static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        const double Length = 24.5;
        var text = new StringBuilder();
        text.Append("""{"format": 1, "name": "Costly", "lowestPoint": -50, "difficulty": [[0, -60], [1, -200]], "track": [[0, 0, -20], [0, 0, 80]""");
        for (int i = 1; i < 25; i++) text.Append(", [0, 0, ").Append(F(80 + i * 1000.0)).Append(']');
        text.Append(", [0, 0, 24480]], \"platforms\": [");
        for (int i = 0; i < LevelLimits.MaxPlatforms; i++)
        {
            double half = Length / 2;
            if (i > 0) text.Append(", ");
            text.Append("{\"position\": [0, -1, ").Append(F(-20 + i * Length + half)).Append("], \"size\": [60, 2, ").Append(F(Length))
                .Append("], \"paths\": [[[-15, 1, ").Append(F(-half)).Append("], [-15, 1, ").Append(F(half)).Append("]], [[15, 1, ").Append(F(-half))
                .Append("], [15, 1, ").Append(F(half)).Append("]]], \"collectibles\": [[0, 2, -6], [0, 2, 6]]}");
        }
        text.Append("], \"speedPads\": [");
        for (int i = 0; i < LevelLimits.MaxSpeedPads; i++) text.Append(i > 0 ? ", " : "").Append("{\"position\": [0, 0.5, ").Append(F(200 + i * 45.0)).Append("]}");
        text.Append("], \"finishLine\": {\"position\": [0, 0, 24300], \"size\": [60, 30, 4]}}");
        return text.ToString();
    }

    [Benchmark]
    public int Build()
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, _folder);
        engine.Scenes.Add(GameScene.Recipe(_content, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        host.Run(SettleFrames);
        int bodies = ((PhysicsWorld)engine.Physics!).BodyCount;
        engine.Shutdown();
        (engine.Physics as IDisposable)?.Dispose();
        return bodies;
    }

    /// <summary>One race of 60 s of game time on the level, from building the scene to its end.</summary>
    [Benchmark]
    public RaceResult Race() => RaceSimulator.Run(_content, new RaceOptions { LevelIndex = 0, Seed = 1, MaxSeconds = 60, DataFolder = _folder });
}
