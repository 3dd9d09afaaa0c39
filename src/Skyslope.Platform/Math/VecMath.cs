namespace Skyslope.Platform;

/// <summary>Vector helpers in the idiom of component code; angles in degrees, and no NaN for degenerate input.</summary>
public static class VecMath
{
    /// <summary>Vectors at most this long count as zero: they normalise to zero and have no direction.</summary>
    public const float ZeroLength = 1e-5f;

    /// <summary>The unit vector along <paramref name="v"/>, or the zero vector when v is at most <see cref="ZeroLength"/> long or not finite.</summary>
    /// <remarks>System.Numerics' own Normalize gives NaN for a zero vector; this one never does.</remarks>
    public static Vec3 Normalized(this Vec3 v)
    {
        float len = v.Length();
        return len > ZeroLength && float.IsFinite(len) ? v / len : Vec3.Zero;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is at most <see cref="ZeroLength"/> long or not finite.</summary>
    public static Vec2 Normalized(this Vec2 v)
    {
        float len = v.Length();
        return len > ZeroLength && float.IsFinite(len) ? v / len : Vec2.Zero;
    }

    public static float Magnitude(this Vec3 v) => v.Length();

    public static float SqrMagnitude(this Vec3 v) => v.LengthSquared();

    /// <summary>The same vector with y set to 0: its part in the horizontal plane.</summary>
    public static Vec3 Horizontal(this Vec3 v) => new(v.X, 0f, v.Z);

    /// <summary>The same vector with another y.</summary>
    public static Vec3 WithY(this Vec3 v, float y) => new(v.X, y, v.Z);

    /// <summary><paramref name="v"/> shortened to <paramref name="maxLength"/> if it is longer; direction kept.</summary>
    public static Vec3 ClampMagnitude(Vec3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sq));
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq <= ZeroLength * ZeroLength) return Vec3.Zero;
        return onNormal * (Vec3.Dot(v, onNormal) / sq);
    }

    /// <summary>The part of <paramref name="v"/> in the plane through the origin with normal <paramref name="planeNormal"/>.</summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>The unsigned angle between two directions in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        // atan2 of |cross| and dot keeps small and near-180° angles precise, where acos of the dot loses them.
        float cross = Vec3.Cross(from, to).Length();
        float dot = Vec3.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, −180..180, positive when the turn
    /// has the sense of a positive rotation about <paramref name="axis"/>: from +z to +x about +y is +90, like a +90° yaw.
    /// </summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        return Vec3.Dot(axis, Vec3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => a + (b - a) * Mathf.Clamp01(t);

    /// <summary>Linear interpolation for any t.</summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Spherical interpolation, t clamped to [0, 1]: the direction turns at an even rate from a's to b's while the
    /// length goes linearly from a's to b's. Opposite directions turn through an arbitrary perpendicular; a zero
    /// end falls back to linear interpolation.
    /// </summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la <= ZeroLength || lb <= ZeroLength) return LerpUnclamped(a, b, t);
        var da = a / la;
        var db = b / lb;
        float angle = MathF.Atan2(Vec3.Cross(da, db).Length(), Vec3.Dot(da, db));
        float length = la + (lb - la) * t;
        if (angle < 1e-4f) return (da + (db - da) * t).Normalized() * length;

        Vec3 axis = Vec3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular is as short as any other; pick one that is stable.
            axis = Vec3.Cross(MathF.Abs(da.X) < 0.9f ? Vec3.UnitX : Vec3.UnitY, da);
        }
        var q = Quat.CreateFromAxisAngle(axis.Normalized(), angle * t);
        return Vec3.Transform(da, q) * length;
    }

    /// <summary>current moved in a straight line towards target by at most <paramref name="maxDistanceDelta"/>, landing exactly on target.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>Component-wise product.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(this Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
