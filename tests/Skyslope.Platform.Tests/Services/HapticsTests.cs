/*
 * Checks that a haptic pulse reaches the device, the Played event and the history alike, and that
 * none of them sees it while haptics are disabled. Intensity and sharpness are brought into the
 * range 0 to 1, and each pulse is stamped with the frame it was played in. The history is bounded,
 * while PlayedCount goes on counting.
 */
namespace Skyslope.Platform.Tests;

public sealed class HapticsTests
{
    sealed class Device : IHapticsDevice
    {
        public readonly List<HapticPulse> Played = new();
        public void Play(in HapticPulse pulse) => Played.Add(pulse);
    }

    [Fact]
    public void Pulses_ArePlayedRaisedAndRecorded_OnlyWhileEnabled()
    {
        var h = new Haptics();
        var device = new Device();
        var raised = new List<HapticPulse>();
        h.Device = device;
        h.Played += raised.Add;

        h.PlayImpact(HapticImpact.Soft);
        // Both pulses played while disabled are dropped and not held back: after enabling, only
        // the new one follows the first.
        h.hapticsEnabled = false;
        h.PlayImpact(HapticImpact.Rigid);
        h.PlayTransient(1f, 1f);
        h.hapticsEnabled = true;
        // An intensity of 2 is cut to 1 and a NaN sharpness becomes 0. A transient has no preset,
        // so its impact is null.
        h.PlayTransient(2f, float.NaN);

        // An engine left current on this test thread by an earlier test stamps its frame counter.
        int frame = Engine.CurrentOrNull?.Clock.frameCount ?? 0;
        var expected = new[]
        {
            new HapticPulse(HapticImpact.Soft, 0.6f, 0.15f, frame),
            new HapticPulse(null, 1f, 0f, frame),
        };
        Assert.Equal(expected, raised);
        Assert.Equal(expected, device.Played);
        Assert.Equal(expected, h.History);
        Assert.Equal(2, h.PlayedCount);
    }

    [Theory]
    [InlineData(HapticImpact.Light)]
    [InlineData(HapticImpact.Medium)]
    [InlineData(HapticImpact.Rigid)]
    [InlineData(HapticImpact.Soft)]
    public void EveryPreset_HasAStrengthAndSharpnessInRange(HapticImpact impact)
    {
        var (i, s) = Haptics.PresetOf(impact);
        // The lower bound is above zero, so no preset may be silent. Sharpness may be zero.
        Assert.InRange(i, 0.01f, 1f);
        Assert.InRange(s, 0f, 1f);
    }

    [Fact]
    public void History_KeepsTheLatestPulses_OldestFirst()
    {
        var h = new Haptics();
        // Ten more pulses than fit, numbered from 0. Numbers 0 to 9 are pushed out, so the oldest
        // one left has intensity 10 / n and the latest (n - 1) / n.
        int n = Haptics.HistoryCapacity + 10;
        for (int k = 0; k < n; k++) h.PlayTransient(k / (float)n, 0f);
        Assert.Equal(Haptics.HistoryCapacity, h.History.Count);
        Assert.Equal(10 / (float)n, h.History[0].Intensity, 6);
        Assert.Equal((n - 1) / (float)n, h.History[^1].Intensity, 6);
        Assert.Equal(n, h.PlayedCount);
        h.ClearHistory();
        Assert.Empty(h.History);
    }

    [Fact]
    public void Pulses_CarryTheFrameTheyPlayedIn()
    {
        var host = new HeadlessHost(_ => { });
        // Three frames have run, so a pulse played before the next one carries frame 3.
        host.Run(3);
        var h = host.Engine.GetService<Haptics>();
        h.PlayImpact(HapticImpact.Light);
        Assert.Equal(3, h.History[0].Frame);
    }
}
