namespace Skyslope.Platform;

/// <summary>Where lines of text sit inside their rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label on the interface. Its <see cref="Behaviour.enabled"/> flag switches its drawing on
/// and off while its object stays active. Lines break only at '\n'.
/// </summary>
public sealed class Text : UIElement
{
    string _text = "";

    public Text() => raycastTarget = false;

    /// <summary>Counts changes of <see cref="text"/>, so that drawers can keep measured text until it changes.</summary>
    public int TextVersion { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>Height of a line of text in reference units.</summary>
    public float fontSize = 64f;

    public Color color = Color.white;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>The colour's alpha, 0 transparent to 1 opaque.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
