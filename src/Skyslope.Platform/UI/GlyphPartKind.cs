namespace Skyslope.Platform;

/// <summary>The kinds of stroke and fill a <see cref="Glyph"/> is drawn from.</summary>
public enum GlyphPartKind
{
    /// <summary>A straight stroke between two points.</summary>
    Line,
    /// <summary>A filled round dot, as a joint between strokes.</summary>
    Dot,
    /// <summary>A stroke along part of a circle, with an optional arrowhead at its start.</summary>
    Arc,
    /// <summary>A filled triangle.</summary>
    Triangle,
    /// <summary>The outline of a box with rounded corners.</summary>
    RoundedBox,
}
