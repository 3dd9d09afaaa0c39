namespace Skyslope.Game;

/// <summary>A rider's play mode: on the board, or with the glider open (spelled so).</summary>
public enum PlayMode
{
    Skater = 0,
    Gilder = 1,
}
