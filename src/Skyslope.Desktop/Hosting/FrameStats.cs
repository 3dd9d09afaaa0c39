using System.Diagnostics;
using System.Text.Json;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Hosting;

/// <summary>Frame-time and allocation figures of a run, written as JSON by <c>--perf-report</c>.</summary>
/// <remarks>
/// CPU frame time is the main thread's work of a frame: the engine's frame (input, physics, behaviours,
/// drawing commands) and the screenshot reads, up to the buffer swap. The swap, the wait for the next
/// sixtieth of a second and the driver's own rasterising after it are not in it; the frame interval
/// (swap to swap) shows whether the window held its rate. The same work is also timed on the thread's own CPU
/// clock, which leaves out time the thread waited for a core: on a machine busy with other work the stopwatch
/// figures grow and these hold. The slowest frames after the first second are named by number, so they can be
/// found again (the state log and screenshots use the same numbers). Recording allocates nothing after warm-up.
/// </remarks>
internal sealed class FrameStats
{
    /// <summary>Frames before this count as start-up: allocation after it is reported on its own.</summary>
    public const int WarmupFrames = 60;

    float[] _cpuMs = new float[4096];
    float[] _intervalMs = new float[4096];
    float[] _threadCpuMs = new float[4096];
    float[] _meshDrawCalls = new float[4096];
    int _count;
    /// <summary>The slowest frames after the first second, slowest first: frame number, CPU milliseconds and what kind of frame (a load, a race's end; null for an ordinary one).</summary>
    readonly (int Frame, float Ms, string? Kind)[] _worst = new (int, float, string?)[WorstFrames];
    readonly (int Frame, float Ms, string? Kind)[] _worstThread = new (int, float, string?)[WorstFrames];
    /// <summary>The frames after the first second that allocated most on the main thread: frame number, bytes and kind.</summary>
    readonly (int Frame, long Bytes, string? Kind)[] _allocating = new (int, long, string?)[WorstFrames];
    int _framesThatAllocated;
    long _lastAllocated = -1;

    /// <summary>How many of the slowest and of the most allocating frames the report names.</summary>
    const int WorstFrames = 5;
    readonly long _startTimestamp = Stopwatch.GetTimestamp();
    readonly long _startAllocated = GC.GetTotalAllocatedBytes(true);
    readonly int[] _startCollections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    long _warmAllocatedStart = -1;
    long _warmTimestamp;
    long _drawAllocatedAfterWarmup;

    // Memory just after each scene or level load (frame, kind, resident bytes, managed heap bytes): whether a session's
    // memory levels off as it goes from level to level. A few dozen in a long session.
    readonly List<(int Frame, string Kind, long Resident, long Heap)> _loads = new();
    double _warmThreadCpuMs;

    public int Count => _count;

    /// <summary>Records one frame; <paramref name="meshDrawCalls"/> are the scene's mesh draws (the sky, effects and interface add a few batches of their own).</summary>
    /// <param name="frame">The engine's number of the frame (the first is 1).</param>
    /// <param name="threadCpuMs">The same work on the thread's CPU clock (0 where there is none).</param>
    /// <param name="kind">What the frame did beyond an ordinary one (<see cref="Platform.FrameNote"/>), or null.</param>
    public void Record(int frame, float cpuMs, float threadCpuMs, float intervalMs, long drawAllocatedBytes, int meshDrawCalls = 0, string? kind = null)
    {
        if (_count == _cpuMs.Length)
        {
            Array.Resize(ref _cpuMs, _count * 2);
            Array.Resize(ref _intervalMs, _count * 2);
            Array.Resize(ref _threadCpuMs, _count * 2);
            Array.Resize(ref _meshDrawCalls, _count * 2);
        }
        _cpuMs[_count] = cpuMs;
        _threadCpuMs[_count] = threadCpuMs;
        _intervalMs[_count] = intervalMs;
        _meshDrawCalls[_count] = meshDrawCalls;
        _count++;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (kind is FrameNote.SceneLoad or GameFrameNotes.LevelLoad) _loads.Add((frame, kind, ResidentBytes(), GC.GetTotalMemory(false)));
        if (_count == WarmupFrames)
        {
            _warmAllocatedStart = allocated;
            _warmTimestamp = Stopwatch.GetTimestamp();
            _warmThreadCpuMs = ThreadCpuClock.NowMs();
        }
        else if (_count > WarmupFrames)
        {
            _drawAllocatedAfterWarmup += drawAllocatedBytes;
            Keep(_worst, frame, cpuMs, kind);
            Keep(_worstThread, frame, threadCpuMs, kind);
            long bytes = allocated - _lastAllocated;
            if (bytes > 0)
            {
                _framesThatAllocated++;
                Keep(_allocating, frame, bytes, kind);
            }
        }
        _lastAllocated = allocated;
    }

    // Keeps the largest values, largest first, in a small fixed table: no allocation per frame.
    static void Keep<T>((int Frame, T Value, string? Kind)[] table, int frame, T value, string? kind) where T : struct, IComparable<T>
    {
        int at = table.Length;
        while (at > 0 && (table[at - 1].Frame == 0 || table[at - 1].Value.CompareTo(value) < 0)) at--;
        if (at == table.Length) return;
        Array.Copy(table, at, table, at + 1, table.Length - at - 1);
        table[at] = (frame, value, kind);
    }

    public void Write(string path, int width, int height, int meshInstances, int drawCalls)
    {
        double seconds = Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", _count);
        w.WriteNumber("seconds", Math.Round(seconds, 3));
        w.WriteNumber("framesPerSecond", Math.Round(seconds > 0 ? _count / seconds : 0, 2));
        // Start-up (window, shaders, the first frames' compilation) held out: the rate the window holds.
        double warmSeconds = _warmTimestamp == 0 ? 0 : Stopwatch.GetElapsedTime(_warmTimestamp).TotalSeconds;
        w.WriteNumber("framesPerSecondAfterFirstSecond", Math.Round(warmSeconds > 0 ? (_count - WarmupFrames) / warmSeconds : 0, 2));
        w.WriteNumber("width", width);
        w.WriteNumber("height", height);
        WritePercentiles(w, "cpuFrameMs", _cpuMs, 0);
        WritePercentiles(w, "cpuFrameMsAfterFirstSecond", _cpuMs, WarmupFrames);
        WriteFrames(w, "slowestFramesAfterFirstSecond", _worst);
        if (ThreadCpuClock.IsAvailable)
        {
            WritePercentiles(w, "threadCpuFrameMsAfterFirstSecond", _threadCpuMs, WarmupFrames);
            WriteFrames(w, "slowestThreadCpuFramesAfterFirstSecond", _worstThread);
        }
        // The first interval runs from start-up to the first swap; leave it out.
        WritePercentiles(w, "frameIntervalMs", _intervalMs, Math.Min(1, _count));
        w.WriteStartObject("gcCollections");
        w.WriteNumber("gen0", GC.CollectionCount(0) - _startCollections[0]);
        w.WriteNumber("gen1", GC.CollectionCount(1) - _startCollections[1]);
        w.WriteNumber("gen2", GC.CollectionCount(2) - _startCollections[2]);
        w.WriteEndObject();
        w.WriteNumber("allocatedBytes", GC.GetTotalAllocatedBytes(true) - _startAllocated);
        w.WriteNumber("mainThreadAllocatedBytesAfterFirstSecond", _warmAllocatedStart < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - _warmAllocatedStart);
        w.WriteNumber("drawAllocatedBytesAfterFirstSecond", _drawAllocatedAfterWarmup);
        w.WriteNumber("framesThatAllocatedAfterFirstSecond", _framesThatAllocated);
        w.WriteStartArray("mostAllocatingFramesAfterFirstSecond");
        foreach (var (frame, bytes, kind) in _allocating)
        {
            if (frame == 0) break;
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteNumber("bytes", bytes);
            if (kind != null) w.WriteString("kind", kind);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("meshInstancesLastFrame", meshInstances);
        w.WriteNumber("meshDrawCallsLastFrame", drawCalls);
        // Per frame after the first second, as the frame times are: the last frame alone is the results card.
        WritePercentiles(w, "meshDrawCalls", _meshDrawCalls, WarmupFrames);
        // The main thread's whole use of a core after the first second: its frames' work and the waits between them.
        if (ThreadCpuClock.IsAvailable && warmSeconds > 0)
            w.WriteNumber("mainThreadCoreShareAfterFirstSecond", Math.Round((ThreadCpuClock.NowMs() - _warmThreadCpuMs) / 1000.0 / warmSeconds, 3));
        w.WriteStartArray("memoryAtLoads");
        foreach (var (frame, kind, resident, heap) in _loads) WriteMemory(w, frame, kind, resident, heap);
        w.WriteEndArray();
        w.WritePropertyName("memoryAtExit");
        WriteMemory(w, 0, null, ResidentBytes(), GC.GetTotalMemory(false));
        w.WriteEndObject();
    }

    static void WriteMemory(Utf8JsonWriter w, int frame, string? kind, long resident, long heap)
    {
        w.WriteStartObject();
        if (frame > 0) w.WriteNumber("frame", frame);
        if (kind != null) w.WriteString("kind", kind);
        if (resident > 0) w.WriteNumber("residentMB", Math.Round(resident / 1048576.0, 1));
        w.WriteNumber("managedHeapMB", Math.Round(heap / 1048576.0, 1));
        w.WriteEndObject();
    }

    /// <summary>The process's resident memory in bytes (Linux: the second figure of /proc/self/statm), or 0 where unknown.</summary>
    static long ResidentBytes()
    {
        if (!OperatingSystem.IsLinux()) return Environment.WorkingSet;
        try
        {
            var text = File.ReadAllText("/proc/self/statm");
            var fields = text.Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], System.Globalization.CultureInfo.InvariantCulture, out long pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    static void WriteFrames(Utf8JsonWriter w, string name, (int Frame, float Ms, string? Kind)[] frames)
    {
        w.WriteStartArray(name);
        foreach (var (frame, ms, kind) in frames)
        {
            if (frame == 0) break;
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteNumber("ms", Math.Round(ms, 3));
            if (kind != null) w.WriteString("kind", kind);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    void WritePercentiles(Utf8JsonWriter w, string name, float[] values, int from)
    {
        int n = Math.Max(0, _count - from);
        var sorted = new float[n];
        Array.Copy(values, from, sorted, 0, n);
        Array.Sort(sorted);
        w.WriteStartObject(name);
        w.WriteNumber("samples", n);
        w.WriteNumber("p50", Percentile(sorted, 0.50));
        w.WriteNumber("p95", Percentile(sorted, 0.95));
        w.WriteNumber("p99", Percentile(sorted, 0.99));
        w.WriteNumber("max", n == 0 ? 0 : Math.Round(sorted[^1], 3));
        double sum = 0;
        for (int i = 0; i < n; i++) sum += sorted[i];
        w.WriteNumber("mean", n == 0 ? 0 : Math.Round(sum / n, 3));
        w.WriteEndObject();
    }

    /// <summary>Nearest-rank percentile of sorted values (0 when empty).</summary>
    internal static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return Math.Round(sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)], 3);
    }
}
