namespace Skyslope.Platform;

/// <summary>What an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>A rectangle with corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle,
    /// <summary>The image's <see cref="Image.icon"/>, fitted into the rectangle.</summary>
    Icon,
}

/// <summary>A filled shape or icon on the interface: backgrounds, cards, bars, icons.</summary>
public class Image : UIElement
{
    public Color color = Color.white;
    public ImageShape shape = ImageShape.Rect;

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRect"/>, in reference units.</summary>
    public float cornerRadius = 24f;

    /// <summary>The glyph an <see cref="ImageShape.Icon"/> image draws; none draws nothing.</summary>
    public Glyph? icon;

    /// <summary>Stroke width of icons, in reference units.</summary>
    public float lineWidth = 10f;

    /// <summary>The colour's alpha, 0 transparent to 1 opaque.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
