using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A rider's cargo and glider: collected items sit in a bag on the board and along the wing while
/// gliding, where they are used up one by one and hold the rider's sinking at a limit.
/// </summary>
/// <remarks>
/// Enabled exactly while the glider is open, so using up cargo (per frame) and the sink limit (per
/// physics step) only run in flight; collecting from the track works in both states.
/// </remarks>
public sealed class Glider : Behaviour
{
    internal const int bagWidth = 2;
    internal const int bagHeight = 3;
    internal const int bagDepth = 4;
    internal const int gliderWidth = 8;
    internal const int gliderHeight = 3;
    internal const int bagCapacity = 24;
    public const string CollecitbleTag = "Collectible";

    const float PlaceDuration = 0.2f;
    const float ViewDuration = 0.2f;
    const float ClosedViewScale = 0.2f;
    const float BagItemScale = 0.75f;
    const float WingItemScale = 3f;
    // Capsules lie along the wing.
    static readonly Vec3 WingItemEuler = new(90f, 0f, 0f);
    // Upward velocity change when the glider opens on the ground, in world units per second.
    internal const float UpRightImpulse = 50f;

    /// <summary>Raised at the end of <see cref="Reset"/>.</summary>
    public event Action? ResetEvent;

    /// <summary>Raised for each item this rider picked up from the track (not for items robbed from another).</summary>
    public event Action<Glider>? CollectedEvent;

    [Wired] internal Rigidbody _rigidbody = null!;       // wired with the rider
    [Wired] internal ModeChanger _modeChanger = null!;   // wired with the rider
    [Wired] internal Suspension _suspension = null!;     // wired with the rider
    internal Mesh? _sphereMesh;                  // an item in the bag
    internal Mesh? _capsuleMesh;                 // an item on the wing, and in the pool
    [Wired] internal Transform _bag = null!;             // anchor of the bag slots
    [Wired] internal Transform _gliderBag = null!;       // anchor of the wing slots
    [Wired] internal GameObject _gliderView = null!;     // the visible wing
    [Wired] internal LineRenderer _lineRenderer = null!; // the line along the wing

    /// <summary>Wing profile over its half-span: t 0 at the middle, 1 at the tip.</summary>
    [Wired] internal FloatCurve _gliderCurve = null!; // authored with the rider

    /// <summary>Lowest vertical velocity while gliding with cargo, world units per second (negative: sinking).</summary>
    internal float _minVerticalVelocity;

    /// <summary>Seconds of gliding per item used up.</summary>
    internal float _collectibleConsumptionDuration;

    CollectibleManager? _collectibleManager;
    int _collectedCount;
    float _elapsedTime;
    readonly List<Transform> _collectibles = new(bagCapacity);

    Action? _deactivateView;

    // Items past the capacity on their way to the first slot, each with its scale tween. They all share
    // one completion, so a full rider driving over cargo makes no closure per item.
    readonly record struct Overflowing(Transform item, TweenHandle scaling);
    // Room for a whole load passing through at once (a bot handed cargo while full), so that none grows the list.
    readonly List<Overflowing> _overflowing = new(bagCapacity);
    Action? _returnOverflowed;

    public int CollectedCount => _collectedCount;

    public bool HasReachedMax => _collectedCount > 23;

    public bool HasCollectedAnything => _collectedCount > 0;

    /// <summary>The glider is open (the rider is in glider mode).</summary>
    public bool IsOpen => enabled;

    protected override void Start()
    {
        _collectibleManager = CollectibleManager.Instance;
        enabled = false;
        BuildWingLine();
        // Made here, so that the first closing or overflow of a race allocates nothing; nor does a full load, or items
        // past it passing through on their way back to the pool, grow the slots' lists.
        _deactivateView = DeactivateView;
        _returnOverflowed = ReturnOverflowed;
        _bag.ReserveChildren(2 * bagCapacity);
        _gliderBag.ReserveChildren(2 * bagCapacity);
        // Items change mesh as they move between bag and wing: both are uploaded before the first pickup shows one.
        if (_sphereMesh != null) RenderWorld.Of(Engine).Preload(_sphereMesh);
        if (_capsuleMesh != null) RenderWorld.Of(Engine).Preload(_capsuleMesh);
    }

    void BuildWingLine()
    {
        var points = new List<Vec3>(20);
        // The float keeps its rounding on purpose: ten samples from 1.0 down to about 0.1, none at 0,
        // so the two middle points of the mirrored line sit either side of the centre.
        for (float t = 1f; t >= 0f; t -= 0.1f)
            points.Add(new Vec3(7.2f * t, 7f + 3f * _gliderCurve.Evaluate(t), 0f));
        for (int i = points.Count - 1; i >= 0; i--)
        {
            var p = points[i];
            points.Add(new Vec3(-p.X, p.Y, p.Z));
        }
        _lineRenderer.positionCount = points.Count;
        _lineRenderer.SetPositions(points.ToArray());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CollecitbleTag)) return;
        var collider = other.GetComponent<Collider>();
        // A disabled collider was collected already, by us or another rider in the same step.
        if (collider == null || !collider.enabled) return;
        collider.enabled = false;
        CollectCollectible(collider.transform, true);
        CollectedEvent?.Invoke(this);
    }

    /// <summary>Takes an item into the next slot of the bag or the wing; past 24 it is shown arriving and then goes back to the pool.</summary>
    public void CollectCollectible(Transform collectible, bool withAnim)
    {
        int index = _collectedCount;
        if (_modeChanger.mode == PlayMode.Skater) CollectOnBag(collectible, index, withAnim);
        else CollectOnGlider(collectible, index, withAnim);

        if (_collectedCount <= 23)
        {
            _collectibles.Add(collectible);
            _collectedCount++;
        }
    }

    void CollectOnBag(Transform collectible, int index, bool withAnim)
    {
        collectible.SetParent(_bag, true);
        SetMesh(collectible, _sphereMesh);
        int k = index % 24;
        // 3 across, then 2 deep, then 4 layers up.
        var slot = new Vec3((k % 3) * 0.5f, (k / 6) * 0.6f, ((k / 3) % 2) * 0.6f);
        Place(collectible, slot, false, index, withAnim);
    }

    void CollectOnGlider(Transform collectible, int index, bool withAnim)
    {
        collectible.SetParent(_gliderBag, true);
        SetMesh(collectible, _capsuleMesh);
        int j = index % 8;
        int row = (index / 8) % 3;
        // Alternating right and left, moving outwards; the left side sits half a unit further out.
        float x = index % 2 == 0 ? 0.75f + j : -0.25f - j;
        var slot = Vec3.UnitX * x
                   + (Vec3.UnitZ * 1.5f + Vec3.UnitY * 0.7f) * row
                   + Vec3.UnitY * (3f * _gliderCurve.Evaluate(j * 0.125f));
        Place(collectible, slot, true, index, withAnim);
    }

    void Place(Transform item, Vec3 slot, bool onWing, int index, bool withAnim)
    {
        bool overflow = index >= bagCapacity;
        float scale = onWing ? WingItemScale : BagItemScale;
        if (!withAnim)
        {
            item.SetLocalPositionAndRotation(slot, onWing ? QuatMath.Euler(WingItemEuler) : Quat.Identity);
            item.localScale = new Vec3(scale);
            if (overflow) ReturnToPool(item);
            return;
        }

        item.DOLocalMove(slot, PlaceDuration);
        if (onWing) item.DOLocalRotate(WingItemEuler, PlaceDuration);
        else item.DOLocalRotateQuaternion(Quat.Identity, PlaceDuration);
        var scaling = item.DOScale(scale, PlaceDuration);
        if (overflow)
        {
            _overflowing.Add(new Overflowing(item, scaling.Handle));
            _returnOverflowed ??= ReturnOverflowed;
            scaling.OnComplete(_returnOverflowed);
        }
    }

    // Runs inside the completion of one overflow tween: that one is complete and still alive now.
    void ReturnOverflowed()
    {
        for (int i = _overflowing.Count - 1; i >= 0; i--)
        {
            var entry = _overflowing[i];
            var tween = entry.scaling.Tween;
            if (tween != null && !tween.IsComplete) continue;
            _overflowing.RemoveAt(i);
            // A killed tween means the item was taken back already (the pool, a scene load): not ours to return.
            if (tween != null) ReturnToPool(entry.item);
        }
    }

    static void SetMesh(Transform item, Mesh? mesh)
    {
        var filter = item.GetComponentInChildren<MeshFilter>(true);
        if (filter != null) filter.sharedMesh = mesh;
    }

    void ReturnToPool(Transform item)
    {
        if (!item.IsAlive()) return;
        var manager = _collectibleManager ?? CollectibleManager.Instance;
        if (manager != null) manager.Destroy(item.gameObject);
    }

    /// <summary>Opens (true) or closes (false) the glider, moving every carried item to the wing or back to the bag.</summary>
    public void SetEnabled(bool isEnabled)
    {
        enabled = isEnabled;
        _elapsedTime = 0f;
        var view = _gliderView.transform;
        int count = Math.Min(bagCapacity, _collectibles.Count);

        if (isEnabled)
        {
            // Opened empty: the next frame finds no cargo and closes again, so nothing is shown.
            if (_collectedCount <= 0)
            {
                _collectedCount = 0;
                return;
            }
            if (_suspension.IsInGround) ApplyUpRightImpulse();

            _gliderView.SetActive(true);
            view.localScale = new Vec3(ClosedViewScale);
            // A closing tween cancelled here never deactivates the view it is reopening.
            Tweens.Kill(view);
            view.DOScale(1f, ViewDuration);
            for (int i = 0; i < count; i++) CollectOnGlider(_collectibles[i], i, true);
        }
        else
        {
            view.localScale = Vec3.One;
            Tweens.Kill(view);
            _deactivateView ??= DeactivateView;
            view.DOScale(ClosedViewScale, ViewDuration).OnComplete(_deactivateView);
            for (int i = 0; i < count; i++) CollectOnBag(_collectibles[i], i, true);
        }
    }

    void DeactivateView() => _gliderView.SetActive(false);

    /// <summary>Puts the closed wing away at once instead of folding it: a rider put back on the start grid shows none.</summary>
    internal void HideViewAtOnce()
    {
        var view = _gliderView.transform;
        Tweens.Kill(view);
        view.localScale = new Vec3(ClosedViewScale);
        _gliderView.SetActive(false);
    }

    /// <summary>Throws the rider upwards; the player feels it.</summary>
    public void ApplyUpRightImpulse()
    {
        if (_modeChanger.mouseControlled) VibrationManager.OnSoftImpact();
        _rigidbody.AddForce(new Vec3(0f, UpRightImpulse, 0f), ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        if (_collectedCount <= 0)
        {
            _modeChanger.ToSkaterMode();
            return;
        }

        _elapsedTime += Time.deltaTime;
        // One item a frame at most; the surplus counts towards the next item.
        if (_elapsedTime > _collectibleConsumptionDuration)
        {
            _elapsedTime -= _collectibleConsumptionDuration;
            _collectedCount--;
            int last = _collectibles.Count - 1;
            var item = _collectibles[last];
            _collectibles.RemoveAt(last);
            ReturnToPool(item);
        }
    }

    protected override void FixedUpdate()
    {
        var v = _rigidbody.velocity;
        if (v.Y < _minVerticalVelocity && _collectedCount >= 1)
            _rigidbody.AddForce(new Vec3(v.X, _minVerticalVelocity, v.Z) - v, ForceMode.VelocityChange);
    }

    /// <summary>True only while this rider glides with cargo.</summary>
    public bool CanGetRobbed() => _collectedCount >= 1 && enabled;

    /// <summary>Removes and returns the most recently collected item, or null with no cargo; the robber places it.</summary>
    public Transform? GetRobbed()
    {
        if (_collectedCount <= 0) return null;
        int last = _collectibles.Count - 1;
        var item = _collectibles[last];
        _collectedCount--;
        _collectibles.RemoveAt(last);
        return item;
    }

    /// <summary>Gives every carried item back to the pool and empties the cargo; the mode and the wing stay as they are.</summary>
    public void Reset()
    {
        // A reset can come before this component has started.
        _collectibleManager = CollectibleManager.Instance;
        for (int i = 0; i < _collectibles.Count; i++)
        {
            var item = _collectibles[i];
            if (!item.IsAlive()) continue;
            SetMesh(item, _capsuleMesh);
            _collectibleManager?.Destroy(item.gameObject);
        }
        _collectibles.Clear();
        _collectedCount = 0;
        _elapsedTime = 0f;
        ResetEvent?.Invoke();
    }
}
