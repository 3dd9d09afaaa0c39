namespace Skyslope.Platform;

/// <summary>
/// One stroke or fill of a <see cref="Glyph"/>. Points and radii are in the glyph's square: x right, y down, the centre
/// at 0 and the sides at ±1. Widths are in strokes, the width the drawing <see cref="Image"/> gives its icon
/// (<see cref="Image.lineWidth"/>), so a glyph stays crisp at any size.
/// </summary>
public readonly struct GlyphPart
{
    public GlyphPartKind Kind { get; }

    /// <summary>A line's start, a dot's, arc's or box's centre, a triangle's first corner.</summary>
    public Vec2 A { get; }

    /// <summary>A line's end, a box's half size, a triangle's second corner.</summary>
    public Vec2 B { get; }

    /// <summary>A triangle's third corner.</summary>
    public Vec2 C { get; }

    /// <summary>Stroke width of a line, an arc (inwards from its radius) or a box outline, in strokes.</summary>
    public float Width { get; }

    /// <summary>An arc's outer radius in the square; a dot's radius in strokes.</summary>
    public float Radius { get; }

    /// <summary>Where an arc starts and ends, in degrees clockwise on screen from +x.</summary>
    public float StartDegrees { get; }

    public float EndDegrees { get; }

    /// <summary>A box's corner rounding, 0 (square) to 1 (the shorter side fully round).</summary>
    public float Roundness { get; }

    /// <summary>Half the base of the arrowhead at an arc's start, in strokes; 0 for none.</summary>
    public float HeadHalfWidth { get; }

    /// <summary>How far the arrowhead's tip reaches beyond the arc's start, as a multiple of <see cref="HeadHalfWidth"/>.</summary>
    public float HeadLength { get; }

    GlyphPart(GlyphPartKind kind, Vec2 a, Vec2 b = default, Vec2 c = default, float width = 0f, float radius = 0f,
        float start = 0f, float end = 0f, float roundness = 0f, float headHalfWidth = 0f, float headLength = 0f)
    {
        if (!float.IsFinite(a.X + a.Y + b.X + b.Y + c.X + c.Y + width + radius + start + end + roundness + headHalfWidth + headLength))
            throw new ArgumentException($"a glyph's {kind} needs finite values");
        if (width < 0f || radius < 0f || headHalfWidth < 0f || headLength < 0f)
            throw new ArgumentException($"a glyph's {kind} needs widths and radii of at least 0");
        Kind = kind;
        A = a;
        B = b;
        C = c;
        Width = width;
        Radius = radius;
        StartDegrees = start;
        EndDegrees = end;
        Roundness = roundness;
        HeadHalfWidth = headHalfWidth;
        HeadLength = headLength;
    }

    public static GlyphPart Line(Vec2 from, Vec2 to, float width = 1f) => new(GlyphPartKind.Line, from, to, width: width);

    /// <summary>A dot of <paramref name="radius"/> strokes (0.5 rounds the joint of two strokes of width 1).</summary>
    public static GlyphPart Dot(Vec2 centre, float radius) => new(GlyphPartKind.Dot, centre, radius: radius);

    public static GlyphPart Arc(Vec2 centre, float radius, float startDegrees, float endDegrees, float width = 1f, float headHalfWidth = 0f, float headLength = 0f)
        => new(GlyphPartKind.Arc, centre, width: width, radius: radius, start: startDegrees, end: endDegrees, headHalfWidth: headHalfWidth, headLength: headLength);

    public static GlyphPart Triangle(Vec2 a, Vec2 b, Vec2 c) => new(GlyphPartKind.Triangle, a, b, c);

    public static GlyphPart RoundedBox(Vec2 centre, Vec2 halfSize, float roundness, float width = 1f)
    {
        if (!(roundness >= 0f && roundness <= 1f)) throw new ArgumentOutOfRangeException(nameof(roundness), roundness, "a box's roundness is 0 to 1");
        return new(GlyphPartKind.RoundedBox, centre, halfSize, width: width, roundness: roundness);
    }
}
