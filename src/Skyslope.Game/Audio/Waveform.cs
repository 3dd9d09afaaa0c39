namespace Skyslope.Game;

/// <summary>The shape of an oscillator's cycle.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Band-limited: its edges are smoothed so high notes do not alias.</summary>
    Square,
    /// <summary>Band-limited like <see cref="Square"/>.</summary>
    Saw,
}
