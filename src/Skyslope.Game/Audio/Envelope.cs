namespace Skyslope.Game;

/// <summary>
/// The loudness of a note over its life: a straight rise over <see cref="Attack"/> seconds, then a fall towards
/// <see cref="Sustain"/> with the time constant <see cref="Decay"/>, and a short fade to silence at the note's end
/// so nothing clicks when it stops.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f)
{
    /// <summary>Seconds of the fade that closes every note.</summary>
    public const float EndFade = 0.005f;

    /// <summary>Level 0..1 at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else
        {
            float fall = Decay > 0f ? MathF.Exp(-(t - Attack) / Decay) : 1f;
            level = Sustain + (1f - Sustain) * fall;
        }
        float toEnd = length - t;
        if (toEnd < EndFade) level *= toEnd / EndFade;
        return level;
    }
}
