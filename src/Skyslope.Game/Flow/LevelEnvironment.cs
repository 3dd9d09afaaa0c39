using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The root of a level copy: its track spline, follower, difficulty curve, lowest point and platforms.</summary>
/// <remarks>The steering queries bots ask live in the Steering part of this class.</remarks>
public sealed partial class LevelEnvironment : Behaviour
{
    /// <summary>World height below which a rider has fallen.</summary>
    public float lowestPoint;

    readonly List<PlatformController> _platforms = new();
    [Wired] internal Spline _curve = null!;                    // wired by the level template
    [Wired] internal SplineFollower _splineController = null!; // wired by the level template
    internal FloatCurve _difficultyCurve = FloatCurve.Constant(0f);

    GameManager? _gameManager;
    GameObject? _player;

    /// <summary>The track's centre line, start to finish.</summary>
    public Spline Curve => _curve;

    /// <summary>A follower on the track spline, used to turn a track parameter into a distance along the track.</summary>
    public SplineFollower SplineController => _splineController;

    /// <summary>How far ahead of the player the bots' target runs, by the player's relative position.</summary>
    public FloatCurve DifficultyCurve => _difficultyCurve;

    /// <summary>The level's platforms on active objects, in hierarchy order, as of the last <see cref="CollectPlatforms"/>.</summary>
    public IReadOnlyList<PlatformController> Platforms => _platforms;

    internal GameManager? GameManagerRef => _gameManager;
    internal GameObject? Player => _player;

    public void Init(GameObject player)
    {
        _gameManager = GameManager.Instance;
        _player = player;
        CollectPlatforms();
    }

    /// <summary>Gathers the platforms on active objects of the level, in hierarchy order.</summary>
    public void CollectPlatforms()
    {
        _platforms.Clear();
        gameObject.GetComponentsInChildren(_platforms, includeInactive: false);
    }
}
