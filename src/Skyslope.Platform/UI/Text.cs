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
    // The text is either a string or, after SetText, characters in a buffer of the label's own; the string of
    // those is made only when someone reads it.
    string? _text = "";
    char[] _chars = [];
    int _length;

    public Text() => raycastTarget = false;

    /// <summary>Counts changes of <see cref="text"/>, so that drawers can keep measured text until it changes.</summary>
    public int TextVersion { get; private set; }

    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text != null ? string.Equals(value, _text, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(Chars)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>The characters of <see cref="text"/>, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Sets the text from characters formatted by the caller (a time, a count), copied into the label's own buffer:
    /// a label that changes while the game plays makes no string for it. The buffer grows only past
    /// <see cref="ReserveChars"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        TextVersion++;
    }

    /// <summary>Makes the buffer of <see cref="SetText"/> hold <paramref name="count"/> characters now, not when the text is first set.</summary>
    public void ReserveChars(int count)
    {
        if (_chars.Length >= count) return;
        var larger = new char[count];
        _chars.AsSpan(0, _length).CopyTo(larger);
        _chars = larger;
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
