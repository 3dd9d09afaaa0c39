/*
 * Tests the drawable components and the RenderWorld lists that a renderer reads them from. Some
 * tests only read and write properties: materials and meshes copied on first use, and line points
 * and widths. The others step a headless host, because trails and particles advance with the
 * frames, and destroyed components leave the lists only after stepping. Expected counts follow
 * from 60 frames a second.
 */
namespace Skyslope.Platform.Tests;

public sealed class RenderComponentTests
{
    [Fact]
    public void Material_IsCopiedPerRenderer_AndSharedOtherwise()
    {
        var host = new HeadlessHost();
        var shared = new Material(Color.red, "Pad");
        var a = new GameObject(host.Engine, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(host.Engine, "b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own and makes it the sharedMaterial
        // too, so the blue reaches neither b nor the shared one.
        a.material.color = Color.blue;
        Assert.Equal(Color.blue, a.sharedMaterial.color);
        Assert.Equal(Color.red, b.sharedMaterial.color);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(a.material, a.material);
        // b has not read its material yet, so it still follows the shared one and its copy starts
        // out green. a was separated earlier and stays blue.
        shared.color = Color.green;
        Assert.Equal(Color.green, b.material.color); // b's copy is made now, from the shared one
        Assert.Equal(Color.blue, a.material.color);
    }

    [Fact]
    public void MeshFilterMesh_CopiesTheSharedMeshOnce()
    {
        var host = new HeadlessHost();
        var f = new GameObject(host.Engine, "f").AddComponent<MeshFilter>();
        f.sharedMesh = Mesh.Box(1f);
        // The first read clones the mesh and puts the clone in place of the shared one. Box meshes
        // are shared and read-only, so the clone is what makes editing possible.
        var own = f.mesh!;
        Assert.NotSame(Mesh.Box(1f), own);
        Assert.Same(own, f.mesh);
        Assert.Same(own, f.sharedMesh);
        Assert.False(own.isReadOnly);
    }

    [Fact]
    public void MeshInstances_AreListedByTheRenderWorld_EachCopyPlacedScaleThenTurnThenMove()
    {
        var host = new HeadlessHost();
        var set = new GameObject(host.Engine, "rocks").AddComponent<MeshInstances>();
        set.mesh = Mesh.Box(1f);
        set.Add(new Vec3(10f, 0f, 0f), QuatMath.Euler(0f, 90f, 0f), new Vec3(2f, 1f, 1f));
        set.Add(Vec3.Zero, Quat.Identity, Vec3.One);

        Assert.Same(set, Assert.Single(RenderWorld.Of(host.Engine).InstancedMeshes));
        Assert.Equal(2, set.count);
        // The copy's local +x (scaled to 2) turns a quarter to the right, onto −z, then moves 10 along x.
        var p = System.Numerics.Vector3.Transform(Vec3.UnitX, set.Matrices[0]);
        // Traced: (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, −2) and moved to (10, 0, −2).
        // Moving before turning would swing the 10 onto the z axis.
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(-2f, p.Z, 4);

        Component.Destroy(set.gameObject);
        // The destruction takes effect at the end of the first step. The second is a whole frame
        // with the object gone, after which the list must be empty.
        host.Step();
        host.Step();
        Assert.Empty(RenderWorld.Of(host.Engine).InstancedMeshes);
    }

    [Fact]
    public void RenderWorld_ListsRenderers_AndDropsDestroyedOnes()
    {
        var host = new HeadlessHost(_ => { });
        var go = new GameObject(host.Engine, "x");
        go.AddComponent<MeshRenderer>();
        go.AddComponent<LineRenderer>();
        var world = RenderWorld.Of(host.Engine);
        Assert.Single(world.MeshRenderers);
        Assert.Single(world.LineRenderers);
        Component.Destroy(go);
        host.Step();
        host.Step();
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.LineRenderers);

        // A renderer destroyed on its own, frames after the last one went, goes too.
        var kept = new GameObject(host.Engine, "kept");
        var renderer = kept.AddComponent<MeshRenderer>();
        host.Run(3);
        Assert.Single(world.MeshRenderers);
        // Here the object stays alive and only its component goes, so the list can't rely on whole
        // objects being destroyed.
        Component.Destroy(renderer);
        host.Step();
        host.Step();
        Assert.Empty(world.MeshRenderers);
    }

    [Fact]
    public void Trail_DropsPointsAsItMoves_AndAgesThemOut()
    {
        var host = new HeadlessHost(_ => { });
        var go = new GameObject(host.Engine, "rider");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // The object moves before each step, so the points lie at z = 0 to 29, and the newest is
        // the last index.
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vec3(0f, 0f, i);
            host.Step();
        }
        // Half a second at 60 frames a second: 30 frames' worth of points, one per metre moved.
        Assert.InRange(trail.positionCount, 29, 31);
        Assert.Equal(new Vec3(0f, 0f, 29f), trail.GetPosition(trail.positionCount - 1));
        host.Step(); // standing still adds nothing
        int still = trail.positionCount;
        Assert.True(still <= 31);
        trail.emitting = false;
        // Forty frames are about 0.67 s, longer than the 0.5 s a point lives, so the trail must be
        // empty.
        for (int i = 0; i < 40; i++) host.Step();
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        // The object has not moved, yet an empty trail takes its first point at once when emitting
        // resumes.
        host.Step();
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Trail_HiddenKeepsItsPointsButAddsNone()
    {
        var host = new HeadlessHost(_ => { });
        var go = new GameObject(host.Engine, "rider");
        var trail = go.AddComponent<TrailRenderer>();
        // Ten seconds keeps the first point from ageing out, so a count of 1 means that it was
        // kept and that the 4 units moved while hidden added none.
        trail.time = 10f;
        go.transform.position = Vec3.UnitX;
        host.Step();
        trail.enabled = false;
        go.transform.position = 5f * Vec3.UnitX;
        host.Step();
        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void Particles_EmitAtTheirRate_LiveTheirLifetime_AndStayInCapacity()
    {
        var host = new HeadlessHost(_ => { });
        var go = new GameObject(host.Engine, "sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 60f;
        ps.startLifetime = 0.5f;
        ps.startSpeed = 2f;
        host.Run(60); // one second
        Assert.True(ps.isPlaying);
        // At 60 a second and half a second of life, about 30 are alive at any time: births and
        // deaths balance.
        Assert.InRange(ps.particleCount, 28, 31);
        for (int i = 0; i < ps.Particles.Length; i++)
        {
            var p = ps.Particles[i];
            Assert.InRange(p.age, 0f, 0.5f);
            // In the cone around +z, moving out from the emitter.
            Assert.True(p.velocity.Z > 0f);
        }
        // Stop ends the emission but lets living particles finish, so 40 frames, about 0.67 s,
        // empty the system.
        ps.Stop();
        host.Run(40);
        Assert.Equal(0, ps.particleCount);
        ps.maxParticles = 8;
        // Emit works on a stopped system, and what goes beyond maxParticles is dropped without an
        // error.
        ps.Emit(100);
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void Particles_AllocateNothingOnceRunning()
    {
        var host = new HeadlessHost(_ => { });
        var go = new GameObject(host.Engine, "sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 200f;
        var trail = go.AddComponent<TrailRenderer>();
        // Two seconds of warm-up let the buffers grow to their working size, so that growth is not
        // counted.
        host.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The object keeps moving so that the trail has points to add and drop. The count is
            // per thread, so work on other threads does not disturb it.
            go.transform.position = new Vec3(MathF.Sin(i * 0.1f), 0f, i * 0.5f);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(trail.positionCount > 0);
    }

    [Fact]
    public void Line_GrowsKeepingItsPoints()
    {
        var host = new HeadlessHost();
        var line = new GameObject(host.Engine, "l").AddComponent<LineRenderer>();
        line.SetPositions([Vec3.UnitX, Vec3.UnitY]);
        // Growing from 2 to 3 keeps the first two points and starts the new one at zero. Valid
        // indices are then 0 to 2, so 3 throws.
        line.positionCount = 3;
        Assert.Equal(Vec3.UnitY, line.GetPosition(1));
        Assert.Equal(Vec3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vec3.One));
        line.startWidth = 1f;
        line.endWidth = 3f;
        line.widthMultiplier = 2f;
        // Halfway between 1 and 3 is 2, and the multiplier of 2 makes it 4.
        Assert.Equal(4f, line.WidthAt(0.5f), 5);
    }
}
