using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Writes the game's pieces in code from a <see cref="MusicStyle"/>: an intro, a verse, a chorus, a second verse with
/// a counter-line, a bridge, a last chorus with a harmony and an outro, a minute and a half or so before it comes
/// round. The melodies are made from the style's seed: each section keeps its opening bar as a motif and goes on
/// anew every time, so the piece never plays the same stretch twice in one time round.
/// </summary>
public static class MusicComposer
{
    /// <summary>Range of the melody's notes, MIDI numbers: from the D above middle C to the A an octave and a half above.</summary>
    public const int MelodyLow = 62, MelodyHigh = 81;

    /// <summary>Longest a piece may run before it comes round, seconds; longer forms are cut to fit.</summary>
    public const float LongestSeconds = 118f;

    const int Rate = AudioOutput.SampleRate;
    // Every note's gain is scaled by this, which sets the pieces' loudness beside the effects.
    const float Level = 1.25f;

    // Instruments, by their number in every piece.
    const int Kick = 0, Snare = 1, Hat = 2, Bass = 3, Pad = 4, Lead = 5, Arp = 6, Counter = 7;

    // Rhythms of a melody bar in sixteenths; each adds up to a bar.
    static readonly int[][] Cells =
    [
        [4, 4, 4, 4], [6, 2, 4, 4], [4, 2, 2, 8], [2, 2, 4, 2, 2, 4], [8, 4, 4], [6, 6, 4], [4, 4, 8], [3, 3, 2, 4, 4],
        [2, 2, 2, 2, 8], [4, 4, 2, 2, 4],
    ];
    static readonly int[][] Endings = [[4, 4, 8], [8, 8], [4, 12], [6, 2, 8], [2, 2, 12]];

    enum Part { Intro, Verse, Chorus, Bridge, Outro }

    readonly record struct Section(string Name, Part Part, int Bars, int Round);

    /// <summary>The piece of <paramref name="style"/>.</summary>
    public static MusicPiece Compose(MusicStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var writer = new Writer(style);
        return writer.Write();
    }

    sealed class Writer
    {
        readonly MusicStyle _s;
        readonly List<MusicNote> _notes = new();
        readonly int _beat, _bar, _sixteenth;
        readonly bool _drums;
        uint _rng;
        // The opening bar of each section's melody, as sixteenth lengths and scale degrees, kept for its later rounds.
        readonly Dictionary<Part, (int[] Rhythm, int[] Degrees, bool[] Rests)> _motifs = new();
        int _lastDegree;

        public Writer(MusicStyle style)
        {
            _s = style;
            _beat = (int)MathF.Round(60f / style.Tempo * Rate);
            _bar = _beat * 4;
            _sixteenth = _beat / 4;
            _drums = style.Kick.Contains('x') || style.Snare.Contains('x');
            _rng = style.Seed * 2654435761u + 12345u;
            _lastDegree = DegreeNear(style.Tonic + 7);
        }

        public MusicPiece Write()
        {
            var form = Form();
            var sections = new List<MusicSection>();
            int bar = 0;
            foreach (var section in form)
            {
                sections.Add(new MusicSection(section.Name, bar, section.Bars));
                WriteSection(section, bar);
                bar += section.Bars;
            }
            return new MusicPiece(_s.Name, _s.Tempo, 4, bar, Instruments(), _notes, sections);
        }

        List<Section> Form()
        {
            var form = new List<Section>
            {
                new("intro", Part.Intro, 4, 0), new("verse", Part.Verse, 8, 0), new("chorus", Part.Chorus, 8, 0),
                new("verse 2", Part.Verse, 8, 1), new("bridge", Part.Bridge, 8, 0), new("chorus 2", Part.Chorus, 8, 1),
                new("outro", Part.Outro, 4, 0),
            };
            float barSeconds = _bar / (float)Rate;
            // Slow pieces lose their second verse, then half their bridge, to stay within the longest.
            if (form.Sum(f => f.Bars) * barSeconds > LongestSeconds) form.RemoveAt(3);
            if (form.Sum(f => f.Bars) * barSeconds > LongestSeconds) form[3] = form[3] with { Bars = 4 };
            return form;
        }

        // The outro leaves on the chorus's chords, so it never sounds like the intro that follows it round.
        int[] ChordsOf(Part part) => part switch
        {
            Part.Chorus or Part.Outro => _s.ChorusChords,
            Part.Bridge => _s.BridgeChords,
            _ => _s.VerseChords,
        };

        void WriteSection(Section section, int firstBar)
        {
            var chords = ChordsOf(section.Part);
            for (int b = 0; b < section.Bars; b++)
            {
                int chord = chords[b % chords.Length];
                int at = (firstBar + b) * _bar;
                bool last = b == section.Bars - 1;
                // The intro comes in whole: it is heard as the race starts, under the count-in, and must carry it.
                WritePad(at, chord, 1f);
                WriteBass(at, chord, section.Part);
                WriteDrums(at, section, b, last);
                if (section.Part is Part.Intro or Part.Chorus or Part.Bridge)
                    WriteArpeggio(at, chord, section.Part is Part.Bridge or Part.Intro ? 0.8f : 1f, b / 4 % 2 == 1);
                if (section.Part == Part.Verse && section.Round > 0) WriteCounter(at, chord);
            }
            if (section.Part is Part.Verse or Part.Chorus or Part.Bridge or Part.Outro)
            {
                for (int phrase = 0; phrase * 4 < section.Bars; phrase++)
                {
                    int bars = Math.Min(4, section.Bars - phrase * 4);
                    WriteMelody(section, firstBar + phrase * 4, chords, phrase, bars);
                }
            }
        }

        // --- melody ---

        void WriteMelody(Section section, int firstBar, int[] chords, int phrase, int bars)
        {
            bool harmony = section.Part == Part.Chorus && section.Round > 0;
            for (int b = 0; b < bars; b++)
            {
                int chord = chords[(phrase * 4 + b) % chords.Length];
                bool ending = b == bars - 1;
                int[] rhythm;
                int[] degrees;
                bool[] rests;
                if (b == 0 && _motifs.TryGetValue(section.Part, out var motif))
                {
                    rests = motif.Rests;
                    // The section's motif comes back at the head of each phrase, never quite the same: the answering
                    // phrase takes it a third higher with its last note moved, a later round lifts it a third more.
                    rhythm = motif.Rhythm;
                    degrees = (int[])motif.Degrees.Clone();
                    int lift = (section.Round > 0 ? 2 : 0) + (phrase % 2 == 1 ? 2 : 0);
                    if (phrase % 2 == 1) degrees[^1] = ChordToneNear(chord, degrees[^1] + (Next(2) == 0 ? 2 : -2));
                    for (int i = 0; i < degrees.Length; i++) degrees[i] = Clamp(degrees[i] + lift);
                }
                else
                {
                    rhythm = ending ? Endings[Next(Endings.Length)] : Cells[Next(Cells.Length)];
                    degrees = new int[rhythm.Length];
                    rests = new bool[rhythm.Length];
                    int pos = 0;
                    for (int i = 0; i < rhythm.Length; i++)
                    {
                        // A few notes rest, never the first of a bar nor the last of a phrase; the line goes on from
                        // the note before the rest, so a rest never hides a leap.
                        if (i > 0 && !(ending && i == rhythm.Length - 1) && Next(9) == 0)
                        {
                            rests[i] = true;
                            degrees[i] = degrees[i - 1];
                            pos += rhythm[i];
                            continue;
                        }
                        bool strong = pos % 8 == 0;
                        int step = strong ? Next(7) - 3 : (Next(2) == 0 ? -1 : 1) * (1 + Next(2));
                        // Lean back towards the middle of the range.
                        int middle = DegreeNear(71);
                        if (_lastDegree > middle + 4 && step > 0) step = -step;
                        if (_lastDegree < middle - 4 && step < 0) step = -step;
                        int d = Clamp(_lastDegree + step);
                        if (strong) d = ChordToneNear(chord, d);
                        if (ending && i == rhythm.Length - 1) d = ChordToneNear(chords[0], d, rootOnly: phrase % 2 == 1);
                        degrees[i] = d;
                        _lastDegree = d;
                        pos += rhythm[i];
                    }
                    if (b == 0) _motifs[section.Part] = (rhythm, (int[])degrees.Clone(), rests);
                }
                int at = 0;
                for (int i = 0; i < rhythm.Length; i++)
                {
                    if (!rests[i])
                    {
                        int start = (firstBar + b) * _bar + Swung(at);
                        int length = Math.Max(_sixteenth, rhythm[i] * _sixteenth - _sixteenth / 4);
                        float accent = at % 8 == 0 ? 1f : 0.85f;
                        float gain = 0.3f * accent * (0.92f + 0.08f * Unit());
                        AddNote(start, length, SoundBank.Note(ScaleMidi(degrees[i])), Lead, gain, 0.05f);
                        if (harmony) AddNote(start, length, SoundBank.Note(ScaleMidi(Clamp(degrees[i] - 2))), Counter, gain * 0.45f, -0.3f);
                    }
                    at += rhythm[i];
                }
                _lastDegree = degrees[^1];
            }
        }

        int Swung(int sixteenth) => sixteenth * _sixteenth + (sixteenth % 2 == 1 ? (int)(_s.Swing * _sixteenth) : 0);

        // --- accompaniment ---

        void WritePad(int at, int chord, float level)
        {
            var tones = Chord(chord, _s.Sevenths ? 4 : 3);
            for (int i = 0; i < tones.Length; i++)
            {
                int midi = Near(ScaleMidi(tones[i]), 60);
                float pan = (i - (tones.Length - 1) * 0.5f) * 0.35f;
                AddNote(at, _bar + _beat / 2, SoundBank.Note(midi), Pad, 0.07f * level, pan);
            }
        }

        void WriteBass(int at, int chord, Part part)
        {
            int root = Near(ScaleMidi(chord), 40);
            int fifth = Near(ScaleMidi(chord + 4), root + 7);
            var line = _s.BassLine;
            for (int e = 0; e < line.Length; e++)
            {
                char c = line[e];
                if (c == '.') continue;
                int length = 1;
                while (e + length < line.Length && line[e + length] == '.') length++;
                int midi = c switch { 'o' => root + 12, 'f' => fifth, _ => root };
                float gain = (e == 0 ? 0.2f : 0.16f) * (part == Part.Bridge ? 0.8f : 1f);
                AddNote(at + Swung(e * 2), length * 2 * _sixteenth - _sixteenth / 2, SoundBank.Note(midi), Bass, gain, 0f);
            }
        }

        // Up and round the chord; every second four bars the other way, an octave up.
        void WriteArpeggio(int at, int chord, float level, bool turned)
        {
            var tones = Chord(chord, _s.Sevenths ? 4 : 3);
            int per = _s.ArpeggioPerBeat;
            int step = _beat / per;
            int[] order = turned ? [2, 1, 0, 1, 0, 2, 1, 0] : [0, 1, 2, 1, 2, 0, 1, 2];
            for (int i = 0; i < 4 * per; i++)
            {
                int tone = tones[order[i % order.Length] % tones.Length];
                int midi = Near(ScaleMidi(tone), turned ? 81 : 76);
                float gain = 0.075f * level * (i % per == 0 ? 1f : 0.75f);
                int start = at + (per == 4 ? Swung(i) : i * step);
                AddNote(start, step, SoundBank.Note(midi), Arp, gain, i % 2 == 0 ? 0.35f : -0.35f);
            }
        }

        void WriteCounter(int at, int chord)
        {
            var tones = Chord(chord, 3);
            // Two long notes a bar, the chord's third and fifth, under the melody.
            AddNote(at, _bar / 2, SoundBank.Note(Near(ScaleMidi(tones[1]), 64)), Counter, 0.07f, -0.35f);
            AddNote(at + _bar / 2, _bar / 2, SoundBank.Note(Near(ScaleMidi(tones[2]), 64)), Counter, 0.06f, -0.35f);
        }

        void WriteDrums(int at, Section section, int bar, bool lastBar)
        {
            // The outro steps down to half time: a kick on the one, a snare on the three.
            bool outro = section.Part == Part.Outro;
            bool intro = section.Part == Part.Intro;
            bool bridgeQuiet = section.Part == Part.Bridge && bar < section.Bars / 2;
            for (int s = 0; s < 16; s++)
            {
                int start = at + Swung(s);
                bool fill = lastBar && s >= 12 && section.Part != Part.Outro && _drums;
                if (outro)
                {
                    if (_drums && s == 0) AddNote(start, (int)(0.25f * Rate), 140f, Kick, 0.36f, 0f);
                    if (_drums && s == 8) AddNote(start, (int)(0.18f * Rate), 0f, Snare, 0.22f, 0.1f);
                }
                else if (!bridgeQuiet && Strike(_s.Kick, s, out float k))
                    AddNote(start, (int)(0.25f * Rate), 140f, Kick, 0.36f * k, 0f);
                if (fill)
                {
                    if (s % 2 == 0 || s >= 14) AddNote(start, (int)(0.12f * Rate), 0f, Snare, 0.14f + 0.03f * (s - 12), 0.1f);
                }
                else if (!intro && !outro && Strike(_s.Snare, s, out float sn))
                    AddNote(start, (int)(0.18f * Rate), 0f, Snare, (bridgeQuiet ? 0.14f : 0.26f) * sn, 0.1f);
                if (Strike(_s.Hat, s, out float h))
                    AddNote(start, (int)(0.08f * Rate), 0f, Hat, 0.2f * h * (0.85f + 0.15f * Unit()), s % 2 == 0 ? -0.25f : 0.25f);
            }
        }

        static bool Strike(string pattern, int sixteenth, out float level)
        {
            char c = pattern.Length == 0 ? '.' : pattern[sixteenth % pattern.Length];
            level = c == 'x' ? 1f : c == 'o' ? 0.55f : 0f;
            return level > 0f;
        }

        MusicInstrument[] Instruments() =>
        [
            new() { Name = "kick", Role = MusicRole.Drum, Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.09f, Release = 0.02f, PitchDrop = 0.35f, DropTime = 0.12f },
            new() { Name = "snare", Role = MusicRole.Drum, Noise = true, Attack = 0.001f, Decay = 0.06f, Release = 0.02f, Cutoff = 6500f },
            new() { Name = "hat", Role = MusicRole.Drum, Noise = true, HighPass = true, Attack = 0.001f, Decay = 0.035f, Release = 0.01f, Cutoff = 3200f },
            new() { Name = "bass", Role = MusicRole.Bass, Wave = _s.Bass, Attack = 0.004f, Decay = 0.25f, Sustain = 0.5f, Release = 0.03f, Brightness = 5f },
            new() { Name = "pad", Role = MusicRole.Pad, Wave = _s.Pad, Attack = 0.35f, Decay = 1.4f, Sustain = 0.6f, Release = 0.35f, Cutoff = _s.PadCutoff, Detune = 0.004f, Vibrato = 0.002f },
            new() { Name = "lead", Role = MusicRole.Melody, Wave = _s.Lead, Attack = 0.008f, Decay = _s.LeadDecay, Sustain = _s.LeadSustain, Release = 0.05f, Brightness = _s.LeadBrightness * 2f, Vibrato = _s.LeadVibrato },
            new() { Name = "arpeggio", Role = MusicRole.Arpeggio, Wave = _s.Arpeggio, Attack = 0.002f, Decay = 0.08f, Sustain = 0.1f, Release = 0.02f, Brightness = 7f },
            new() { Name = "counter", Role = MusicRole.Counter, Wave = Waveform.Triangle, Attack = 0.06f, Decay = 0.8f, Sustain = 0.6f, Release = 0.1f, Brightness = 3f, Vibrato = 0.003f },
        ];

        // --- pitch helpers ---

        void AddNote(int start, int length, float frequency, int instrument, float gain, float pan) =>
            _notes.Add(new MusicNote(start, Math.Max(1, length), frequency, instrument, gain * Level, pan));

        int[] Chord(int root, int size)
        {
            var tones = new int[size];
            for (int i = 0; i < size; i++) tones[i] = root + 2 * i;
            return tones;
        }

        /// <summary>MIDI number of a scale degree counted from the tonic (7 is the tonic an octave up).</summary>
        int ScaleMidi(int degree)
        {
            int octave = (int)MathF.Floor(degree / 7f);
            return _s.Tonic + 12 * octave + _s.Scale[degree - 7 * octave];
        }

        int DegreeNear(int midi)
        {
            int best = 0;
            for (int d = -21; d <= 21; d++) if (Math.Abs(ScaleMidi(d) - midi) < Math.Abs(ScaleMidi(best) - midi)) best = d;
            return best;
        }

        int Clamp(int degree)
        {
            while (ScaleMidi(degree) > MelodyHigh) degree -= 2;
            while (ScaleMidi(degree) < MelodyLow) degree += 2;
            return degree;
        }

        int ChordToneNear(int chord, int degree, bool rootOnly = false)
        {
            int best = int.MaxValue / 2;
            for (int d = degree - 4; d <= degree + 4; d++)
            {
                int rel = ((d - chord) % 7 + 7) % 7;
                bool tone = rootOnly ? rel == 0 : rel is 0 or 2 or 4;
                if (!tone || ScaleMidi(d) > MelodyHigh || ScaleMidi(d) < MelodyLow) continue;
                if (Math.Abs(d - degree) < Math.Abs(best - degree)) best = d;
            }
            return best == int.MaxValue / 2 ? Clamp(degree) : best;
        }

        /// <summary>The octave of <paramref name="midi"/> nearest <paramref name="around"/>.</summary>
        static int Near(int midi, int around)
        {
            while (midi - around > 6) midi -= 12;
            while (around - midi > 6) midi += 12;
            return midi;
        }

        int Next(int n)
        {
            _rng ^= _rng << 13;
            _rng ^= _rng >> 17;
            _rng ^= _rng << 5;
            return (int)((_rng >> 8) % (uint)n);
        }

        float Unit() => Next(1000) / 999f;
    }
}
