/*
 * Checks which body a collider belongs to, and whether rays and bodies meet it, as objects are
 * moved, added to, destroyed, switched off, reparented or scaled. Each test makes a PhysicsScene
 * first, changes the objects, steps where motion is needed, and then looks at transforms,
 * attachedRigidbody or a ray. HitsAt is the usual probe, and some queries run straight after a
 * change, with no step between, so those changes must reach the physics world at once.
 */
using P = Skyslope.Platform.Physics;

namespace Skyslope.Platform.Tests;

public class ColliderLifecycleTests
{
    /// <summary>
    /// The ray starts 10 above the point and runs 20 down on every layer. It reports whatever it
    /// meets first, so tests also compare hit.collider where identity matters.
    /// </summary>
    static bool HitsAt(Vec3 at, out RaycastHit hit) => P.Raycast(at + new Vec3(0, 10, 0), -Vec3.UnitY, out hit, 20f, ~0);

    [Fact]
    public void StaticGroundMovedAfterItFellAsleep_CarriesABodyAtItsNewPlace_AndNotAtTheOld()
    {
        var s = new PhysicsScene();
        var ground = s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(4, 1, 4));
        s.Step(60);
        ground.transform.position = new Vec3(20, -0.5f, 0);
        var moved = s.Box(new Vec3(20, 2, 0));
        var old = s.Box(new Vec3(0, 2, 0));
        // 60 steps of 0.02 s are 1.2 s, in which free fall covers about 7. That takes the
        // unsupported box from 2 to just under the -5 limit below, so fewer steps would fail it.
        s.Step(60);
        // The ground's top lies at 0, so a unit box resting on it has its centre at 0.5.
        Assert.Equal(0.5f, moved.transform.position.Y, 1);
        Assert.True(old.transform.position.Y < -5f, $"old place still holds it at {old.transform.position.Y}");
    }

    [Fact]
    public void ColliderAddedBeforeItsBody_MovesOverToTheBody()
    {
        var s = new PhysicsScene();
        var go = new GameObject("late body");
        go.transform.position = new Vec3(0, 10, 0);
        var box = go.AddComponent<BoxCollider>();
        Assert.Null(box.attachedRigidbody);
        var rb = go.AddComponent<Rigidbody>();
        s.Step(25);
        Assert.Same(rb, box.attachedRigidbody);
        // Half a second of falling takes about 1.2 off the starting height of 10, which shows the
        // body really moves the object.
        Assert.True(go.transform.position.Y < 9f);
        Assert.True(HitsAt(go.transform.position, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void DestroyingTheBody_LeavesItsCollidersAsStaticGeometry()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vec3(0, 10, 0));
        var box = rb.GetComponent<BoxCollider>()!;
        s.Step(10);
        Component.Destroy(rb);
        s.Step();
        // Read one step after the Destroy, so what counts is that the box stays put from there on.
        var at = box.transform.position;
        s.Step(10);
        Assert.Equal(at, box.transform.position);
        Assert.Null(box.attachedRigidbody);
        Assert.True(HitsAt(at, out var hit));
        Assert.Same(box, hit.collider);
        // One collider and no body: the shape was handed over, neither dropped nor registered
        // twice.
        Assert.Equal(1, s.World.ColliderCount);
        Assert.Equal(0, s.World.BodyCount);
    }

    [Fact]
    public void DeactivatedBodyObject_StandsStillOutOfTheWorld_AndGoesOnWhenActiveAgain()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        rb.velocity = new Vec3(0, 0, 5);
        s.Step();
        rb.gameObject.SetActive(false);
        var at = rb.transform.position;
        s.Step(10);
        Assert.Equal(at, rb.transform.position);
        Assert.False(HitsAt(at, out _));
        // Placed somewhere else while inactive (a pooled rider); it starts there, at rest.
        rb.transform.position = new Vec3(20, 0, 0);
        rb.gameObject.SetActive(true);
        // No step comes between activation and this ray, so activating must itself put the
        // collider back at the object's new place.
        Assert.True(HitsAt(new Vec3(20, 0, 0), out _));
        rb.velocity = new Vec3(1, 0, 0);
        s.Step();
        // One step at speed 1 moves it 0.02, to 20.02, counted from the new place and not the old
        // one.
        Assert.Equal(20f + PhysicsScene.Dt, rb.transform.position.X, 4);
    }

    [Fact]
    public void ColliderOnInactiveObject_JoinsWhenActivated_AndStaticColliderReparentedUnderABodyRidesWithIt()
    {
        var s = new PhysicsScene(gravity: false);
        var go = new GameObject("pickup");
        go.SetActive(false);
        go.transform.position = new Vec3(5, 0, 0);
        var sphere = go.AddComponent<SphereCollider>();
        Assert.False(HitsAt(go.transform.position, out _));
        go.SetActive(true);
        Assert.True(HitsAt(go.transform.position, out var hit));
        Assert.Same(sphere, hit.collider);

        var rb = s.Box(Vec3.Zero);
        go.transform.SetParent(rb.transform, true);
        rb.velocity = new Vec3(0, 0, 10);
        s.Step(10);
        Assert.Same(rb, sphere.attachedRigidbody);
        // Ten steps of 0.02 s at speed 10 are 2 along z. With neither gravity nor spin the offset
        // of 5 is unchanged.
        Assert.Equal(new Vec3(5, 0, 2), go.transform.position);
        Assert.True(HitsAt(new Vec3(5, 0, 2), out hit));
        Assert.Same(sphere, hit.collider);
    }

    /// <summary>
    /// Direction 0, 1 or 2 picks x, y or z. The height of 3 includes the round caps, so the bounds
    /// are 3 along the axis and 1, twice the radius, across it.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 1f, 1f)]
    [InlineData(1, 1f, 3f, 1f)]
    [InlineData(2, 1f, 1f, 3f)]
    public void CapsuleCollider_LiesAlongItsDirection(int direction, float sx, float sy, float sz)
    {
        var s = new PhysicsScene();
        var go = new GameObject("capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3f;
        capsule.direction = direction;
        capsule.center = new Vec3(0, 1, 0);
        var b = capsule.bounds;
        Assert.Equal(new Vec3(0, 1, 0), b.center);
        Assert.True(Vec3.Distance(new Vec3(sx, sy, sz), b.size) < 0.05f, $"size {b.size}");
        // A ray along the axis meets the cap at half the height from the centre.
        var axis = direction == 0 ? Vec3.UnitX : direction == 1 ? Vec3.UnitY : Vec3.UnitZ;
        Assert.True(P.Raycast(new Vec3(0, 1, 0) + axis * 10f, -axis, out var hit, 20f, ~0));
        // The ray starts 10 from the centre and the cap is 1.5 out, leaving 8.5.
        Assert.Equal(8.5f, hit.distance, 2);
    }

    [Fact]
    public void ReenabledCollider_ReusesItsShapes_AndScaledObjectScalesThem()
    {
        var s = new PhysicsScene();
        var box = s.StaticBox(Vec3.Zero, Vec3.One, "crate", LayerMask.Default);
        var shape = box._shapes[0];
        box.enabled = false;
        box.enabled = true;
        Assert.Same(shape, box._shapes[0]);
        box.transform.localScale = new Vec3(4, 1, 1);
        // Scaled by 4, the unit box reaches x = 2, so 1.9 is inside; unscaled it would end at 0.5.
        Assert.True(HitsAt(new Vec3(1.9f, 0, 0), out var hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(new Vec3(4, 1, 1), box.bounds.size);
    }
}
