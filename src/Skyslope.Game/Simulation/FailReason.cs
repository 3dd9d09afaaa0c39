namespace Skyslope.Game;

/// <summary>Why a simulated race did not end at the finish line.</summary>
public enum FailReason
{
    /// <summary>The race was completed.</summary>
    None,

    /// <summary>The player's rider dropped into the water through a gap: it last left the road over a platform's end.</summary>
    Water,

    /// <summary>The player's rider dropped into the water after leaving the road over a platform's side.</summary>
    OffTrack,

    /// <summary>The race was still on when its game time ran out.</summary>
    Timeout,
}
