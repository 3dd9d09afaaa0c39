namespace Skyslope.Game;

/// <summary>What a part of a piece does in the arrangement; tests and the mix look parts up by it.</summary>
public enum MusicRole
{
    Drum,
    Bass,
    Pad,
    Melody,
    Counter,
    Arpeggio,
}

/// <summary>
/// How one part of a piece sounds when its notes are played live: an oscillator (or a noise burst for drums), its
/// loudness over each note, a low-pass that softens it, and a pitch that may fall over the note (a kick's thump).
/// </summary>
public sealed record MusicInstrument
{
    public required string Name { get; init; }
    public required MusicRole Role { get; init; }
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>White noise instead of a pitched tone (snares, hats, shakers).</summary>
    public bool Noise { get; init; }

    /// <summary>Keeps what the low-pass removes instead of what it passes (hats).</summary>
    public bool HighPass { get; init; }

    public float Attack { get; init; } = 0.005f;

    /// <summary>Time constant of the fall from the peak towards <see cref="Sustain"/>, seconds (0: none).</summary>
    public float Decay { get; init; } = 0.3f;

    public float Sustain { get; init; }

    /// <summary>Seconds of the fade that closes each note.</summary>
    public float Release { get; init; } = 0.03f;

    /// <summary>Corner of a two-pole low-pass in Hz; 0 leaves the oscillator as it is unless <see cref="Brightness"/> is set.</summary>
    public float Cutoff { get; init; }

    /// <summary>Low-pass corner as a multiple of each note's pitch, so high and low notes keep one colour (0: <see cref="Cutoff"/>).</summary>
    public float Brightness { get; init; }

    /// <summary>Pitch at the note's end over its pitch at the start (a kick falls to a third).</summary>
    public float PitchDrop { get; init; } = 1f;

    /// <summary>Seconds over which <see cref="PitchDrop"/> happens (0: the whole note).</summary>
    public float DropTime { get; init; }

    /// <summary>Depth of a 5.5 Hz vibrato as a share of the pitch.</summary>
    public float Vibrato { get; init; }

    /// <summary>A second oscillator this share above the first, for a wider, chorused note (0: none).</summary>
    public float Detune { get; init; }
}
