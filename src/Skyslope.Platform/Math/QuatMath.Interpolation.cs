namespace Skyslope.Platform;

// Building, comparing and blending rotations; angles in degrees.
public static partial class QuatMath
{
    /// <summary>The rotation that leaves everything as it is.</summary>
    public static Quat Identity => Quat.Identity;

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length); the identity for a zero or non-finite axis.</summary>
    /// <remarks>Positive angles turn the way the frame's rotations do: +90° about +y takes +z to +x.</remarks>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        var n = axis.Normalized();
        if (n == Vec3.Zero || !float.IsFinite(degrees)) return Quat.Identity;
        return Quat.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>The angle in degrees (0..180) of the turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b)));
        // Rounding leaves dot a hair above or below 1 for equal rotations; call those the same.
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way round at an even angular rate; t clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation the short way round for any t.</summary>
    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        a = Quat.Normalize(a);
        b = Quat.Normalize(b);
        float dot = Quat.Dot(a, b);
        // q and −q are the same rotation: flip one so the blend takes the shorter arc.
        if (dot < 0f) { b = -b; dot = -dot; }
        if (dot > 0.9995f) return Quat.Normalize(Quat.Lerp(a, b, t));
        float theta = MathF.Acos(Math.Min(dot, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quat.Normalize(a * wa + b * wb);
    }

    /// <summary>Normalised linear blend the short way round, t clamped to [0, 1]: cheaper than <see cref="Slerp"/>, uneven in rate.</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Quat.Dot(a, b) < 0f) b = -b;
        return Quat.Normalize(new Quat(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    /// <summary><paramref name="from"/> turned towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>, landing exactly on it.</summary>
    /// <remarks>A negative step turns away, up to the opposite rotation, as the mainstream engines do.</remarks>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        float t = Math.Min(1f, maxDegreesDelta / angle);
        return t >= 1f ? to : SlerpUnclamped(from, to, t);
    }

    /// <summary>The inverse rotation (for a unit quaternion, its conjugate).</summary>
    public static Quat Inverse(Quat q) => Quat.Inverse(q);
}
