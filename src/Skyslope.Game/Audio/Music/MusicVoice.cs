/*
 * Turns one note of a score into samples added onto a stereo buffer. Start must run first: it
 * converts the instrument's seconds and hertz into per-sample counts, steps and multipliers, and
 * resets all running state. Render can then be called for successive stretches, because age,
 * phases, filter memory and decay carry over between calls. Once the note's length is used up,
 * Render clears Active.
 */
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// One note of a piece sounding live: an oscillator or noise, a two-pole low-pass, and a loudness that rises, falls
/// towards its sustain and fades out at the note's end, all worked out sample by sample without allocating.
/// </summary>
struct MusicVoice
{
    const float TwoPi = MathF.PI * 2f;
    const float Rate = AudioOutput.SampleRate;
    const float VibratoHertz = 5.5f;

    public bool Active;
    public long Serial;
    Waveform _wave;
    bool _noise, _highPass, _filtered;
    double _phase, _phase2;
    float _dt, _dtMul, _dtFloor, _detune;
    int _age, _length, _attack, _release;
    float _fall, _decayMul, _sustain;
    float _a, _lp1, _lp2;
    uint _seed;
    float _gainLeft, _gainRight;
    float _vibrato, _vibPhase;

    public void Start(in MusicNote note, MusicInstrument instrument, long serial, uint seed)
    {
        Active = true;
        Serial = serial;
        _wave = instrument.Wave;
        _noise = instrument.Noise;
        _highPass = instrument.HighPass;
        _phase = 0;
        _phase2 = 0.25;
        _dt = note.Frequency / Rate;
        float drop = instrument.PitchDrop > 0f ? instrument.PitchDrop : 1f;
        int dropFrames = instrument.DropTime > 0f ? Math.Max(1, (int)(instrument.DropTime * Rate)) : note.Length;
        // The per-sample factor multiplies up to the whole drop: a drop of 0.25 over 2 frames
        // gives 0.5, applied twice.
        _dtMul = drop == 1f ? 1f : MathF.Pow(drop, 1f / dropFrames);
        _dtFloor = _dt * drop;
        _detune = instrument.Detune;
        _age = 0;
        _length = note.Length;
        _attack = Math.Max(1, (int)(instrument.Attack * Rate));
        // A fade takes at most half the note. The inner Max keeps the upper bound at 1 for a
        // one-frame note, since Clamp throws when its bounds cross.
        _release = Math.Clamp((int)(instrument.Release * Rate), 1, Math.Max(1, note.Length / 2));
        _fall = 1f;
        // After Decay seconds the multiplier has brought _fall to 1/e, so about 37% of the gap
        // between peak and sustain remains.
        _decayMul = instrument.Decay > 0f ? MathF.Exp(-1f / (instrument.Decay * Rate)) : 1f;
        _sustain = instrument.Sustain;
        float cutoff = instrument.Brightness > 0f ? instrument.Brightness * note.Frequency : instrument.Cutoff;
        _filtered = cutoff > 0f;
        _a = _filtered ? 1f - MathF.Exp(-TwoPi * MathF.Min(cutoff, Rate * 0.45f) / Rate) : 1f;
        _lp1 = _lp2 = 0f;
        _seed = seed == 0 ? 1u : seed;
        SynthBuffer.Pan(note.Pan, out float left, out float right);
        _gainLeft = note.Gain * left;
        _gainRight = note.Gain * right;
        _vibrato = instrument.Vibrato;
        _vibPhase = 0f;
    }

    /// <summary>Adds frames <paramref name="from"/> to <paramref name="to"/> of the note into interleaved stereo.</summary>
    public void Render(Span<float> into, int from, int to)
    {
        float invAttack = 1f / _attack, invRelease = 1f / _release;
        float vibStep = TwoPi * VibratoHertz / Rate;
        for (int i = from; i < to; i++)
        {
            // Checked before each sample, so a note ending exactly at to stays Active until the
            // next call that asks for a frame.
            if (_age >= _length)
            {
                Active = false;
                return;
            }
            float env;
            // With _attack 4 the levels run 0, 0.25, 0.5, 0.75; _fall is still 1 at age 4, so the
            // decay begins at the full peak without a jump.
            if (_age < _attack) env = _age * invAttack;
            else
            {
                env = _sustain + (1f - _sustain) * _fall;
                _fall *= _decayMul;
            }
            int left = _length - _age;
            if (left < _release) env *= left * invRelease;
            _age++;

            float x;
            if (_noise) x = SynthBuffer.NextNoise(ref _seed);
            else
            {
                // Vibrato bends a local copy, leaving _dt to carry only the pitch drop.
                float dt = _dt;
                if (_vibrato > 0f)
                {
                    dt *= 1f + _vibrato * MathF.Sin(_vibPhase);
                    _vibPhase += vibStep;
                    if (_vibPhase > TwoPi) _vibPhase -= TwoPi;
                }
                x = SynthBuffer.Oscillator(_wave, (float)_phase, dt);
                _phase += dt;
                if (_phase >= 1.0) _phase -= 1.0;
                if (_detune > 0f)
                {
                    float dt2 = dt * (1f + _detune);
                    x = 0.6f * (x + SynthBuffer.Oscillator(_wave, (float)_phase2, dt2));
                    _phase2 += dt2;
                    if (_phase2 >= 1.0) _phase2 -= 1.0;
                }
                // The floor ends the fall once the drop is reached, even if the note rings on.
                if (_dtMul != 1f && _dt > _dtFloor) _dt *= _dtMul;
            }
            if (_filtered)
            {
                _lp1 += _a * (x - _lp1);
                _lp2 += _a * (_lp1 - _lp2);
                // Subtracting the low-passed signal leaves the highs; without a corner frequency
                // HighPass has no effect.
                x = _highPass ? x - _lp2 : _lp2;
            }
            float s = x * env;
            into[2 * i] += s * _gainLeft;
            into[2 * i + 1] += s * _gainRight;
        }
    }
}
