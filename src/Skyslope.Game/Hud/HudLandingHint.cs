using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A one-time hint to flick down and land: shown the first time the player, gliding, has crossed a gap and has road
/// right below again (where sailing on past the road is the risk), until the glider closes (the flick, or the landing). Once it has been seen through, the stored flag keeps it away for good.
/// It only shows: the game neither slows nor waits for it.
/// </summary>
public sealed class HudLandingHint : Behaviour
{
    /// <summary>The store key set once the hint has been seen through.</summary>
    public const string LandingTutorialKey = "LandingTutorial";

    [Wired] internal GameObject _card = null!;  // wired by the scene
    [Wired] internal GameObject _swipeUpHint = null!; // wired by the scene: the swipe-up hint, which goes first
    [Wired] internal RiderParts _player = null!; // wired by the scene

    /// <summary>Road within this height below the gliding player counts as road to land on, in world units.</summary>
    internal float _groundBelow = 60f;

    GameManager _gameManager = null!; // taken at start
    int _groundMask;
    bool _done;
    bool _overGap;

    /// <summary>The hint is on screen.</summary>
    public bool IsShown => _card.activeSelf;

    protected override void Start()
    {
        _gameManager = GameManager.Instance!;
        _groundMask = LayerMask.GetMask("Ground");
        _done = PrefsStore.GetInt(LandingTutorialKey, 0) != 0;
        _card.SetActive(false);
    }

    protected override void Update()
    {
        if (_done) return;
        bool gliding = _player.ModeChanger.mode == PlayMode.Gilder;
        if (IsShown)
        {
            if (gliding && _gameManager.CurrentGameState == GameState.Started) return;
            _card.SetActive(false);
            // Seen through only when the glider closed in the race; a race ending under it brings it back next time.
            if (!gliding && _gameManager.CurrentGameState == GameState.Started)
            {
                _done = true;
                PrefsStore.SetInt(LandingTutorialKey, 1);
            }
            return;
        }
        if (!gliding || _gameManager.CurrentGameState != GameState.Started)
        {
            _overGap = false;
            return;
        }
        if (_player.Suspension.IsInGround) return;
        bool road = Physics.Raycast(_player.Root.transform.position, -Vec3.UnitY, out _, _groundBelow, _groundMask);
        if (!road) _overGap = true;
        else if (_overGap && !_swipeUpHint.activeSelf) _card.SetActive(true);
    }
}
