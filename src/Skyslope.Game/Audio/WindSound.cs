using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The rush of air around the rider: stereo noise through a two-stage low-pass, its level and brightness eased
/// towards the targets the game sets each frame, with a slow gusting sway.
/// </summary>
sealed class WindSound
{
    const float TwoPi = MathF.PI * 2f;
    const float Rate = AudioOutput.SampleRate;
    // Seconds for the level to close most of the way to its target: quick enough to follow a jump, slow enough not to flutter.
    const float LevelSmoothing = 0.12f;

    const double GustHertz = 0.23;

    uint _noiseLeft = 0x9E3779B9u, _noiseRight = 0x7F4A7C15u;
    float _l1, _l2, _r1, _r2;
    float _level;
    float _cutoff = 300f;
    double _gustPhase;

    /// <summary>Amplitude the wind eases towards, 0..1.</summary>
    public float TargetLevel;

    /// <summary>Corner of the low-pass the wind eases towards, in Hz: higher sounds faster.</summary>
    public float TargetCutoff = 300f;

    public float Level => _level;

    static float Gust(double phase) => 0.85f + 0.15f * MathF.Sin(TwoPi * (float)phase);

    public void Render(Span<float> into, int frames)
    {
        if (_level <= 1e-5f && TargetLevel <= 1e-5f)
        {
            _level = 0f;
            return;
        }
        // Brightness moves once per block; level per frame, so neither steps audibly.
        float blockSeconds = frames / Rate;
        _cutoff += (TargetCutoff - _cutoff) * (1f - MathF.Exp(-blockSeconds / LevelSmoothing));
        float a = 1f - MathF.Exp(-TwoPi * Math.Clamp(_cutoff, 40f, 12000f) / Rate);
        float ease = 1f - MathF.Exp(-1f / (LevelSmoothing * Rate));
        // The gust sways at a quarter of a hertz: a straight line across a block follows it closely enough.
        float gustFrom = Gust(_gustPhase);
        _gustPhase += GustHertz * frames / Rate;
        if (_gustPhase >= 1.0) _gustPhase -= 1.0;
        float gustStep = (Gust(_gustPhase) - gustFrom) / frames;
        float gust = gustFrom;
        for (int i = 0; i < frames; i++)
        {
            _level += (TargetLevel - _level) * ease;
            gust += gustStep;
            _l1 += a * (SynthBuffer.NextNoise(ref _noiseLeft) - _l1);
            _l2 += a * (_l1 - _l2);
            _r1 += a * (SynthBuffer.NextNoise(ref _noiseRight) - _r1);
            _r2 += a * (_r1 - _r2);
            // The filtered noise loses level as the corner drops; the factor keeps a dull wind audible.
            float k = _level * gust * 3f;
            into[2 * i] += _l2 * k;
            into[2 * i + 1] += _r2 * k;
        }
    }
}
