using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A rider's dot on the progress bar: the element moved along the bar, and the coloured disc it carries.</summary>
public sealed class HudDot
{
    public required Image Root { get; init; }
    public required Image Disc { get; init; }
}
