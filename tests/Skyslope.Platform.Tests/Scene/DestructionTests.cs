/*
 * Tests when destruction happens and what it takes with it. Component.Destroy only marks its
 * target: the frame's updates, late updates and routines still run, and the disable and destroy
 * steps follow at its end, parents before children. Probe writes its hooks to the shared Journal
 * and lets a test act from inside them, so the tests step a frame and then compare the lines.
 * Clearing the journal between steps limits it to the frame of interest.
 */
namespace Skyslope.Platform.Tests;

public sealed class DestructionTests
{
    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_AndTheReferenceIsNeverLiveAgain()
    {
        var host = Journal.NewHost();
        var victim = new GameObject("Victim");
        var probe = victim.AddComponent<Probe>();
        var killer = new GameObject("Killer").AddComponent<Probe>();
        killer.onUpdate = _ =>
        {
            // The first step is frame 1 and gives every object its start-up calls. Waiting for
            // frame 2 keeps those out of the expected list.
            if (Time.frameCount != 2) return;
            Component.Destroy(victim);
            // Checked inside the update: right after the request the object is marked but not yet
            // destroyed.
            Assert.False(victim.IsDestroyed);
        };
        host.Step();
        int before = host.Engine.ObjectCount;
        Journal.Clear();
        host.Step();

        // The victim still gets its late step in the frame it was destroyed in, then disable and destroy.
        Assert.Equal(new[] { "Victim.Update", "Killer.Update", "Victim.LateUpdate", "Killer.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy" }, Journal.Lines);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsAlive());
        Assert.False(probe.IsAlive());
        // The count goes by objects, so the victim's Probe does not lower it a second time.
        Assert.Equal(before - 1, host.Engine.ObjectCount);
        // The killer's Probe is still alive and may be found. The expression turns that result
        // into null, so only finding the victim's Probe fails.
        Assert.Null(Component.FindObjectOfType<Probe>() is { } p && p.gameObject == victim ? p : null);

        // Activating a destroyed object must not bring it back. The first six journal lines belong
        // to the frame above and are skipped in the check below.
        victim.SetActive(true);
        host.Run(2);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain("Victim.Update", Journal.Lines.Skip(6));
    }

    [Fact]
    public void DestroyedParentsDestructionStep_MovingAChildOut_LetsTheChildSurvive()
    {
        var host = Journal.NewHost();
        var keeper = new GameObject("Keeper");
        var parent = new GameObject("Parent");
        var kept = new GameObject("Kept");
        var lost = new GameObject("Lost");
        kept.transform.SetParent(parent.transform, false);
        lost.transform.SetParent(parent.transform, false);
        kept.AddComponent<Probe>();
        lost.AddComponent<Probe>();
        // The parent's step runs while its children are still attached and alive. A child moved
        // out here is no longer in the tree when the destruction goes on to the children.
        parent.AddComponent<Probe>().onDestroy = _ => kept.transform.SetParent(keeper.transform, false);
        host.Step();
        Journal.Clear();

        Component.Destroy(parent);
        host.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(keeper.transform, kept.transform.parent);
        Assert.DoesNotContain("Kept.OnDestroy", Journal.Lines);
        // Parents go before children: the parent's step can still reach the whole tree.
        Assert.True(Journal.Lines.IndexOf("Parent.OnDestroy") < Journal.Lines.IndexOf("Lost.OnDestroy"));

        // A further frame shows that the kept child is still fully at work, not merely left
        // unmarked.
        Journal.Clear();
        host.Step();
        Assert.Contains("Kept.Update", Journal.Lines);
        Assert.DoesNotContain("Lost.Update", Journal.Lines);
    }

    [Fact]
    public void DestroyingAComponent_LeavesItsObject_AndStopsItsHooks()
    {
        var host = Journal.NewHost();
        var go = new GameObject("Go");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<Plain>();
        host.Step();
        Component.Destroy(probe);
        // This step carries out the destruction and writes its own lines, so the journal is
        // cleared after it. The next frame must then be silent.
        host.Step();
        Journal.Clear();
        host.Step();
        Assert.Empty(Journal.Lines);
        Assert.True(probe.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        // The other component on the same object is untouched and is still found as the same
        // instance.
        Assert.Same(other, go.GetComponent<Plain>());
    }

    [Fact]
    public void DestroyRequestedInADestructionStep_RunsInTheSameFrame()
    {
        var host = Journal.NewHost();
        var second = new GameObject("Second");
        second.AddComponent<Probe>();
        var first = new GameObject("First");
        // The request is made while the frame's destructions are already running. The single step
        // below must therefore also handle targets added along the way, not just those waiting
        // when it began.
        first.AddComponent<Probe>().onDestroy = _ => Component.Destroy(second);
        Component.Destroy(first);
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Contains("Second.OnDestroy", Journal.Lines);
    }

    [Fact]
    public void DestroyedBehaviour_NeverRunsItsRoutinesAgain()
    {
        var host = Journal.NewHost();
        var go = new GameObject("R");
        var plain = go.AddComponent<Plain>();
        int resumed = 0;
        // Starting a routine runs it up to its first yield at once, so resumed is 1 before any
        // step. The step adds the second.
        plain.StartCoroutine(Forever());
        Component.Destroy(go);
        host.Step();
        Assert.Equal(2, resumed); // it still resumes in the frame it was destroyed in
        // A routine still scheduled would add one per frame and reach 5 here.
        host.Run(3);
        Assert.Equal(2, resumed);

        System.Collections.IEnumerator Forever()
        {
            while (true) { resumed++; yield return null; }
        }
    }
}
