/*
 * Provides the arithmetic for building and inverting inertia tensors. A Diagonal tensor can be
 * turned with Rotated, moved off centre by adding Offset times the mass, and summed with others
 * through +. Inverse then gives a matrix that Transform applies to a vector. Tensors must share
 * axes and reference point before they are added, since + only sums entries.
 */
namespace Skyslope.Platform;

/// <summary>A symmetric 3×3 matrix (inertia tensors), row-major upper triangle.</summary>
internal readonly record struct Sym3(float M11, float M12, float M13, float M22, float M23, float M33)
{
    public static readonly Sym3 Zero = default;

    public static Sym3 Diagonal(Vec3 d) => new(d.X, 0, 0, d.Y, 0, d.Z);

    /// <summary>
    /// The lower triangle is read from its mirror entries, so M12 serves both row 1, column 2 and
    /// row 2, column 1.
    /// </summary>
    public Vec3 Transform(Vec3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M12 * v.X + M22 * v.Y + M23 * v.Z,
        M13 * v.X + M23 * v.Y + M33 * v.Z);

    public static Sym3 operator +(Sym3 a, Sym3 b) => new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    public static Sym3 operator *(Sym3 a, float s) => new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    /// <summary>R · this · Rᵀ: the tensor of a body turned by <paramref name="q"/>.</summary>
    public Sym3 Rotated(Quat q)
    {
        // Expects a unit quaternion; another length would give a matrix that is not a pure
        // rotation and distort the tensor.
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics rotates row vectors (v·M), so the column-vector rotation matrix is Mᵀ.
        float r11 = m.M11, r12 = m.M21, r13 = m.M31;
        float r21 = m.M12, r22 = m.M22, r23 = m.M32;
        float r31 = m.M13, r32 = m.M23, r33 = m.M33;
        // A = R·S
        float a11 = r11 * M11 + r12 * M12 + r13 * M13, a12 = r11 * M12 + r12 * M22 + r13 * M23, a13 = r11 * M13 + r12 * M23 + r13 * M33;
        // A is generally not symmetric, so all nine entries are needed here; the final product is
        // symmetric again and six suffice.
        float a21 = r21 * M11 + r22 * M12 + r23 * M13, a22 = r21 * M12 + r22 * M22 + r23 * M23, a23 = r21 * M13 + r22 * M23 + r23 * M33;
        float a31 = r31 * M11 + r32 * M12 + r33 * M13, a32 = r31 * M12 + r32 * M22 + r33 * M23, a33 = r31 * M13 + r32 * M23 + r33 * M33;
        // A·Rᵀ
        return new Sym3(
            a11 * r11 + a12 * r12 + a13 * r13,
            a11 * r21 + a12 * r22 + a13 * r23,
            a11 * r31 + a12 * r32 + a13 * r33,
            a21 * r21 + a22 * r22 + a23 * r23,
            a21 * r31 + a22 * r32 + a23 * r33,
            a31 * r31 + a32 * r32 + a33 * r33);
    }

    /// <summary>Parallel-axis term of a unit mass at offset <paramref name="d"/>: |d|²E − d·dᵀ.</summary>
    public static Sym3 Offset(Vec3 d)
    {
        float dd = d.LengthSquared();
        // For d = (0, 2, 0), dd is 4 and the diagonal becomes (4, 0, 4): an offset along y adds
        // nothing about y.
        return new Sym3(dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z, dd - d.Y * d.Y, -d.Y * d.Z, dd - d.Z * d.Z);
    }

    public Sym3 Inverse()
    {
        // First-row cofactors come first because they also yield the determinant.
        float c11 = M22 * M33 - M23 * M23;
        float c12 = M13 * M23 - M12 * M33;
        float c13 = M12 * M23 - M13 * M22;
        float det = M11 * c11 + M12 * c12 + M13 * c13;
        // A near-singular tensor yields Zero instead of huge or infinite entries, so Transform on
        // the result returns a zero vector. The limit is absolute: a diagonal of 1e-7 has
        // determinant 1e-21 and counts as singular.
        if (MathF.Abs(det) < 1e-20f) return Zero;
        float inv = 1f / det;
        float c22 = M11 * M33 - M13 * M13;
        float c23 = M12 * M13 - M11 * M23;
        float c33 = M11 * M22 - M12 * M12;
        return new Sym3(c11 * inv, c12 * inv, c13 * inv, c22 * inv, c23 * inv, c33 * inv);
    }

    public Jitter2.LinearMath.JSymmetricMatrix ToJ() => new(M11, M12, M13, M22, M23, M33);
}
