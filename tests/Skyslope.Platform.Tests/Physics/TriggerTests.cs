/*
 * Checks how trigger contacts are reported to both sides: one enter, stays while the overlap
 * lasts, one exit. Rider() builds a gravity-free scene with a moving body, Pickup() puts a sphere
 * trigger in its path, and stepping the scene carries the body through. TriggerProbe counts the
 * calls and keeps the last collider it was told about, so the tests compare counts after a known
 * number of steps. Where both helpers are used Rider() comes first, because Pickup() is given no
 * scene to build in.
 */
namespace Skyslope.Platform.Tests;

public class TriggerTests
{
    /// <summary>A rider-like body moving along +z at 10 units/s through a trigger at z = 5.</summary>
    static (PhysicsScene s, Rigidbody rider, TriggerProbe riderProbe) Rider()
    {
        // With no gravity the body keeps to its line, so after n steps it stands at z = 0.2n. The
        // step counts in the tests rest on that.
        var s = new PhysicsScene(gravity: false);
        var rider = s.Box(Vec3.Zero, new Vec3(2, 1, 3), name: "rider", layer: TestLayers.Rider);
        rider.velocity = new Vec3(0, 0, 10);
        rider.angularDrag = 0f;
        var probe = rider.gameObject.AddComponent<TriggerProbe>();
        return (s, rider, probe);
    }

    /// <summary>
    /// The sphere gets no Rigidbody, so a contact depends on the other side having one. Its radius
    /// of 0.5 plus the rider's half length of 1.5 gives the reach of 2 on either side of the
    /// centre.
    /// </summary>
    static (GameObject go, TriggerProbe probe) Pickup(Vec3 at)
    {
        var go = new GameObject("pickup") { layer = TestLayers.Trigger, tag = "Collectible" };
        go.transform.position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        return (go, go.AddComponent<TriggerProbe>());
    }

    [Fact]
    public void BodylessSphereTrigger_AgainstRiderBox_EntersStaysEachStepAndExits()
    {
        var (s, rider, riderProbe) = Rider();
        var (pickup, probe) = Pickup(new Vec3(0, 0, 5));
        // Overlap while |z − 5| < 2: z from 3 to 7, i.e. steps 16 to 34 at 0.2 per step.
        s.Step(60);
        Assert.Equal(1, probe.enters);
        Assert.Equal(1, probe.exits);
        Assert.Equal(1, riderProbe.enters);
        Assert.Equal(1, riderProbe.exits);
        Assert.Equal(probe.stays, riderProbe.stays);
        // Steps 16 to 34 make 19 overlapping steps. The range leaves two either way for rounding
        // at the edges and for how the entering step is counted.
        Assert.InRange(probe.stays, 17, 21);
        Assert.Same(rider.GetComponent<BoxCollider>(), probe.last);
        Assert.Same(pickup.GetComponent<SphereCollider>(), riderProbe.last);
        // No response force: the rider went straight through.
        Assert.Equal(10f, rider.velocity.Z, 4);
    }

    [Fact]
    public void TriggerBoxFinishLine_AgainstSensorOnChildOfBody_ReachesChildAndBodyObjects()
    {
        var (s, rider, riderProbe) = Rider();
        // With the body's own box off, only the child's sensor can meet the finish line, so
        // whatever riderProbe counts was passed up from the child to the object with the
        // Rigidbody.
        rider.GetComponent<BoxCollider>()!.enabled = false;
        var sensorGo = new GameObject("sensor") { layer = TestLayers.Rider };
        sensorGo.transform.SetParent(rider.transform, false);
        var sensor = sensorGo.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        var sensorProbe = sensorGo.AddComponent<TriggerProbe>();
        var finish = s.StaticBox(new Vec3(0, 0, 5), new Vec3(20, 10, 0.5f), "finish", TestLayers.Trigger);
        finish.isTrigger = true;
        var finishProbe = finish.gameObject.AddComponent<TriggerProbe>();
        s.Step(60);
        foreach (var p in new[] { sensorProbe, riderProbe, finishProbe })
        {
            Assert.Equal(1, p.enters);
            Assert.Equal(1, p.exits);
            Assert.True(p.stays > 0);
        }
        // The finish line is told of the child's collider itself, not of the body that carries it.
        Assert.Same(sensor, finishProbe.last);
        Assert.Same(finish, riderProbe.last);
    }

    [Fact]
    public void DisabledBehaviour_StillReceivesContacts()
    {
        var (s, _, riderProbe) = Rider();
        // Disabling the probe leaves the rider's collider in place, so the contact still arises
        // and must still be delivered.
        riderProbe.enabled = false;
        Pickup(new Vec3(0, 0, 5));
        s.Step(60);
        Assert.Equal(1, riderProbe.enters);
        Assert.Equal(1, riderProbe.exits);
    }

    [Fact]
    public void DisablingCollider_ExitsAtOnce_ThenNoMoreCalls_AndReenablingEntersAgain()
    {
        var (s, _, riderProbe) = Rider();
        var (pickup, probe) = Pickup(new Vec3(0, 0, 5));
        var sphere = pickup.GetComponent<SphereCollider>()!;
        // After 20 steps z = 4, inside the overlap from 3 to 7. Three steps with the sphere off
        // lead to 4.6 and the one after re-enabling to 4.8, still inside, so a second enter is
        // due.
        s.Step(20);
        Assert.Equal(1, probe.enters);
        sphere.enabled = false;
        // No step runs between the disabling and these checks, so the exits must come from the
        // change itself.
        Assert.Equal(1, probe.exits);
        Assert.Equal(1, riderProbe.exits);
        int stays = riderProbe.stays;
        s.Step(3);
        Assert.Equal(stays, riderProbe.stays);
        sphere.enabled = true;
        s.Step();
        Assert.Equal(2, riderProbe.enters);
        // Destroying the object ends the contact as well.
        Component.Destroy(pickup);
        s.Step();
        Assert.Equal(2, riderProbe.exits);
        Assert.Equal(0, s.World.TriggerContactCount);
    }

    [Fact]
    public void PickupDisablingItselfOnEnter_GetsNoStay()
    {
        var (s, _, riderProbe) = Rider();
        var (pickup, probe) = Pickup(new Vec3(0, 0, 5));
        // The contact ends while its enter is still being reported. The rider must get a matched
        // enter and exit all the same, with no stay between them.
        probe.onEnter = static (p, _) => p.gameObject.SetActive(false);
        s.Step(60);
        Assert.Equal(1, riderProbe.enters);
        Assert.Equal(0, riderProbe.stays);
        Assert.Equal(1, riderProbe.exits);
        Assert.False(pickup.activeSelf);
    }

    [Theory]
    [InlineData("ignored layers")]
    [InlineData("disabled collider")]
    [InlineData("inactive object")]
    public void PickupThatTakesNoPart_ReportsNoContact(string why)
    {
        var (s, _, riderProbe) = Rider();
        var (pickup, probe) = Pickup(new Vec3(0, 0, 5));
        if (why == "ignored layers") Skyslope.Platform.Physics.IgnoreLayerCollision(TestLayers.Rider, TestLayers.Trigger);
        else if (why == "disabled collider") pickup.GetComponent<SphereCollider>()!.enabled = false;
        else pickup.SetActive(false);
        // Sixty steps take the rider to z = 12, well past the pickup, so a contact would have
        // shown up in the counts.
        s.Step(60);
        Assert.Equal(0, riderProbe.enters + riderProbe.stays + riderProbe.exits);
        Assert.Equal(0, probe.enters + probe.stays + probe.exits);
    }

    [Fact]
    public void StaticTriggerOverStaticGround_ReportsNothing()
    {
        var s = new PhysicsScene(gravity: false);
        s.StaticBox(Vec3.Zero, new Vec3(10, 1, 10));
        // The ground is 1 thick with its top at y = 0.5, so the sphere centred there does overlap
        // it. Silence is due to neither side having a moving body, not to a gap.
        var (_, probe) = Pickup(new Vec3(0, 0.5f, 0));
        s.Step(5);
        Assert.Equal(0, probe.enters);
    }
}
