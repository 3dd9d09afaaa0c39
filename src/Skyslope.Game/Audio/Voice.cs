namespace Skyslope.Game;

/// <summary>One playing effect in the mixer: a mono clip read at a rate, with its gain per side.</summary>
struct Voice
{
    public SoundClip? Clip;
    /// <summary>Read position in frames of the clip; fractional when the rate is not 1.</summary>
    public double Position;
    /// <summary>Frames of the clip advanced per output frame: 2 plays an octave up and twice as fast.</summary>
    public float Rate;
    public float GainLeft;
    public float GainRight;
    /// <summary>Order of starting, so the oldest voice gives way when all are busy.</summary>
    public long Serial;
    /// <summary>Coefficient of a one-pole low-pass over the clip (1 passes it unchanged), and the filter's state.</summary>
    public float Smoothing;
    public float Lowpass;

    public readonly bool Active => Clip != null;
}
