using System.Buffers.Binary;
using Skyslope.Platform;

namespace Skyslope.Desktop.Audio;

/// <summary>
/// Records the game's mix to a WAV file (48 kHz, stereo, 16-bit PCM) as it is made, frame by frame. The header's
/// sizes are written when the file is closed; a file cut short by a crash still holds its sound, with sizes of 0.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    const int HeaderBytes = 44;
    const short BitsPerSample = 16;

    readonly FileStream _stream;
    readonly ILog _log;
    readonly byte[] _bytes = new byte[4096 * AudioOutput.Channels * sizeof(short)];
    long _dataBytes;
    bool _failed;
    bool _disposed;

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => _dataBytes / (AudioOutput.Channels * sizeof(short));

    WavFileSink(string path, FileStream stream, ILog log)
    {
        Path = path;
        _stream = stream;
        _log = log;
        var header = new byte[HeaderBytes];
        WriteHeader(header, 0);
        _stream.Write(header);
    }

    /// <summary>Creates (or replaces) the file, making its folder if missing; an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> says why it cannot.</summary>
    public static WavFileSink Create(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new WavFileSink(path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), log);
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        if (_failed || _disposed) return;
        while (frames.Length > 0)
        {
            int n = Math.Min(frames.Length, _bytes.Length / sizeof(short));
            for (int i = 0; i < n; i++)
            {
                float s = frames[i];
                int v = float.IsFinite(s) ? (int)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue) : 0;
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * sizeof(short)), (short)v);
            }
            try
            {
                _stream.Write(_bytes, 0, n * sizeof(short));
            }
            catch (IOException e)
            {
                // A full disk stops the recording, not the game.
                _failed = true;
                _log.Write(LogLevel.Error, $"{Path}: the sound recording stopped: {e.Message}");
                return;
            }
            _dataBytes += n * sizeof(short);
            frames = frames[n..];
        }
    }

    void WriteHeader(Span<byte> h, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        const int blockAlign = AudioOutput.Channels * BitsPerSample / 8;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioOutput.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioOutput.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioOutput.SampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    /// <summary>Writes the header's sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            var header = new byte[HeaderBytes];
            WriteHeader(header, _dataBytes);
            _stream.Flush();
            _stream.Seek(0, SeekOrigin.Begin);
            _stream.Write(header);
        }
        catch (IOException e)
        {
            _log.Write(LogLevel.Error, $"{Path}: the sound recording could not be finished: {e.Message}");
        }
        finally
        {
            _stream.Dispose();
        }
    }
}
