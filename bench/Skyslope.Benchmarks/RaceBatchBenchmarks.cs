using BenchmarkDotNet.Attributes;
using Skyslope.Game;

namespace Skyslope.Benchmarks;

/// <summary>
/// A batch of 64 whole races of the last level with the autopilot, as <c>simulate --races 64</c> runs them, on one
/// worker and on one per core: the batch runner with workers on threads of this process.
/// </summary>
/// <remarks>
/// <c>simulate</c> itself gives each worker a process of its own (its own collector, and a hung race can be
/// stopped); time the command as a whole for that figure. The speed-up aimed for is at least 0.6 × the workers.
/// Each invocation is a whole batch of about 16 s of work, so the job runs few iterations.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
[SimpleJob(warmupCount: 1, iterationCount: 3)]
public class RaceBatchBenchmarks
{
    const int Races = 64;

    GameContent _content = null!; // made in Setup, before any benchmark call
    RaceOptions _options = null!;
    RaceJob[] _jobs = null!;

    [Params(1, 0)]
    public int Workers { get; set; }

    /// <summary>The workers a run uses: <see cref="Workers"/>, with 0 meaning one per core.</summary>
    int WorkerCount => Workers == 0 ? Environment.ProcessorCount : Workers;

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Load(RaceBenchmarks.FindAssets(), out var problems)
            ?? throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", problems));
        _options = new RaceOptions { LevelIndex = _content.Levels.Length - 1, DataFolder = Directory.CreateTempSubdirectory("skyslope-bench-").FullName };
        _jobs = new RaceJob[Races];
        for (int i = 0; i < Races; i++) _jobs[i] = new RaceJob(i + 1, i + 1);
    }

    /// <summary>64 races, results collected in race order.</summary>
    [Benchmark]
    public int Batch()
    {
        int completed = 0;
        RaceBatch.Run(_jobs, WorkerCount, _ => new InProcessRaceWorker(_content, _options), r =>
        {
            if (r.Outcome == RaceOutcome.Error) throw new InvalidOperationException($"race {r.Race} threw: {r.Problem}");
            if (r.Outcome == RaceOutcome.Completed) completed++;
        });
        return completed;
    }
}
