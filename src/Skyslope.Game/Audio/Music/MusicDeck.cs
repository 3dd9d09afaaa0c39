namespace Skyslope.Game;

/// <summary>
/// Plays one piece live, round and round, fading its level towards a target at a set pace. A deck faded to silence
/// holds where it stopped; brought back, it picks the piece up at the top of that bar.
/// </summary>
sealed class MusicDeck
{
    /// <summary>Notes sounding at once; a note started while all are busy takes over the oldest.</summary>
    public const int MaxVoices = 40;

    readonly MusicVoice[] _voices = new MusicVoice[MaxVoices];
    readonly float[] _dry = new float[AudioMixer.BlockFrames * 2];
    int _position;
    int _next;
    long _serial;
    float _gain;
    float _target;
    // Gain change per output frame while fading.
    float _step = 1f;

    public MusicPiece? Piece { get; private set; }

    public float Gain => _gain;

    public float Target => _target;

    /// <summary>Frames into the piece of the next frame to play.</summary>
    public int Position => _position;

    public int SoundingNotes
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>Puts <paramref name="piece"/> on the deck, silent, at the top of the bar holding <paramref name="position"/>.</summary>
    public void Load(MusicPiece piece, int position)
    {
        Piece = piece;
        _gain = 0f;
        _target = 0f;
        Seek(position);
    }

    /// <summary>Fades towards <paramref name="target"/> over <paramref name="seconds"/>; a deck coming in from silence starts at the top of its bar.</summary>
    public void FadeTo(float target, float seconds, int sampleRate)
    {
        if (_gain <= 0f && target > 0f && _target <= 0f) Seek(_position);
        _target = target;
        _step = seconds > 0f ? 1f / (seconds * sampleRate) : 1f;
    }

    void Seek(int position)
    {
        Array.Clear(_voices);
        var piece = Piece;
        if (piece == null) return;
        position = Math.Clamp(position, 0, piece.Frames - 1);
        _position = position - position % piece.BarFrames;
        var notes = piece.Notes;
        int lo = 0, hi = notes.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (notes[mid].Start < _position) lo = mid + 1;
            else hi = mid;
        }
        _next = lo;
    }

    /// <summary>Adds <paramref name="frames"/> frames (at most a mixer block) of the piece into interleaved stereo <paramref name="into"/>.</summary>
    public void Render(Span<float> into, int frames)
    {
        var piece = Piece;
        if (piece == null || (_gain <= 0f && _target <= 0f)) return;
        var dry = _dry.AsSpan(0, frames * 2);
        dry.Clear();
        var notes = piece.Notes;
        int done = 0;
        while (done < frames)
        {
            while (_next < notes.Length && notes[_next].Start <= _position)
            {
                if (notes[_next].Start == _position) StartNote(piece, _next);
                _next++;
            }
            int nextEvent = _next < notes.Length ? notes[_next].Start : piece.Frames;
            int span = Math.Min(frames - done, nextEvent - _position);
            for (int v = 0; v < _voices.Length; v++)
                if (_voices[v].Active) _voices[v].Render(dry, done, done + span);
            done += span;
            _position += span;
            if (_position >= piece.Frames)
            {
                _position = 0;
                _next = 0;
            }
        }
        float g = _gain;
        for (int i = 0; i < frames; i++)
        {
            if (g != _target) g = g < _target ? MathF.Min(_target, g + _step) : MathF.Max(_target, g - _step);
            // Bowed rather than straight, so two pieces crossing keep their sum's loudness instead of dipping half-way.
            float k = g * (2f - g);
            into[2 * i] += dry[2 * i] * k;
            into[2 * i + 1] += dry[2 * i + 1] * k;
        }
        _gain = g;
    }

    void StartNote(MusicPiece piece, int index)
    {
        int slot = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                slot = i;
                break;
            }
            if (_voices[i].Serial < _voices[slot].Serial) slot = i;
        }
        ref readonly var note = ref piece.Notes[index];
        // Each note's noise has a seed of its own, so a drum sounds the same every time round.
        _voices[slot].Start(note, piece.Instruments[note.Instrument], ++_serial, (uint)(index * 2654435761u + 1u));
    }
}
