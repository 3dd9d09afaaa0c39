using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>An audio sink that keeps everything written to it.</summary>
internal sealed class RecordingSink : IAudioSink
{
    public readonly List<float> Samples = new();

    public int Frames => Samples.Count / 2;

    public void Write(ReadOnlySpan<float> frames)
    {
        foreach (var s in frames) Samples.Add(s);
    }

    /// <summary>Root mean square of both channels over frames <paramref name="from"/> to <paramref name="to"/>.</summary>
    public float Rms(int from, int to)
    {
        double sum = 0;
        for (int i = from * 2; i < to * 2; i++) sum += Samples[i] * Samples[i];
        return to > from ? (float)Math.Sqrt(sum / ((to - from) * 2)) : 0f;
    }
}
