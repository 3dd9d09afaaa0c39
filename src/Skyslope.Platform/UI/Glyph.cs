namespace Skyslope.Platform;

/// <summary>
/// An icon the game draws from strokes and fills in a square (see <see cref="GlyphPart"/>), so the interface needs no
/// image files. A game makes its glyphs, registers them with <see cref="Engine.Glyphs"/> and puts them on
/// <see cref="Image.icon"/>; the host draws any glyph the same way.
/// </summary>
public sealed class Glyph
{
    readonly GlyphPart[] _parts;

    public Glyph(string name, params GlyphPart[] parts)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a glyph's name must not be blank", nameof(name));
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        _parts = (GlyphPart[])parts.Clone();
    }

    public string Name { get; }

    /// <summary>The parts in drawing order: a later part covers an earlier one.</summary>
    public ReadOnlySpan<GlyphPart> Parts => _parts;

    public int PartCount => _parts.Length;

    /// <summary>A glyph of <paramref name="name"/> drawn from this one's parts and then <paramref name="more"/> (a struck-through icon, say).</summary>
    public Glyph With(string name, params GlyphPart[] more)
    {
        ArgumentNullException.ThrowIfNull(more);
        return new Glyph(name, [.. _parts, .. more]);
    }

    public override string ToString() => Name;
}
