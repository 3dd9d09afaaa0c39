using System.Buffers.Binary;
using Skyslope.Desktop.Audio;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>The WAV recording: a standard 48 kHz stereo 16-bit file holding exactly what was written.</summary>
public sealed class WavFileSinkTests
{
    static string TempWav() => Path.Combine(Path.GetTempPath(), "skyslope-wav-" + Guid.NewGuid().ToString("N"), "sub", "a.wav");

    [Fact]
    public void Recording_IsA48kStereo16BitFile_WithTheSamplesAndSizesInItsHeader()
    {
        string path = TempWav();
        using (var sink = WavFileSink.Create(path, new MemoryLog()))
        {
            sink.Write([0f, 0.5f, -0.5f, 1f]);
            // Out of range and non-finite samples are held to full scale and silence.
            sink.Write([2f, -3f, float.NaN, float.PositiveInfinity]);
            Assert.Equal(4, sink.Frames);
        }
        var b = File.ReadAllBytes(path);
        Assert.Equal(44 + 16, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal((uint)AudioOutput.SampleRate, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal((uint)AudioOutput.SampleRate * 4, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40)));
        short[] expected = [0, 16384, -16384, 32767, 32767, -32767, 0, 0];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
    }

    [Fact]
    public void Writing_AFramesWorthOfSound_AllocatesNothing()
    {
        string path = TempWav();
        using var sink = WavFileSink.Create(path, new MemoryLog());
        var frame = new float[800 * 2];
        // Past the file buffer's first flushes, which set themselves up once.
        for (int i = 0; i < 100; i++) sink.Write(frame);
        // The least of three stretches: a one-off allocation by the runtime on a busy test thread is not the sink's.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) sink.Write(frame);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
