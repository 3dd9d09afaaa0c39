namespace Skyslope.Platform;

/// <summary>A host's destination for mixed sound: a sound device's stream, a WAV file.</summary>
public interface IAudioSink
{
    /// <summary>
    /// Takes the next <paramref name="frames"/>: interleaved stereo floats (left, right) at
    /// <see cref="AudioOutput.SampleRate"/>, each within -1..1. Called on the game's thread once a frame; the span is
    /// only valid during the call.
    /// </summary>
    void Write(ReadOnlySpan<float> frames);
}

/// <summary>
/// The audio facility: where the game hands the sound it mixed each frame. The host adds its sinks before the scene
/// is built; with none (headless, <c>simulate</c>) the game does no audio work at all.
/// </summary>
public sealed class AudioOutput
{
    /// <summary>Frames a second of every sink.</summary>
    public const int SampleRate = 48000;

    /// <summary>Interleaved channels of a frame: left, right.</summary>
    public const int Channels = 2;

    readonly List<IAudioSink> _sinks = new(2);

    /// <summary>True once any sink listens.</summary>
    public bool HasSink => _sinks.Count > 0;

    /// <summary>The game starts muted (the command line's <c>--mute</c>); the game's own mute key and setting take over from there.</summary>
    public bool StartMuted { get; set; }

    /// <summary>
    /// A sink keeps what it is given (a recording to a file): every frame's time is then mixed however long the frame
    /// took, so the recording stays in step with the frames' clock across stalls. A sound device alone hears no more
    /// than a couple of seconds of a stall, which would only be mixed to be dropped.
    /// </summary>
    public bool KeepsEveryFrame { get; set; }

    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>Hands <paramref name="frames"/> (interleaved stereo) to every sink, in the order they were added.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(frames);
    }
}
