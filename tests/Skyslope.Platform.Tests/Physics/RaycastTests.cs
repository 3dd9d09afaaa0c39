/*
 * Checks ray casts against small scenes whose box faces give the expected distance by hand: a box
 * 1 high has its top half a unit above its centre. The cast is a static call that is handed no
 * scene, so each test builds its PhysicsScene and colliders before casting. Some tests cast right
 * after placing or moving a collider, with no step between, and so also require that queries see
 * changes the simulation has not yet stepped over.
 */
using P = Skyslope.Platform.Physics;

namespace Skyslope.Platform.Tests;

public class RaycastTests
{
    [Theory]
    [InlineData(4.5f, 5f, true)]
    [InlineData(5.5f, 5f, false)]
    [InlineData(4.999f, 5f, true)]
    public void Raycast_HitsGroundWithinLength_ReportsPointNormalDistance(float below, float length, bool hits)
    {
        var s = new PhysicsScene();
        // The box is 1 high, so its top face lies at y = -below and the expected distance is below
        // itself.
        var ground = s.StaticBox(new Vec3(0, -below - 0.5f, 0), new Vec3(10, 1, 10));
        // The direction has length 3 on purpose: distance and length count in world units, not in
        // multiples of the direction, which would turn 4.5 into 1.5.
        bool got = P.Raycast(new Vec3(1, 0, 2), Vec3.UnitY * -3f, out var hit, length, LayerMask.GetMask("Ground"));
        Assert.Equal(hits, got);
        if (!hits) return;
        Assert.Equal(below, hit.distance, 3);
        Assert.Equal(new Vec3(1, -below, 2), hit.point);
        Assert.Equal(Vec3.UnitY, hit.normal);
        Assert.Same(ground, hit.collider);
        Assert.Null(hit.rigidbody);
        Assert.Same(ground.transform, hit.transform);
    }

    [Fact]
    public void Raycast_IgnoresTriggersAndLayersOutsideTheMask()
    {
        var s = new PhysicsScene();
        var ground = s.StaticBox(new Vec3(0, -4.5f, 0), new Vec3(10, 1, 10));
        var trigger = s.StaticBox(new Vec3(0, -1, 0), new Vec3(4, 1, 4), "pickup", TestLayers.Ground);
        trigger.isTrigger = true;
        // Tops from above: trigger -0.5, rider -1.5, ground -4. The Ground mask must skip both
        // upper boxes, while the full mask skips only the trigger and stops at the rider, 1.5
        // away.
        var rider = s.StaticBox(new Vec3(0, -2, 0), new Vec3(4, 1, 4), "rider", TestLayers.Rider);
        Assert.True(P.Raycast(Vec3.Zero, -Vec3.UnitY, out var hit, 10f, LayerMask.GetMask("Ground")));
        Assert.Same(ground, hit.collider);
        Assert.True(P.Raycast(Vec3.Zero, -Vec3.UnitY, out hit, 10f, ~0));
        Assert.Same(rider, hit.collider);
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Raycast_FromInsideACollider_LooksPastIt()
    {
        var s = new PhysicsScene();
        // The ray starts at this solid box's centre, so a hit on the ground below shows that the
        // enclosing collider is passed over.
        s.Box(Vec3.Zero, new Vec3(2, 1, 3));
        var ground = s.StaticBox(new Vec3(0, -3, 0), new Vec3(10, 1, 10));
        Assert.True(P.Raycast(Vec3.Zero, -Vec3.UnitY, out var hit, 10f, ~0));
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void Raycast_SlopedMesh_ReturnsFaceNormal_AndBodyOfHitCollider()
    {
        var s = new PhysicsScene();
        var rot = QuatMath.Euler(20, 0, 0);
        s.Plane(new Vec3(0, -2, 0), rot, 10, 10);
        Assert.True(P.Raycast(new Vec3(1, 5, 1), -Vec3.UnitY, out var hit, 20f, LayerMask.GetMask("Ground")));
        var expectedNormal = Vec3.Transform(Vec3.UnitY, rot);
        Assert.True(Vec3.Dot(expectedNormal, hit.normal) > 0.9999f, $"normal {hit.normal}");
        // The plane passes through y = -2 at z = 0 and, tilted 20° about x, lies tan 20° ≈ 0.364
        // lower at z = 1. From y = 5 that makes about 7.364.
        Assert.Equal(7f + MathF.Tan(20f * MathF.PI / 180f), hit.distance, 3);
        // At x = 20 the box is clear of the plane, which reaches only to x = 5.
        var rb = s.Box(new Vec3(20, 0, 0));
        Assert.True(P.Raycast(new Vec3(20, 5, 0), -Vec3.UnitY, out hit, 20f, ~0));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void StaticColliderCarriedByAMovedParent_IsFoundAtItsNewPlace_AndOneThatStayedWhereItWas()
    {
        var s = new PhysicsScene();
        var holder = new GameObject("holder");
        var carried = s.StaticBox(new Vec3(0, -3, 0), new Vec3(2, 1, 2));
        carried.transform.SetParent(holder.transform, true);
        s.StaticBox(new Vec3(-10, -3, 0), new Vec3(2, 1, 2), "still");
        s.Step(5);
        // Only the parent is moved; the box's own local position stays the same, so its move has
        // to be noticed through the hierarchy.
        holder.transform.position = new Vec3(10, 0, 0);
        s.Step();
        Assert.True(P.Raycast(new Vec3(10, 0, 0), -Vec3.UnitY, out var hit, 10f, ~0));
        Assert.Same(carried, hit.collider);
        Assert.False(P.Raycast(Vec3.Zero, -Vec3.UnitY, 10f, ~0));
        Assert.True(P.Raycast(new Vec3(-10, 0, 0), -Vec3.UnitY, 10f, ~0));
    }

    [Fact]
    public void Raycast_SeesStaticColliderMovedThisFrame_AndNotADisabledOne()
    {
        var s = new PhysicsScene();
        var ground = s.StaticBox(new Vec3(0, -3, 0), new Vec3(2, 1, 2));
        s.Step();
        ground.transform.position = new Vec3(10, -3, 0);
        // No step runs between the move and this cast, so the old place must already be empty and
        // the new one filled.
        Assert.False(P.Raycast(Vec3.Zero, -Vec3.UnitY, 10f, ~0));
        Assert.True(P.Raycast(new Vec3(10, 0, 0), -Vec3.UnitY, 10f, ~0));
        Assert.True(P.Raycast(new Ray(new Vec3(10, 0, 0), new Vec3(0, -7, 0)), out var hit, 10f));
        Assert.Equal(2.5f, hit.distance, 3);
        ground.enabled = false;
        Assert.False(P.Raycast(new Vec3(10, 0, 0), -Vec3.UnitY, 10f, ~0));
        // Nothing to cast along, or no length: no hit rather than a broken one.
        Assert.False(P.Raycast(new Vec3(10, 0, 0), Vec3.Zero, 10f, ~0));
        Assert.False(P.Raycast(new Vec3(10, 0, 0), new Vec3(float.NaN, -1, 0), 10f, ~0));
    }
}
