namespace Skyslope.Desktop.Audio;

/// <summary>
/// Hands the mix from the game's thread to the sound device's thread without locks: one writer, one reader, interleaved
/// stereo floats in a ring. The reader waits until a little sound is queued before it starts, so the uneven rhythm of
/// frames does not starve the device, and it skips ahead when the queue grows too long, so sound never lags far behind.
/// </summary>
sealed class AudioRing
{
    readonly float[] _samples;
    readonly int _mask;
    readonly int _prebuffer;
    readonly int _maxQueued;
    long _written; // frames, advanced by the writer only
    long _read;    // frames, advanced by the reader only
    bool _primed;

    /// <param name="capacityFrames">Power of two.</param>
    /// <param name="prebufferFrames">Frames queued before the reader starts, and again after it ran dry.</param>
    /// <param name="maxQueuedFrames">Frames the reader lets queue before it drops the oldest.</param>
    public AudioRing(int capacityFrames, int prebufferFrames, int maxQueuedFrames)
    {
        if (capacityFrames <= 0 || (capacityFrames & (capacityFrames - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacityFrames), capacityFrames, "a power of two");
        _samples = new float[capacityFrames * 2];
        _mask = capacityFrames - 1;
        _prebuffer = prebufferFrames;
        _maxQueued = Math.Min(maxQueuedFrames, capacityFrames);
    }

    /// <summary>Frames the device ran dry for (silence played in their place).</summary>
    public long Underruns { get; private set; }

    /// <summary>Writer: queues interleaved stereo; what does not fit is dropped.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        long w = _written;
        long free = (_mask + 1) - (w - Volatile.Read(ref _read));
        int n = (int)Math.Min(frames.Length / 2, free);
        for (int i = 0; i < n; i++)
        {
            int at = (int)((w + i) & _mask) * 2;
            _samples[at] = frames[2 * i];
            _samples[at + 1] = frames[2 * i + 1];
        }
        Volatile.Write(ref _written, w + n);
    }

    /// <summary>Reader: fills <paramref name="into"/> (interleaved stereo) with queued frames, silence for the rest.</summary>
    public void Read(Span<float> into)
    {
        int frames = into.Length / 2;
        long r = _read;
        long queued = Volatile.Read(ref _written) - r;
        if (!_primed && queued < _prebuffer)
        {
            into.Clear();
            return;
        }
        _primed = true;
        if (queued > _maxQueued)
        {
            r += queued - _maxQueued;
            queued = _maxQueued;
        }
        int n = (int)Math.Min(frames, queued);
        for (int i = 0; i < n; i++)
        {
            int at = (int)((r + i) & _mask) * 2;
            into[2 * i] = _samples[at];
            into[2 * i + 1] = _samples[at + 1];
        }
        if (n < frames)
        {
            into[(n * 2)..].Clear();
            Underruns += frames - n;
            _primed = false;
        }
        Volatile.Write(ref _read, r + n);
    }
}
