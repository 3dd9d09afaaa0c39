using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The colours and proportions of a level's scenery, in one place so that every level reads the same at speed.</summary>
public static class LevelLook
{
    public static readonly Color Sand = new(0.93f, 0.80f, 0.58f, 1f);
    public static readonly Color Terracotta = new(0.82f, 0.45f, 0.30f, 1f);
    public static readonly Color TerracottaShade = new(0.58f, 0.29f, 0.20f, 1f);
    public static readonly Color Stripe = new(0.98f, 0.97f, 0.94f, 1f);
    public static readonly Color Water = new(0.07f, 0.26f, 0.56f, 1f);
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
