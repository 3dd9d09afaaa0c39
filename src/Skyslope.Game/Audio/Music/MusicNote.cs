namespace Skyslope.Game;

/// <summary>
/// One note of a piece: from <see cref="Start"/> for <see cref="Length"/> frames at the output rate, at
/// <see cref="Frequency"/> Hz on the piece's instrument number <see cref="Instrument"/>, at a gain and a place
/// (-1 left to 1 right).
/// </summary>
public readonly record struct MusicNote(int Start, int Length, float Frequency, int Instrument, float Gain, float Pan);

/// <summary>A named stretch of a piece, in whole bars from its start.</summary>
public readonly record struct MusicSection(string Name, int FirstBar, int Bars);
