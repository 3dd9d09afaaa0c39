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

    internal Transform _player = null!; // wired with the scene
    internal readonly List<Transform> _others = new(); // wired with the scene: every other rider's root
    internal readonly List<RiderShadow?> _shadows = new(); // wired with the scene: each other rider's shadow, or null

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
