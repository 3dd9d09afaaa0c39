namespace Skyslope.Game;

/// <summary>
/// The character of one piece for the composer: tempo, key and mode, the chords of its three sections (scale
/// degrees from 0, one a bar, four bars round), the voices of its lead, pad and arpeggio, and its drum and bass
/// patterns (one character a sixteenth or an eighth: <c>x</c> strikes, <c>o</c> a softer strike, <c>.</c> rest;
/// bass <c>r</c> root, <c>o</c> octave, <c>f</c> fifth).
/// </summary>
public sealed record MusicStyle
{
    public required string Name { get; init; }
    public required float Tempo { get; init; }

    /// <summary>MIDI number of the key's tonic in the melody's octave (62 is the D above middle C).</summary>
    public required int Tonic { get; init; }

    /// <summary>The seven steps of the mode above the tonic, in semitones.</summary>
    public required int[] Scale { get; init; }

    public required int[] VerseChords { get; init; }
    public required int[] ChorusChords { get; init; }
    public required int[] BridgeChords { get; init; }
    public bool Sevenths { get; init; }

    public Waveform Lead { get; init; } = Waveform.Triangle;
    public float LeadBrightness { get; init; } = 4f;
    public float LeadVibrato { get; init; } = 0.004f;
    /// <summary>How long the lead's notes ring, seconds of their fall: short for plucked and struck, long for blown.</summary>
    public float LeadDecay { get; init; } = 0.5f;
    public float LeadSustain { get; init; } = 0.45f;
    public Waveform Pad { get; init; } = Waveform.Saw;
    public float PadCutoff { get; init; } = 1400f;
    public Waveform Arpeggio { get; init; } = Waveform.Triangle;
    public Waveform Bass { get; init; } = Waveform.Saw;

    public string Kick { get; init; } = "x.......x.......";
    public string Snare { get; init; } = "....x.......x...";
    public string Hat { get; init; } = "o.x.o.x.o.x.o.x.";
    public string BassLine { get; init; } = "r.r.o.rf";

    /// <summary>Share of a sixteenth by which every second sixteenth comes late (0 straight, 0.33 a lazy shuffle).</summary>
    public float Swing { get; init; }

    /// <summary>Arpeggio notes a beat: 4 runs in sixteenths, 2 in eighths.</summary>
    public int ArpeggioPerBeat { get; init; } = 4;

    /// <summary>Seed of the melodies, so every piece is its own and the same on every run.</summary>
    public required uint Seed { get; init; }
}
