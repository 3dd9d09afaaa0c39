namespace Skyslope.Platform;

/// <summary>Rotation helpers in the game's frame: Euler angles in degrees applied z, then x, then y (yaw outermost).</summary>
public static partial class QuatMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees: z first, then x, then y.</summary>
    public static Quat Euler(float x, float y, float z)
    {
        var qx = Quat.CreateFromAxisAngle(Vec3.UnitX, x * Deg2Rad);
        var qy = Quat.CreateFromAxisAngle(Vec3.UnitY, y * Deg2Rad);
        var qz = Quat.CreateFromAxisAngle(Vec3.UnitZ, z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vec3)"/> gives the rotation back.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        q = Quat.Normalize(q);
        var c0 = Vec3.Transform(Vec3.UnitX, q);
        var c1 = Vec3.Transform(Vec3.UnitY, q);
        var c2 = Vec3.Transform(Vec3.UnitZ, q);
        float m12 = c2.Y;
        float x = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        float y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            y = MathF.Atan2(c2.X, c2.Z);
            z = MathF.Atan2(c0.Y, c1.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so roll is folded into yaw.
            z = 0f;
            y = MathF.Atan2(-c0.Z, c0.X);
        }
        return new Vec3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 360f) deg -= 360f;
        return deg;
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    /// <remarks>A zero forward gives the identity; a forward along <paramref name="up"/> pitches straight up or down with yaw 0.</remarks>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        float len = forward.Length();
        if (len <= 1e-5f || !float.IsFinite(len)) return Quat.Identity;
        var z = forward / len;
        var x = Vec3.Cross(up, z);
        // Written as "not greater" so that a NaN up takes the fallback too.
        if (!(x.LengthSquared() > 1e-10f))
        {
            var fallbackUp = new Vec3(0f, 0f, z.Y > 0 ? -1f : 1f);
            x = Vec3.Cross(fallbackUp, z);
            if (x.LengthSquared() <= 1e-10f) x = Vec3.UnitX;
        }
        x = Vec3.Normalize(x);
        var y = Vec3.Cross(z, x);
        var m = new System.Numerics.Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf <= 1e-5f || lt <= 1e-5f) return Quat.Identity;
        var a = from / lf;
        var b = to / lt;
        float d = Vec3.Dot(a, b);
        if (d >= 1f - 1e-7f) return Quat.Identity;
        if (d <= -1f + 1e-7f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vec3.Cross(Vec3.UnitY, a);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }
        var c = Vec3.Cross(a, b);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }
}
