namespace Skyslope.Platform.Tests;

/// <summary>A headless engine stepped one physics step per frame, with builders for bodies and ground.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    public HeadlessHost Host { get; } = new();
    public Engine Engine => Host.Engine;
    public MemoryLog Log => (MemoryLog)Engine.Log;
    public PhysicsWorld World => (PhysicsWorld)Engine.Physics!;

    public PhysicsScene(bool gravity = true)
    {
        TestLayers.Register(Engine);
        if (!gravity) World.gravity = Vec3.Zero;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Host.Step(Dt);
    }

    public Rigidbody Box(Vec3 position, Vec3? size = null, float mass = 1f, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var col = go.AddComponent<BoxCollider>();
        col.size = size ?? Vec3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public BoxCollider StaticBox(Vec3 position, Vec3 size, string name = "ground", int layer = TestLayers.Ground, Quat? rotation = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quat.Identity);
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        return col;
    }

    /// <summary>A flat rectangle of two triangles, <paramref name="width"/> across x and <paramref name="length"/> along z, centred on the object.</summary>
    public MeshCollider Plane(Vec3 position, Quat rotation, float width, float length, string name = "ground")
    {
        var go = new GameObject(name) { layer = TestLayers.Ground };
        go.transform.SetPositionAndRotation(position, rotation);
        var mc = go.AddComponent<MeshCollider>();
        float w = width / 2, l = length / 2;
        mc.SetMesh([new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l)], [0, 2, 1, 0, 3, 2]);
        return mc;
    }
}

/// <summary>Counts the trigger calls it receives, by kind, with the last other collider.</summary>
internal sealed class TriggerProbe : Behaviour
{
    public int enters, stays, exits;
    public Collider? last;
    public Action<TriggerProbe, Collider>? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        enters++;
        last = other;
        onEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        stays++;
        last = other;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        exits++;
        last = other;
    }
}
