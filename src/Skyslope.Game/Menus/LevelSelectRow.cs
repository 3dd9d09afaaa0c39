using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>One level on the level select screen: a button carrying its number, name, best time and best place.</summary>
public sealed class LevelSelectRow
{
    public required Button Button { get; init; }
    public required Text Number { get; init; }
    public required Text Name { get; init; }
    public required Text BestTime { get; init; }
    public required Text BestPlace { get; init; }
}
