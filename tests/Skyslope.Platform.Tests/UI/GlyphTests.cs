/*
 * Checks the glyph registry and the rules for building glyphs from parts. The registry tests use
 * the registry of a fresh headless engine, so names registered in one test cannot clash with
 * another. The rest build glyphs directly and check that they cannot be altered from outside and
 * that unusable values are refused on construction.
 */
namespace Skyslope.Platform.Tests;

public class GlyphTests
{
    static readonly Glyph Tick = new("tick",
        GlyphPart.Line(new Vec2(-0.6f, 0f), new Vec2(-0.15f, 0.45f)),
        GlyphPart.Line(new Vec2(-0.15f, 0.45f), new Vec2(0.65f, -0.5f)));

    [Fact]
    public void Registry_FindsGlyphsByName_AndRefusesASecondGlyphOfTheSameName()
    {
        var glyphs = new HeadlessHost().Engine.Glyphs;
        glyphs.Register(Tick);
        // Registering the same instance again changes nothing; only a different glyph under a
        // taken name is an error.
        glyphs.Register(Tick);
        Assert.Same(Tick, glyphs["tick"]);
        Assert.Same(Tick, glyphs.Find("tick"));
        // Lookup is case-sensitive. Find answers null for an unknown name, while the indexer
        // throws and names it.
        Assert.Null(glyphs.Find("Tick"));
        Assert.Equal(1, glyphs.Count);

        var clash = Assert.Throws<InvalidOperationException>(() => glyphs.Register(new Glyph("tick", GlyphPart.Dot(Vec2.Zero, 1f))));
        Assert.Contains("'tick'", clash.Message, StringComparison.Ordinal);
        Assert.Same(Tick, glyphs["tick"]);
        var missing = Assert.Throws<KeyNotFoundException>(() => glyphs["restart"]);
        Assert.Contains("'restart'", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void With_DrawsTheOldPartsFirst_AndLeavesTheOldGlyphAlone()
    {
        var parts = new[] { GlyphPart.Dot(Vec2.Zero, 0.5f) };
        var dot = new Glyph("dot", parts);
        // Changing the caller's array afterwards must not reach the glyph, which still reports
        // radius 0.5 below.
        parts[0] = GlyphPart.Dot(Vec2.One, 3f);
        var struck = dot.With("dot struck", GlyphPart.Line(-Vec2.One, Vec2.One, 1.2f));

        Assert.Equal(1, dot.PartCount);
        Assert.Equal(0.5f, dot.Parts[0].Radius);
        Assert.Equal("dot struck", struck.Name);
        Assert.Equal([GlyphPartKind.Dot, GlyphPartKind.Line], struck.Parts.ToArray().Select(p => p.Kind));
        Assert.Equal(Vec2.Zero, struck.Parts[0].A);
        Assert.Equal(1.2f, struck.Parts[1].Width);
    }

    /// <summary>
    /// The values are wrapped in functions so that they are built inside the test. Built here, the
    /// first exception would break the data source instead of being checked.
    /// </summary>
    public static TheoryData<string, Func<object>> BadParts => new()
    {
        { "a NaN point", () => GlyphPart.Line(new Vec2(float.NaN, 0f), Vec2.One) },
        { "an infinite radius", () => GlyphPart.Arc(Vec2.Zero, float.PositiveInfinity, 0f, 90f) },
        { "a negative width", () => GlyphPart.Line(Vec2.Zero, Vec2.One, -1f) },
        { "a negative dot", () => GlyphPart.Dot(Vec2.Zero, -0.5f) },
        { "a negative arrowhead", () => GlyphPart.Arc(Vec2.Zero, 0.8f, 0f, 90f, headHalfWidth: -1f) },
        { "roundness past 1", () => GlyphPart.RoundedBox(Vec2.Zero, Vec2.One, 1.5f) },
        { "a blank name", () => new Glyph(" ", GlyphPart.Dot(Vec2.Zero, 1f)) },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void Glyphs_RefuseValuesThatCannotBeDrawn(string what, Func<object> make)
    {
        // The type test accepts subclasses such as ArgumentOutOfRangeException, which
        // Assert.Throws would reject, and fails when nothing was thrown.
        Assert.True(Record.Exception(make) is ArgumentException, $"{what} was taken");
    }
}
