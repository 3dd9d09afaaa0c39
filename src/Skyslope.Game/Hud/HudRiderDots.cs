using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Every rider as a dot in its colour along the level progress bar, the player's drawn last and larger. The dots glide
/// towards each rider's progress (refreshed seven and a half times a second during a race) and rest at the start until GO of the
/// race on the level now loaded; the bar itself is the progress part's.
/// </summary>
public sealed class HudRiderDots : Behaviour
{
    internal HudDot[] _dots = [];             // wired by the scene, in the scene's rider order
    [Wired] internal Slider _bar = null!;      // wired by the scene: the level progress bar the dots ride on
    [Wired] internal RaceClock _clock = null!; // wired by the scene

    /// <summary>How fast a dot closes on its rider's progress, per second.</summary>
    internal float _followRate = 8f;

    PlayerProgressionController _progress = null!; // taken at start
    LevelManager _levelManager = null!;             // taken at start
    float[] _shown = [];
    LevelEnvironment? _level;
    bool _live;

    /// <summary>Where dot <paramref name="rider"/> stands along the bar now, 0 to 1.</summary>
    public float ShownProgress(int rider) => _shown[rider];

    protected override void Start()
    {
        _progress = PlayerProgressionController.Instance!;
        _levelManager = LevelManager.Instance!;
        _shown = new float[_dots.Length];
        Place();
    }

    protected override void Update()
    {
        var level = _levelManager.CurrentEnvironment;
        if (!ReferenceEquals(level, _level))
        {
            // A new level copy: back to the start until its race is on, whatever the last race left in the progress.
            _level = level;
            _live = false;
            Array.Clear(_shown);
        }
        if (_clock.HasStarted) _live = true;

        var progresses = _progress.Progresses;
        float k = 1f - MathF.Exp(-_followRate * Time.deltaTime);
        for (int i = 0; i < _shown.Length; i++)
        {
            float target = _live && i < progresses.Count ? Math.Clamp(progresses[i], 0f, 1f) : 0f;
            _shown[i] += (target - _shown[i]) * k;
        }
        Place();
    }

    void Place()
    {
        float width = _bar.sizeDelta.X;
        for (int i = 0; i < _dots.Length; i++) _dots[i].Root.anchoredPosition = new Vec2(_shown[i] * width, 0f);
    }
}
