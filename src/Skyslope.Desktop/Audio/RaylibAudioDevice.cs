using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Audio;

/// <summary>
/// The sound card: one raylib audio stream of 48 kHz float stereo, filled on raylib's audio thread from a ring that
/// the game's mix is written into each frame. With no device (a server, a virtual display) there is none, and the
/// game plays silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioSink, IDisposable
{
    // About 50 ms queued before sound starts: more than a frame's jitter, little enough not to be heard as lag.
    const int PrebufferFrames = 2400;
    // Beyond a fifth of a second queued (a fast-forwarded game makes sound quicker than it plays) the oldest goes.
    const int MaxQueuedFrames = 9600;
    const int RingFrames = 1 << 15;

    // The device's thread reaches the ring through this; raylib's callback carries no user pointer.
    static AudioRing? _active;

    readonly AudioRing _ring = new(RingFrames, PrebufferFrames, MaxQueuedFrames);
    AudioStream _stream;
    bool _disposed;

    RaylibAudioDevice() { }

    /// <summary>Opens the default sound device, or returns null (saying so once in the log) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // raylib reports a missing device as its own warning; ours below is the one line that matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Hush();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Info, "skyslope: no audio device; playing without sound");
            return null;
        }
        var device = new RaylibAudioDevice();
        device._stream = Raylib.LoadAudioStream(AudioOutput.SampleRate, 32, AudioOutput.Channels);
        if (!Raylib.IsAudioStreamValid(device._stream))
        {
            Raylib.CloseAudioDevice();
            log.Write(LogLevel.Info, "skyslope: the audio device refused a 48 kHz stereo stream; playing without sound");
            return null;
        }
        _active = device._ring;
        Raylib.SetAudioStreamCallback(device._stream, &Fill);
        Raylib.PlayAudioStream(device._stream);
        return device;
    }

    public void Write(ReadOnlySpan<float> frames) => _ring.Write(frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * AudioOutput.Channels);
        var ring = Volatile.Read(ref _active);
        if (ring == null) into.Clear();
        else ring.Read(into);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _active, null);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
