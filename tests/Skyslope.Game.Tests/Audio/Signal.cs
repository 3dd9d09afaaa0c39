using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Measurements of rendered sound: loudness over a stretch and the strongest frequency in a band.</summary>
internal static class Signal
{
    const float Rate = AudioOutput.SampleRate;

    /// <summary>Root mean square of one channel (0 for mono or left, 1 for right) between two times in seconds.</summary>
    public static float Rms(ReadOnlySpan<float> samples, int channels, float from, float to, int channel = 0)
    {
        int a = (int)(from * Rate), b = Math.Min((int)(to * Rate), samples.Length / channels);
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            float s = samples[i * channels + channel];
            sum += s * s;
        }
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    /// <summary>Stretches of 10 ms at least twice as loud (in energy) as the stretch before, over a floor of silence.</summary>
    public static int Onsets(ReadOnlySpan<float> samples, int channels)
    {
        int window = (int)(0.01f * Rate) * channels;
        double last = double.MaxValue;
        int onsets = 0;
        for (int start = 0; start + window <= samples.Length; start += window)
        {
            double e = 1e-6;
            for (int i = start; i < start + window; i++) e += samples[i] * samples[i];
            if (e > 2 * last) onsets++;
            last = e;
        }
        return onsets;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>The frequency in <paramref name="lo"/>..<paramref name="hi"/> Hz (1 Hz steps) with the most energy in a mono stretch.</summary>
    public static float StrongestFrequency(ReadOnlySpan<float> mono, float from, float to, float lo, float hi)
    {
        int a = (int)(from * Rate), b = Math.Min((int)(to * Rate), mono.Length);
        float best = lo;
        double bestPower = -1;
        for (float f = lo; f <= hi; f += 1f)
        {
            // Goertzel's recurrence: the power of one frequency bin without a whole transform.
            double w = 2 * Math.PI * f / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = a; i < b; i++)
            {
                double s0 = mono[i] + c * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }
        return best;
    }
}

internal static class Spectrum
{
    const float Rate = AudioOutput.SampleRate;

    /// <summary>Power of a mono signal between each band's Lo and Hi, in Hz, from transforms of 4096-sample windows.</summary>
    public static double[] BandPowers(ReadOnlySpan<float> mono, params (float Lo, float Hi)[] bands)
    {
        const int n = 4096;
        var re = new double[n];
        var im = new double[n];
        var power = new double[bands.Length];
        for (int start = 0; start + n <= mono.Length; start += n)
        {
            for (int i = 0; i < n; i++)
            {
                // Hann window: leaks little of one band into the next.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = mono[start + i] * w;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double f = k * Rate / n, p = re[k] * re[k] + im[k] * im[k];
                for (int b = 0; b < bands.Length; b++) if (f >= bands[b].Lo && f < bands[b].Hi) power[b] += p;
            }
        }
        return power;
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
