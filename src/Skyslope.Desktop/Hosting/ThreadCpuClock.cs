using System.Runtime.InteropServices;

namespace Skyslope.Desktop.Hosting;

/// <summary>
/// CPU time the calling thread has run, in milliseconds: unlike a stopwatch it does not count time spent waiting
/// for a core, so a frame's figure holds on a machine busy with other work. Linux only; elsewhere unavailable.
/// </summary>
internal static partial class ThreadCpuClock
{
    const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool Works = Probe();

    public static bool IsAvailable => Works;

    /// <summary>The thread's CPU time so far, or 0 where the clock is unavailable.</summary>
    public static double NowMs()
    {
        if (!Works || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return ClockGetTime(ClockThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
