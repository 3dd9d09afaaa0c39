namespace Skyslope.Platform;

/// <summary>
/// Particles emitted from the object's position into a cone around its forward, simulated in world
/// space by the platform (the same with and without a window) and drawn by the host as camera-facing discs.
/// </summary>
/// <remarks>
/// Particles live in a fixed array of <see cref="maxParticles"/>: a full system drops new particles
/// instead of allocating. Each system has its own random sequence, so particles never disturb the
/// game's random numbers.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    /// <summary>One live particle, in world space.</summary>
    public struct Particle
    {
        public Vec3 position;
        public Vec3 velocity;
        /// <summary>Seconds lived so far.</summary>
        public float age;
        public float lifetime;
        /// <summary>Diameter in world units at birth.</summary>
        public float size;
        public Color color;

        /// <summary>0 at birth, 1 at death.</summary>
        public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
    }

    /// <summary>Particles emitted per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Speed at birth in world units per second.</summary>
    public float startSpeed = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Diameter at birth in world units.</summary>
    public float startSize = 0.3f;

    public Color startColor = Color.white;

    /// <summary>Colour a particle fades to at the end of its life (default: the start colour fully transparent).</summary>
    public Color? endColor;

    /// <summary>Size at death as a multiple of the birth size.</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Half angle in degrees of the emission cone around the forward; 180 emits in every direction.</summary>
    public float coneAngle = 25f;

    /// <summary>Radius in world units of the disc (across the cone's base) particles start from.</summary>
    public float shapeRadius;

    /// <summary>Multiplies the world's gravity (0, −9.81, 0) on the particles.</summary>
    public float gravityModifier;

    /// <summary>Random spread of the start speed, as a fraction (0.2 = ±20 %).</summary>
    public float speedVariation = 0.2f;

    /// <summary>Starts playing as soon as the system exists.</summary>
    public bool playOnAwake = true;

    /// <summary>Drawn with additive light, for sparks and glows.</summary>
    public bool additive;

    /// <summary>
    /// Drawn as a streak along its motion instead of a disc: the streak is as long as the particle travels in this many
    /// seconds, and <see cref="startSize"/> wide. 0 draws discs.
    /// </summary>
    public float stretch;

    Particle[] _particles = new Particle[256];
    int _alive;
    float _emitDebt;
    bool _playing;
    bool _started;
    readonly RandomSource _random = new(0x5eed);

    /// <summary>Capacity of the particle array; changing it clears the system.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            _alive = 0;
        }
    }

    public bool isPlaying => _playing || (!_started && playOnAwake && enabled);

    public bool isEmitting => isPlaying;

    public int particleCount => _alive;

    /// <summary>The live particles without copying.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Starts (or resumes) emitting.</summary>
    public void Play()
    {
        _started = true;
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        _started = true;
        _playing = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _alive < _particles.Length; i++) Spawn();
    }

    /// <summary>Seeds this system's random sequence (for repeatable pictures).</summary>
    public void SetRandomSeed(int seed) => _random.InitState(seed);

    /// <summary>Ages and moves the particles and emits new ones. Called once a frame by the render world with the scaled frame time.</summary>
    internal void Simulate(float dt)
    {
        if (!_started && playOnAwake && enabled) Play();
        if (dt <= 0f) return;
        var gravity = new Vec3(0f, -9.81f * gravityModifier, 0f) * dt;
        int write = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity;
            p.position += p.velocity * dt;
            _particles[write++] = p;
        }
        _alive = write;
        if (!_playing || !isVisible) return;
        _emitDebt += emissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_alive < _particles.Length) Spawn();
        }
    }

    void Spawn()
    {
        var t = transform;
        var rotation = t.rotation;
        // A direction inside the cone: uniform in the cone's solid angle.
        float cosMax = MathF.Cos(Mathf.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cosTheta = 1f - _random.value * (1f - cosMax);
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = _random.value * 2f * MathF.PI;
        var local = new Vec3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        var offset = Vec3.Zero;
        if (shapeRadius > 0f)
        {
            var disc = _random.insideUnitCircle * shapeRadius;
            offset = Vec3.Transform(new Vec3(disc.X, disc.Y, 0f), rotation);
        }
        float speed = startSpeed * (1f + speedVariation * (_random.value * 2f - 1f));
        _particles[_alive++] = new Particle
        {
            position = t.position + offset,
            velocity = Vec3.Transform(local, rotation) * speed,
            age = 0f,
            lifetime = MathF.Max(startLifetime, 1e-3f),
            size = startSize,
            color = startColor,
        };
    }

    /// <summary>Colour of a particle at its current age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.color, endColor ?? p.color.WithAlpha(0f), p.normalizedAge);

    /// <summary>Diameter of a particle at its current age.</summary>
    public float SizeOf(in Particle p) => p.size * (1f + (endSizeMultiplier - 1f) * p.normalizedAge);
}
