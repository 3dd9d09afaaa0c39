using Skyslope.Desktop.Audio;

namespace Skyslope.Desktop.Tests;

/// <summary>The hand-over from the game's thread to the device's: a short queue first, silence when dry, no long lag.</summary>
public sealed class AudioRingTests
{
    static float[] Frames(int count, float value)
    {
        var f = new float[count * 2];
        Array.Fill(f, value);
        return f;
    }

    [Fact]
    public void Reader_WaitsForItsQueue_ThenPlaysInOrder_AndFillsADryPatchWithSilence()
    {
        var ring = new AudioRing(1024, prebufferFrames: 100, maxQueuedFrames: 1000);
        var into = new float[2 * 64];
        ring.Write(Frames(60, 0.5f));
        ring.Read(into);
        Assert.All(into, s => Assert.Equal(0f, s));

        ring.Write(Frames(60, 0.25f));
        ring.Read(into);
        Assert.All(into.AsSpan(0, 120).ToArray(), s => Assert.Equal(0.5f, s));
        Assert.All(into.AsSpan(120).ToArray(), s => Assert.Equal(0.25f, s));

        // 56 frames left for 64 asked: the rest is silence, and the reader waits for a queue again.
        ring.Read(into);
        Assert.Equal(0.25f, into[2 * 55]);
        Assert.Equal(0f, into[2 * 56]);
        Assert.Equal(8, ring.Underruns);
        ring.Write(Frames(50, 1f));
        ring.Read(into);
        Assert.All(into, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Reader_SkipsTheOldest_WhenMoreQueuedThanItAllows_AndTheWriterDropsWhatDoesNotFit()
    {
        var ring = new AudioRing(256, prebufferFrames: 10, maxQueuedFrames: 100);
        ring.Write(Frames(150, 0.1f));
        ring.Write(Frames(150, 0.9f)); // only 106 fit
        var into = new float[2 * 100];
        ring.Read(into);
        // 256 queued, 100 allowed: the reader jumped to the newest 100, all of the second write.
        Assert.All(into, s => Assert.Equal(0.9f, s));
    }

    [Fact]
    public void ConstructingWithACapacityThatIsNoPowerOfTwo_IsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioRing(1000, 10, 100));
    }
}
