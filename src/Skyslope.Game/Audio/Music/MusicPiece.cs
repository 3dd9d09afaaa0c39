using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A piece of music as a score: instruments and notes in time order, played live by the mixer round and round.
/// Notes that ring past the end carry on into the top of the next time round, so the repeat has no seam. Shared
/// read-only by every mixer; where each mixer is in it lives in the mixer.
/// </summary>
public sealed class MusicPiece
{
    public MusicPiece(string name, float tempo, int beatsPerBar, int bars, IReadOnlyList<MusicInstrument> instruments,
        IEnumerable<MusicNote> notes, IReadOnlyList<MusicSection> sections)
    {
        ArgumentNullException.ThrowIfNull(instruments);
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(sections);
        if (!(tempo > 0f)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "a piece's tempo is above 0");
        if (beatsPerBar < 1 || bars < 1) throw new ArgumentOutOfRangeException(nameof(bars), bars, "a piece has at least one bar of at least one beat");
        Name = name;
        Tempo = tempo;
        BeatFrames = (int)MathF.Round(60f / tempo * AudioOutput.SampleRate);
        BarFrames = BeatFrames * beatsPerBar;
        Bars = bars;
        Frames = BarFrames * bars;
        Instruments = instruments.ToArray();
        var sorted = notes.ToArray();
        // A stable sort keeps the composer's order among notes that start together.
        var order = sorted.Select((n, i) => (n, i)).OrderBy(p => p.n.Start).ThenBy(p => p.i).Select(p => p.n).ToArray();
        foreach (var n in order)
        {
            if (n.Start < 0 || n.Start >= Frames) throw new ArgumentException($"{name}: a note starts at frame {n.Start}, outside the piece's {Frames}");
            if (n.Length < 1) throw new ArgumentException($"{name}: a note at frame {n.Start} lasts no time");
            if ((uint)n.Instrument >= (uint)Instruments.Count) throw new ArgumentException($"{name}: a note plays instrument {n.Instrument} of {Instruments.Count}");
        }
        Notes = order;
        Sections = sections.ToArray();
    }

    public string Name { get; }

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; }

    public int BeatFrames { get; }
    public int BarFrames { get; }
    public int Bars { get; }

    /// <summary>Frames before the piece comes round to its top again.</summary>
    public int Frames { get; }

    public float Seconds => Frames / (float)AudioOutput.SampleRate;

    public IReadOnlyList<MusicInstrument> Instruments { get; }

    /// <summary>Every note, in order of starting.</summary>
    public MusicNote[] Notes { get; }

    public IReadOnlyList<MusicSection> Sections { get; }

    /// <summary>The notes of the part with <paramref name="role"/>.</summary>
    public IEnumerable<MusicNote> NotesOf(MusicRole role) => Notes.Where(n => Instruments[n.Instrument].Role == role);

    public override string ToString() => Name;
}
