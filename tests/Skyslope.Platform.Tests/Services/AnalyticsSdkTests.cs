/*
 * Checks that analytics events are kept in memory and, once a file is opened, also appended to it
 * as one JSON object a line. Sdk supplies an instance with a fixed session and clock, so that
 * whole lines and events can be compared. Tests that touch the disk work under a temporary folder
 * which Dispose removes.
 */
using System.Text.Json;

namespace Skyslope.Platform.Tests;

public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh Guid keeps the tests out
    /// of each other's folders.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "skyslope-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that stay in memory never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    static AnalyticsSdk Sdk() => new()
    {
        Session = "s1",
        Now = () => new DateTimeOffset(2026, 12, 23, 5, 30, 0, TimeSpan.Zero),
    };

    [Fact]
    public void Events_AreAppendedAsOneJsonObjectALine()
    {
        var sdk = Sdk();
        // Neither folder in this path exists yet, so the SDK has to create them.
        var path = Path.Combine(_dir, "nested", "analytics.jsonl");
        sdk.Open(path);
        sdk.GameStarted("Level_0");
        sdk.GameFinished(true, 0, "Level_1", new Dictionary<string, string> { ["mode"] = "replay" });
        // The level id holds quotes and a line break. Unless escaped, the break would split this
        // record and spoil the count of lines.
        sdk.GameFinished(false, 0, "Level_\"0\"\n", null);

        // The SDK has not been closed, so every event must already be readable on disk.
        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal(4, lines.Length); // three lines and the empty rest after the last line break
        Assert.Equal("", lines[3]);
        Assert.Equal("""{"event":"game_started","time":"2026-12-23T05:30:00+00:00","session":"s1","levelId":"Level_0"}""", lines[0]);

        using var finished = JsonDocument.Parse(lines[1]);
        var r = finished.RootElement;
        Assert.Equal("game_finished", r.GetProperty("event").GetString());
        Assert.True(r.GetProperty("success").GetBoolean());
        Assert.Equal(0, r.GetProperty("score").GetDouble());
        Assert.Equal("Level_1", r.GetProperty("levelId").GetString());
        Assert.Equal("replay", r.GetProperty("properties").GetProperty("mode").GetString());

        using var escaped = JsonDocument.Parse(lines[2]);
        Assert.Equal("Level_\"0\"\n", escaped.RootElement.GetProperty("levelId").GetString());
        // Null properties leave the key out altogether instead of writing a JSON null.
        Assert.False(escaped.RootElement.TryGetProperty("properties", out _));
        Assert.Equal(3, sdk.Events.Count);
    }

    [Fact]
    public void WithoutAFile_EventsAreKeptInMemory()
    {
        var sdk = Sdk();
        sdk.GameStarted("Level_4");
        var e = Assert.Single(sdk.Events);
        Assert.Equal(new AnalyticsEvent("game_started", sdk.Now(), "s1", "Level_4"), e);
        Assert.Null(sdk.Path);
    }

    [Fact]
    public void ExtraProperties_AreCopiedWhenReported()
    {
        var sdk = Sdk();
        var extra = new Dictionary<string, string> { ["k"] = "before" };
        sdk.GameFinished(true, 3, "Level_2", extra);
        // Changed after the report; the stored event must still hold the earlier value.
        extra["k"] = "after";
        Assert.Equal("before", sdk.Events[0].Properties!["k"]);
    }

    [Fact]
    public void AnUnwritableFile_IsReportedOnce_AndPlayGoesOn()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-folder");
        // An ordinary file stands where a folder is needed, so the log file cannot be created
        // beneath it.
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        var sdk = Sdk();
        sdk.Open(Path.Combine(blocker, "analytics.jsonl"), log);
        sdk.GameStarted("Level_0");
        sdk.GameStarted("Level_0");
        // Two events fail to be written but only one error is logged, and both remain in memory.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("analytics.jsonl", line.Message);
        Assert.Equal(2, sdk.Events.Count);
    }
}
