using System.Collections;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A platform of the track: its box, its steering paths and the collectibles lying on it.</summary>
public sealed partial class PlatformController : Behaviour
{
    [Wired] internal WaypointBucketController _waypointBucketController = null!; // wired by the level template

    /// <summary>Full size of the platform's box in its local space.</summary>
    internal Vec3 _size = Vec3.One;

    CollectibleManager _collectibleManager = null!; // taken at start
    Bounds _bounds;

    readonly List<SphereCollider> _sphereColliders = new();

    // Only these came from the pool. Authored items that were never swapped (a level unloaded or a scene
    // reloaded in its first frames, or in the very frame of the swap) go down with the level's tree.
    readonly HashSet<GameObject> _pooledCopies = new();

    // Authored collectibles stand in until the level has settled; then pooled copies take their places.
    const int FramesBeforeSwap = 3;

    // Five riders with full bags (24 items each), and overflowing items on their way back to the pool.
    const int RiderCargoReserve = 5 * 24 + 16;

    public WaypointBucketController WaypointBucket => _waypointBucketController;

    protected override void Awake() => _bounds = new Bounds(Vec3.Zero, _size);

    protected override void Start()
    {
        _collectibleManager = CollectibleManager.Instance!;
        StartCoroutine(DestroyOldCollectibles());
    }

    /// <summary>Whether a world point lies inside the platform's box; points on a face count as inside.</summary>
    public bool Contains(Vec3 point) => _bounds.Contains(transform.InverseTransformPoint(point));

    IEnumerator DestroyOldCollectibles()
    {
        for (int i = 0; i < FramesBeforeSwap; i++) yield return null;
        gameObject.GetComponentsInChildren(_sphereColliders, includeInactive: false);
        // Taken once before any change: the pooled copies join the same parents while we go.
        var authored = _sphereColliders.ToArray();
        _sphereColliders.Clear();
        // The pool is filled while the level is being laid out, so that the race never builds a copy: these copies
        // and, after the last platform's swap, every item the riders can hold and the bots can be handed at once.
        _collectibleManager.Reserve(authored.Length + RiderCargoReserve);
        for (int i = 0; i < authored.Length; i++)
        {
            var t = authored[i].transform;
            _pooledCopies.Add(_collectibleManager.Instantiate(t.position, t.rotation, t.localScale, t.parent));
            Destroy(authored[i].gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_pooledCopies.Count == 0) return;
        // The level copy is taken out of play (deactivated) before it goes: its lying items are inactive with it.
        gameObject.GetComponentsInChildren(_sphereColliders, includeInactive: true);
        var lying = _sphereColliders.ToArray();
        _sphereColliders.Clear();
        for (int i = 0; i < lying.Length; i++)
        {
            var item = lying[i].gameObject;
            if (_pooledCopies.Contains(item)) _collectibleManager.Destroy(item);
        }
        _pooledCopies.Clear();
    }
}
