using System.Diagnostics;
using System.Runtime;

namespace Skyslope.Game;

/// <summary>
/// Waits for the runtime's background compiler to go quiet. Code that ran often enough is compiled again, optimised,
/// on a background thread: after a worker's first warm-up race that is several hundred methods and a few hundred
/// milliseconds of work, and a race started before it ends runs partly on the first, slow code.
/// </summary>
public static class CompilerSettle
{
    /// <summary>How often the compiled-method count is read, in milliseconds.</summary>
    const int PollMilliseconds = 25;

    /// <summary>Reads in a row without a newly compiled method that count as quiet.</summary>
    const int QuietPolls = 3;

    /// <summary>
    /// Blocks until no method was compiled for a few reads in a row, or until <paramref name="limit"/> has passed;
    /// returns the number of methods compiled while it waited.
    /// </summary>
    /// <param name="limit">The longest wait: on a busy machine the compiler may keep going, and the caller must still get on.</param>
    public static long Wait(TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        long start = JitInfo.GetCompiledMethodCount();
        long last = start;
        int quiet = 0;
        while (quiet < QuietPolls && watch.Elapsed < limit)
        {
            Thread.Sleep(PollMilliseconds);
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
        return last - start;
    }
}
