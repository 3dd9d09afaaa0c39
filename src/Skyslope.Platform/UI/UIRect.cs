namespace Skyslope.Platform;

/// <summary>An axis-aligned rectangle with y growing upwards: in pixels with the origin at the bottom left, or in a canvas's reference units.</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vec2 min => new(x, y);
    public Vec2 max => new(x + width, y + height);
    public Vec2 size => new(width, height);
    public Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Inclusive of the lower and left edges, exclusive of the upper and right ones, so that two touching rectangles never both claim a point.</summary>
    public bool Contains(Vec2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>The rectangle spanned by two corners in any order.</summary>
    public static UIRect FromCorners(Vec2 a, Vec2 b)
    {
        var lo = Vec2.Min(a, b);
        var hi = Vec2.Max(a, b);
        return new UIRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }
}
