using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's icons, drawn from strokes in a square (x right, y down, sides at ±1; widths in strokes), and registered
/// with the engine when the scene is built.
/// </summary>
public static class Icons
{
    /// <summary>An open ring turning clockwise, the arrowhead at its open end, top right: restart the level.</summary>
    public static readonly Glyph Restart = new("restart",
        GlyphPart.Arc(Vec2.Zero, 0.8f, -60f, 240f, headHalfWidth: 1.6f, headLength: 1.3f));

    /// <summary>A phone upright between two pairs of shaking marks: haptics on.</summary>
    public static readonly Glyph Vibration = new("vibration",
        GlyphPart.RoundedBox(Vec2.Zero, new Vec2(0.28f, 0.55f), 0.35f, 0.8f),
        GlyphPart.Line(new Vec2(-0.5f, -0.28f), new Vec2(-0.5f, 0.28f), 0.7f),
        GlyphPart.Line(new Vec2(-0.72f, -0.2f), new Vec2(-0.72f, 0.2f), 0.7f),
        GlyphPart.Line(new Vec2(0.5f, -0.28f), new Vec2(0.5f, 0.28f), 0.7f),
        GlyphPart.Line(new Vec2(0.72f, -0.2f), new Vec2(0.72f, 0.2f), 0.7f));

    /// <summary>The vibration icon struck through from top left to bottom right: haptics off.</summary>
    public static readonly Glyph VibrationOff = Vibration.With("vibration off",
        GlyphPart.Line(new Vec2(-0.85f, -0.85f), new Vec2(0.85f, 0.85f), 1.2f));

    /// <summary>A right-pointing triangle: play, next.</summary>
    public static readonly Glyph Play = new("play",
        GlyphPart.Triangle(new Vec2(-0.45f, -0.6f), new Vec2(-0.45f, 0.6f), new Vec2(0.6f, 0f)));

    /// <summary>A tick with a rounded corner.</summary>
    public static readonly Glyph Check = new("check",
        GlyphPart.Line(new Vec2(-0.6f, 0f), new Vec2(-0.15f, 0.45f)),
        GlyphPart.Line(new Vec2(-0.15f, 0.45f), new Vec2(0.65f, -0.5f)),
        GlyphPart.Dot(new Vec2(-0.15f, 0.45f), 0.5f));

    /// <summary>A cross.</summary>
    public static readonly Glyph Close = new("close",
        GlyphPart.Line(new Vec2(-0.55f, -0.55f), new Vec2(0.55f, 0.55f)),
        GlyphPart.Line(new Vec2(-0.55f, 0.55f), new Vec2(0.55f, -0.55f)));

    /// <summary>Registers the game's icons with <paramref name="engine"/>; more than once is harmless.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var glyphs = engine.Glyphs;
        glyphs.Register(Restart);
        glyphs.Register(Vibration);
        glyphs.Register(VibrationOff);
        glyphs.Register(Play);
        glyphs.Register(Check);
        glyphs.Register(Close);
    }
}
