using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Steers a bot towards the track's steering point, opens its glider with free cargo as it leaves a platform, and lifts it back when it falls.</summary>
public sealed class BotController : Behaviour
{
    [Wired] internal Rigidbody _rigidbody = null!;     // wired with the rider
    [Wired] internal Glider _glider = null!;           // wired with the rider
    [Wired] internal Movement _movement = null!;       // wired with the rider
    [Wired] internal ModeChanger _modeChanger = null!; // wired with the rider

    LevelManager _levelManager = null!;             // taken at start
    CollectibleManager _collectibleManager = null!; // taken at start

    SteeringInfo _lastSteeringInfo;
    float _elapsedTime;
    bool _gliderMode;

    // The random factor makes the bot weave: mostly towards the point, now and then slightly away.
    const float WeaveMin = -0.2f;
    const float WeaveMax = 1f;
    const float SteeringGain = 0.2f;
    const float GliderCooldown = 0.2f;
    const int MinFreeCargo = 1;
    const int MaxFreeCargoExclusive = 15;
    const float FreeCargoScale = 3f;
    const float LiftHeight = 30f;

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _collectibleManager = CollectibleManager.Instance!;
        _lastSteeringInfo = new SteeringInfo(false, -1, Vec3.Zero);
        _glider.ResetEvent += Reset;
    }

    protected override void FixedUpdate() => ControlBot();

    void ControlBot()
    {
        var p = transform.position;
        var info = _levelManager.GetNearestPoint(new SteeringInfo(_lastSteeringInfo.isOnPlatform, _lastSteeringInfo.chosenPath, p));

        var d = (info.point - p) * Rng.Range(WeaveMin, WeaveMax) * SteeringGain;
        _movement.Steer(Vec3.Dot(new Vec3(d.X, 0f, d.Z), transform.right));

        if (!_gliderMode && !info.isOnPlatform && _lastSteeringInfo.isOnPlatform)
        {
            _gliderMode = true;
            OpenGlider();
        }

        if (_gliderMode)
        {
            _elapsedTime += Time.fixedDeltaTime;
            if (_elapsedTime > GliderCooldown)
            {
                _gliderMode = false;
                _elapsedTime = 0f;
            }
        }

        if (transform.position.Y < _levelManager.LowestPoint)
        {
            _rigidbody.velocity = Vec3.Zero;
            _rigidbody.angularVelocity = Vec3.Zero;
            // Body parts first: a stabiliser that also holds the root's own body would otherwise put the
            // bot back on its start pose instead of above the track.
            _movement.ResetBody();
            _rigidbody.position = info.point + new Vec3(0f, LiftHeight, 0f);
            // Counted as off the platforms, so the first step after the lift cannot open the glider.
            info = info with { isOnPlatform = false };
        }

        _lastSteeringInfo = info;
    }

    void OpenGlider()
    {
        int n = Rng.Range(MinFreeCargo, MaxFreeCargoExclusive);
        for (int i = 0; i < n && !_glider.HasReachedMax; i++)
        {
            var item = _collectibleManager.Instantiate(transform.position, Quat.Identity, new Vec3(FreeCargoScale), transform, colliderOn: false);
            _glider.CollectCollectible(item.transform, true);
        }
        _modeChanger.ToGliderMode();
    }

    // The controller runs no routines of its own, so a reset leaves its steering memory as it was.
    void Reset() => StopAllCoroutines();
}
