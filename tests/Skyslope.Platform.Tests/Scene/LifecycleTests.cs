/*
 * Checks the order in which behaviours are created, started, updated and switched off. Probe
 * writes each hook as a line in the Journal of the current thread, and the tests compare those
 * lines after stepping the host frame by frame. The journal outlives a test on its thread, so
 * LoadTree or NewHost empties it before objects are made. Inside a scene or an Engine.Build
 * delegate, Awake waits until the delegate has finished, and several tests depend on that delay.
 */
namespace Skyslope.Platform.Tests;

public sealed class LifecycleTests
{
    static HeadlessHost LoadTree()
    {
        Journal.Clear();
        return new HeadlessHost(_ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Probe>();
            var b = new GameObject("B");
            b.transform.SetParent(a.transform, false);
            b.AddComponent<Probe>();
            var c = new GameObject("C");
            c.AddComponent<Probe>();
        });
    }

    [Fact]
    public void LoadedScene_AwakesEveryObject_BeforeAnyStart()
    {
        var host = LoadTree();
        // Awake and OnEnable run as a pair for each object, with the parent before its child, and
        // no Start appears until a frame is stepped.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, Journal.Lines);

        host.Step();
        // Loading wrote six lines, two for each of three probes, so what follows belongs to the
        // first frame.
        var firstFrame = Journal.Lines.Skip(6).ToList();
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start" }, firstFrame.Where(l => l.EndsWith(".Start", StringComparison.Ordinal)));
        // C starts last and A updates first, so comparing these two covers all three objects.
        Assert.True(firstFrame.IndexOf("C.Start") < firstFrame.IndexOf("A.Update"), "every start runs before the first update");
        host.Run(3);
        Assert.Equal(3, Journal.Of("Start").Count);
        // One step and then three more make four frames, and three probes in each give 12 updates.
        Assert.Equal(12, Journal.Of("Update").Count);
    }

    [Fact]
    public void Awake_SeesWiringDoneAfterAddComponent_WhenTheSceneIsBuilt()
    {
        Journal.Clear();
        Probe? seen = null;
        _ = new HeadlessHost(_ =>
        {
            var a = new GameObject("A");
            var p = a.AddComponent<Probe>();
            // The callback is attached after AddComponent returns, so it is only called if Awake
            // is held back until the scene delegate ends.
            p.onAwake = self => seen = self;
        });
        Assert.NotNull(seen);
    }

    [Fact]
    public void Start_WaitsUntilEnabled_AndRunsOnlyOnce()
    {
        var host = Journal.NewHost();
        var go = new GameObject("P");
        // The build gives room to clear the enabled flag before creation runs. Awake still runs on
        // the disabled behaviour, but OnEnable does not.
        Probe p = host.Engine.Build(() =>
        {
            var probe = go.AddComponent<Probe>();
            probe.enabled = false;
            return probe;
        });
        host.Run(3);
        Assert.Equal(new[] { "P.Awake" }, Journal.Lines);

        p.enabled = true;
        // OnEnable runs inside the setter, before the next step.
        Assert.Equal("P.OnEnable", Journal.Lines[^1]);
        host.Step();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, Journal.Lines);

        p.enabled = false;
        host.Step();
        p.enabled = true;
        host.Step();
        // The behaviour was enabled for two of the last three frames, so it has two updates and
        // two OnEnable lines, but its Start is not repeated.
        Assert.Single(Journal.Of("Start"));
        Assert.Equal(2, Journal.Of("Update").Count);
        Assert.Single(Journal.Of("OnDisable"));
        Assert.Equal(2, Journal.Of("OnEnable").Count);
    }

    [Fact]
    public void Start_IsSkipped_WhenDisabledAgainBeforeTheFrame()
    {
        var host = Journal.NewHost();
        var p = new GameObject("P").AddComponent<Probe>();
        // Disabling before the first step must hold back the Start that was due. Enabling again
        // makes it due once more.
        p.enabled = false;
        host.Step();
        Assert.Empty(Journal.Of("Start"));
        p.enabled = true;
        host.Step();
        Assert.Single(Journal.Of("Start"));
    }

    [Fact]
    public void InactiveObject_IsCreatedWhenFirstActivated_AndFollowsItsParent()
    {
        var host = Journal.NewHost();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        // The child is active itself but its parent is not, so adding the component runs no hook,
        // not even Awake.
        child.AddComponent<Probe>();
        host.Step();
        Assert.Empty(Journal.Lines);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, Journal.Lines);
        host.Step();
        parent.SetActive(false);
        Assert.Equal("Child.OnDisable", Journal.Lines[^1]);
        host.Step();
        // The parent was active during only one of the three steps.
        Assert.Single(Journal.Of("Update"));
    }

    [Fact]
    public void Instantiate_RunsCreationBeforeReturning_AndStartBeforeTheCopysFirstFrame()
    {
        var host = Journal.NewHost();
        var template = new Template("T", () =>
        {
            var root = new GameObject("T");
            root.AddComponent<Probe>();
            var inner = new GameObject("Inner");
            inner.transform.SetParent(root.transform, false);
            inner.AddComponent<Probe>();
            return root;
        });
        var holder = new GameObject("Holder");
        var copy = Component.Instantiate(template, holder.transform);
        Assert.Same(holder.transform, copy.transform.parent);
        // No step has run yet, so these lines were written inside Instantiate, before it returned
        // the copy.
        Assert.Equal(new[] { "T.Awake", "T.OnEnable", "Inner.Awake", "Inner.OnEnable" }, Journal.Lines);

        host.Step();
        // The first four lines are the creation above. Each phase covers both objects before the
        // next phase begins.
        Assert.Equal(new[] { "T.Start", "Inner.Start", "T.Update", "Inner.Update", "T.LateUpdate", "Inner.LateUpdate" }, Journal.Lines.Skip(4));
    }

    [Fact]
    public void ObjectMadeDuringUpdate_StartsOnTheNextFrame_BeforeItsFirstUpdate()
    {
        var host = Journal.NewHost();
        var spawner = new GameObject("Spawner").AddComponent<Probe>();
        spawner.onUpdate = self =>
        {
            // The frame check makes the spawner act once. The new object is made while updates are
            // already running, so it must wait a frame for its Start.
            if (Time.frameCount == 1) new GameObject("Late").AddComponent<Probe>();
        };
        host.Step();
        Assert.DoesNotContain("Late.Start", Journal.Lines);
        Assert.DoesNotContain("Late.Update", Journal.Lines);
        host.Step();
        int start = Journal.Lines.IndexOf("Late.Start");
        Assert.True(start >= 0 && start < Journal.Lines.IndexOf("Late.Update"));
    }

    [Fact]
    public void FrameHooks_RunInCreationOrder_AndSkipDisabledBehaviours()
    {
        var host = Journal.NewHost();
        // The names are out of alphabetical order to show that hooks follow creation and not the
        // name.
        var c = new GameObject("C").AddComponent<Probe>();
        var a = new GameObject("A").AddComponent<Probe>();
        var b = new GameObject("B").AddComponent<Probe>();
        host.Step();
        b.enabled = false;
        // Cleared after the disable, so that B's OnDisable line stays out of the comparison.
        Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "C.Update", "A.Update", "C.LateUpdate", "A.LateUpdate" }, Journal.Lines);
        _ = a; _ = c;
    }

    [Fact]
    public void Quit_RunsEveryQuitStep_ThenRaisesQuitting()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var q = new GameObject("Q").AddComponent<QuitProbe>();
        // The behaviour and the event handler write to the same list, which makes their relative
        // order visible.
        q.log = log;
        host.Engine.Quitting += () => log.Add("Quitting");
        host.Engine.Shutdown();
        // A second shutdown must neither run the hooks nor raise the event again.
        host.Engine.Shutdown();
        Assert.Equal(new[] { "OnApplicationQuit", "Quitting" }, log);
    }

    sealed class QuitProbe : Behaviour
    {
        public List<string> log = new();
        protected internal override void OnApplicationQuit() => log.Add(nameof(OnApplicationQuit));
    }
}
