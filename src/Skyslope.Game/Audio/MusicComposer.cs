namespace Skyslope.Game;

/// <summary>
/// Writes the game's two music loops in code: a driving minor-key track for the race and a slow, warm one for the
/// menus and cards. Each is eight bars rendered once into a seamless stereo loop.
/// </summary>
public static class MusicComposer
{
    /// <summary>Tempo of the race loop, beats a minute.</summary>
    public const float RaceTempo = 128f;

    /// <summary>Tempo of the menu loop, beats a minute.</summary>
    public const float MenuTempo = 84f;

    const int Bars = 8;

    /// <summary>Eight bars of A minor at 128 beats a minute: kick, clap, hats, bass, pad and an arpeggio.</summary>
    public static SoundClip RaceLoop()
    {
        float beat = 60f / RaceTempo;
        float bar = beat * 4f;
        var b = new SynthBuffer(bar * Bars, channels: 2, loop: true);
        // Am F C G | Am F C E: the last bar's major chord leans back into the first.
        int[] roots = [45, 41, 48, 43, 45, 41, 48, 40];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62], [57, 60, 64], [53, 57, 60], [55, 60, 64], [56, 59, 64]];
        int[] arpeggio = [0, 1, 2, 1, 2, 0, 1, 2];
        for (int m = 0; m < Bars; m++)
        {
            float at = m * bar;
            for (int q = 0; q < 4; q++)
            {
                float t = at + q * beat;
                b.Tone(t, 0.3f, 150f, Waveform.Sine, new Envelope(0.002f, 0.07f), 0.9f, endFrequency: 45f);
                if (q % 2 == 1)
                {
                    b.Noise(t, 0.22f, new Envelope(0.001f, 0.06f), 0.35f, 5000f, 1500f, seed: (uint)(100 + m * 4 + q));
                    b.Tone(t, 0.15f, 200f, Waveform.Triangle, new Envelope(0.001f, 0.035f), 0.25f, endFrequency: 140f);
                }
            }
            for (int e = 0; e < 16; e++)
            {
                float t = at + e * beat * 0.25f;
                float level = e % 4 == 2 ? 0.16f : 0.06f;
                b.Noise(t, 0.05f, new Envelope(0.001f, 0.012f), level, 7000f, highPass: true, pan: e % 2 == 0 ? -0.3f : 0.3f, seed: (uint)(500 + m * 16 + e));
            }
            for (int e = 0; e < 8; e++)
            {
                int note = roots[m] + (e % 4 == 3 ? 12 : 0);
                b.Tone(at + e * beat * 0.5f, beat * 0.45f, SoundBank.Note(note), Waveform.Saw, new Envelope(0.004f, 0.12f, 0.35f), 0.32f, cutoff: 650f);
            }
            var chord = chords[m];
            for (int n = 0; n < chord.Length; n++)
                b.Tone(at, bar, SoundBank.Note(chord[n]), Waveform.Saw, new Envelope(0.25f, 1.2f, 0.55f), 0.07f, pan: (n - 1) * 0.5f, cutoff: 1300f, vibrato: 0.002f);
            // The arpeggio comes in for the second half, an octave up in its last two bars.
            if (m >= 4)
            {
                int lift = m >= 6 ? 24 : 12;
                for (int s = 0; s < 16; s++)
                {
                    int note = chord[arpeggio[s % arpeggio.Length]] + lift;
                    b.Tone(at + s * beat * 0.25f, beat * 0.24f, SoundBank.Note(note), Waveform.Square, new Envelope(0.002f, 0.06f, 0.2f), 0.07f, pan: 0.25f, cutoff: 3200f);
                }
            }
        }
        b.Normalize(0.8f);
        return b.ToClip("RaceMusic");
    }

    /// <summary>Eight bars of C major sevenths at 84 beats a minute: a soft pad, a round bass and a bell melody.</summary>
    public static SoundClip MenuLoop()
    {
        float beat = 60f / MenuTempo;
        float bar = beat * 4f;
        var b = new SynthBuffer(bar * Bars, channels: 2, loop: true);
        int[] roots = [36, 45, 41, 43, 36, 45, 41, 43];
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        // Beats (in eighths) and chord tones of the bell line, varied between the two halves.
        int[] bellAt = [0, 3, 4, 6];
        int[][] bellTone = [[3, 2, 1, 2], [2, 3, 1, 0]];
        for (int m = 0; m < Bars; m++)
        {
            float at = m * bar;
            var chord = chords[m % 4];
            for (int n = 0; n < chord.Length; n++)
            {
                float pan = (n - 1.5f) * 0.4f;
                b.Tone(at, bar * 1.05f, SoundBank.Note(chord[n]), Waveform.Triangle, new Envelope(0.6f, 2.5f, 0.5f), 0.08f, pan: pan, cutoff: 1500f, vibrato: 0.003f);
                b.Tone(at, bar * 1.05f, SoundBank.Note(chord[n] + 12), Waveform.Sine, new Envelope(0.9f, 2.5f, 0.4f), 0.025f, pan: -pan);
            }
            b.Tone(at, bar, SoundBank.Note(roots[m]), Waveform.Sine, new Envelope(0.05f, 1.6f, 0.45f), 0.3f);
            b.Tone(at, bar, SoundBank.Note(roots[m] + 12), Waveform.Triangle, new Envelope(0.05f, 1.0f, 0.3f), 0.06f, cutoff: 600f);
            var tones = bellTone[m / 4];
            for (int k = 0; k < bellAt.Length; k++)
            {
                int note = chord[tones[k]] + 12;
                float t = at + bellAt[k] * beat * 0.5f;
                b.Tone(t, 1.4f, SoundBank.Note(note), Waveform.Sine, new Envelope(0.003f, 0.45f), 0.14f, pan: k % 2 == 0 ? -0.35f : 0.35f);
                b.Tone(t, 0.6f, SoundBank.Note(note) * 3f, Waveform.Sine, new Envelope(0.002f, 0.12f), 0.03f);
            }
            for (int e = 0; e < 8; e++)
                b.Noise(at + e * beat * 0.5f, 0.08f, new Envelope(0.01f, 0.02f), e % 2 == 1 ? 0.035f : 0.015f, 8000f, highPass: true, pan: 0.2f, seed: (uint)(900 + m * 8 + e));
        }
        b.Normalize(0.7f);
        return b.ToClip("MenuMusic");
    }
}
