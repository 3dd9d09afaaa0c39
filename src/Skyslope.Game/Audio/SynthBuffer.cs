using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Where the game's sounds are synthesised: notes and noise bursts added into a buffer of fixed length at the output
/// rate, mono or stereo. A looping buffer wraps the tail of a late note round to its start, so the loop has no seam.
/// </summary>
/// <remarks>Used while loading, never per frame: every sound is rendered once and then only played.</remarks>
public sealed class SynthBuffer
{
    const float TwoPi = MathF.PI * 2f;
    const float Rate = AudioOutput.SampleRate;

    readonly float[] _samples;
    readonly int _channels;
    readonly bool _loop;

    public SynthBuffer(float seconds, int channels = 1, bool loop = false)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 seconds");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a sound is mono or stereo");
        _channels = channels;
        _loop = loop;
        Frames = ToFrames(seconds);
        _samples = new float[Frames * channels];
    }

    public int Frames { get; }

    public static int ToFrames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>
    /// Adds a note: <paramref name="frequency"/> Hz gliding exponentially to <paramref name="endFrequency"/> (0 keeps
    /// the pitch), shaped by <paramref name="envelope"/>, optionally softened by a low-pass at <paramref name="cutoff"/>
    /// Hz, placed at <paramref name="pan"/> (-1 left to 1 right; equal power).
    /// </summary>
    public void Tone(float start, float length, float frequency, Waveform wave, Envelope envelope, float gain,
        float endFrequency = 0f, float pan = 0f, float cutoff = 0f, float vibrato = 0f)
    {
        if (endFrequency <= 0f) endFrequency = frequency;
        int first = (int)MathF.Round(start * Rate);
        int count = ToFrames(length);
        float glide = MathF.Log(endFrequency / frequency);
        float a = cutoff > 0f ? 1f - MathF.Exp(-TwoPi * cutoff / Rate) : 1f;
        Pan(pan, out float gl, out float gr);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            float f = frequency * MathF.Exp(glide * t / length);
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(TwoPi * 5.5f * t);
            float dt = f / Rate;
            float p = (float)phase;
            float x = Oscillator(wave, p, dt);
            phase += dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            lp += a * (x - lp);
            Add(first + i, lp * envelope.Level(t, length) * gain, gl, gr);
        }
    }

    /// <summary>
    /// Adds a burst of white noise through a low-pass whose corner glides from <paramref name="cutoff"/> to
    /// <paramref name="endCutoff"/> Hz (0 keeps it); <paramref name="highPass"/> keeps what the low-pass takes away
    /// instead (hats, hiss).
    /// </summary>
    public void Noise(float start, float length, Envelope envelope, float gain, float cutoff,
        float endCutoff = 0f, bool highPass = false, float pan = 0f, uint seed = 1)
    {
        if (endCutoff <= 0f) endCutoff = cutoff;
        int first = (int)MathF.Round(start * Rate);
        int count = ToFrames(length);
        float glide = MathF.Log(endCutoff / cutoff);
        Pan(pan, out float gl, out float gr);
        uint state = seed == 0 ? 1u : seed;
        float lp = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            float fc = cutoff * MathF.Exp(glide * t / length);
            float a = 1f - MathF.Exp(-TwoPi * MathF.Min(fc, Rate * 0.45f) / Rate);
            float x = NextNoise(ref state);
            lp += a * (x - lp);
            float y = highPass ? x - lp : lp;
            Add(first + i, y * envelope.Level(t, length) * gain, gl, gr);
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        for (int i = 0; i < _samples.Length; i++) max = MathF.Max(max, MathF.Abs(_samples[i]));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
    }

    public SoundClip ToClip(string name) => new(name, (float[])_samples.Clone(), _channels);

    /// <summary>Uniform noise in -1..1 from a xorshift state.</summary>
    internal static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Equal-power gains for a position from -1 (left) to 1 (right).</summary>
    internal static void Pan(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    /// <summary>One sample of a cycle at phase <paramref name="p"/> (0..1) advancing <paramref name="dt"/> cycles a sample.</summary>
    internal static float Oscillator(Waveform wave, float p, float dt) => wave switch
    {
        Waveform.Sine => MathF.Sin(TwoPi * p),
        Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Waveform.Square => (p < 0.5f ? 1f : -1f) + Blep(p, dt) - Blep(p < 0.5f ? p + 0.5f : p - 0.5f, dt),
        _ => 2f * p - 1f - Blep(p, dt),
    };

    // Smooths the jump of a saw or square wave over one sample either side, which keeps high notes from aliasing.
    static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    void Add(int frame, float value, float gl, float gr)
    {
        if (frame < 0) return;
        if (frame >= Frames)
        {
            if (!_loop) return;
            frame %= Frames;
        }
        if (_channels == 1) _samples[frame] += value;
        else
        {
            _samples[2 * frame] += value * gl;
            _samples[2 * frame + 1] += value * gr;
        }
    }
}
