using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The scene's main objects, kept as an engine service so hosts and tools can watch a race.</summary>
public sealed class GameSceneRefs
{
    public IReadOnlyList<RiderParts> Riders { get; internal set; } = [];
    public InterfaceParts? Interface { get; internal set; }
    public Camera? Camera { get; internal set; }

    public RiderParts Player => Riders[0];
}
