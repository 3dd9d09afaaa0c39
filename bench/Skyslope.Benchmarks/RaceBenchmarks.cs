using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The shipped scene racing the first level headless, the autopilot driving the player and pressing replay or
/// next level after each race: one whole game frame of 1/60 s (managers, five riders, level, interface, tweens).
/// </summary>
/// <remarks>
/// Race starts, level loads and end-of-race cards come round every few hundred frames and are part of the figure,
/// amortised. The content is read from the repository's <c>assets</c> folder.
/// </remarks>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    HeadlessHost _host = null!; // made in Setup, before any benchmark call

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Load(FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        _host = new HeadlessHost { FrameTime = 1f / 60f };
        var engine = _host.Engine;
        engine.Random.InitState(1);
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-bench-").FullName);
        // The swipe hint would hold the game in slow motion until the autopilot's swipe; it is passed already.
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true }));
        engine.LoadSceneNow(0);
        _host.Run(600);
    }

    /// <summary>One frame of the game.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    internal static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "levels", "levels.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/levels/levels.json above " + AppContext.BaseDirectory);
    }
}
