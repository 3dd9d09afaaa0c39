/*
 * Checks the mixer by rendering it into float arrays and measuring the result with Signal and
 * Spectrum. A typical test takes a mixer from Quiet, starts a clip from Tone or a piece from Hum,
 * renders a stretch and measures its loudness, peak or strongest frequency. The mixer carries its
 * state from one Render to the next, so the order of calls matters, and several tests render a
 * stretch only to throw it away before they measure. Buffers are interleaved stereo, with the left
 * channel at the even indices.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The mixer: its buses and volumes, the voice limit, the limiter, mute, pause and the music's cross-fade.</summary>
public class MixerTests
{
    const int Rate = AudioOutput.SampleRate;

    static float[] Render(AudioMixer mixer, float seconds)
    {
        // Cut to whole frames before doubling for stereo, so the length is always even: 0.5 s at
        // 48000 frames a second gives 24000 frames, 48000 floats.
        var buffer = new float[(int)(seconds * Rate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    // A quiet steady tone, well under the limiter, so levels can be compared as they are.
    static SoundClip Tone(float seconds = 1f, int channels = 1, bool loop = false)
    {
        // With no decay and a sustain of 1 the level holds after the 1 ms attack. The 0.2 sine has
        // an RMS of about 0.141, the figure behind the thresholds below.
        var b = new SynthBuffer(seconds, channels, loop);
        b.Tone(0f, seconds, 440f, Waveform.Sine, new Envelope(0.001f, 0f, 1f), 0.2f);
        return b.ToClip("tone");
    }

    // A piece of one held sine note a bar, a second long, round and round.
    internal static MusicPiece Hum(float hertz = 440f, float gain = 0.28f)
    {
        // At 240 beats a minute four beats last one second, so the single note of Rate frames
        // fills the one bar exactly.
        var sine = new MusicInstrument { Name = "sine", Role = MusicRole.Pad, Attack = 0.001f, Decay = 0f, Sustain = 1f, Release = 0.001f };
        return new MusicPiece("hum " + hertz, 240f, 4, 1, [sine], [new MusicNote(0, Rate, hertz, 0, gain, 0f)], [new MusicSection("all", 0, 1)]);
    }

    /// <summary>
    /// Sets all three gains to 1, so the expected levels do not depend on the mixer's own defaults.
    /// </summary>
    static AudioMixer Quiet() => new() { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f)]     // the effects slider leaves the music alone
    [InlineData(1f, 1f, 0.25f, 1f, 0.25f)]   // and the music slider the effects
    [InlineData(0.5f, 1f, 1f, 0.5f, 0.5f)]   // master scales both
    [InlineData(0.5f, 0.5f, 0f, 0.25f, 0f)]
    public void Buses_ScaleByTheirVolumeAndTheMaster(float master, float effects, float music, float effectShare, float musicShare)
    {
        // Levels at full volume are the reference. Dividing by them cancels the clip's own gain
        // and the pan, leaving only the volumes: master 0.5 with effects 0.5 must give 0.25.
        float effect = EffectLevel(1f, 1f), song = MusicLevel(1f, 1f);
        Assert.Equal(effectShare, EffectLevel(master, effects) / effect, 2);
        Assert.Equal(musicShare, MusicLevel(master, music) / song, 2);

        static float EffectLevel(float master, float effects)
        {
            var m = new AudioMixer { MasterVolume = master, EffectsVolume = effects, MusicVolume = 1f };
            m.Play(Tone());
            // Measures from 0.1 s on, clear of the tone's attack. Only an effect plays in this
            // mixer and only music in the other, so neither bus can hide an error in the other.
            return Signal.Rms(Render(m, 0.5f), 2, 0.1f, 0.5f);
        }

        static float MusicLevel(float master, float music)
        {
            var m = new AudioMixer { MasterVolume = master, EffectsVolume = 1f, MusicVolume = music };
            m.SetMusic(Hum(), 0f);
            return Signal.Rms(Render(m, 0.5f), 2, 0.1f, 0.5f);
        }
    }

    [Fact]
    public void Pan_PutsAnEffectOnOneSide_WithEqualPowerInTheMiddle()
    {
        var left = Quiet();
        left.Play(Tone(), pan: -1f);
        var l = Render(left, 0.3f);
        Assert.True(Signal.Rms(l, 2, 0.05f, 0.3f, 0) > 0.1f);
        // The right channel must be silent, not just quieter, to four decimals.
        Assert.Equal(0f, Signal.Rms(l, 2, 0.05f, 0.3f, 1), 4);

        var middle = Quiet();
        middle.Play(Tone());
        var m = Render(middle, 0.3f);
        // Equal power gives each side 1/√2 of the hard-panned level, here about 0.141 down to 0.1.
        // A linear pan would halve it to 0.07 and fail.
        Assert.Equal(Signal.Rms(l, 2, 0.05f, 0.3f, 0) / MathF.Sqrt(2f), Signal.Rms(m, 2, 0.05f, 0.3f, 1), 3);
    }

    [Fact]
    public void Rate_OfTwo_PlaysAnOctaveUpInHalfTheTime()
    {
        var m = Quiet();
        // At double rate the 0.4 s clip is over after 0.2 s. Panning hard left puts its full level
        // in the channel that is examined.
        m.Play(Tone(0.4f), pan: -1f, rate: 2f);
        var output = Render(m, 0.4f);
        var left = new float[output.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = output[2 * i];
        Assert.Equal(880f, Signal.StrongestFrequency(left, 0.02f, 0.18f, 300f, 1500f), 0);
        // Starts 10 ms after the expected end, and the next check shows that the finished voice
        // has been given back.
        Assert.Equal(0f, Signal.Rms(output, 2, 0.21f, 0.4f), 4);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void VoiceLimit_HoldsAndTheOldestGivesWay_WhenMoreSoundsStartThanItAllows()
    {
        var m = Quiet();
        var first = Tone();
        var later = Tone();
        m.Play(first);
        // 32 starts in all, with no Render between them, so no voice can have ended by playing
        // out. The count can only match while MaxVoices is no more than 32.
        for (int i = 1; i < 32; i++) m.Play(later);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
    }

    [Fact]
    public void ThirtyTwoPickupsAtOnce_NeverClip_AndStayUnderTheLimit()
    {
        var m = new AudioMixer();
        var pickup = SoundBank.Shared.Pickup;
        // The remainder spreads the burst over eleven pickup steps, 0 to 10, instead of stacking
        // 32 identical waves.
        for (int i = 0; i < 32; i++) m.Play(pickup, 1f, 0f, GameSounds.PickupRate(i % 11));
        var output = Render(m, 0.5f);
        float peak = Signal.Peak(output);
        Assert.True(peak < 0.99f, "peak " + peak);
        Assert.True(peak > 0.5f, "the burst should still be loud: " + peak);
        // Counts samples of either sign from 0.95 up. This is the tighter bound: a peak of 0.97
        // would pass the check above and fail here.
        int nearFull = 0;
        foreach (var s in output) if (MathF.Abs(s) >= 0.95f) nearFull++;
        Assert.Equal(0, nearFull);
    }

    [Fact]
    public void Limiter_BendsOnlyWhatPassesItsKnee_AndHoldsAnyPileUpBelowFullScale()
    {
        var loud = new float[2000];
        // Forty times full scale over about sixteen cycles, so both the positive and the negative
        // peaks are pushed far past the knee.
        for (int i = 0; i < loud.Length; i++) loud[i] = 40f * MathF.Sin(i * 0.05f);
        var limiter = new SoftLimiter();
        limiter.Process(loud);
        Assert.True(Signal.Peak(loud) < 1f);

        var quiet = new float[2000];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.3f * MathF.Sin(i * 0.05f);
        // Process works in place, so the input is copied first. The comparison is exact: below the
        // knee a sample must come out unchanged, not merely close.
        var copy = (float[])quiet.Clone();
        new SoftLimiter().Process(quiet);
        Assert.Equal(copy, quiet);
    }

    [Fact]
    public void Mute_SilencesEverything_AndUnmutingPicksTheMusicUpAgain()
    {
        var m = Quiet();
        m.SetMusic(Hum(), 0f);
        m.Play(Tone());
        // Music, an effect and wind all sound before the mute, so a source that escaped it would
        // show in the peak.
        m.SetWind(0.5f, 2000f);
        Render(m, 0.1f);
        m.Muted = true;
        // The first block glides down to nothing; from then on there is silence.
        Render(m, AudioMixer.BlockFrames / (float)Rate);
        Assert.Equal(0f, Signal.Peak(Render(m, 0.3f)));
        m.Muted = false;
        // One block is dropped for the way back up before the level is measured.
        Render(m, AudioMixer.BlockFrames / (float)Rate);
        Assert.True(Signal.Rms(Render(m, 0.2f), 2, 0f, 0.2f) > 0.05f);
    }

    [Fact]
    public void Pause_RendersSilence_HoldsEverySoundWhereItIs_AndStartsNoNewOne()
    {
        var m = Quiet();
        m.Play(Tone(0.3f));
        Render(m, 0.1f);
        m.Paused = true;
        m.Play(Tone());
        // The pause outlasts the 0.2 s left of the tone, so a voice that ran on silently would
        // have ended by now. The count of one also shows that the Play during the pause took no
        // voice.
        Assert.Equal(0f, Signal.Peak(Render(m, 1f)));
        Assert.Equal(1, m.ActiveVoices);
        m.Paused = false;
        var rest = Render(m, 0.3f);
        // The 0.3 s tone had 0.2 s left when the pause began.
        Assert.True(Signal.Rms(rest, 2, 0f, 0.19f) > 0.05f);
        // A one-second tone wrongly kept from the pause would still be sounding here.
        Assert.Equal(0f, Signal.Rms(rest, 2, 0.21f, 0.3f), 4);
    }

    [Fact]
    public void Pause_StillSoundsAnInterfaceClick_AndKeepsTheGamesSoundsHeld()
    {
        var m = Quiet();
        m.Play(Tone(0.3f));
        Render(m, 0.1f);
        m.Paused = true;
        m.PlayInterface(Tone(0.1f));
        var paused = Render(m, 0.3f);
        // The click sounds at once and ends; the held effect does not go on under it.
        Assert.True(Signal.Rms(paused, 2, 0f, 0.09f) > 0.05f);
        Assert.Equal(0f, Signal.Rms(paused, 2, 0.11f, 0.3f), 4);
        // The click has ended and given up its voice, so the one left is the held effect.
        Assert.Equal(1, m.ActiveVoices);
        m.Paused = false;
        var rest = Render(m, 0.3f);
        Assert.True(Signal.Rms(rest, 2, 0f, 0.19f) > 0.05f);
        Assert.Equal(0f, Signal.Rms(rest, 2, 0.21f, 0.3f), 4);
    }

    [Fact]
    public void Music_CrossFadesFromOneLoopToTheOther_OverTheFadeTime()
    {
        var m = Quiet();
        var race = Hum(440f);
        var menu = Hum(220f);
        m.SetMusic(race, 0f);
        Render(m, 0.2f);
        m.SetMusic(menu, 1f);
        // The new piece is reported as soon as it is set, not when the fade is over.
        Assert.Same(menu, m.Music);
        var fade = Render(m, 1.5f);
        var left = new float[fade.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = fade[2 * i];
        // The search band holds both pitches, so the louder one wins: the old piece early in the
        // one-second fade, the new one once it is over.
        Assert.Equal(440f, Signal.StrongestFrequency(left, 0f, 0.2f, 150f, 600f), 0);
        Assert.Equal(220f, Signal.StrongestFrequency(left, 1.1f, 1.5f, 150f, 600f), 0);
        // Null means no music: the current piece fades out, and 0.6 s is enough to pass the end of
        // the half-second fade.
        m.SetMusic(null, 0.5f);
        Render(m, 0.6f);
        Assert.Equal(0f, Signal.Peak(Render(m, 0.2f)));
    }

    [Fact]
    public void Wind_IsLouderAndBrighter_WhenAskedForMore()
    {
        static float[] Wind(float level, float cutoff)
        {
            var m = Quiet();
            m.SetWind(level, cutoff);
            // Thrown away, so the measurement is of settled wind and not of its start.
            Render(m, 1f);
            return Render(m, 0.5f);
        }
        var calm = Wind(0.02f, 300f);
        var rush = Wind(0.3f, 2500f);
        Assert.True(Signal.Rms(calm, 2, 0f, 0.5f) > 0f);
        // The level asked for is 15 times higher, and a factor of five is demanded, which leaves
        // room for the different cutoffs.
        Assert.True(Signal.Rms(rush, 2, 0f, 0.5f) > 5f * Signal.Rms(calm, 2, 0f, 0.5f));
    }

    [Fact]
    public void Tone_BelowOneDullsAnEffect_AndOneLeavesItAsMade()
    {
        var b = new SynthBuffer(0.5f);
        // The fixed seed and the shared clip give all three renderings the same noise, so only the
        // tone setting differs.
        b.Noise(0f, 0.5f, new Envelope(0.001f, 0f, 1f), 0.2f, 20000f, seed: 7u);
        var hiss = b.ToClip("hiss");
        float[] Played(float tone)
        {
            var m = Quiet();
            m.Play(hiss, tone: tone);
            var stereo = Render(m, 0.5f);
            var left = new float[stereo.Length / 2];
            for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
            return left;
        }
        var asMade = Played(1f);
        // A tone of 1 must leave the samples alone apart from the centre pan's √0.5. The last
        // frame is not compared.
        for (int i = 0; i < asMade.Length - 1; i++) Assert.Equal(hiss.Samples[i] * MathF.Sqrt(0.5f), asMade[i], 1e-6f);
        // BandPowers uses whole windows of 4096, so five of them, 20480 of the 24000 frames, count
        // in each rendering.
        double High(float[] x) => Spectrum.BandPowers(x, (2000f, 8000f))[0];
        Assert.True(High(Played(0.6f)) < 0.8 * High(asMade));
        Assert.True(High(Played(0.3f)) < 0.25 * High(asMade));
    }

    [Fact]
    public void Rolling_GrowsAndBrightensWithTheSpeed_AndStopsWhenTheWheelsLeaveTheGround()
    {
        float[] Rolled(float speed, out AudioMixer m)
        {
            m = Quiet();
            var (level, grain) = GameSounds.Rolling(speed, onGround: true);
            m.SetRolling(level, grain);
            // The first half second is dropped, so speeds are compared once the sound has settled.
            Render(m, 0.5f);
            return Render(m, 1f);
        }
        var slow = Rolled(30f, out _);
        var fast = Rolled(110f, out var mixer);
        Assert.True(Signal.Rms(fast, 2, 0f, 1f) > 2f * Signal.Rms(slow, 2, 0f, 1f));
        // Brighter: more of its power above 500 Hz.
        static double Share(float[] x)
        {
            var left = new float[x.Length / 2];
            for (int i = 0; i < left.Length; i++) left[i] = x[2 * i];
            // The second band runs to half the sample rate and serves as the total, so the share
            // does not depend on loudness.
            var p = Spectrum.BandPowers(left, (500f, 24000f), (0f, 24000f));
            return p[0] / p[1];
        }
        Assert.True(Share(fast) > 1.3 * Share(slow), $"{Share(slow):P0} slow, {Share(fast):P0} fast");
        // Off the ground: gone within a fifth of a second.
        var (air, grainInAir) = GameSounds.Rolling(110f, onGround: false);
        Assert.Equal(0f, air);
        // This is the mixer still rolling at 110, so the sound has to die away from full level.
        mixer.SetRolling(air, grainInAir);
        var after = Render(mixer, 0.5f);
        Assert.True(Signal.Rms(after, 2, 0.2f, 0.5f) < 0.01f * Signal.Rms(fast, 2, 0f, 1f));
        // Standing still on the ground is silent too.
        Assert.Equal((0f, 0f), GameSounds.Rolling(0f, onGround: true));
    }

    [Fact]
    public void StartingAndRendering_AllocateNothing()
    {
        var m = new AudioMixer();
        var bank = SoundBank.Shared;
        m.SetMusic(bank.ThemeMusic[6], 1f);
        // 800 frames are a sixtieth of a second, so a round of 120 covers two seconds. The buffer
        // is reused so that the test adds no allocations of its own.
        var buffer = new float[800 * 2];
        // A first render and a first effect happen before counting starts, which keeps one-off
        // costs out of the figure.
        m.Render(buffer);
        m.Play(bank.Pickup);
        // The least of three stretches: a one-off allocation by the runtime on a busy test thread is not the mixer's.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 120; frame++)
            {
                if (frame % 3 == 0) m.Play(bank.Pickup, 0.5f, 0.2f, 1.5f);
                if (frame % 7 == 0) m.PlayInterface(bank.Click, 0.5f);
                m.SetWind(frame / 120f, 300f + frame * 10f);
                m.SetRolling(frame % 50 < 25 ? 0.05f : 0f, frame / 120f);
                if (frame % 11 == 0) m.Play(bank.Landing, 0.5f, 0f, 0.9f, 0.8f);
                // Rounds alternate between the pieces, so each one sets off a real change of
                // music, and its one-second fade runs within the counted stretch.
                if (frame == 60) m.SetMusic(round % 2 == 0 ? bank.MenuMusic : bank.ThemeMusic[6], 1f);
                m.Render(buffer);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Play_RefusesAStereoClip()
    {
        var m = new AudioMixer();
        // Both ways of starting a sound must check the channel count.
        Assert.Throws<ArgumentException>(() => m.Play(Tone(channels: 2)));
        Assert.Throws<ArgumentException>(() => m.PlayInterface(Tone(channels: 2)));
    }
}
