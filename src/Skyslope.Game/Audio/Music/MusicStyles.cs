namespace Skyslope.Game;

/// <summary>The music of each level theme and of the menus: one style each, every one in its own key, tempo and colour.</summary>
public static class MusicStyles
{
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    /// <summary>Dawn over the desert: D dorian, an unhurried half-time groove with a shaker and an ocarina-like lead.</summary>
    public static readonly MusicStyle DawnDesert = new()
    {
        Name = "dawn-desert", Tempo = 100f, Tonic = 62, Scale = Dorian,
        VerseChords = [0, 3, 0, 6], ChorusChords = [2, 6, 3, 0], BridgeChords = [4, 3, 2, 6],
        Lead = Waveform.Triangle, LeadBrightness = 5f, LeadVibrato = 0.006f,
        Pad = Waveform.Saw, PadCutoff = 1100f, Arpeggio = Waveform.Sine, Bass = Waveform.Triangle,
        Kick = "x.........x.....", Snare = "........x.......", Hat = "x.o.x.o.x.o.x.oo", BassLine = "r..r.fo.",
        Swing = 0.12f, ArpeggioPerBeat = 2, Seed = 11u,
    };

    /// <summary>The lagoon: F major, bright marimba runs over off-beat chords and a bouncing bass.</summary>
    public static readonly MusicStyle SunnyLagoon = new()
    {
        Name = "sunny-lagoon", Tempo = 112f, Tonic = 65, Scale = Major,
        VerseChords = [0, 5, 3, 4], ChorusChords = [3, 4, 2, 5], BridgeChords = [1, 4, 0, 5],
        Lead = Waveform.Square, LeadBrightness = 3f, LeadVibrato = 0.003f, LeadDecay = 0.35f, LeadSustain = 0.35f,
        Pad = Waveform.Triangle, PadCutoff = 1800f, Arpeggio = Waveform.Sine, Bass = Waveform.Sine,
        Kick = "x.......x.......", Snare = "....x.......x...", Hat = "..x...x...x...x.", BassLine = "r.fo.r.f",
        Swing = 0.2f, Seed = 23u,
    };

    /// <summary>Snow and height: E minor, a steady four-to-the-floor with bell arpeggios.</summary>
    public static readonly MusicStyle AlpineSnow = new()
    {
        Name = "alpine-snow", Tempo = 124f, Tonic = 64, Scale = Minor,
        VerseChords = [0, 5, 2, 6], ChorusChords = [5, 6, 0, 0], BridgeChords = [3, 5, 6, 4],
        Lead = Waveform.Triangle, LeadBrightness = 0f, LeadVibrato = 0.002f, LeadDecay = 0.6f, LeadSustain = 0.3f,
        Pad = Waveform.Saw, PadCutoff = 1600f, Arpeggio = Waveform.Square, Bass = Waveform.Saw,
        Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "o.x.o.x.o.x.o.x.", BassLine = "r.r.r.o.",
        Seed = 37u,
    };

    /// <summary>The green valley: G major, a folk lilt with a flute-like lead and a walking bass.</summary>
    public static readonly MusicStyle EmeraldValley = new()
    {
        Name = "emerald-valley", Tempo = 96f, Tonic = 67, Scale = Major,
        VerseChords = [0, 3, 5, 4], ChorusChords = [5, 3, 0, 4], BridgeChords = [1, 4, 3, 4],
        Lead = Waveform.Triangle, LeadBrightness = 6f, LeadVibrato = 0.008f, LeadDecay = 0.8f, LeadSustain = 0.6f,
        Pad = Waveform.Triangle, PadCutoff = 1500f, Arpeggio = Waveform.Triangle, Bass = Waveform.Triangle,
        Kick = "x.......x.....x.", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.", BassLine = "r.f.o.f.",
        Swing = 0.25f, ArpeggioPerBeat = 2, Seed = 41u,
    };

    /// <summary>Dusk in the canyon: A harmonic minor, a heavy tom groove under a reedy lead.</summary>
    public static readonly MusicStyle DuskCanyon = new()
    {
        Name = "dusk-canyon", Tempo = 100f, Tonic = 69, Scale = HarmonicMinor,
        VerseChords = [0, 3, 0, 4], ChorusChords = [5, 3, 4, 0], BridgeChords = [3, 5, 4, 4],
        Lead = Waveform.Saw, LeadBrightness = 2.5f, LeadVibrato = 0.007f, LeadDecay = 0.7f, LeadSustain = 0.5f,
        Pad = Waveform.Saw, PadCutoff = 900f, Arpeggio = Waveform.Triangle, Bass = Waveform.Saw,
        Kick = "x.....x...x.....", Snare = "........x.....o.", Hat = "x..ox..ox..ox.o.", BassLine = "r..r..fr",
        ArpeggioPerBeat = 2, Seed = 53u,
    };

    /// <summary>Wind on the cliffs: C mixolydian, a driving rock beat and a square lead.</summary>
    public static readonly MusicStyle CoastalCliffs = new()
    {
        Name = "coastal-cliffs", Tempo = 118f, Tonic = 60, Scale = Mixolydian,
        VerseChords = [0, 6, 3, 0], ChorusChords = [3, 0, 6, 4], BridgeChords = [5, 3, 6, 6],
        Lead = Waveform.Square, LeadBrightness = 4f, LeadVibrato = 0.004f, LeadDecay = 0.5f, LeadSustain = 0.5f,
        Pad = Waveform.Saw, PadCutoff = 1500f, Arpeggio = Waveform.Square, Bass = Waveform.Saw,
        Kick = "x.....x.x.......", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.", BassLine = "rrrrorrf",
        Seed = 67u,
    };

    /// <summary>Twilight on the peaks: B minor, quick synth arpeggios, a wide pad and a saw lead.</summary>
    public static readonly MusicStyle TwilightPeaks = new()
    {
        Name = "twilight-peaks", Tempo = 132f, Tonic = 71, Scale = Minor,
        VerseChords = [0, 6, 5, 6], ChorusChords = [5, 2, 6, 0], BridgeChords = [3, 5, 2, 4],
        Lead = Waveform.Saw, LeadBrightness = 3f, LeadVibrato = 0.003f, LeadDecay = 0.5f, LeadSustain = 0.55f,
        Pad = Waveform.Saw, PadCutoff = 2000f, Arpeggio = Waveform.Square, Bass = Waveform.Saw,
        Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "oxoxoxoxoxoxoxox", BassLine = "rororoff",
        Seed = 79u,
    };

    /// <summary>The menus and cards: C major sevenths at an easy pace, bells over a soft pad, no drums but a brush.</summary>
    public static readonly MusicStyle Menu = new()
    {
        Name = "menu", Tempo = 84f, Tonic = 60, Scale = Major, Sevenths = true,
        VerseChords = [0, 5, 3, 4], ChorusChords = [3, 2, 1, 4], BridgeChords = [5, 3, 1, 4],
        Lead = Waveform.Sine, LeadBrightness = 0f, LeadVibrato = 0.002f, LeadDecay = 0.7f, LeadSustain = 0.2f,
        Pad = Waveform.Triangle, PadCutoff = 1500f, Arpeggio = Waveform.Sine, Bass = Waveform.Sine,
        Kick = "................", Snare = "................", Hat = "..o...o...o...o.", BassLine = "r...f...",
        ArpeggioPerBeat = 2, Seed = 97u,
    };

    /// <summary>Every theme's style, in the order of the levels that first use them.</summary>
    public static readonly IReadOnlyList<MusicStyle> Themes = [DawnDesert, SunnyLagoon, AlpineSnow, EmeraldValley, DuskCanyon, CoastalCliffs, TwilightPeaks];

    /// <summary>The style of the theme named <paramref name="theme"/>, or null for a name that has none.</summary>
    public static MusicStyle? ForTheme(string? theme)
    {
        foreach (var s in Themes) if (s.Name == theme) return s;
        return null;
    }
}
