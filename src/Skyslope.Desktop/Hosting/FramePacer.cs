using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyslope.Desktop.Hosting;

/// <summary>
/// Holds the window to its frame rate by deadlines: each frame is due one period after the last one was due, so a
/// wake-up that came late on a busy machine is made up by the next frame being shorter, instead of every late
/// wake-up slowing the rate as a fixed wait after each frame does. The wait sleeps and then yields the core for
/// only the last fraction of a millisecond, so the main thread's share of a core stays near its work.
/// </summary>
internal sealed partial class FramePacer
{
    // The last stretch before a deadline is waited out yielding, not sleeping: a sleep often comes back a little
    // late. Short, as yielding keeps the core busy when nothing else wants it (0.3 ms a frame is 0.018 of a core).
    static readonly long SpinTicks = Stopwatch.Frequency * 3 / 10_000;

    long _due;

    /// <summary>Waits for this frame's deadline at <paramref name="framesPerSecond"/> (0 or less: no wait) and sets the next.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _due = 0;
            return;
        }
        long now = Stopwatch.GetTimestamp();
        long due = Next(now, Stopwatch.Frequency / framesPerSecond);
        long sleepTicks = due - now - SpinTicks;
        if (sleepTicks > 0) Sleep(sleepTicks);
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
    }

    /// <summary>
    /// The deadline of the frame that ends at <paramref name="now"/> (timestamps), remembered for the next one: a
    /// period after the last deadline. A frame late by less than a period goes at once and the next is still due on
    /// time; one more than a period behind (a stall, a level load) starts the rate afresh from now rather than
    /// rushing frames to catch up.
    /// </summary>
    internal long Next(long now, long period)
    {
        long due = _due == 0 ? now : _due + period;
        if (due < now - period) due = now;
        _due = due;
        return due;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);

    static bool _nanosleep = OperatingSystem.IsLinux();

    // Thread.Sleep counts whole milliseconds, dropping the rest: the yielding after it would then last up to a
    // millisecond more than asked. Linux sleeps to the microsecond.
    static void Sleep(long ticks)
    {
        if (_nanosleep)
        {
            long ns = ticks * 1_000_000_000 / Stopwatch.Frequency;
            try
            {
                NanoSleep(new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, out _);
                return;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _nanosleep = false;
            }
        }
        Thread.Sleep(TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }
}
