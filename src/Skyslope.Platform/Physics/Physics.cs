namespace Skyslope.Platform;

/// <summary>The physics world of the engine on this thread, in the idiom of component code.</summary>
public static class Physics
{
    /// <summary>The bodies of the process's one physics warm-up (see <see cref="PhysicsWarmupShapes"/>); set before the first physics object.</summary>
    public static PhysicsWarmupShapes warmupShapes
    {
        get => PhysicsWarmup.Shapes;
        set => PhysicsWarmup.Shapes = value;
    }

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    static PhysicsWorld W => PhysicsWorld.Of(Engine.Current);

    /// <summary>World gravity in units per second squared (default (0, -9.81, 0)).</summary>
    public static Vec3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>Casts a ray; true with the nearest hit when it meets a (non-trigger) collider on the masked layers within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Casts <paramref name="ray"/> (a camera's pointer ray, say), as <see cref="Raycast(Vec3, Vec3, out RaycastHit, float, int)"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (and report no trigger contacts), or collide again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
