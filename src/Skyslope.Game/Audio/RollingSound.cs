using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The wheels on the road: a band of noise whose corner climbs with the speed, roughened by a grain that comes
/// faster the faster the ground goes by, eased quickly in and out so it stops as the wheels leave the ground and
/// comes back with the landing.
/// </summary>
sealed class RollingSound
{
    const float TwoPi = MathF.PI * 2f;
    const float Rate = AudioOutput.SampleRate;
    // Quick enough that a take-off is heard as the rolling stopping, slow enough that a bump's lost contact does not click.
    const float LevelSmoothing = 0.04f;
    const float LowCorner = 90f;

    uint _noise = 0x2545F491u, _grainNoise = 0x6C8E9CF5u;
    float _lp1, _lp2, _low;
    float _level;
    float _speed;
    float _grain = 1f, _grainTarget = 1f;
    int _grainLeft;

    /// <summary>Amplitude the rolling eases towards, 0..1.</summary>
    public float TargetLevel;

    /// <summary>Speed 0..1.5 of the ground going by: higher is brighter, with a finer grain.</summary>
    public float TargetSpeed;

    public float Level => _level;

    public void Render(Span<float> into, int frames)
    {
        if (_level <= 1e-5f && TargetLevel <= 1e-5f)
        {
            _level = 0f;
            return;
        }
        float blockSeconds = frames / Rate;
        _speed += (TargetSpeed - _speed) * (1f - MathF.Exp(-blockSeconds / 0.1f));
        float corner = 260f + 900f * _speed;
        float a = 1f - MathF.Exp(-TwoPi * corner / Rate);
        float b = 1f - MathF.Exp(-TwoPi * LowCorner / Rate);
        float ease = 1f - MathF.Exp(-1f / (LevelSmoothing * Rate));
        // A new roughness every few milliseconds: a faster board runs over more of the road's grain a second.
        int grainFrames = (int)(Rate / (12f + 48f * _speed));
        float grainEase = 1f - MathF.Exp(-1f / (grainFrames * 0.5f));
        for (int i = 0; i < frames; i++)
        {
            _level += (TargetLevel - _level) * ease;
            if (--_grainLeft <= 0)
            {
                _grainLeft = grainFrames;
                _grainTarget = 0.55f + 0.45f * (0.5f + 0.5f * SynthBuffer.NextNoise(ref _grainNoise));
            }
            _grain += (_grainTarget - _grain) * grainEase;
            float x = SynthBuffer.NextNoise(ref _noise);
            _lp1 += a * (x - _lp1);
            _lp2 += a * (_lp1 - _lp2);
            _low += b * (_lp2 - _low);
            // The band between the low corner and the speed's; the factor makes up for the level the band leaves.
            float y = (_lp2 - _low) * _level * _grain * 4f;
            into[2 * i] += y;
            into[2 * i + 1] += y;
        }
    }
}
