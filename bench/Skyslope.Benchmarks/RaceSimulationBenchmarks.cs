using BenchmarkDotNet.Attributes;
using Skyslope.Game;

namespace Skyslope.Benchmarks;

/// <summary>
/// One whole simulated race of 60 s of game time, as <c>skyslope simulate</c> runs it: a fresh scene, the autopilot
/// driving the player against four bots, 3,600 frames of 1/60 s and 3,000 physics steps, single-threaded.
/// </summary>
/// <remarks>
/// The goal is under 250 ms a race (240 times real time), about 69 us a frame with the scene build included.
/// The level is the last one in play order that the autopilot does not finish within the minute, so the race
/// always lasts the full 60 s; setup fails when no shipped level lasts that long rather than timing a short race.
/// </remarks>
[MemoryDiagnoser]
public class RaceSimulationBenchmarks
{
    const double RaceSeconds = 60;

    GameContent _content = null!; // made in Setup, before any benchmark call
    RaceOptions _options = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Load(RaceBenchmarks.FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        var folder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName;
        for (int level = _content.Levels.Length - 1; level >= 0; level--)
        {
            var options = new RaceOptions { LevelIndex = level, Seed = 1, MaxSeconds = RaceSeconds, DataFolder = folder };
            if (RaceSimulator.Run(_content, options).Outcome != RaceOutcome.Timeout) continue;
            _options = options;
            return;
        }
        throw new InvalidOperationException($"every shipped level ends within {RaceSeconds} s with the autopilot; none lasts a full race");
    }

    /// <summary>One race of 60 s of game time, from building the scene to its end.</summary>
    [Benchmark]
    public RaceResult Race() => RaceSimulator.Run(_content, _options);
}
