namespace Skyslope.Game;

/// <summary>Plays one stereo music loop round and round, fading its level towards a target at a set pace.</summary>
sealed class MusicDeck
{
    public SoundClip? Clip { get; private set; }
    int _position;
    float _gain;
    float _target;
    // Gain change per output frame while fading.
    float _step = 1f;

    public float Gain => _gain;

    public float Target => _target;

    public bool Audible => Clip != null && (_gain > 0f || _target > 0f);

    /// <summary>Puts <paramref name="clip"/> on the deck, silent and at its top.</summary>
    public void Load(SoundClip clip)
    {
        Clip = clip;
        _position = 0;
        _gain = 0f;
        _target = 0f;
    }

    /// <summary>Fades towards <paramref name="target"/> over <paramref name="seconds"/>; a loop coming in from silence starts at its top.</summary>
    public void FadeTo(float target, float seconds, int sampleRate)
    {
        if (_gain <= 0f && target > 0f && _target <= 0f) _position = 0;
        _target = target;
        _step = seconds > 0f ? 1f / (seconds * sampleRate) : 1f;
    }

    /// <summary>Adds <paramref name="frames"/> frames of the loop into interleaved stereo <paramref name="into"/>, times <paramref name="scale"/>.</summary>
    public void Render(Span<float> into, int frames, float scale)
    {
        var clip = Clip;
        if (clip == null || (_gain <= 0f && _target <= 0f)) return;
        var data = clip.Samples;
        int length = clip.Frames;
        int p = _position;
        float g = _gain;
        for (int i = 0; i < frames; i++)
        {
            if (g != _target) g = g < _target ? MathF.Min(_target, g + _step) : MathF.Max(_target, g - _step);
            float k = g * scale;
            into[2 * i] += data[2 * p] * k;
            into[2 * i + 1] += data[2 * p + 1] * k;
            if (++p >= length) p = 0;
        }
        _position = p;
        _gain = g;
    }
}
