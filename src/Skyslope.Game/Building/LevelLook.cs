using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The colours and proportions every level shares (road proportions, pads, cargo, finish), so that every level reads the same at speed; the rest of its look is its theme.</summary>
public static class LevelLook
{
    /// <summary>The cross stripes of the default theme's road (each level's road takes its theme's colours).</summary>
    public static Color Stripe => LevelThemes.Default.CrossStripe;
    public static readonly Color SpeedPad = new(0.10f, 0.78f, 0.95f, 1f);
    public static readonly Color SpeedPadFlash = new(0.85f, 1f, 1f, 1f);
    public static readonly Color Collectible = new(1f, 0.80f, 0.15f, 1f);
    public static readonly Color CheckerDark = new(0.08f, 0.08f, 0.10f, 1f);
    public static readonly Color CheckerLight = new(0.97f, 0.97f, 0.97f, 1f);

    /// <summary>Width of the white stripe along each edge of a road, in metres.</summary>
    public const float EdgeStripeWidth = 0.8f;

    /// <summary>Width of the terracotta band inside each edge stripe, in metres.</summary>
    public const float EdgeBandWidth = 2.5f;

    /// <summary>Distance between cross stripes, in metres: close enough that their passing shows the speed.</summary>
    public const float CrossStripeSpacing = 8f;

    /// <summary>Length of one cross stripe along the road, in metres.</summary>
    public const float CrossStripeLength = 1f;

    /// <summary>Radius of a collectible's glowing ball.</summary>
    public const float CollectibleRadius = 0.8f;

    /// <summary>
    /// Radius of a collectible's trigger sphere: wider than the ball, so that a rider steering along a row at speed
    /// takes the row instead of slipping between its balls.
    /// </summary>
    public const float CollectibleReach = 2.5f;
}
