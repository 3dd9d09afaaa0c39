using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A finished sound: samples at the output rate, mono or interleaved stereo, each within -1..1.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        Name = name;
        Samples = samples;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Mono samples, or left and right interleaved.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds at <see cref="AudioOutput.SampleRate"/>.</summary>
    public float Seconds => Frames / (float)AudioOutput.SampleRate;

    public override string ToString() => Name;
}
