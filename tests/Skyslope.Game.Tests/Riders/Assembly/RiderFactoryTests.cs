/*
 * Builds riders from the shipped tuning files with RiderFactory and checks how they come to rest
 * and what they are drawn with. The first test sets the whole field on flat ground and steps the
 * physics by hand. The second needs no ground or steps, as it only compares the meshes and sizes
 * of two freshly built riders.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class RiderFactoryTests
{
    [Fact]
    public void A_built_rider_settles_on_its_wheels_at_the_rest_height()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "riders");
        var (riders, problems) = RiderTuningReader.ReadFolder(folder, botCount: 4);
        Assert.Empty(problems);

        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Build(() =>
        {
            var ground = new GameObject("Ground") { layer = Layers.Ground };
            ground.transform.position = new Vec3(0f, -1f, 0f);
            // The top face lies at y = 0, which lets a root's height be compared directly with
            // RestHeight.
            ground.AddComponent<BoxCollider>().size = new Vec3(100f, 2f, 100f);
            return ground;
        });
        var look = new RiderLook();
        var parts = new List<RiderParts>();
        for (int i = 0; i < riders.Length; i++)
        {
            var tuning = riders[i];
            // Five riders stand at x = -12, -6, 0, 6 and 12, far enough apart not to disturb one
            // another and well inside the ground's 50 units to each side.
            var start = new Vec3(-12f + 6f * i, RiderFactory.RestHeight(tuning), 0f);
            parts.Add(engine.Build(() => RiderFactory.Build(tuning, start, Quat.Identity, look)));
        }

        // 150 steps of 0.02 make 3 seconds for the springs to come to rest.
        for (int i = 0; i < 150; i++) host.Step(0.02f);

        foreach (var p in parts)
        {
            Assert.True(p.Suspension.IsInGround);
            // The first rider's rest height is expected of all, so a shipped rider tuned to rest
            // at another height fails here, beyond the rounding to one decimal.
            Assert.Equal(RiderFactory.RestHeight(riders[0]), p.Root.transform.position.Y, 1);
            Assert.True(p.Body.velocity.Length() < 0.2f, p.Root.name + " still moves at " + p.Body.velocity);
            Assert.True(Vec3.Dot(p.Root.transform.up, Vec3.UnitY) > 0.99f);
            // Still on the grid for seconds, a rider must stay awake for the push of the start.
            Assert.False(p.Body.IsSleeping(), p.Root.name + " fell asleep at rest");
        }
        // The reader puts the player first: index 0 carries the RobController, while the bot at
        // index 1 has a RobZone child instead.
        Assert.NotNull(parts[0].Root.GetComponent<RobController>());
        Assert.Null(parts[1].Root.GetComponent<RobController>());
        Assert.NotNull(parts[1].Root.transform.Find("RobZone"));
    }

    [Fact]
    public void EveryRidersLook_DrawsFromTheSameFourMeshes_BoxesAndCylindersOfEverySizeScaledFromOne()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "riders");
        var (riders, problems) = RiderTuningReader.ReadFolder(folder, botCount: 4);
        Assert.Empty(problems);
        var host = new HeadlessHost();
        var look = new RiderLook();
        var first = host.Engine.Build(() => RiderFactory.Build(riders[0], Vec3.Zero, Quat.Identity, look));
        var second = host.Engine.Build(() => RiderFactory.Build(riders[1], new Vec3(8f, 0f, 0f), Quat.Identity, look));
        static HashSet<Mesh> Meshes(RiderParts rider) =>
            [.. rider.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.filter!.sharedMesh!)];

        // A renderer draws a call per mesh, and a see-through rider a call per mesh of its own: box, capsule, sphere
        // and cylinder, shared by every rider.
        Assert.Equal(4, Meshes(first).Count);
        Assert.True(Meshes(first).SetEquals(Meshes(second)));
        // Scaled to the sizes they had as shapes of their own.
        foreach (var (name, size) in (ReadOnlySpan<(string, Vec3)>)[("Board", new(1.9f, 0.18f, 3.6f)), ("Stripe", new(0.5f, 0.04f, 3.4f)), ("Pack", new(1.1f, 1.2f, 0.5f))])
        {
            var part = first.Root.transform.Find(name)!;
            // Mesh bounds times the scale give the drawn size, so a shared mesh passes only if
            // each part's scale makes up the difference.
            var drawn = part.GetComponent<MeshFilter>()!.sharedMesh!.boundsSize * part.lossyScale;
            Assert.True(Vec3.Distance(size, drawn) < 1e-4f, name + " drawn " + drawn + ", not " + size);
        }
        var tyre = first.Root.transform.Find("Wheel0")!.Find("Tyre")!;
        // Local scale measures the tyre within its wheel, leaving out any scale of the parents.
        var tyreSize = tyre.GetComponent<MeshFilter>()!.sharedMesh!.boundsSize * tyre.localScale;
        Assert.True(Vec3.Distance(new Vec3(1f, 0.35f, 1f), tyreSize) < 1e-3f, "tyre " + tyreSize);
    }
}
