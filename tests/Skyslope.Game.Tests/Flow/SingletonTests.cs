/*
 * Pins down which component SingletonMB hands out as Instance: the first one created, another one
 * from the scene once that is destroyed, or null when there is none. Each test builds a small
 * scene in a HeadlessHost callback, steps it, then reads the static members. Where the log
 * matters, a MemoryLog shows whether a search met duplicates.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class SingletonTests
{
    sealed class Manager : SingletonMB<Manager> { }

    /// <summary>
    /// No test here puts one in a scene, so the null case cannot meet an instance left over from
    /// another test.
    /// </summary>
    sealed class Derived : SingletonMB<Derived> { }

    const string Warning = "There is more than one manager of this type in this scene : Manager";

    /// <summary>
    /// Level and full text must both match, so other log lines do not disturb the count.
    /// </summary>
    static int Warnings(MemoryLog log)
    {
        int n = 0;
        foreach (var line in log.Lines)
            if (line.Level == LogLevel.Warning && line.Message == Warning) n++;
        return n;
    }

    [Fact]
    public void Instance_IsTheFirstCreated_AndADuplicateStaysUncachedAndAlive()
    {
        Manager first = null!, second = null!;
        var log = new MemoryLog();
        var host = new HeadlessHost(_ =>
        {
            first = new GameObject("a").AddComponent<Manager>();
            second = new GameObject("b").AddComponent<Manager>();
        }, log);
        host.Step();

        Assert.Same(first, Manager.Instance);
        Assert.False(second.IsDestroyed);
        // Cached at creation: no search, so no warning.
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Instance_SearchesAgainAfterTheCachedOneIsDestroyed_AndWarnsOnEverySearchThatFindsTwo()
    {
        Manager first = null!;
        var log = new MemoryLog();
        var host = new HeadlessHost(_ =>
        {
            first = new GameObject("a").AddComponent<Manager>();
            new GameObject("b").AddComponent<Manager>();
            new GameObject("c").AddComponent<Manager>();
        }, log);
        // The host's constructor has already run the callback, so first is set before any step.
        // Destroying it leaves b and c, and the next read of Instance finds two: one warning.
        Component.Destroy(first.gameObject);
        host.Step();

        var found = Manager.Instance;
        Assert.NotNull(found);
        Assert.NotSame(first, found);
        Assert.Equal(1, Warnings(log));
        // Now cached: later accesses do not search or warn.
        Assert.Same(found, Manager.Instance);
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void Instance_IsNull_WithoutOneInTheScene_AndLogsNothing()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(_ => new GameObject("empty"), log);
        host.Step();

        Assert.Null(Derived.Instance);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SetActive_ShowsAndHidesTheInstancesObject()
    {
        Manager m = null!;
        var host = new HeadlessHost(_ => m = new GameObject("a").AddComponent<Manager>());
        host.Step();

        Manager.SetActive(false);
        Assert.False(m.gameObject.activeSelf);
        Manager.SetActive(true);
        Assert.True(m.gameObject.activeSelf);
    }
}
