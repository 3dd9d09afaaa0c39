using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Hands out and takes back collectibles through the scene's object pool.</summary>
public sealed class CollectibleManager : SingletonMB<CollectibleManager>
{
    public const string CollectiblePoolTag = "C";

    // Enough for a busy level so that play rarely builds copies; the pool grows past it when needed.
    const int PreparedCopies = 100;

    [Wired] internal Template _collectible = null!; // wired by the scene
    ObjectPool _poolManager = null!;         // taken at start

    protected override void Start()
    {
        _poolManager = Engine.GetService<ObjectPool>();
        _poolManager.Create(CollectiblePoolTag, _collectible, PreparedCopies);
    }

    /// <summary>Makes pooled copies until at least <paramref name="free"/> wait to be handed out.</summary>
    public void Reserve(int free) => _poolManager.Reserve(CollectiblePoolTag, free);

    /// <summary>An active pooled collectible placed at a world pose under <paramref name="parent"/>, its collider on unless asked otherwise.</summary>
    /// <param name="colliderOn">False for a collectible that goes straight into a glider: its collider never
    /// touches the world, so no physics shapes are built for it only to be dropped again in the same frame.</param>
    public GameObject Instantiate(Vec3 position, Quat rotation, Vec3 localScale, Transform? parent, bool colliderOn = true)
    {
        var instance = _poolManager.Get(CollectiblePoolTag);
        var t = instance.transform;
        // A copy given back mid-animation must not keep moving once it is handed out again.
        Tweens.Kill(t);
        t.SetParent(parent, true);
        t.SetPositionAndRotation(position, rotation);
        t.localScale = localScale;
        var collider = instance.GetComponent<Collider>();
        if (collider != null) collider.enabled = colliderOn;
        return instance;
    }

    /// <summary>Gives a collectible back to the pool; its holder must not use it afterwards.</summary>
    public new void Destroy(GameObject collectible)
    {
        Tweens.Kill(collectible.transform);
        _poolManager.Free(collectible);
    }
}
