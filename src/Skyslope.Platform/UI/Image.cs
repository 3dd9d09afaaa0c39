namespace Skyslope.Platform;

/// <summary>What an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>A rectangle with corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle,
    /// <summary>One of the built-in <see cref="UIIcon"/> glyphs, fitted into the rectangle.</summary>
    Icon,
}

/// <summary>Glyphs drawn from simple shapes, so the interface needs no image files.</summary>
public enum UIIcon
{
    None,
    /// <summary>A circular arrow: restart the level.</summary>
    Restart,
    /// <summary>A phone between vibration marks: haptics on.</summary>
    Vibration,
    /// <summary>The vibration glyph struck through: haptics off.</summary>
    VibrationOff,
    /// <summary>A right-pointing triangle: play, next.</summary>
    Play,
    /// <summary>A tick.</summary>
    Check,
    /// <summary>A cross.</summary>
    Close,
}

/// <summary>A filled shape or icon on the interface: backgrounds, cards, bars, icons.</summary>
public class Image : UIElement
{
    public Color color = Color.white;
    public ImageShape shape = ImageShape.Rect;

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRect"/>, in reference units.</summary>
    public float cornerRadius = 24f;

    public UIIcon icon;

    /// <summary>Stroke width of icons, in reference units.</summary>
    public float lineWidth = 10f;

    /// <summary>The colour's alpha, 0 transparent to 1 opaque.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
