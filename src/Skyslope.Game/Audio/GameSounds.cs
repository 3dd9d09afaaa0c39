using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The race's sounds: plays the effect of each game event (the count-in, pickups, the glider, landings, speed pads,
/// robbing, passing and being passed, the finish and the fall, interface clicks), keeps the wind on the player's
/// speed and the rolling of the wheels on the ground under them, and picks the level theme's music for the race and
/// the menu piece for the cards (the mute key is <see cref="MuteKey"/>'s). Bots are heard quieter, placed where they
/// stand on screen, and only while close enough. Effects heard again and again (pickups, the glider, landings, pads,
/// passing) come a little higher or lower and brighter or duller each time, so a long session does not hear one
/// sample on repeat.
/// </summary>
public sealed class GameSounds : Behaviour
{
    internal GameAudio _audio = null!;                 // wired by the scene
    internal IReadOnlyList<RiderParts> _riders = [];   // wired by the scene; element 0 is the player's
    internal Camera? _camera;                          // wired by the scene; without one bots sound from the middle

    /// <summary>Seconds of game time within which the next pickup climbs a step higher.</summary>
    public const float ChainGap = 0.6f;

    /// <summary>Steps of the climbing chime in semitones: up the major pentatonic scale one octave, where it stays.</summary>
    public static readonly int[] ChainSteps = [0, 2, 4, 7, 9, 12];

    /// <summary>Speed at which the wind reaches its full rush, world units per second (the riders' top speed).</summary>
    public const float FullWindSpeed = 120f;

    // Pickups closer together than this (one frame of a dense row, a burst) share one chime, so a row never stutters.
    const float MinChimeSpacing = 0.035f;
    // Bots are heard at this share of the player's loudness at best, fading out by their range.
    const float BotLevel = 0.4f;
    const float BotPickupRange = 60f;
    const float BotGliderRange = 150f;
    const float MusicFade = 1.5f;
    const float PickupGain = 0.38f;
    // The place must hold this long before passing is heard, so riders side by side do not chatter.
    const float PlaceSettle = 0.3f;
    const float PlaceCueSpacing = 0.8f;
    // The first seconds of a race shuffle the grid; passing is heard from then on.
    const float PlaceCueFromGo = 2f;

    GameManager? _gameManager;
    LevelManager? _levelManager;
    PlayerProgressionController? _progress;
    InterfaceSystem? _interface;
    GameSettings _settings = null!; // taken at creation
    bool[] _gliderShown = [];
    int _chain = -1;
    float _lastPickup = float.NegativeInfinity;
    float _lastChime = float.NegativeInfinity;
    // The variations' own generator: the game's shared one drives the race and must not move for a sound.
    uint _vary = 0x5BD1E995u;
    bool _racing;
    float _goTime;
    int _heardPlace, _seenPlace;
    float _seenSince, _lastPlaceCue = float.NegativeInfinity;

    SoundBank Bank => _audio.Sounds;

    protected override void Awake()
    {
        _settings = GameSettings.Of(Engine);
        _settings.Changed += FollowSettings;
        FollowSettings();
    }

    protected override void Start()
    {
        _gameManager = GameManager.Instance;
        _levelManager = LevelManager.Instance;
        _progress = PlayerProgressionController.Instance;
        if (_gameManager != null) _gameManager.GameStateChangedEvent += OnGameState;
        if (_levelManager != null)
        {
            _levelManager.LevelStartedEvent += OnGo;
            _levelManager.LevelUpEvent += OnFinish;
            _levelManager.LevelFailedEvent += OnFail;
        }
        _interface = Engine.GetService<InterfaceSystem>();
        _interface.Clicked += OnClick;

        _gliderShown = new bool[_riders.Count];
        for (int i = 0; i < _riders.Count; i++)
        {
            var rider = _riders[i];
            rider.Glider.CollectedEvent += OnCollected;
            rider.ModeChanger.ModeChangedEvent += OnModeChanged;
            rider.Movement.SpeedBoostEvent += OnBoost;
            var robber = rider.Root.GetComponent<RobController>();
            if (robber != null) robber.RobbedEvent += i == 0 ? OnPlayerRobs : OnBotRobs;
        }
        var air = _riders.Count > 0 ? _riders[0].Root.GetComponent<OnAirController>() : null;
        if (air != null) air.LandedEvent += OnPlayerLanded;

        PickMusic(_gameManager?.CurrentGameState ?? GameState.Waiting);
    }

    // The interface outlives the scene; its click must not call into a destroyed one.
    protected override void OnDestroy()
    {
        if (_interface != null) _interface.Clicked -= OnClick;
        _settings.Changed -= FollowSettings;
    }

    // The settings screen's sliders and the mute key move the mixer at once.
    void FollowSettings() => _audio.ApplySettings(_settings);

    protected override void Update()
    {
        UpdateWindAndWheels();
        UpdatePlace();
    }

    void UpdateWindAndWheels()
    {
        if (_riders.Count == 0) return;
        var player = _riders[0];
        float speed = player.Body.velocity.Length();
        var (level, cutoff) = Wind(speed, !player.Suspension.IsInGround);
        _audio.Mixer.SetWind(level, cutoff);
        // The wheels' own contact, without the grace the drive uses: the rolling stops as they leave the road.
        var (rolling, grain) = Rolling(speed, player.Suspension.CalculateIsInGround());
        _audio.Mixer.SetRolling(rolling, grain);
    }

    /// <summary>
    /// The wind's amplitude and low-pass corner for the player's speed in world units per second: a faint breeze at
    /// rest, a steady rush at top speed; off the ground it swells a little and brightens, but stays under the music
    /// and dark enough to leave the melody's upper range to it.
    /// </summary>
    public static (float Level, float Cutoff) Wind(float speed, bool inAir)
    {
        float s = float.IsFinite(speed) ? Math.Clamp(speed / FullWindSpeed, 0f, 1.25f) : 0f;
        float level = 0.006f + 0.075f * s * MathF.Sqrt(s);
        float cutoff = 150f + 300f * s;
        if (inAir && s > 0.05f)
        {
            level *= 1.2f;
            cutoff += 60f;
        }
        return (level, cutoff);
    }

    /// <summary>
    /// The rolling's amplitude and grain for the player's speed in world units per second and whether a wheel touches
    /// the ground: silent at rest and in the air, growing and brightening with the speed on the road.
    /// </summary>
    public static (float Level, float Speed) Rolling(float speed, bool onGround)
    {
        float s = float.IsFinite(speed) ? Math.Clamp(speed / FullWindSpeed, 0f, 1.25f) : 0f;
        if (!onGround || s < 0.01f) return (0f, s);
        return (0.07f * MathF.Pow(s, 0.7f), s);
    }

    // Passing and being passed, once the place has settled for a moment.
    void UpdatePlace()
    {
        if (!_racing || _progress == null || _gameManager == null) return;
        if (_gameManager.CurrentGameState != GameState.Started)
        {
            _racing = false;
            return;
        }
        float now = Time.time;
        int place = _progress.GetPlayerPlace();
        if (place != _seenPlace)
        {
            _seenPlace = place;
            _seenSince = now;
        }
        if (now - _goTime < PlaceCueFromGo)
        {
            _heardPlace = place;
            return;
        }
        if (_seenPlace == _heardPlace || now - _seenSince < PlaceSettle || now - _lastPlaceCue < PlaceCueSpacing) return;
        var cue = _seenPlace < _heardPlace ? Bank.Overtake : Bank.Overtaken;
        _heardPlace = _seenPlace;
        _lastPlaceCue = now;
        _audio.Mixer.Play(cue, cue == Bank.Overtake ? 0.5f : 0.42f, 0f, Vary(20f), Tone());
    }

    // A playback rate a few cents either way of 1.
    float Vary(float cents) => MathF.Pow(2f, cents * NextSigned() / 1200f);

    // Somewhat duller or as made.
    float Tone() => 0.6f + 0.4f * (0.5f + 0.5f * NextSigned());

    float NextSigned() => SynthBuffer.NextNoise(ref _vary);

    void OnGameState(GameState state)
    {
        if (state == GameState.Started) _audio.Mixer.Play(Bank.Ready, 0.6f);
        PickMusic(state);
    }

    void PickMusic(GameState state) =>
        _audio.Mixer.SetMusic(state == GameState.Started ? Bank.MusicFor(CurrentTheme()) : Bank.MenuMusic, MusicFade);

    string? CurrentTheme() =>
        _levelManager?.CurrentLevelTransform?.GetComponent<LevelAtmosphere>() is { } atmosphere ? atmosphere._theme.Name : null;

    void OnGo(int level)
    {
        _audio.Mixer.Play(Bank.Go, 0.7f);
        _chain = -1;
        _racing = true;
        _goTime = Time.time;
        _heardPlace = _seenPlace = _progress?.GetPlayerPlace() ?? 1;
        _seenSince = _goTime;
    }

    void OnFinish(int nextLevel)
    {
        bool first = _progress != null && _progress.GetPlayerPlace() == 1;
        _audio.Mixer.Play(first ? Bank.FinishFirst : Bank.Finish, 0.7f);
    }

    void OnFail(int level) => _audio.Mixer.Play(Bank.Fail, 0.6f);

    // Every activation of a control, by pointer, key or pad, paused or not, sounds the same click.
    void OnClick(Selectable selectable) => _audio.Mixer.PlayInterface(Bank.Click, 0.5f);

    void OnCollected(Glider glider)
    {
        int rider = RiderOf(glider);
        if (rider < 0) return;
        if (rider > 0)
        {
            PlayAtBot(Bank.Pickup, 0.3f, rider, BotPickupRange, Vary(20f));
            return;
        }
        float now = Time.time;
        _chain = now - _lastPickup <= ChainGap ? Math.Min(_chain + 1, ChainSteps.Length - 1) : 0;
        _lastPickup = now;
        if (now - _lastChime < MinChimeSpacing) return;
        _lastChime = now;
        // Only a few cents either way, so the climbing scale stays in tune; the colour varies more.
        _audio.Mixer.Play(Bank.Pickup, PickupGain, 0f, PickupRate(_chain) * Vary(8f), Tone());
    }

    /// <summary>Playback rate of the chime at a step of a quick run of pickups (0 for a pickup on its own).</summary>
    public static float PickupRate(int chainStep) =>
        MathF.Pow(2f, ChainSteps[Math.Clamp(chainStep, 0, ChainSteps.Length - 1)] / 12f);

    void OnModeChanged(ModeChanger changer)
    {
        int rider = -1;
        for (int i = 0; i < _riders.Count; i++) if (_riders[i].ModeChanger == changer) rider = i;
        if (rider < 0) return;
        if (changer.mode == PlayMode.Gilder)
        {
            // A glider opened without cargo folds up again in the next frame unseen; it stays unheard too.
            if (!_riders[rider].Glider.HasCollectedAnything) return;
            _gliderShown[rider] = true;
            PlayForRider(Bank.GliderOpen, 0.55f, rider, BotGliderRange);
        }
        else if (_gliderShown[rider])
        {
            _gliderShown[rider] = false;
            PlayForRider(Bank.GliderClose, 0.45f, rider, BotGliderRange);
        }
    }

    void OnBoost(Movement movement)
    {
        for (int i = 0; i < _riders.Count; i++)
            if (_riders[i].Movement == movement) PlayForRider(Bank.Boost, 0.6f, i, BotGliderRange);
    }

    void OnPlayerRobs(Glider victim) => _audio.Mixer.Play(Bank.Robbing, 0.55f, 0f, Vary(30f), Tone());

    void OnBotRobs(Glider victim)
    {
        int rider = RiderOf(victim);
        if (rider > 0) PlayAtBot(Bank.Robbed, 0.5f, rider, BotGliderRange, Vary(30f));
    }

    void OnPlayerLanded(float fallSpeed)
    {
        var (gain, rate) = LandingThump(fallSpeed);
        if (gain > 0f) _audio.Mixer.Play(Bank.Landing, gain, 0f, rate * Vary(70f), Tone());
    }

    /// <summary>
    /// Gain and playback rate of the landing thump for a downward speed in world units per second: louder and deeper
    /// the harder the landing, full at 45; none below 3, where a wheel only left a bump for a step.
    /// </summary>
    public static (float Gain, float Rate) LandingThump(float fallSpeed)
    {
        if (!(fallSpeed >= 3f)) return (0f, 1f);
        float hardness = Math.Clamp(fallSpeed / 45f, 0f, 1f);
        return (0.15f + 0.75f * hardness, 1.1f - 0.25f * hardness);
    }

    void PlayForRider(SoundClip clip, float gain, int rider, float range)
    {
        if (rider == 0) _audio.Mixer.Play(clip, gain, 0f, Vary(50f), Tone());
        else PlayAtBot(clip, gain, rider, range, Vary(50f));
    }

    void PlayAtBot(SoundClip clip, float gain, int rider, float range, float rate)
    {
        var at = _riders[rider].Root.transform.position;
        var ear = _riders.Count > 0 ? _riders[0].Root.transform.position : at;
        float distance = Vec3.Distance(at, ear);
        float nearness = 1f - Math.Clamp(distance / range, 0f, 1f);
        if (nearness <= 0f) return;
        _audio.Mixer.Play(clip, gain * BotLevel * nearness, ScreenPan(at), rate);
    }

    /// <summary>Where a point stands across the view, -1 at the left edge to 1 at the right; behind the camera by its side.</summary>
    float ScreenPan(Vec3 world)
    {
        if (_camera == null || !_camera.IsAlive()) return 0f;
        var local = _camera.transform.InverseTransformPoint(world);
        float halfWidth = MathF.Tan(_camera.fieldOfView * 0.5f * Mathf.Deg2Rad) * _camera.aspect;
        float depth = MathF.Max(MathF.Abs(local.Z), 1f);
        return Math.Clamp(local.X / (depth * halfWidth), -1f, 1f);
    }

    int RiderOf(Glider glider)
    {
        for (int i = 0; i < _riders.Count; i++) if (_riders[i].Glider == glider) return i;
        return -1;
    }
}
