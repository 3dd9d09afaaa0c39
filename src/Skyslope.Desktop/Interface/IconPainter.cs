using Raylib_cs;
using Skyslope.Platform;
using Color = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Skyslope.Desktop.Interface;

/// <summary>Draws the game's glyphs with raylib shapes, in window coordinates (origin top left, y down).</summary>
internal static class IconPainter
{
    // Enough segments for a full ring to look round at the interface's icon sizes.
    const int ArcSegments = 36;
    const int CornerSegments = 8;

    /// <summary>Draws <paramref name="glyph"/> in the largest square centred in <paramref name="rect"/>.</summary>
    public static void Draw(Glyph? glyph, Rectangle rect, float stroke, Color color)
    {
        if (glyph == null) return;
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f) return;
        var c = new Vec2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float h = side * 0.5f;
        // A thick stroke would fill a small icon.
        stroke = MathF.Min(stroke, side * 0.25f);
        foreach (ref readonly var part in glyph.Parts) Draw(in part, c, h, stroke, color);
    }

    static void Draw(in GlyphPart p, Vec2 c, float h, float stroke, Color color)
    {
        switch (p.Kind)
        {
            case GlyphPartKind.Line:
                Rl.DrawLineEx(c + p.A * h, c + p.B * h, stroke * p.Width, color);
                break;
            case GlyphPartKind.Dot:
                Rl.DrawCircleV(c + p.A * h, stroke * p.Radius, color);
                break;
            case GlyphPartKind.Triangle:
                Triangle(c + p.A * h, c + p.B * h, c + p.C * h, color);
                break;
            case GlyphPartKind.RoundedBox:
                var corner = c + (p.A - p.B) * h;
                var size = p.B * (2f * h);
                Rl.DrawRectangleRoundedLinesEx(new Rectangle(corner.X, corner.Y, size.X, size.Y), p.Roundness, CornerSegments, stroke * p.Width, color);
                break;
            case GlyphPartKind.Arc:
                Arc(in p, c + p.A * h, h, stroke, color);
                break;
        }
    }

    static void Arc(in GlyphPart p, Vec2 centre, float h, float stroke, Color color)
    {
        float outer = p.Radius * h, width = stroke * p.Width;
        Rl.DrawRing(centre, outer - width, outer, p.StartDegrees, p.EndDegrees, ArcSegments, color);
        if (p.HeadHalfWidth <= 0f) return;
        float a = p.StartDegrees * MathF.PI / 180f;
        var radial = new Vec2(MathF.Cos(a), MathF.Sin(a));
        var mid = centre + radial * (outer - width * 0.5f);
        // The head carries on past the start, away from the arc (raylib's angles turn clockwise on screen).
        var back = new Vec2(radial.Y, -radial.X);
        if (p.EndDegrees < p.StartDegrees) back = -back;
        float head = stroke * p.HeadHalfWidth;
        Triangle(mid + radial * head, mid - radial * head, mid + back * head * p.HeadLength, color);
    }

    /// <summary>A filled triangle whatever the order of its corners (raylib culls the other winding).</summary>
    public static void Triangle(Vec2 a, Vec2 b, Vec2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // In window coordinates (y down) raylib wants the corners counter-clockwise on screen.
        if (cross > 0f) Rl.DrawTriangle(a, c, b, color);
        else Rl.DrawTriangle(a, b, c, color);
    }
}
