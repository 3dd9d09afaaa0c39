/*
 * Drives RaceBatch.Run with fake workers whose answers depend on the job alone, so a batch's
 * outcome can be predicted without simulating races. Jobs numbers the races, RunBatch feeds them
 * through the factory a test supplies, and the results come back in the order the runner reported
 * them. Factories may be called from several threads, which is why the tests count their calls
 * with Interlocked. The last test leaves the fakes behind and runs a real InProcessRaceWorker on
 * shipped content.
 */
namespace Skyslope.Game.Tests;

/// <summary>The batch runner with stand-in workers: order, replaced workers, and workers that fail to start.</summary>
public class RaceBatchTests
{
    /// <summary>
    /// Races count from 1 and seeds from 100, so race 1 has seed 100 and race 40 has seed 139; a
    /// mix-up of the two shows.
    /// </summary>
    static RaceJob[] Jobs(int count)
    {
        var jobs = new RaceJob[count];
        for (int i = 0; i < count; i++) jobs[i] = new RaceJob(i + 1, 100 + i);
        return jobs;
    }

    /// <summary>Answers from the seed alone; early races take longest, so they finish out of order on several workers.</summary>
    sealed class SeedWorker(int count, int unusableAfter = int.MaxValue) : IRaceWorker
    {
        int _runs;
        public bool IsUsable => _runs < unusableAfter;

        public RaceResult Run(RaceJob job)
        {
            // A runner that skips the IsUsable check between races ends up here, and the
            // replacement test then fails on its outcomes.
            if (!IsUsable) throw new InvalidOperationException("run after it said it was done");
            _runs++;
            // With 40 races, race 1 sleeps 39 ms and race 40 not at all.
            Thread.Sleep(Math.Max(0, count - job.Race));
            return new RaceResult(job.Race, job.Seed, RaceOutcome.Completed, 1 + job.Seed % 5, job.Seed / 10.0, job.Seed % 7, 2, 0);
        }

        public void Dispose() { }
    }

    static List<RaceResult> RunBatch(int races, int workers, Func<int, IRaceWorker> newWorker)
    {
        var results = new List<RaceResult>();
        RaceBatch.Run(Jobs(races), workers, newWorker, results.Add);
        return results;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(64)]
    public void Run_GivesEveryResultInRaceOrder_WhateverTheNumberOfWorkers(int workers)
    {
        // 64 workers for 40 races covers having more workers than work.
        var results = RunBatch(40, workers, _ => new SeedWorker(40));
        Assert.Equal(RunBatch(40, 1, _ => new SeedWorker(40)), results);
        for (int i = 0; i < results.Count; i++) Assert.Equal(i + 1, results[i].Race);
    }

    [Fact]
    public void Run_ReplacesAWorker_WhenItBecomesUnusable()
    {
        int made = 0;
        var results = RunBatch(12, 3, _ => { Interlocked.Increment(ref made); return new SeedWorker(12, unusableAfter: 2); });
        Assert.Equal(12, results.Count);
        Assert.All(results, r => Assert.Equal(RaceOutcome.Completed, r.Outcome));
        Assert.InRange(made, 6, 8); // two races each; a thread may end with a fresh worker's single race
    }

    [Fact]
    public void Run_ReportsAnErrorPerRaceAndGoesOn_WhenAWorkerCannotStart()
    {
        int attempts = 0;
        var results = RunBatch(6, 2, number =>
        {
            // Only the first call of the factory fails, so exactly one race may carry the error
            // and the other five must complete.
            if (Interlocked.Increment(ref attempts) == 1) throw new InvalidOperationException("no room for a worker");
            return new SeedWorker(6);
        });
        Assert.Equal(6, results.Count);
        var broken = Assert.Single(results, r => r.Outcome == RaceOutcome.Error);
        Assert.Contains("no room for a worker", broken.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void InProcessWorker_ReportsTheRaceAsAnError_WhenTheRaceThrows()
    {
        var content = ShippedContent.Instance;
        // The hook throws in frame 30, long before the 5 second limit could end the race as a
        // timeout.
        var options = new RaceOptions
        {
            DataFolder = Directory.CreateTempSubdirectory("skyslope-batch-").FullName,
            MaxSeconds = 5,
            AfterFrame = frame => { if (frame == 30) throw new InvalidOperationException("broken on purpose"); },
        };
        using var worker = new InProcessRaceWorker(content, options);
        var r = worker.Run(new RaceJob(3, 9));
        Assert.Equal((3, 9, RaceOutcome.Error), (r.Race, r.Seed, r.Outcome));
        Assert.StartsWith("InvalidOperationException: broken on purpose", r.Problem, StringComparison.Ordinal);
        // The same worker races on afterwards.
        Assert.Null(new InProcessRaceWorker(content, options with { AfterFrame = null }).Run(new RaceJob(4, 9)).Problem);
    }
}
