using System.Collections;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Shakes the object it sits on with a trauma model: impulses raise a trauma level (0..1) that decays,
/// and smooth noise scaled by a power of it displaces the local pose each physics step.
/// </summary>
public sealed class ShakeableTransform : Behaviour
{
    /// <summary>Noise frequency, in noise units per second.</summary>
    public float frequency = 25f;

    /// <summary>Per-axis scale of the position shake, in local units.</summary>
    public Vec3 maximumTranslationShake = new(0.5f, 0.5f, 0.5f);

    /// <summary>Per-axis scale of the rotation shake, in degrees.</summary>
    public Vec3 maximumAngularShake = new(2f, 2f, 2f);

    /// <summary>Trauma lost per second.</summary>
    public float recoverySpeed = 1.5f;

    /// <summary>The shake grows with trauma raised to this power.</summary>
    public float traumaExponent = 2f;

    internal float _smallTrauma = 0.3f;
    internal float _middleTrauma = 0.6f;
    internal float _bigTrauma = 1f;

    Vec3 _initialPosition;

    /// <summary>Random offset of the noise, drawn at creation so that two shakers do not move alike.</summary>
    float seed;

    /// <summary>Current trauma, always within 0..1.</summary>
    float trauma;

    internal Vec3 InitialPosition => _initialPosition;

    internal float Trauma => trauma;

    internal float Seed => seed;

    GameSettings? _settings; // taken at creation

    protected override void Awake()
    {
        _settings = GameSettings.Of(Engine);
        SetInitialPosition();
        seed = Rng.value;
    }

    public void SetInitialPosition() => _initialPosition = transform.localPosition;

    public void SetMirrored(bool isMirrored)
    {
        if (isMirrored) _initialPosition.X = -_initialPosition.X;
    }

    public void InduceStress(float stress)
    {
        // Reduced motion: with camera shake off in the settings, nothing shakes.
        if (_settings != null && !_settings.CameraShake) return;
        trauma = Mathf.Clamp01(trauma + stress);
        enabled = true;
        StartCoroutine(DisableStress());
    }

    public void AddSmallTrauma() => InduceStress(_smallTrauma);

    public void AddMiddleTrauma() => InduceStress(_middleTrauma);

    public void AddBigTrauma() => InduceStress(_bigTrauma);

    // Each impulse arms its own end; the first to run out ends the shake, even with later impulses pending.
    IEnumerator DisableStress()
    {
        yield return new WaitForSeconds(0.2f);
        transform.localPosition = _initialPosition;
        trauma = 0f;
        enabled = false;
    }

    protected override void FixedUpdate()
    {
        float s = MathF.Pow(trauma, traumaExponent);
        float t = Time.time;

        float nx = Mathf.PerlinNoise(seed + 0f, (t + 10f) * frequency);
        float ny = Mathf.PerlinNoise(seed + 1f, (t + 20f) * frequency);
        float nz = Mathf.PerlinNoise(seed + 2f, (t + 30f) * frequency);
        // The scale multiplies the noise before 1 is taken off, so the offset is not centred on zero.
        var p = new Vec3(
            maximumTranslationShake.X * nx * 2f - 1f,
            maximumTranslationShake.Y * ny * 2f - 1f,
            maximumTranslationShake.Z * nz * 2f - 1f);
        transform.localPosition = _initialPosition + p * s;

        float ax = Mathf.PerlinNoise(seed + 3f, t * frequency);
        float ay = Mathf.PerlinNoise(seed + 4f, t * frequency);
        float az = Mathf.PerlinNoise(seed + 5f, t * frequency);
        var r = new Vec3(
            maximumAngularShake.X * (2f * ax - 1f),
            maximumAngularShake.Y * (2f * ay - 1f),
            maximumAngularShake.Z * (2f * az - 1f));
        transform.localRotation = QuatMath.Euler(r * s);

        trauma = Mathf.Clamp01(trauma - recoverySpeed * Time.fixedDeltaTime);
    }
}
