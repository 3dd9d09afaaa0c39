using System.Collections.Concurrent;

namespace Skyslope.Game;

/// <summary>
/// Runs a batch of races on several workers at once and hands the results back in race order, on the calling
/// thread, whatever the number of workers: a race's result depends only on its content, options and seed.
/// </summary>
public static class RaceBatch
{
    /// <summary>How often the caller hears about progress while no race finishes.</summary>
    static readonly TimeSpan ProgressTick = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Runs every job on at most <paramref name="workers"/> workers made by <paramref name="newWorker"/> (given the
    /// worker's number, 1 and up; a worker that becomes unusable is replaced by a new one). <paramref name="inOrder"/>
    /// gets each result in the order of <paramref name="jobs"/>; <paramref name="progress"/>, when given, the number
    /// of races finished so far, after each one and every quarter second. Both run on the calling thread.
    /// </summary>
    public static void Run(IReadOnlyList<RaceJob> jobs, int workers, Func<int, IRaceWorker> newWorker, Action<RaceResult> inOrder, Action<int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(newWorker);
        ArgumentNullException.ThrowIfNull(inOrder);
        if (jobs.Count == 0) return;
        workers = Math.Clamp(workers, 1, jobs.Count);

        var results = new RaceResult?[jobs.Count];
        using var finished = new BlockingCollection<int>();
        int next = -1, made = 0;
        var threads = new Thread[workers];
        for (int t = 0; t < workers; t++)
        {
            // Dedicated threads: a race holds its thread for hundreds of milliseconds, which would starve the pool.
            threads[t] = new Thread(() =>
            {
                IRaceWorker? worker = null;
                try
                {
                    for (int i = Interlocked.Increment(ref next); i < jobs.Count; i = Interlocked.Increment(ref next))
                    {
                        var job = jobs[i];
                        try
                        {
                            worker ??= newWorker(Interlocked.Increment(ref made));
                            results[i] = worker.Run(job);
                        }
                        catch (Exception e)
                        {
                            // A worker that cannot even start fails its race the same way a race that throws does.
                            results[i] = RaceResult.Broken(job, RaceOutcome.Error, InProcessRaceWorker.Describe(e), 0);
                        }
                        if (worker is { IsUsable: false })
                        {
                            worker.Dispose();
                            worker = null;
                        }
                        finished.Add(i);
                    }
                }
                finally
                {
                    worker?.Dispose();
                }
            })
            { IsBackground = true, Name = $"race worker {t + 1}" };
            threads[t].Start();
        }

        int done = 0, reported = 0;
        while (reported < jobs.Count)
        {
            if (finished.TryTake(out _, ProgressTick)) done++;
            while (reported < jobs.Count && Volatile.Read(ref results[reported]) is { } r)
            {
                inOrder(r);
                reported++;
            }
            progress?.Invoke(done);
        }
        foreach (var thread in threads) thread.Join();
    }
}
