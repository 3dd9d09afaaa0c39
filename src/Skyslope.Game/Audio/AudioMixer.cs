using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's mixer: effect voices, the wind and the rolling of the wheels on the effects bus, two cross-fading
/// music decks playing pieces live on the music bus,
/// master, effects and music volumes, mute and pause, and a soft limiter at the output. Interface sounds (the menus'
/// clicks) have voices of their own that sound through a pause, so the pause menu answers like every other menu. Renders interleaved stereo
/// at <see cref="AudioOutput.SampleRate"/>.
/// </summary>
/// <remarks>
/// Everything it needs is made in the constructor; starting sounds and rendering allocate nothing. Not thread-safe:
/// one thread (the game's) both starts sounds and renders.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>Effects sounding at once; a sound started while all are busy takes over the oldest.</summary>
    public const int MaxVoices = 16;

    /// <summary>Interface sounds sounding at once, apart from the effects.</summary>
    public const int MaxInterfaceVoices = 4;

    /// <summary>Frames rendered per pass; longer requests are rendered in several passes.</summary>
    public const int BlockFrames = 1024;

    const int SampleRate = AudioOutput.SampleRate;
    // More than the game's pieces (one a theme and the menu's), so every one keeps its place.
    const int HeldPieces = 12;

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly Voice[] _interfaceVoices = new Voice[MaxInterfaceVoices];
    readonly MusicDeck[] _decks = [new MusicDeck(), new MusicDeck()];
    // Where each piece taken off a deck had got to, so it comes back there instead of at its top.
    readonly MusicPiece?[] _heldPieces = new MusicPiece?[HeldPieces];
    readonly int[] _heldAt = new int[HeldPieces];
    readonly long[] _heldWhen = new long[HeldPieces];
    long _holds;
    readonly WindSound _wind = new();
    readonly RollingSound _rolling = new();
    readonly SoftLimiter _limiter = new();
    readonly float[] _effects = new float[BlockFrames * 2];
    readonly float[] _music = new float[BlockFrames * 2];
    long _serial;
    float _masterApplied, _effectsApplied, _musicApplied;
    bool _started;

    /// <summary>Overall level 0..1, after the buses.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Level 0..1 of the effects bus (every effect and the wind).</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Level 0..1 of the music bus.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Silences the output; sounds and music play on unheard, so unmuting picks the music up where it is.</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// Holds everything where it is and renders silence, as a paused game does; effects started meanwhile are dropped.
    /// Interface sounds still play (<see cref="PlayInterface"/>).
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Raised for every effect started (the game's sound log and tests listen).</summary>
    public event Action<SoundStart>? Started;

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>The piece the music bus fades towards, or null for none.</summary>
    public MusicPiece? Music { get; private set; }

    /// <summary>Frames into <see cref="Music"/> of what plays next, or -1 without music.</summary>
    public int MusicPosition
    {
        get
        {
            for (int i = 0; i < _decks.Length; i++) if (Music != null && _decks[i].Piece == Music) return _decks[i].Position;
            return -1;
        }
    }

    /// <summary>The wind's current amplitude 0..1, eased towards what was asked.</summary>
    public float WindLevel => _wind.Level;

    /// <summary>The rolling of the wheels' current amplitude 0..1, eased towards what was asked.</summary>
    public float RollingLevel => _rolling.Level;

    /// <summary>
    /// Starts a mono effect at <paramref name="gain"/>, placed at <paramref name="pan"/> (-1 left to 1 right),
    /// read at <paramref name="rate"/> (2 is an octave up), through a low-pass of <paramref name="tone"/> (1 leaves the
    /// clip as it is; 0.5 puts the corner at about 3 kHz, lower values darker still).
    /// </summary>
    public void Play(SoundClip clip, float gain = 1f, float pan = 0f, float rate = 1f, float tone = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels != 1) throw new ArgumentException($"{clip.Name}: effects are mono clips", nameof(clip));
        // A frozen game starts nothing: a sound held until the resume would come out late and out of place.
        if (Paused) return;
        Start(_voices, clip, gain, pan, rate, tone);
    }

    /// <summary>
    /// Starts a mono interface sound (a button's click) at <paramref name="gain"/> on the effects bus; unlike
    /// <see cref="Play"/> it sounds while the mixer is paused too, as menus are used then.
    /// </summary>
    public void PlayInterface(SoundClip clip, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels != 1) throw new ArgumentException($"{clip.Name}: interface sounds are mono clips", nameof(clip));
        Start(_interfaceVoices, clip, gain, 0f, 1f, 1f);
    }

    void Start(Voice[] voices, SoundClip clip, float gain, float pan, float rate, float tone)
    {
        if (!(gain > 0f) || !float.IsFinite(gain)) return;
        if (!(rate > 0f) || !float.IsFinite(rate)) rate = 1f;
        int slot = FreeOrOldestVoice(voices);
        if (!float.IsFinite(pan)) pan = 0f;
        SynthBuffer.Pan(pan, out float left, out float right);
        voices[slot] = new Voice
        {
            Clip = clip,
            Position = 0,
            Rate = rate,
            GainLeft = gain * left,
            GainRight = gain * right,
            Serial = ++_serial,
            Smoothing = ToneSmoothing(tone),
        };
        Started?.Invoke(new SoundStart(clip, gain, Math.Clamp(pan, -1f, 1f), rate, Math.Clamp(float.IsFinite(tone) ? tone : 1f, 0f, 1f)));
    }

    /// <summary>Stops every effect at once (a scene being rebuilt); the music, the wind and interface sounds go on.</summary>
    public void StopEffects()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i] = default;
    }

    // The one-pole corner a tone of 0..1 asks for: 1 opens it fully, 0.5 sits near 3 kHz, 0 near 500 Hz.
    static float ToneSmoothing(float tone)
    {
        if (!float.IsFinite(tone) || tone >= 1f) return 1f;
        float corner = 500f * MathF.Pow(36f, Math.Clamp(tone, 0f, 1f));
        return 1f - MathF.Exp(-MathF.PI * 2f * corner / SampleRate);
    }

    /// <summary>
    /// Cross-fades the music bus to <paramref name="piece"/> (null fades to silence) over <paramref name="fadeSeconds"/>.
    /// A piece heard before in this mixer comes back at the bar where it was left, not at its top.
    /// </summary>
    public void SetMusic(MusicPiece? piece, float fadeSeconds)
    {
        Music = piece;
        MusicDeck? target = null;
        for (int i = 0; i < _decks.Length; i++) if (piece != null && _decks[i].Piece == piece) target = _decks[i];
        if (target == null && piece != null)
        {
            // The quieter deck takes the new piece; whatever it held was fading out anyway, and is remembered.
            target = _decks[0].Gain <= _decks[1].Gain ? _decks[0] : _decks[1];
            if (target.Piece != null) Hold(target.Piece, target.Position);
            target.Load(piece, HeldPosition(piece));
        }
        for (int i = 0; i < _decks.Length; i++)
            _decks[i].FadeTo(_decks[i] == target ? 1f : 0f, fadeSeconds, SampleRate);
    }

    void Hold(MusicPiece piece, int position)
    {
        int slot = -1;
        for (int i = 0; i < HeldPieces; i++) if (_heldPieces[i] == piece) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (int i = 0; i < HeldPieces; i++)
            {
                if (_heldPieces[i] == null)
                {
                    slot = i;
                    break;
                }
                if (_heldWhen[i] < _heldWhen[slot]) slot = i;
            }
        }
        _heldPieces[slot] = piece;
        _heldAt[slot] = position;
        _heldWhen[slot] = ++_holds;
    }

    int HeldPosition(MusicPiece piece)
    {
        for (int i = 0; i < HeldPieces; i++) if (_heldPieces[i] == piece) return _heldAt[i];
        return 0;
    }

    /// <summary>Sets what the wind eases towards: amplitude 0..1 and the low-pass corner in Hz.</summary>
    public void SetWind(float level, float cutoff)
    {
        _wind.TargetLevel = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        _wind.TargetCutoff = float.IsFinite(cutoff) ? Math.Clamp(cutoff, 40f, 12000f) : 300f;
    }

    /// <summary>
    /// Sets what the rolling of the wheels eases towards: amplitude 0..1 (0 in the air) and the speed 0..1 of the
    /// ground going by, which sets its pitch and grain.
    /// </summary>
    public void SetRolling(float level, float speed)
    {
        _rolling.TargetLevel = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        _rolling.TargetSpeed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 1.5f) : 0f;
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next frames of the mix.</summary>
    public void Render(Span<float> output)
    {
        if (Paused && !AnyActive(_interfaceVoices))
        {
            output.Clear();
            return;
        }
        if (!_started)
        {
            // The first pass starts at the set levels instead of fading in from zero.
            _started = true;
            _masterApplied = MasterGain();
            _effectsApplied = Clamp01(EffectsVolume);
            _musicApplied = Clamp01(MusicVolume);
        }
        while (output.Length >= 2)
        {
            int frames = Math.Min(BlockFrames, output.Length / 2);
            var block = output[..(frames * 2)];
            RenderBlock(block, frames, Paused);
            output = output[(frames * 2)..];
        }
        output.Clear();
    }

    // Paused, only the interface voices move: the game's effects, the wind and the music hold where they are.
    void RenderBlock(Span<float> block, int frames, bool paused)
    {
        var fx = _effects.AsSpan(0, frames * 2);
        var mu = _music.AsSpan(0, frames * 2);
        fx.Clear();
        mu.Clear();
        for (int v = 0; v < _interfaceVoices.Length; v++)
            if (_interfaceVoices[v].Active) RenderVoice(ref _interfaceVoices[v], fx, frames);
        if (!paused)
        {
            for (int v = 0; v < _voices.Length; v++)
                if (_voices[v].Active) RenderVoice(ref _voices[v], fx, frames);
            _wind.Render(fx, frames);
            _rolling.Render(fx, frames);
            for (int d = 0; d < _decks.Length; d++) _decks[d].Render(mu, frames);
        }

        // Volumes glide across the block, so moving a slider or muting makes no click.
        float m0 = _masterApplied, e0 = _effectsApplied, u0 = _musicApplied;
        float m1 = MasterGain(), e1 = Clamp01(EffectsVolume), u1 = Clamp01(MusicVolume);
        float inv = 1f / frames;
        for (int i = 0; i < frames; i++)
        {
            float t = (i + 1) * inv;
            float m = m0 + (m1 - m0) * t;
            float e = (e0 + (e1 - e0) * t) * m;
            float u = (u0 + (u1 - u0) * t) * m;
            block[2 * i] = fx[2 * i] * e + mu[2 * i] * u;
            block[2 * i + 1] = fx[2 * i + 1] * e + mu[2 * i + 1] * u;
        }
        _masterApplied = m1;
        _effectsApplied = e1;
        _musicApplied = u1;
        _limiter.Process(block);
    }

    static void RenderVoice(ref Voice voice, Span<float> into, int frames)
    {
        var data = voice.Clip!.Samples;
        int last = data.Length - 1;
        double pos = voice.Position;
        double rate = voice.Rate;
        float gl = voice.GainLeft, gr = voice.GainRight;
        float a = voice.Smoothing, lp = voice.Lowpass;
        for (int i = 0; i < frames; i++)
        {
            int k = (int)pos;
            if (k >= last)
            {
                voice = default;
                return;
            }
            float frac = (float)(pos - k);
            float s = data[k] + (data[k + 1] - data[k]) * frac;
            lp += a * (s - lp);
            s = lp;
            into[2 * i] += s * gl;
            into[2 * i + 1] += s * gr;
            pos += rate;
        }
        voice.Position = pos;
        voice.Lowpass = lp;
    }

    static int FreeOrOldestVoice(Voice[] voices)
    {
        int oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active) return i;
            if (voices[i].Serial < voices[oldest].Serial) oldest = i;
        }
        return oldest;
    }

    static bool AnyActive(Voice[] voices)
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Active) return true;
        return false;
    }

    float MasterGain() => Muted ? 0f : Clamp01(MasterVolume);

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
