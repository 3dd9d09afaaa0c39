/*
 * Feeds made-up frames to FrameStats, has it write its JSON report into a temporary folder, then
 * parses the file and checks what it says. One test looks at the ranking of slow and allocating
 * frames, the other at the memory figures taken at loads and at exit. Record must run for the
 * whole series before Write, since the report sums up what was recorded.
 */
using System.Text.Json;
using Skyslope.Desktop.Hosting;

namespace Skyslope.Desktop.Tests;

public sealed class FrameStatsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the two reports never share a folder, and
    /// Dispose removes it even when an assertion fails.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-perf-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Report_NamesTheKindOfEachSlowOrAllocatingFrame_AndNoneForAnOrdinaryOne()
    {
        var stats = new FrameStats();
        var garbage = new List<byte[]>();
        for (int frame = 1; frame <= 200; frame++)
        {
            string? kind = frame switch { 150 => "level load", 170 => "race end", _ => null };
            // Frame 180 is slow but has no kind, which gives the report a slow frame it must leave
            // unnamed.
            float ms = frame switch { 150 => 30f, 170 => 20f, 180 => 25f, _ => 2f };
            // Only the load allocates, after the first second.
            if (frame == 150) garbage.Add(new byte[100_000]);
            stats.Record(frame, ms, ms, 16.7f, 0, 0, kind);
        }
        string path = Path.Combine(_dir, "r.json");
        stats.Write(path, 1280, 720, 0, 0);

        using var report = JsonDocument.Parse(File.ReadAllText(path));
        var slowest = report.RootElement.GetProperty("slowestFramesAfterFirstSecond").EnumerateArray().Take(3).ToArray();
        // Ordered by time, not by frame number: 30 ms at 150, 25 ms at 180, 20 ms at 170, against
        // 2 ms elsewhere.
        Assert.Equal([150, 180, 170], slowest.Select(f => f.GetProperty("frame").GetInt32()));
        Assert.Equal("level load", slowest[0].GetProperty("kind").GetString());
        Assert.False(slowest[1].TryGetProperty("kind", out _));
        Assert.Equal("race end", slowest[2].GetProperty("kind").GetString());
        var allocating = report.RootElement.GetProperty("mostAllocatingFramesAfterFirstSecond").EnumerateArray().First();
        Assert.Equal(150, allocating.GetProperty("frame").GetInt32());
        Assert.Equal("level load", allocating.GetProperty("kind").GetString());
        // Keeps the list reachable to this point, so the array cannot be collected while the
        // report is made.
        GC.KeepAlive(garbage);
    }

    [Fact]
    public void Report_GivesTheMemoryAfterEachLoad_AndAtTheEnd()
    {
        var stats = new FrameStats();
        for (int frame = 1; frame <= 120; frame++)
        {
            string? kind = frame switch { 1 => "scene load", 40 => "level load", 90 => "level load", 100 => "race end", _ => null };
            stats.Record(frame, 2f, 2f, 16.7f, 0, 0, kind);
        }
        string path = Path.Combine(_dir, "m.json");
        stats.Write(path, 1280, 720, 0, 0);

        using var report = JsonDocument.Parse(File.ReadAllText(path));
        var loads = report.RootElement.GetProperty("memoryAtLoads").EnumerateArray().ToArray();
        // Frame 100 also has a kind, but a race end is not a load and must not appear here.
        Assert.Equal([1, 40, 90], loads.Select(l => l.GetProperty("frame").GetInt32()));
        Assert.Equal(["scene load", "level load", "level load"], loads.Select(l => l.GetProperty("kind").GetString()));
        var end = report.RootElement.GetProperty("memoryAtExit");
        foreach (var m in loads.Append(end))
        {
            Assert.True(m.GetProperty("managedHeapMB").GetDouble() > 0);
            if (OperatingSystem.IsLinux()) Assert.True(m.GetProperty("residentMB").GetDouble() > m.GetProperty("managedHeapMB").GetDouble(), m.ToString());
        }
    }
}
