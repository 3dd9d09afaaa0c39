using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A headless scene for rider tests, stepped one physics step per frame.</summary>
internal sealed class RiderWorld
{
    public const float Step = 0.02f;

    // Wheel points rest this high above the ground with four springs carrying the ground gravity of 30.
    public static float RestHeight(float spring) => 2f - 7.5f / spring;

    public readonly HeadlessHost Host = new();

    public Engine Engine => Host.Engine;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Steps(int steps)
    {
        for (int i = 0; i < steps; i++) Host.Step(Step);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds; false when it never did within <paramref name="maxSteps"/>.</summary>
    public bool StepUntil(Func<bool> until, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (until()) return true;
            Host.Step(Step);
        }
        return until();
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A static ground box on the ground layer whose top face passes through <paramref name="topCenter"/>.</summary>
    public GameObject Ground(Vec3 topCenter, Vec3 size, float slopeDegrees = 0f) => Engine.Build(() =>
    {
        var go = new GameObject("Ground") { layer = Layers.Ground };
        var rotation = QuatMath.Euler(slopeDegrees, 0f, 0f);
        var down = Vec3.Transform(-Vec3.UnitY, rotation);
        go.transform.SetPositionAndRotation(topCenter + down * (size.Y * 0.5f), rotation);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    });

    /// <summary>A static trigger box with the given tag.</summary>
    public GameObject TriggerBox(string name, string tag, Vec3 center, Vec3 size, Quat rotation) => Engine.Build(() =>
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetPositionAndRotation(center, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    });

    public TestRider Rider(Vec3 position, RigTuning? tuning = null, float slopeDegrees = 0f) =>
        Engine.Build(() => TestRider.Create(position, QuatMath.Euler(slopeDegrees, 0f, 0f), tuning ?? new RigTuning()));

    /// <summary>A rider resting on its springs on a ground whose top passes through <paramref name="groundPoint"/>.</summary>
    public TestRider RiderAtRest(Vec3 groundPoint, RigTuning? tuning = null, float slopeDegrees = 0f)
    {
        tuning ??= new RigTuning();
        var up = Vec3.Transform(Vec3.UnitY, QuatMath.Euler(slopeDegrees, 0f, 0f));
        return Rider(groundPoint + up * RestHeight(tuning.Spring), tuning, slopeDegrees);
    }

    /// <summary>The scene's collectible manager with its pool of plain glowing spheres.</summary>
    public CollectibleManager Collectibles() => Engine.Build(() =>
    {
        var template = new Template("Collectible", static () =>
        {
            var item = new GameObject("Collectible") { tag = Glider.CollecitbleTag };
            var sphere = item.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
            item.AddComponent<MeshFilter>().sharedMesh = Mesh.Capsule(0.25f, 1f);
            return item;
        });
        var manager = new GameObject("CollectibleManager").AddComponent<CollectibleManager>();
        manager._collectible = template;
        return manager;
    });

    /// <summary>Hands <paramref name="count"/> pooled items straight to the rider, as a pick-up would.</summary>
    public List<Transform> GiveCargo(TestRider rider, CollectibleManager manager, int count)
    {
        var items = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var item = manager.Instantiate(rider.Root.transform.position, Quat.Identity, Vec3.One, null);
            item.GetComponent<Collider>()!.enabled = false;
            rider.Glider.CollectCollectible(item.transform, true);
            items.Add(item.transform);
        }
        return items;
    }
}
