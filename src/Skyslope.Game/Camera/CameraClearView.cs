using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Keeps the view of the player clear: a rider that comes nearer to the camera than the player (behind the player,
/// sweeping through the picture huge) fades out as it comes nearer, and back in as it draws level again.
/// </summary>
/// <remarks>
/// Fades the rider's meshes (drawn see-through meanwhile, as the ghost is), its glider wing and its shadow; its
/// trails and sparks stay, so the player still sees someone coming. How faded a rider is follows its distance along
/// the camera's view (measured after the camera has moved this frame), but never faster than a full fade in
/// <see cref="FadeSeconds"/>, so a rider that jumps in the picture fades instead of popping.
/// </remarks>
public sealed class CameraClearView : Behaviour
{
    /// <summary>
    /// How far nearer to the camera than the player a rider may come before it starts to fade, in metres: one just
    /// behind the player rides beside it in the picture, not in front of it.
    /// </summary>
    public const float FadeNear = 2.5f;

    /// <summary>How far nearer to the camera than the player a rider is gone, in metres.</summary>
    public const float FadeFar = 5f;

    /// <summary>The quickest a rider fades all the way out or in, in seconds of game time.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>
    /// How near to the camera carried cargo may come before it thins out, and how near it is all but gone, in metres: a
    /// wing's capsules at arm's length fill a quarter of the picture.
    /// </summary>
    public const float CargoClearDistance = 16f, CargoGoneDistance = 7f;

    /// <summary>
    /// How far from the line between the camera and the player carried cargo nearer than the player thins out, in metres
    /// (fully from <see cref="SightlineInner"/> in), and how much of it still shows there: the player sees the rider
    /// through its own wing and still sees that it carries cargo.
    /// </summary>
    public const float SightlineOuter = 4.5f, SightlineInner = 2f, SightlineShown = 0.2f;

    /// <summary>How near the player a carried item is part of the rider (its bag), in metres: the line of sight leaves it be.</summary>
    public const float OnTheRider = 4f;

    internal Transform _player = null!; // wired with the scene
    internal readonly List<Transform> _others = new(); // wired with the scene: every other rider's root
    internal readonly List<RiderShadow?> _shadows = new(); // wired with the scene: each other rider's shadow, or null
    // Wired with the scene: the anchors carried cargo hangs under, each with the index of its rider in _others, or -1
    // for the player's own bag and wing.
    internal readonly List<(Transform anchor, int rider)> _cargoAnchors = new();

    // What each anchor's slots (its children by index) hold, and how thinned each is. Pooled items pass from rider to
    // rider and back to the track, so an item is put back as built the moment it no longer stands in its slot.
    struct CargoSlot
    {
        public Transform? item;
        public Material material;
        public Color solid;
        public bool solidTransparent;
        public float shown;
    }

    // Room for a full load and as many again passing through (items past the bag's capacity on their way out).
    const int SlotsPerAnchor = 2 * Glider.bagCapacity;
    CargoSlot[][] _slots = [];

    // Per rider: its meshes with their own materials and a see-through copy of each, and its wing lines' colours.
    MeshRenderer[][] _meshes = [];
    Material[][] _solid = [];
    Material[][] _seeThrough = [];
    LineRenderer[][] _lines = [];
    Color[][] _lineStart = [];
    Color[][] _lineEnd = [];
    float[] _shown = [];
    bool _settled;
    LevelManager? _levelManager; // taken at start; none in a scene without levels

    /// <summary>How much of the rider at <paramref name="index"/> of the others shows now: 1 drawn as built, 0 not drawn.</summary>
    public float Visibility(int index) => _shown[index];

    /// <summary>Whether the rider at <paramref name="index"/> of the others is faded out altogether now.</summary>
    public bool IsHidden(int index) => _shown[index] <= 0f;

    protected override void Start()
    {
        int count = _others.Count;
        _meshes = new MeshRenderer[count][];
        _solid = new Material[count][];
        _seeThrough = new Material[count][];
        _lines = new LineRenderer[count][];
        _lineStart = new Color[count][];
        _lineEnd = new Color[count][];
        _shown = new float[count];
        var copies = new Dictionary<Material, Material>();
        for (int i = 0; i < count; i++)
        {
            // The meshes and the wing line: nothing else switches these on and off or paints them, so fading cannot
            // undo another's choice.
            var meshes = _meshes[i] = _others[i].GetComponentsInChildren<MeshRenderer>(true);
            _solid[i] = new Material[meshes.Length];
            _seeThrough[i] = new Material[meshes.Length];
            copies.Clear();
            for (int k = 0; k < meshes.Length; k++)
            {
                var solid = _solid[i][k] = meshes[k].sharedMaterial;
                // One copy per material of each rider: the copies' alpha is that rider's alone.
                if (!copies.TryGetValue(solid, out var copy))
                    copies.Add(solid, copy = new Material(solid) { name = solid.name + " (faded)", transparent = true });
                _seeThrough[i][k] = copy;
            }
            var lines = _lines[i] = _others[i].GetComponentsInChildren<LineRenderer>(true);
            _lineStart[i] = new Color[lines.Length];
            _lineEnd[i] = new Color[lines.Length];
            for (int k = 0; k < lines.Length; k++)
            {
                _lineStart[i][k] = lines[k].startColor;
                _lineEnd[i][k] = lines[k].endColor;
            }
            _shown[i] = 1f;
        }
        _levelManager = LevelManager.Instance;
        if (_levelManager != null) _levelManager.LevelResetEvent += OnLevelReset;
        MakeSlots();
    }

    void MakeSlots()
    {
        int had = _slots.Length;
        Array.Resize(ref _slots, _cargoAnchors.Count);
        for (int a = had; a < _slots.Length; a++) _slots[a] = new CargoSlot[SlotsPerAnchor];
    }

    protected override void OnDestroy()
    {
        if (_levelManager != null) _levelManager.LevelResetEvent -= OnLevelReset;
    }

    // Riders put back on the start grid are shown as they stand there at once, not faded in from the last race.
    void OnLevelReset() => _settled = false;

    protected override void LateUpdate()
    {
        var eye = transform.position;
        var view = transform.forward;
        float player = Vec3.Dot(_player.position - eye, view);
        // The first picture (of the run, and after a level load) shows the grid as it is: nothing fades in front of the start card.
        float step = _settled ? Time.deltaTime / FadeSeconds : 1f;
        _settled = true;
        for (int i = 0; i < _others.Count; i++)
        {
            float nearer = player - Vec3.Dot(_others[i].position - eye, view);
            float target = 1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(FadeNear, FadeFar, nearer));
            float shown = Mathf.MoveTowards(_shown[i], target, step);
            if (shown == _shown[i]) continue;
            _shown[i] = shown;
            Show(i, shown);
        }
        ClearCargo(eye, step);
    }

    /// <summary>How much of the carried item at <paramref name="item"/> shows now: 1 as built (also for items never thinned).</summary>
    public float CargoVisibility(Transform item)
    {
        for (int a = 0; a < _slots.Length; a++)
            for (int k = 0; k < _slots[a].Length; k++)
                if (_slots[a][k].item == item) return _slots[a][k].shown;
        return 1f;
    }

    /// <summary>
    /// How much of a carried item at <paramref name="point"/> may show for a camera at <paramref name="eye"/> and the
    /// player at <paramref name="player"/>: less the nearer it is to the camera, and less near the line of sight to the
    /// player when it lies before the player.
    /// </summary>
    public static float CargoClearance(Vec3 eye, Vec3 player, Vec3 point)
    {
        var offset = point - eye;
        float near = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(CargoGoneDistance, CargoClearDistance, offset.Length()));
        var sight = player - eye;
        float length = sight.Length();
        // What the player carries on its back is part of the rider, not in front of it.
        if (length < 1e-3f || Vec3.Distance(point, player) < OnTheRider) return near;
        var along = sight / length;
        float t = Vec3.Dot(offset, along);
        if (t <= 0f || t >= length) return near;
        float across = (offset - along * t).Length();
        float line = Mathf.Lerp(SightlineShown, 1f, Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(SightlineInner, SightlineOuter, across)));
        return MathF.Min(near, line);
    }

    void ClearCargo(Vec3 eye, float step)
    {
        if (_slots.Length != _cargoAnchors.Count) MakeSlots();
        // First every slot whose item left gives it back as built, so an item that moved on (bag to wing, rider to
        // rider) is taken up in its new slot as it was made, not as it was thinned.
        for (int a = 0; a < _slots.Length; a++)
        {
            var anchor = _cargoAnchors[a].anchor;
            var slots = _slots[a];
            for (int k = 0; k < slots.Length; k++)
            {
                ref var slot = ref slots[k];
                if (slot.item == null) continue;
                if (k < anchor.childCount && anchor.GetChild(k) == slot.item) continue;
                ShowCargo(ref slot, 1f);
                slot.item = null;
            }
        }
        var player = _player.position;
        for (int a = 0; a < _slots.Length; a++)
        {
            var (anchor, rider) = _cargoAnchors[a];
            float riderShown = rider >= 0 && rider < _shown.Length ? _shown[rider] : 1f;
            var slots = _slots[a];
            int count = Math.Min(anchor.childCount, slots.Length);
            for (int k = 0; k < count; k++)
            {
                ref var slot = ref slots[k];
                var item = anchor.GetChild(k);
                if (slot.item != item)
                {
                    var renderer = item.GetComponent<MeshRenderer>();
                    if (renderer == null) continue;
                    slot.item = item;
                    slot.material = renderer.sharedMaterial;
                    slot.solid = slot.material.color;
                    slot.solidTransparent = slot.material.transparent;
                    slot.shown = 1f;
                }
                float target = MathF.Min(riderShown, CargoClearance(eye, player, item.position));
                float shown = Mathf.MoveTowards(slot.shown, target, step);
                if (shown != slot.shown) ShowCargo(ref slot, shown);
            }
        }
    }

    static void ShowCargo(ref CargoSlot slot, float shown)
    {
        if (shown == slot.shown) return;
        slot.shown = shown;
        var material = slot.material;
        if (shown >= 1f)
        {
            material.color = slot.solid;
            material.transparent = slot.solidTransparent;
            return;
        }
        material.color = slot.solid.WithAlpha(slot.solid.a * shown);
        material.transparent = true;
    }

    void Show(int i, float shown)
    {
        bool drawn = shown > 0f;
        bool solid = shown >= 1f;
        var meshes = _meshes[i];
        for (int k = 0; k < meshes.Length; k++)
        {
            meshes[k].enabled = drawn;
            if (solid)
            {
                meshes[k].sharedMaterial = _solid[i][k];
                continue;
            }
            var copy = _seeThrough[i][k];
            copy.color = _solid[i][k].color.WithAlpha(_solid[i][k].color.a * shown);
            meshes[k].sharedMaterial = copy;
        }
        var lines = _lines[i];
        for (int k = 0; k < lines.Length; k++)
        {
            lines[k].enabled = drawn;
            lines[k].startColor = _lineStart[i][k].WithAlpha(_lineStart[i][k].a * shown);
            lines[k].endColor = _lineEnd[i][k].WithAlpha(_lineEnd[i][k].a * shown);
        }
        if (i < _shadows.Count && _shadows[i] is { } shadow)
        {
            shadow.hidden = !drawn;
            shadow.visibility = shown;
        }
    }
}
