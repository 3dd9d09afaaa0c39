using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// What the race shows happening, beside its sounds: a pop of sparks at each pickup, dust thrown up by a hard landing,
/// a burst on a speed pad, a red mark where cargo is robbed, and a few words floating over the player (BOOST, HARD
/// LANDING) and over a robbed rider (ROBBED).
/// </summary>
/// <remarks>
/// Each kind of effect is one particle system moved to where it happens and emitting a burst there (the particles live
/// in world space, so one system serves every rider at once); the words are a few labels made at start and reused,
/// each following its rider while it rises and fades. Nothing is made during a race.
/// </remarks>
public sealed class RaceFeedback : Behaviour
{
    /// <summary>A landing this fast downward, in units per second, throws up dust (and a word, for the player).</summary>
    public const float HardLanding = 28f;

    /// <summary>How long a floating word lives, in seconds, and how far it rises meanwhile, in metres.</summary>
    public const float WordSeconds = 0.9f, WordRise = 3f;

    internal RiderParts[] _riders = [];          // wired with the scene: the player first
    internal ParticleSystem _sparks = null!;     // wired with the scene: a pickup's pop
    internal ParticleSystem _dust = null!;       // wired with the scene: a hard landing
    internal ParticleSystem _burst = null!;      // wired with the scene: a speed pad
    internal ParticleSystem _robbed = null!;     // wired with the scene: cargo taken
    internal WorldText[] _words = [];            // wired with the scene: the floating words, hidden

    // Per word: whom it follows, its age in seconds (a word past WordSeconds is free) and its height over the rider.
    Transform?[] _wordRider = [];
    float[] _wordAge = [];
    int _nextWord;

    public const string BoostWord = "BOOST!", HardLandingWord = "HARD LANDING", RobbedWord = "ROBBED!", TakenWord = "+1";

    /// <summary>The word shown last, and over whom: for tests and tools.</summary>
    public (string text, Transform? over) LastWord { get; private set; }

    protected override void Start()
    {
        _wordRider = new Transform?[_words.Length];
        _wordAge = new float[_words.Length];
        for (int i = 0; i < _words.Length; i++)
        {
            _wordAge[i] = float.PositiveInfinity;
            _words[i].gameObject.SetActive(false);
        }
        for (int i = 0; i < _riders.Length; i++)
        {
            var rider = _riders[i];
            bool player = i == 0;
            rider.Glider.CollectedEvent += glider => Pop(glider.transform, player);
            rider.Movement.SpeedBoostEvent += movement => Boost(movement.transform, player);
            var air = rider.Root.GetComponent<OnAirController>();
            if (air != null) air.LandedEvent += speed => Landed(rider.Root.transform, speed, player);
            var robber = rider.Root.GetComponent<RobController>();
            var robberRoot = rider.Root.transform;
            if (robber != null) robber.RobbedEvent += victim => Robbed(robberRoot, victim.transform);
        }
    }

    void Pop(Transform rider, bool player)
    {
        // The player's pickups pop bigger: it is looking at them.
        Emit(_sparks, rider.position + rider.up * 1.2f, player ? 10 : 4);
    }

    void Boost(Transform rider, bool player)
    {
        Emit(_burst, rider.position, player ? 24 : 10);
        if (player) Say(BoostWord, rider);
    }

    void Landed(Transform rider, float downward, bool player)
    {
        if (downward < HardLanding) return;
        Emit(_dust, rider.position - rider.up * 1.4f, (int)Mathf.Clamp(downward * 0.4f, 8f, 30f));
        if (player) Say(HardLandingWord, rider);
    }

    void Robbed(Transform robber, Transform victim)
    {
        Emit(_robbed, victim.position + victim.up * 1.5f, 12);
        // One word per rider while it shows: a robbery goes on an item a tenth of a second.
        if (!Showing(victim)) Say(RobbedWord, victim);
        if (!Showing(robber)) Say(TakenWord, robber);
    }

    static void Emit(ParticleSystem system, Vec3 at, int count)
    {
        system.transform.position = at;
        system.Emit(count);
    }

    bool Showing(Transform rider)
    {
        for (int i = 0; i < _words.Length; i++)
            if (_wordRider[i] == rider && _wordAge[i] < WordSeconds * 0.6f) return true;
        return false;
    }

    void Say(string text, Transform rider)
    {
        if (_words.Length == 0) return;
        int i = _nextWord;
        _nextWord = (_nextWord + 1) % _words.Length;
        _wordRider[i] = rider;
        _wordAge[i] = 0f;
        var word = _words[i];
        word.text = text;
        word.alpha = 0f;
        word.gameObject.SetActive(true);
        Place(i);
        LastWord = (text, rider);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _words.Length; i++)
        {
            if (_wordAge[i] >= WordSeconds) continue;
            _wordAge[i] += dt;
            if (_wordAge[i] >= WordSeconds)
            {
                _words[i].gameObject.SetActive(false);
                _wordRider[i] = null;
                continue;
            }
            Place(i);
        }
    }

    // Over its rider, rising; in quickly, out slowly.
    void Place(int i)
    {
        float t = _wordAge[i] / WordSeconds;
        var rider = _wordRider[i];
        if (rider == null) return;
        _words[i].transform.position = rider.position + new Vec3(0f, 5f + WordRise * t, 0f);
        _words[i].alpha = Mathf.Clamp01(t * 8f) * (1f - Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.5f, 1f, t)));
    }

    /// <summary>A burst system of the scene's feedback: emits only when told, in every direction, fading as it goes.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Color start, Color end, float speed, float life, float size, bool additive, float gravity)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.emissionRate = 0f;
        system.coneAngle = 180f;
        system.startSpeed = speed;
        system.speedVariation = 0.5f;
        system.startLifetime = life;
        system.startSize = size;
        system.endSizeMultiplier = additive ? 0.4f : 2.2f;
        system.startColor = start;
        system.endColor = end;
        system.additive = additive;
        system.gravityModifier = gravity;
        system.maxParticles = 160;
        return system;
    }
}
