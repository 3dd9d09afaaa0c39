/*
 * Checks the synthesised sounds as plain sample data, without a mixer. One group of tests takes
 * finished clips from the shared SoundBank, looked up through Clip where a theory passes a name,
 * and measures their length, pitch and loudness with Signal. The other builds small sounds with
 * SynthBuffer and Envelope, whose right answers can be worked out by hand. Measuring windows are
 * mostly set inside a sound, away from its attack and closing fade, so changing a sound's length
 * can mean moving its windows.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The synthesised sounds: their length, pitch and the shape of their loudness over time.</summary>
public class SynthesisTests
{
    static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Columns are attack, decay, sustain, the time sampled and the level expected, for a note of
    /// 0.5 s. The closing fade takes the last 5 ms, so 0.4975 s is its middle. At 0.45 s nearly
    /// nine decay times have passed, leaving about 0.0001 above the sustain, which the rounding to
    /// three decimals hides.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.1f, 0f, 0f, 0f)]
    [InlineData(0.01f, 0.1f, 0f, 0.005f, 0.5f)]        // half-way up the attack
    [InlineData(0.01f, 0.1f, 0f, 0.01f, 1f)]
    [InlineData(0.01f, 0.1f, 0f, 0.11f, 0.3678794f)]   // one decay time after the attack: 1/e
    [InlineData(0.01f, 0.05f, 0.4f, 0.45f, 0.4f)]      // the sustain holds once the decay is over
    [InlineData(0.01f, 0f, 1f, 0.4975f, 0.5f)]         // half-way through the closing fade
    [InlineData(0.01f, 0.1f, 0f, 0.5f, 0f)]            // silent from the note's end
    public void Envelope_RisesStraightFallsByItsTimeConstantAndFadesOut_WhenSampledAcrossANote(float attack, float decay, float sustain, float t, float expected)
    {
        var env = new Envelope(attack, decay, sustain);
        Assert.Equal(expected, env.Level(t, 0.5f), 3);
    }

    /// <summary>
    /// Each name has to be known to Clip and equal the clip's own Name, so a new effect needs an
    /// entry in both places.
    /// </summary>
    public static TheoryData<string, float> Lengths => new()
    {
        { "Ready", 0.22f }, { "Go", 0.5f }, { "Pickup", 0.32f }, { "GliderOpen", 0.38f }, { "GliderClose", 0.38f },
        { "Landing", 0.3f }, { "Boost", 0.5f }, { "Click", 0.045f }, { "Fail", 1.54f }, { "Finish", 1.46f }, { "FinishFirst", 1.46f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Effect_LastsItsDesignedLength_AndStaysWithinFullScale(string name, float seconds)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(seconds, clip.Seconds, 3);
        float peak = Signal.Peak(clip.Samples);
        // The lower bound catches an effect that came out too faint, the upper one keeps it short
        // of full scale.
        Assert.InRange(peak, 0.5f, 0.96f);
        // Every effect ends in silence, so stopping it at its end never clicks.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, name + " ends on " + clip.Samples[^1]);
    }

    [Theory]
    [InlineData("Ready", SoundBank.ReadyPitch)]
    [InlineData("Go", SoundBank.ReadyPitch * 2f)]
    [InlineData("Pickup", SoundBank.PickupPitch)]
    public void Beep_SoundsAtItsPitch_WhenItsSpectrumIsMeasured(string name, float pitch)
    {
        var clip = Clip(name);
        // Leaves out the first 5 ms and the last fifth, where the attack and the dying tail would
        // blur the pitch.
        float found = Signal.StrongestFrequency(clip.Samples, 0.005f, clip.Seconds * 0.8f, 200f, 4000f);
        // Two percent either way is well under a semitone, which is about six.
        Assert.InRange(found, pitch * 0.98f, pitch * 1.02f);
    }

    [Fact]
    public void GoBeep_IsLongerAndAnOctaveAboveTheReadyBeep()
    {
        Assert.True(Bank.Go.Seconds > Bank.Ready.Seconds * 2f);
        // Both beeps are measured over the same window, which ends before the ready beep's 0.22 s
        // are up.
        float ready = Signal.StrongestFrequency(Bank.Ready.Samples, 0.01f, 0.15f, 300f, 2000f);
        float go = Signal.StrongestFrequency(Bank.Go.Samples, 0.01f, 0.15f, 300f, 2000f);
        // An octave is a ratio of 2, and the range allows 1.5 percent either way.
        Assert.InRange(go / ready, 1.97f, 2.03f);
    }

    [Theory]
    [InlineData("Pickup")]
    [InlineData("Landing")]
    [InlineData("Click")]
    public void Strike_PeaksAtOnceAndDiesAway_WhenItsLoudnessIsFollowed(string name)
    {
        var clip = Clip(name);
        // Thirds of the clip's own length let one rule serve both the 45 ms click and the 0.32 s
        // pickup.
        float third = clip.Seconds / 3f;
        float early = Signal.Rms(clip.Samples, 1, 0f, third);
        float middle = Signal.Rms(clip.Samples, 1, third, 2f * third);
        float late = Signal.Rms(clip.Samples, 1, 2f * third, clip.Seconds);
        Assert.True(early > 3f * middle && middle > late, $"{name}: {early} {middle} {late}");
        // The loudest moment lies in the first 15 ms.
        int peakAt = 0;
        // The comparison is strict, so the first of several equal peaks counts. The limit of 15 ms
        // is 720 frames.
        for (int i = 0; i < clip.Samples.Length; i++) if (MathF.Abs(clip.Samples[i]) > MathF.Abs(clip.Samples[peakAt])) peakAt = i;
        Assert.True(peakAt < 0.015f * AudioOutput.SampleRate, name + " peaks at frame " + peakAt);
    }

    [Fact]
    public void GliderOpen_SwellsBeforeItFades_WhileTheCloseStartsAtOnce()
    {
        var open = Bank.GliderOpen;
        // An opening that began at full strength would fail: the stretch from 100 ms must be over
        // twice as loud as the first 20 ms.
        Assert.True(Signal.Rms(open.Samples, 1, 0.1f, 0.15f) > 2f * Signal.Rms(open.Samples, 1, 0f, 0.02f));
        var close = Bank.GliderClose;
        Assert.True(Signal.Rms(close.Samples, 1, 0.02f, 0.07f) > Signal.Rms(close.Samples, 1, 0.25f, 0.35f));
    }

    [Fact]
    public void WinnersFanfare_IsBrighterThanTheOtherPlaces()
    {
        // Brightness: the share of the sound's energy that the first difference (a crude high-pass) keeps.
        static float Brightness(SoundClip c)
        {
            double all = 0, high = 0;
            // Starts at 1 because each difference needs the sample before it.
            for (int i = 1; i < c.Samples.Length; i++)
            {
                all += c.Samples[i] * c.Samples[i];
                float d = c.Samples[i] - c.Samples[i - 1];
                high += d * d;
            }
            // Dividing by the energy cancels loudness. The ratio grows with frequency: for a low
            // pure tone, an octave up gives about four times as much.
            return (float)(high / all);
        }
        Assert.True(Brightness(Bank.FinishFirst) > 1.5f * Brightness(Bank.Finish));
    }

    [Fact]
    public void Tone_OfAGivenPitchAndGain_HasThatPitchAndTheSineLoudness()
    {
        var b = new SynthBuffer(1f);
        b.Tone(0f, 1f, 440f, Waveform.Sine, new Envelope(0.01f, 0f, 1f), 0.5f);
        var clip = b.ToClip("test");
        Assert.Equal(48000, clip.Frames);
        Assert.Equal(440f, Signal.StrongestFrequency(clip.Samples, 0.1f, 0.9f, 100f, 2000f), 0);
        // A sine's RMS is its peak over √2, here about 0.354. The window stays clear of the attack
        // and the closing fade.
        Assert.Equal(0.5f / MathF.Sqrt(2f), Signal.Rms(clip.Samples, 1, 0.1f, 0.9f), 2);
    }

    [Fact]
    public void Tone_GlidesFromItsStartToItsEndPitch()
    {
        var b = new SynthBuffer(1f);
        b.Tone(0f, 1f, 200f, Waveform.Sine, new Envelope(0.01f, 0f, 1f), 0.5f, endFrequency: 800f);
        var s = b.ToClip("glide").Samples;
        // The pitch is already climbing within this tenth of a second, so the range reaches above
        // 200. In the last tenth it is still arriving, so that range starts well below 800.
        Assert.InRange(Signal.StrongestFrequency(s, 0f, 0.1f, 100f, 1000f), 190f, 230f);
        Assert.InRange(Signal.StrongestFrequency(s, 0.9f, 1f, 100f, 1000f), 700f, 810f);
    }

    [Fact]
    public void LoopingBuffer_WrapsALateNotesTailToItsStart_AndAPlainOneCutsIt()
    {
        var loop = new SynthBuffer(1f, channels: 2, loop: true);
        var plain = new SynthBuffer(1f, channels: 2);
        // The note runs from 0.9 to 1.2 s in a buffer of one second, so 0.2 s hang over the end.
        // In the loop they must land at 0 to 0.2 s, and the window from 0.02 to 0.18 s lies inside
        // that.
        foreach (var b in new[] { loop, plain }) b.Tone(0.9f, 0.3f, 440f, Waveform.Sine, new Envelope(0.01f, 0f, 1f), 0.5f, pan: -1f);
        var l = loop.ToClip("l").Samples;
        var p = plain.ToClip("p").Samples;
        Assert.True(Signal.Rms(l, 2, 0.02f, 0.18f) > 0.3f);
        // Exactly zero: the plain buffer drops the overhang, and nothing else was written there.
        Assert.Equal(0f, Signal.Rms(p, 2, 0.02f, 0.18f));
        // Panned hard left: nothing on the right.
        Assert.Equal(0f, Signal.Rms(l, 2, 0.9f, 1f, channel: 1), 4);
    }

    /// <summary>
    /// Theory rows can carry a name but not a clip, so the name is resolved here. An unknown one
    /// throws, so a mistyped row fails instead of testing another sound.
    /// </summary>
    static SoundClip Clip(string name) => name switch
    {
        "Ready" => Bank.Ready,
        "Go" => Bank.Go,
        "Pickup" => Bank.Pickup,
        "GliderOpen" => Bank.GliderOpen,
        "GliderClose" => Bank.GliderClose,
        "Landing" => Bank.Landing,
        "Boost" => Bank.Boost,
        "Click" => Bank.Click,
        "Fail" => Bank.Fail,
        "Finish" => Bank.Finish,
        "FinishFirst" => Bank.FinishFirst,
        _ => throw new ArgumentException(name),
    };
}
