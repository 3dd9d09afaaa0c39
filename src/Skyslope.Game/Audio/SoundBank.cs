namespace Skyslope.Game;

/// <summary>
/// Every sound of the game, synthesised once per process on first use and shared read-only by every mixer (the
/// clips never change after they are made, so engines on other threads may play them too).
/// </summary>
public sealed class SoundBank
{
    static readonly Lazy<SoundBank> LazyShared = new(static () => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one bank, made on first use (about a tenth of a second of synthesis).</summary>
    public static SoundBank Shared => LazyShared.Value;

    /// <summary>Pitch of the ready beep, in Hz; the go beep sounds an octave above it.</summary>
    public const float ReadyPitch = 659.26f;

    /// <summary>Pitch of the pickup chime's fundamental at its base step, in Hz.</summary>
    public const float PickupPitch = 1046.5f;

    public SoundClip Ready { get; }
    public SoundClip Go { get; }
    public SoundClip Pickup { get; }
    public SoundClip GliderOpen { get; }
    public SoundClip GliderClose { get; }
    public SoundClip Landing { get; }
    public SoundClip Boost { get; }
    public SoundClip Robbing { get; }
    public SoundClip Robbed { get; }
    public SoundClip Finish { get; }
    public SoundClip FinishFirst { get; }
    public SoundClip Fail { get; }
    public SoundClip Click { get; }
    public SoundClip Overtake { get; }
    public SoundClip Overtaken { get; }

    /// <summary>The menus' and cards' piece.</summary>
    public MusicPiece MenuMusic { get; }

    /// <summary>Each level theme's piece, in the order of <see cref="MusicStyles.Themes"/>.</summary>
    public IReadOnlyList<MusicPiece> ThemeMusic { get; }

    SoundBank()
    {
        Ready = Beep("Ready", ReadyPitch, 0.22f);
        Go = Beep("Go", ReadyPitch * 2f, 0.5f);
        Pickup = MakePickup();
        GliderOpen = Sweep("GliderOpen", rising: true);
        GliderClose = Sweep("GliderClose", rising: false);
        Landing = MakeLanding();
        Boost = MakeBoost();
        Robbing = TwoNotes("Robbing", 880f, 1318.5f, Waveform.Square);
        Robbed = TwoNotes("Robbed", 659.26f, 440f, Waveform.Triangle);
        Finish = Fanfare("Finish", bright: false);
        FinishFirst = Fanfare("FinishFirst", bright: true);
        Fail = MakeFail();
        Click = MakeClick();
        Overtake = PlaceCue("Overtake", up: true);
        Overtaken = PlaceCue("Overtaken", up: false);
        MenuMusic = MusicComposer.Compose(MusicStyles.Menu);
        ThemeMusic = MusicStyles.Themes.Select(MusicComposer.Compose).ToArray();
    }

    /// <summary>The race piece of the level theme named <paramref name="theme"/>; a name without music of its own gets the default theme's.</summary>
    public MusicPiece MusicFor(string? theme)
    {
        var themes = MusicStyles.Themes;
        for (int i = 0; i < themes.Count; i++) if (themes[i].Name == theme) return ThemeMusic[i];
        for (int i = 0; i < themes.Count; i++) if (themes[i].Name == LevelThemes.Default.Name) return ThemeMusic[i];
        return ThemeMusic[0];
    }

    /// <summary>Frequency of a note by its MIDI number (69 is the A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A clean count-in beep: a sine with a little of its square, quick to rise, held, then let go.
    static SoundClip Beep(string name, float pitch, float length)
    {
        var b = new SynthBuffer(length);
        var hold = new Envelope(0.004f, length * 0.6f, 0.4f);
        b.Tone(0f, length, pitch, Waveform.Sine, hold, 0.8f);
        b.Tone(0f, length, pitch, Waveform.Square, hold, 0.12f, cutoff: pitch * 3f);
        b.Normalize(0.9f);
        return b.ToClip(name);
    }

    // A glassy chime: the fundamental with its octave and twelfth, all ringing out fast.
    static SoundClip MakePickup()
    {
        const float length = 0.32f;
        var b = new SynthBuffer(length);
        b.Tone(0f, length, PickupPitch, Waveform.Sine, new Envelope(0.002f, 0.09f), 0.7f);
        b.Tone(0f, length, PickupPitch * 2f, Waveform.Sine, new Envelope(0.001f, 0.05f), 0.3f);
        b.Tone(0f, length, PickupPitch * 3f, Waveform.Sine, new Envelope(0.001f, 0.025f), 0.12f);
        b.Normalize(0.9f);
        return b.ToClip("Pickup");
    }

    // The wing catching air (a rising band of noise and tone) or folding away (the same, falling).
    static SoundClip Sweep(string name, bool rising)
    {
        const float length = 0.38f;
        var b = new SynthBuffer(length);
        var swell = new Envelope(rising ? 0.12f : 0.02f, rising ? 0.15f : 0.1f);
        float lo = 400f, hi = 3200f;
        b.Noise(0f, length, swell, 0.8f, rising ? lo : hi, rising ? hi : lo, seed: rising ? 11u : 12u);
        b.Tone(0f, length, rising ? 320f : 620f, Waveform.Triangle, swell, 0.35f, endFrequency: rising ? 640f : 300f);
        b.Normalize(0.85f);
        return b.ToClip(name);
    }

    // A body blow: a sine dropping from a low thud to a rumble, with a short burst of dull noise for the impact.
    static SoundClip MakeLanding()
    {
        const float length = 0.3f;
        var b = new SynthBuffer(length);
        b.Tone(0f, length, 120f, Waveform.Sine, new Envelope(0.002f, 0.08f), 1f, endFrequency: 42f);
        b.Noise(0f, 0.09f, new Envelope(0.001f, 0.025f), 0.5f, 700f, 200f, seed: 21u);
        b.Normalize(0.95f);
        return b.ToClip("Landing");
    }

    // A rising zoom: a filtered saw climbing two octaves over a rush of bright noise.
    static SoundClip MakeBoost()
    {
        const float length = 0.5f;
        var b = new SynthBuffer(length);
        var env = new Envelope(0.03f, 0.22f);
        b.Tone(0f, length, 180f, Waveform.Saw, env, 0.5f, endFrequency: 720f, cutoff: 2400f);
        b.Tone(0f, length, 181.5f, Waveform.Saw, env, 0.35f, endFrequency: 726f, cutoff: 2400f);
        b.Noise(0f, length, env, 0.4f, 2000f, 6000f, highPass: true, seed: 31u);
        b.Normalize(0.85f);
        return b.ToClip("Boost");
    }

    static SoundClip TwoNotes(string name, float first, float second, Waveform wave)
    {
        const float step = 0.085f;
        var b = new SynthBuffer(step * 2f + 0.12f);
        var env = new Envelope(0.002f, 0.05f, 0.2f);
        b.Tone(0f, step, first, wave, env, 0.6f, cutoff: first * 4f);
        b.Tone(step, step + 0.12f, second, wave, env, 0.6f, cutoff: second * 4f);
        b.Normalize(0.85f);
        return b.ToClip(name);
    }

    // Up the major chord and hold it; the winner's version rings brighter, an octave of sparkle on top.
    static SoundClip Fanfare(string name, bool bright)
    {
        const float step = 0.12f;
        const float hold = 0.9f;
        var b = new SynthBuffer(step * 3f + hold + 0.2f);
        int[] run = [72, 76, 79];
        var wave = bright ? Waveform.Square : Waveform.Triangle;
        float cutoff = bright ? 5000f : 1800f;
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * step, step * 1.3f, Note(run[i]), wave, new Envelope(0.004f, 0.1f, 0.3f), 0.45f, cutoff: cutoff);
        float at = step * 3f;
        int[] chord = bright ? [72, 76, 79, 84, 88] : [72, 76, 79, 84];
        for (int i = 0; i < chord.Length; i++)
        {
            float pan = (i - (chord.Length - 1) * 0.5f) * 0.15f;
            b.Tone(at, hold + 0.2f, Note(chord[i]), wave, new Envelope(0.01f, 0.5f, 0.25f), 0.3f, pan: pan, cutoff: cutoff, vibrato: 0.003f);
        }
        if (bright)
        {
            for (int i = 0; i < 4; i++)
                b.Tone(at + 0.08f * i, 0.3f, Note(96 + 3 * i), Waveform.Sine, new Envelope(0.002f, 0.08f), 0.18f);
        }
        b.Normalize(0.9f);
        return b.ToClip(name);
    }

    // Three falling notes and a last one that sags and wobbles.
    static SoundClip MakeFail()
    {
        const float step = 0.28f;
        var b = new SynthBuffer(step * 3f + 0.7f);
        int[] notes = [67, 66, 65];
        var env = new Envelope(0.01f, 0.15f, 0.5f);
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * step, step, Note(notes[i]), Waveform.Saw, env, 0.5f, cutoff: 1400f);
        b.Tone(step * 3f, 0.7f, Note(64), Waveform.Saw, new Envelope(0.01f, 0.4f, 0.3f), 0.5f, endFrequency: Note(62), cutoff: 1200f, vibrato: 0.02f);
        b.Normalize(0.85f);
        return b.ToClip("Fail");
    }

    // Passing a rider: a quick rising whoosh that ends on a bright fifth. Being passed: the same falling, duller,
    // ending on a low minor third, so the two are told apart without looking.
    static SoundClip PlaceCue(string name, bool up)
    {
        const float length = 0.42f;
        var b = new SynthBuffer(length);
        var swoosh = new Envelope(up ? 0.08f : 0.01f, 0.12f);
        b.Noise(0f, 0.3f, swoosh, 0.35f, up ? 700f : 2600f, up ? 2600f : 600f, seed: up ? 51u : 52u);
        var ring = new Envelope(0.004f, 0.09f, 0.15f);
        if (up)
        {
            b.Tone(0.1f, 0.16f, Note(76), Waveform.Triangle, ring, 0.5f, cutoff: 3000f);
            b.Tone(0.19f, 0.23f, Note(83), Waveform.Triangle, ring, 0.5f, cutoff: 3500f);
        }
        else
        {
            b.Tone(0.04f, 0.16f, Note(67), Waveform.Triangle, ring, 0.5f, cutoff: 1400f);
            b.Tone(0.13f, 0.29f, Note(64), Waveform.Triangle, ring, 0.5f, endFrequency: Note(63), cutoff: 1200f);
        }
        b.Normalize(0.8f);
        return b.ToClip(name);
    }

    static SoundClip MakeClick()
    {
        const float length = 0.045f;
        var b = new SynthBuffer(length);
        b.Tone(0f, length, 1800f, Waveform.Sine, new Envelope(0.0005f, 0.012f), 0.8f, endFrequency: 1400f);
        b.Noise(0f, 0.01f, new Envelope(0.0002f, 0.002f), 0.3f, 6000f, seed: 41u);
        b.Normalize(0.8f);
        return b.ToClip("Click");
    }
}
