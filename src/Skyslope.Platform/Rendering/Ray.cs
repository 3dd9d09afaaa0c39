namespace Skyslope.Platform;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Vec3 origin { get; }

    /// <summary>Unit length; a zero direction stays zero.</summary>
    public Vec3 direction { get; }

    public Ray(Vec3 origin, Vec3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        this.direction = len > 1e-5f && float.IsFinite(len) ? direction / len : Vec3.Zero;
    }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vec3 GetPoint(float distance) => origin + direction * distance;
}
