namespace Skyslope.Game;

/// <summary>Interpolation across a quadrilateral from its four corners.</summary>
public static class QuadraticLerp
{
    /// <summary>The point at (<paramref name="u"/>, <paramref name="v"/>) of the quadrilateral a, b, c, d (in order around it), both clamped to [0, 1].</summary>
    /// <remarks>(0, 0) is a, (1, 0) is b, (1, 1) is c and (0, 1) is d.</remarks>
    public static Vec3 Lerp(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var p = Vec3.Lerp(a, b, u);
        var q = Vec3.Lerp(d, c, u);
        return Vec3.Lerp(p, q, v);
    }
}
