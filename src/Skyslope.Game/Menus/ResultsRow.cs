using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>One line of the results board: place, the rider's colour, name and time, on a band that marks the player.</summary>
public sealed class ResultsRow
{
    public required Image Band { get; init; }
    public required Text Place { get; init; }
    public required Image Dot { get; init; }
    public required Text Name { get; init; }
    public required Text Time { get; init; }
}
