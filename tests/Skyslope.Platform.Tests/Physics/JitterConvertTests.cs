/*
 * Checks that the conversions between the engine's vector and rotation types and Jitter's keep
 * their meaning: one turn, done by the engine, by Jitter's quaternion and by Jitter's matrix, must
 * agree within 1e-5.
 */
using Jitter2.LinearMath;

namespace Skyslope.Platform.Tests;

public class JitterConvertTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, -45f, 170f)]
    public void Rotations_TurnVectorsTheSameWay_AndRoundTrip(float x, float y, float z)
    {
        var q = QuatMath.Euler(x, y, z);
        var v = new Vec3(1f, 2f, 3f);
        var ours = Vec3.Transform(v, q);
        var theirs = JVector.Transform(v.ToJ(), q.ToJ()).ToVec3();
        Assert.True(Vec3.Distance(ours, theirs) < 1e-5f, $"{ours} vs {theirs}");
        var matrix = JVector.Transform(v.ToJ(), q.ToJMatrix()).ToVec3();
        Assert.True(Vec3.Distance(ours, matrix) < 1e-5f, $"{ours} vs {matrix}");
        // Compared without a tolerance: a round trip returns the very same components.
        Assert.Equal(q, q.ToJ().ToQuat());
        Assert.Equal(v, v.ToJ().ToVec3());
    }
}
