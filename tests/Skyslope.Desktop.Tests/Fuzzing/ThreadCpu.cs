using System.Globalization;
using System.Runtime.InteropServices;

namespace Skyslope.Desktop.Tests;

/// <summary>The CPU time another thread of this process has used, read from /proc on Linux; unknown elsewhere.</summary>
internal static partial class ThreadCpu
{
    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    // Linux reports a thread's times in clock ticks of 1/100 s to user programs, whatever the kernel's own rate.
    const double TicksPerSecond = 100;

    /// <summary>The calling thread's system id, or 0 where there is none to read times by.</summary>
    public static int CurrentId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return GetTid();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Seconds of CPU the thread <paramref name="tid"/> has used (user and system), or -1 when unknown.</summary>
    public static double Seconds(int tid)
    {
        if (tid <= 0) return -1;
        string text;
        try
        {
            text = File.ReadAllText($"/proc/self/task/{tid}/stat");
        }
        catch (IOException)
        {
            return -1;
        }
        // The name in brackets may hold spaces; the fields after it are counted from the state (field 3).
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        if (fields.Length < 13) return -1;
        bool ok = long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out long user)
            & long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out long system);
        return ok ? (user + system) / TicksPerSecond : -1;
    }
}
