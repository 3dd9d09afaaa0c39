using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Keeps the view of the player clear: a rider that comes nearer to the camera than the player (behind the player,
/// sweeping through the picture huge) is not drawn until it is level with the player again.
/// </summary>
/// <remarks>
/// Hides the rider's meshes, its glider wing and its shadow; its trails and sparks stay, so the player still sees
/// someone coming. The distances are along the camera's view, measured after the camera has moved this frame.
/// </remarks>
public sealed class CameraClearView : Behaviour
{
    /// <summary>How far nearer to the camera than the player a rider has to come to be hidden, in metres.</summary>
    public const float HideMargin = 2.5f;

    /// <summary>How far nearer than the player a hidden rider shows again: a little nearer than it hid, so it does not flicker.</summary>
    public const float ShowMargin = 1f;

    internal Transform _player = null!; // wired with the scene
    internal readonly List<Transform> _others = new(); // wired with the scene: every other rider's root
    internal readonly List<RiderShadow?> _shadows = new(); // wired with the scene: each other rider's shadow, or null

    Renderer[][] _looks = [];
    bool[] _hidden = [];

    /// <summary>Whether the rider at <paramref name="index"/> of the others is hidden now.</summary>
    public bool IsHidden(int index) => _hidden[index];

    protected override void Start()
    {
        _looks = new Renderer[_others.Count][];
        _hidden = new bool[_others.Count];
        var found = new List<Renderer>();
        for (int i = 0; i < _others.Count; i++)
        {
            found.Clear();
            // The meshes and the wing line: nothing else switches these on and off, so hiding cannot undo another's choice.
            foreach (var m in _others[i].GetComponentsInChildren<MeshRenderer>(true)) found.Add(m);
            foreach (var l in _others[i].GetComponentsInChildren<LineRenderer>(true)) found.Add(l);
            _looks[i] = [.. found];
        }
    }

    protected override void LateUpdate()
    {
        var eye = transform.position;
        var view = transform.forward;
        float player = Vec3.Dot(_player.position - eye, view);
        for (int i = 0; i < _others.Count; i++)
        {
            float depth = Vec3.Dot(_others[i].position - eye, view);
            bool hide = _hidden[i] ? depth < player - ShowMargin : depth < player - HideMargin;
            if (hide == _hidden[i]) continue;
            _hidden[i] = hide;
            var look = _looks[i];
            for (int k = 0; k < look.Length; k++) look[k].enabled = !hide;
            if (i < _shadows.Count && _shadows[i] is { } shadow) shadow.hidden = hide;
        }
    }
}
