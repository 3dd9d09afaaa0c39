using Skyslope.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Skyslope.Desktop.Interface;

/// <summary>The interface's icons drawn from raylib shapes, in window coordinates (origin top left, y down).</summary>
internal static class IconPainter
{
    /// <summary>Draws <paramref name="icon"/> in the largest square centred in <paramref name="rect"/>.</summary>
    public static void Draw(UIIcon icon, Rectangle rect, float stroke, Color color)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0f) return;
        var c = new Vec2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float h = side * 0.5f;
        stroke = MathF.Min(stroke, side * 0.25f);
        switch (icon)
        {
            case UIIcon.Restart: Restart(c, h, stroke, color); break;
            case UIIcon.Vibration: Vibration(c, h, stroke, color); break;
            case UIIcon.VibrationOff:
                Vibration(c, h, stroke, color);
                Rl.DrawLineEx(c + new Vec2(-h, -h) * 0.85f, c + new Vec2(h, h) * 0.85f, stroke * 1.2f, color);
                break;
            case UIIcon.Play:
                Triangle(c + new Vec2(-0.45f * h, -0.6f * h), c + new Vec2(-0.45f * h, 0.6f * h), c + new Vec2(0.6f * h, 0f), color);
                break;
            case UIIcon.Check:
                Rl.DrawLineEx(c + new Vec2(-0.6f, 0f) * h, c + new Vec2(-0.15f, 0.45f) * h, stroke, color);
                Rl.DrawLineEx(c + new Vec2(-0.15f, 0.45f) * h, c + new Vec2(0.65f, -0.5f) * h, stroke, color);
                Rl.DrawCircleV(c + new Vec2(-0.15f, 0.45f) * h, stroke * 0.5f, color);
                break;
            case UIIcon.Close:
                Rl.DrawLineEx(c + new Vec2(-0.55f, -0.55f) * h, c + new Vec2(0.55f, 0.55f) * h, stroke, color);
                Rl.DrawLineEx(c + new Vec2(-0.55f, 0.55f) * h, c + new Vec2(0.55f, -0.55f) * h, stroke, color);
                break;
        }
    }

    static void Restart(Vec2 c, float h, float stroke, Color color)
    {
        // An open ring turning clockwise with the arrowhead at its open end, top right.
        float outer = h * 0.8f, inner = outer - stroke;
        const float start = -60f, end = 240f; // degrees; raylib measures clockwise on screen from +x
        Rl.DrawRing(c, inner, outer, start, end, 36, color);
        float a = start * MathF.PI / 180f;
        var radial = new Vec2(MathF.Cos(a), MathF.Sin(a));
        var mid = c + radial * (outer - stroke * 0.5f);
        var back = new Vec2(radial.Y, -radial.X); // against the clockwise turning: the arrow points there
        float head = stroke * 1.6f;
        Triangle(mid + radial * head, mid - radial * head, mid + back * head * 1.3f, color);
    }

    static void Vibration(Vec2 c, float h, float stroke, Color color)
    {
        // A phone upright between two pairs of shaking marks.
        var body = new Rectangle(c.X - 0.28f * h, c.Y - 0.55f * h, 0.56f * h, 1.1f * h);
        Rl.DrawRectangleRoundedLinesEx(body, 0.35f, 8, stroke * 0.8f, color);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 2; k++)
            {
                float x = c.X + side * (0.5f + k * 0.22f) * h;
                float half = (0.28f - k * 0.08f) * h;
                Rl.DrawLineEx(new Vec2(x, c.Y - half), new Vec2(x, c.Y + half), stroke * 0.7f, color);
            }
        }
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
