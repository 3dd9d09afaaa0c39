using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Skyslope.Game;

namespace Skyslope.Benchmarks;

/// <summary>
/// The first race of a fresh process against a later one, as a <c>simulate</c> worker runs them: the last level with
/// the autopilot, each launch a process of its own that times one race. <see cref="WarmUp"/> runs the worker's
/// warm-up (<see cref="RaceWarmUp"/>) first; <see cref="RacesBefore"/> races that many times more before the timed
/// race, so its 1 row is "a later race".
/// </summary>
/// <remarks>
/// Aimed at: with the warm-up, the first race (RacesBefore 0) at most twice a later one (RacesBefore 1). The
/// process is set up like a worker process (the runtime counts calls towards optimised code at once). Compare the
/// means of one WarmUp setting; each row is a handful of fresh processes, so the spread is wide on a busy machine.
/// </remarks>
[Config(typeof(WorkerProcessConfig))]
public class FirstRaceBenchmarks
{
    GameContent _content = null!; // made in Setup, before the timed race
    RaceOptions _options = null!;

    [Params(false, true)]
    public bool WarmUp { get; set; }

    [Params(0, 1)]
    public int RacesBefore { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Load(RaceBenchmarks.FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        _options = new RaceOptions { LevelIndex = _content.Levels.Length - 1, Seed = 1, DataFolder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName };
        if (WarmUp) RaceWarmUp.Run(_content, _options);
        for (int i = 0; i < RacesBefore; i++) RaceSimulator.Run(_content, _options with { Seed = 2 + i });
    }

    /// <summary>One whole race of the last level, from building the scene to its end.</summary>
    [Benchmark]
    public RaceResult Race() => RaceSimulator.Run(_content, _options);

    /// <summary>One timed race per process, in several processes, with the environment of a worker process.</summary>
    sealed class WorkerProcessConfig : ManualConfig
    {
        public WorkerProcessConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.ColdStart)
                .WithLaunchCount(6)
                .WithWarmupCount(0)
                .WithIterationCount(1)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"));
        }
    }
}
