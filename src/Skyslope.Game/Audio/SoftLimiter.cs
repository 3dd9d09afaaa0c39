using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The last stage of the mix: rides the gain down at once when a peak would pass <see cref="Threshold"/> and lets it
/// back up over about a fifth of a second, then rounds off what is left above a knee, so the output never reaches
/// full scale however many sounds pile up.
/// </summary>
sealed class SoftLimiter
{
    /// <summary>Peak level the gain riding holds the mix to.</summary>
    public const float Threshold = 0.8f;

    /// <summary>Level above which the curve starts to bend.</summary>
    public const float Knee = 0.6f;

    const float ReleaseSeconds = 0.2f;

    readonly float _release = MathF.Exp(-1f / (ReleaseSeconds * AudioOutput.SampleRate));
    float _gain = 1f;

    /// <summary>The gain applied to the last frame: 1 while nothing is limited.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        float gain = _gain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float wanted = peak * gain > Threshold ? Threshold / peak : 1f;
            gain = wanted < gain ? wanted : wanted + (gain - wanted) * _release;
            stereo[i] = Curve(l * gain);
            stereo[i + 1] = Curve(r * gain);
        }
        _gain = gain;
    }

    static float Curve(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        // A non-finite sample (which no sound should make) goes silent instead of poisoning the output.
        if (!float.IsFinite(a)) return 0f;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -bent : bent;
    }
}
