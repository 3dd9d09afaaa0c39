/*
 * Checks when a scene reload happens, what it tears down and what it keeps, along with how
 * services are created and ticked and how the headless host runs until a condition. The order of
 * events is read from Journal, a log shared by the tests and their probes, so it is cleared just
 * before the frame under study.
 */
namespace Skyslope.Platform.Tests;

public sealed class SceneLoadTests
{
    sealed class Counter
    {
    }

    /// <summary>
    /// Numbers the objects of each build, so that Root1 and Root2 tell the old scene from the new.
    /// It is static and must be zeroed before a test relies on those names.
    /// </summary>
    static int _builds;

    static void Recipe(Engine engine)
    {
        _builds++;
        var root = new GameObject($"Root{_builds}");
        root.AddComponent<Probe>();
        var child = new GameObject($"Child{_builds}");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Probe>();
    }

    [Fact]
    public void LoadScene_ReloadsAtTheEndOfTheFrame_TearingDownTheOldSceneFirst()
    {
        _builds = 0;
        Journal.Clear();
        var host = new HeadlessHost(Recipe);
        var engine = host.Engine;
        var service = engine.GetService<Counter>();
        int unloaded = 0;
        engine.SceneUnloaded += () =>
        {
            unloaded++;
            Journal.Add("engine.SceneUnloaded");
        };
        var oldRoot = engine.RootObjects[0];
        var oldProbe = oldRoot.GetComponent<Probe>()!;
        oldProbe.onUpdate = _ =>
        {
            // The request is made in the middle of Update, while the old scene's objects are still
            // being stepped, so the reload has to wait for the end of the frame.
            if (engine.Clock.frameCount == 2) engine.LoadScene(0);
        };
        host.Step();
        Journal.Clear();
        host.Step();

        var lines = Journal.Lines;
        // The frame finishes before the reload: late steps of the old scene still run.
        Assert.True(lines.IndexOf("Root1.LateUpdate") < lines.IndexOf("Root1.OnDestroy"));
        Assert.True(lines.IndexOf("Child1.OnDestroy") < lines.IndexOf("engine.SceneUnloaded"));
        Assert.True(lines.IndexOf("engine.SceneUnloaded") < lines.IndexOf("Root2.Awake"));
        Assert.Equal(1, unloaded);
        Assert.True(oldRoot.IsDestroyed);
        Assert.False(oldProbe.IsAlive());
        // Only the new root and its child remain; leftovers of the old scene would make it four.
        Assert.Equal(2, engine.ObjectCount);
        Assert.Equal("Root2", engine.RootObjects[0].name);
        // Services belong to the engine and outlive the scene.
        Assert.Same(service, engine.GetService<Counter>());

        Journal.Clear();
        host.Step();
        // The new objects woke during the reload, but their Start waits for the next frame.
        Assert.Equal(new[] { "Root2.Start", "Child2.Start", "Root2.Update", "Child2.Update", "Root2.LateUpdate", "Child2.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void LoadScene_RefusesAnUnknownIndex()
    {
        var host = new HeadlessHost(_ => { });
        // The bad index is refused by the call itself, not at the end of the frame when a reload
        // would run.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.LoadScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.LoadSceneNow(-1));
    }

    [Fact]
    public void Services_AreMadeOnce_AndFrameServicesAdvanceBetweenUpdateAndLateUpdate()
    {
        var host = Journal.NewHost();
        new GameObject("P").AddComponent<Probe>();
        var ticker = host.Engine.GetService<Ticker>();
        Assert.Same(ticker, host.Engine.GetService<Ticker>());
        Assert.Same(ticker, host.Engine.TryGetService<Ticker>());
        // TryGetService does not create what it fails to find.
        Assert.Null(host.Engine.TryGetService<Counter>());
        host.Step();
        // Skips the two entries logged before the first step.
        Assert.Equal(new[] { "P.Start", "P.Update", "ticker.Advance", "P.LateUpdate" }, Journal.Lines.Skip(2));
    }

    [Fact]
    public void HeadlessHost_RunUntil_StopsWhenTheConditionHolds()
    {
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => Skyslope.Platform.Time.frameCount >= 5, 100));
        Assert.Equal(5, host.Engine.Clock.frameCount);
        // A condition that never holds uses up the whole allowance: 3 more frames after 5 make 8.
        Assert.False(host.RunUntil(() => false, 3));
        Assert.Equal(8, host.Engine.Clock.frameCount);
    }

    /// <summary>
    /// Being fetched as a service is enough to have it advanced; nothing else registers it.
    /// </summary>
    sealed class Ticker : IFrameService
    {
        public void Advance(Clock clock) => Journal.Add("ticker.Advance");
    }
}
