/*
 * Checks how screenshot requests are cleaned and queued, and how clipboard text is stored. Capture
 * normalises a relative path, refuses and logs one that is unsuitable, and otherwise queues a
 * request that the host collects with TryTake. The clipboard keeps its text in memory until it is
 * given a device, and from then on reads and writes that device.
 */
namespace Skyslope.Platform.Tests;

public sealed class ScreenshotsTests
{
    [Theory]
    [InlineData("../escape.png", "climbs out")]
    [InlineData("ScreenShots/../../escape.png", "climbs out")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("\\\\server\\share\\x.png", "absolute")]
    [InlineData("C:\\Windows\\x.png", "characters")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("a\0b.png", "characters")]
    [InlineData("shots/..", "names a folder")]
    [InlineData("shots/./", "names a folder")]
    public void PathsLeavingTheDataFolder_AreRefusedWithAnError(string path, string reason)
    {
        var log = new MemoryLog();
        var shots = new Screenshots { Root = "/data/skyslope", Log = log };
        // Paths are judged after resolving their dots. "ScreenShots/../../escape.png" goes down
        // one folder and up two, so it ends above the root, while "shots/.." stays inside but
        // leaves no file name.
        Assert.False(shots.Capture(path));
        // A refused path must leave nothing behind for the host to pick up.
        Assert.Equal(0, shots.PendingCount);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Message);
    }

    [Theory]
    [InlineData("ScreenShots/shot_1080x1920.png", "ScreenShots/shot_1080x1920.png")]
    [InlineData("ScreenShots/_1080x1920.png", "ScreenShots/_1080x1920.png")]
    [InlineData("ScreenShots\\win.PNG", "ScreenShots/win.PNG")]
    [InlineData("a/./b/../c", "a/c.png")]
    public void PathsInsideTheDataFolder_AreQueuedForTheHost(string path, string clean)
    {
        var shots = new Screenshots { Root = "/data/skyslope" };
        // For "a/./b/../c" the single dot is dropped, "b/.." cancels out and the missing extension
        // is added, giving "a/c.png". An extension in capitals is kept, and backslashes become
        // slashes.
        Assert.True(shots.Capture(path));
        Assert.True(shots.TryTake(out var r));
        Assert.Equal(clean, r.RelativePath);
        Assert.Equal(Path.Combine("/data/skyslope", clean), r.FullPath);
        Assert.False(shots.TryTake(out _));
    }

    [Fact]
    public void Headless_RequestsHaveNoFile_AndTheQueueIsBounded()
    {
        var log = new MemoryLog();
        // With no Root set, requests are still accepted but carry only a relative path.
        var shots = new Screenshots { Log = log };
        for (int i = 0; i < Screenshots.MaxPending; i++) Assert.True(shots.Capture($"s{i}.png"));
        // A full queue refuses the new request and keeps the old ones, so s0 is still the first
        // taken below.
        Assert.False(shots.Capture("one-too-many.png"));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
        Assert.True(shots.TryTake(out var first));
        Assert.Null(first.FullPath);
        Assert.Equal("s0.png", first.RelativePath);
    }
}

public sealed class ClipboardTests
{
    sealed class Device : IClipboardDevice
    {
        public string Value = "system";
        public string GetText() => Value;
        public void SetText(string text) => Value = text;
    }

    [Fact]
    public void Text_IsKeptInMemory_UntilTheHostGivesItsClipboard()
    {
        var c = new Clipboard();
        Assert.Equal("", c.Text);
        c.Text = "memory";
        Assert.Equal("memory", c.Text);
        var d = new Device();
        c.Device = d;
        // Attaching the device does not push the remembered text into it; its own value wins.
        Assert.Equal("system", c.Text);
        // A null text reaches the device as an empty string.
        c.Text = null!;
        Assert.Equal("", d.Value);
    }
}
