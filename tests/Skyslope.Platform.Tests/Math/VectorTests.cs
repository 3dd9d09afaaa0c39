/*
 * Pins the edge cases of vector normalising and of the VecMath angle and projection helpers, where
 * zero or broken input gives a zero result instead of NaN.
 */
namespace Skyslope.Platform.Tests;

public sealed class VectorTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(1e-6f, 0f, 0f, false)]
    [InlineData(5e-6f, 5e-6f, 5e-6f, false)] // length 8.7e-6
    [InlineData(1e-5f, 0f, 0f, false)] // at the bound: still zero
    [InlineData(2e-5f, 0f, 0f, true)]
    [InlineData(float.NaN, 1f, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, 0f, false)]
    [InlineData(3f, -4f, 12f, true)]
    public void Normalized_GivesZeroForTinyOrBrokenVectors_ElseAUnitVector(float x, float y, float z, bool unit)
    {
        var n = new Vec3(x, y, z).Normalized();
        if (unit) Assert.Equal(1f, n.Length(), 5);
        else Assert.Equal(Vec3.Zero, n);
        // Vec2 is checked only where z is 0, since just then both vectors have the same length and
        // the same expected outcome.
        if (z == 0f) Assert.Equal(unit, new Vec2(x, y).Normalized() != Vec2.Zero);
    }

    [Fact]
    public void Angles_AreInDegrees_AndSignedByTheAxis()
    {
        Assert.Equal(90f, VecMath.Angle(Vec3.UnitZ, Vec3.UnitX), 4);
        Assert.Equal(0f, VecMath.Angle(Vec3.Zero, Vec3.UnitX));
        // Swapping the two vectors flips the sign: from z to x about +y is a right turn, +90.
        Assert.Equal(90f, VecMath.SignedAngle(Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY), 4);
        Assert.Equal(-90f, VecMath.SignedAngle(Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY), 4);
        Assert.Equal(Vec3.Zero, VecMath.Project(Vec3.One, Vec3.Zero));
        // The normal's length of 5 must not matter; only the y part is removed.
        Assert.Equal(new Vec3(1f, 0f, 1f), VecMath.ProjectOnPlane(Vec3.One, new Vec3(0f, 5f, 0f)));
    }
}
