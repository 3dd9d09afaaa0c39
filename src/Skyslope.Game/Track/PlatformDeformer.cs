using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Bends a platform onto the level's track when it starts: its front and back ends slide sideways onto the
/// track, and a moment later its road pieces and waypoints are laid out again along its reshaped centre line.
/// </summary>
public sealed class PlatformDeformer : Behaviour
{
    // Farther than this the track is not the one the platform was meant for; move toward it, but only so far.
    const float MaxEndShift = 3000f;

    // The platform's spline follows its moved ends on its own; this gives it time before the pieces are laid on it.
    const float LayoutDelay = 0.2f;

    [Wired] internal GameObject _generator = null!;           // wired by the level template
    [Wired] internal GameObject _front = null!;               // wired by the level template: an end control object of _platformSpline
    [Wired] internal GameObject _back = null!;                // wired by the level template: the other end control object
    [Wired] internal Spline _platformSpline = null!;          // wired by the level template
    internal List<GameObject> _elements = new();      // wired by the level template
    internal List<GameObject> _wayPoints = new();     // wired by the level template

    LevelManager _levelManager = null!; // taken at start
    Spline? _path;

    readonly Action _rotate;

    /// <summary>Raised once the pieces and waypoints lie along the reshaped centre line.</summary>
    public event Action? LaidOutEvent;

    public PlatformDeformer() => _rotate = Rotate;

    /// <summary>The track the ends were last moved onto; none before the deformer started.</summary>
    internal Spline? Path => _path;

    protected override void Awake() => _generator.SetActive(true);

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        RedrawSpline();
    }

    // The deformer starts with the level copy the manager has just placed, so its track is there.
    void RedrawSpline() => RedrawSpline(_levelManager.LevelCurve!);

    /// <summary>Moves the ends onto <paramref name="path"/> and schedules the layout along the reshaped centre line.</summary>
    internal void RedrawSpline(Spline path)
    {
        _path = path;
        MoveOnto(_front.transform, path);
        MoveOnto(_back.transform, path);
        Tweens.DelayedCall(LayoutDelay, _rotate, ignoreTimeScale: true);
    }

    static void MoveOnto(Transform end, Spline path)
    {
        var position = end.position;
        var target = path.GetPoint(path.ProjectHorizontal(position));
        var shift = new Vec3(target.X - position.X, 0f, target.Z - position.Z);
        if (shift.LengthSquared() > MaxEndShift * MaxEndShift) shift = shift.Normalized() * MaxEndShift;
        end.position = position + shift;
    }

    void Rotate()
    {
        var up = Vec3.UnitY;
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i].transform;
            var tangent = LayOut(element);
            element.rotation = QuatMath.LookRotation(tangent, up);
        }
        for (int i = 0; i < _wayPoints.Count; i++) LayOut(_wayPoints[i].transform);
        LaidOutEvent?.Invoke();
    }

    /// <summary>Puts the object beside the centre line at its sideways offset, at its own height; gives the line's tangent there.</summary>
    Vec3 LayOut(Transform item)
    {
        float offset = item.localPosition.X;
        var position = item.position;
        float t = _platformSpline.ProjectHorizontal(position);
        var tangent = _platformSpline.GetTangent(t);
        var point = _platformSpline.GetPoint(t);
        // Not normalised: on a slope the sideways step shrinks with the slope, as the road narrows in plan view.
        var beside = point - Vec3.Cross(tangent, Vec3.UnitY) * offset;
        item.position = new Vec3(beside.X, position.Y, beside.Z);
        return tangent;
    }
}
