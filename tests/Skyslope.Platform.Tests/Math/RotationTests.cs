/*
 * Pins the conventions of QuatMath: angles in degrees, +z as forward, Euler turns applied in the
 * order z, x, y, and defined results for unusable input. Most tests turn a unit axis with Rotate
 * and compare it through AssertNear, imported from HierarchyTests, or measure the gap between two
 * rotations with QuatMath.Angle. The Property tests return a bool for FsCheck to judge over 300
 * generated cases. The last test checks the same conventions through a GameObject's transform, in
 * world and in own space.
 */
using FsCheck;
using FsCheck.Xunit;
using static Skyslope.Platform.Tests.HierarchyTests;

namespace Skyslope.Platform.Tests;

public sealed class RotationTests
{
    static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    [Fact]
    public void Euler_AppliesZThenXThenY_InTheLeftHandedFrame()
    {
        // Positive pitch looks down, positive yaw turns right, positive roll lifts the right side.
        AssertNear(new Vec3(0f, -1f, 0f), Rotate(QuatMath.Euler(90f, 0f, 0f), Vec3.UnitZ));
        AssertNear(new Vec3(1f, 0f, 0f), Rotate(QuatMath.Euler(0f, 90f, 0f), Vec3.UnitZ));
        AssertNear(new Vec3(0f, 1f, 0f), Rotate(QuatMath.Euler(0f, 0f, 90f), Vec3.UnitX));

        // Roll 90 then pitch 90 then yaw 90: right (+x) goes to +y by the roll, then to +z by the pitch, then to +x by the yaw.
        var q = QuatMath.Euler(90f, 90f, 90f);
        AssertNear(new Vec3(1f, 0f, 0f), Rotate(q, Vec3.UnitX));
        // The rightmost factor acts first, so this is roll 10, pitch 20, yaw 30, which must equal
        // Euler(20, 30, 10).
        var composed = QuatMath.AngleAxis(30f, Vec3.UnitY) * QuatMath.AngleAxis(20f, Vec3.UnitX) * QuatMath.AngleAxis(10f, Vec3.UnitZ);
        Assert.True(QuatMath.Angle(composed, QuatMath.Euler(20f, 30f, 10f)) < 0.01f);
    }

    [Property(MaxTest = 300)]
    public bool ToEuler_GivesBackTheSameRotation(int a, int b, int c)
    {
        // The fractional factors spread whole-number samples over uneven angles. The remainder
        // keeps the sign, so negative angles go in as well, while ToEuler must still answer within
        // 0 to 360, 360 excluded.
        var q = QuatMath.Euler(a * 7.3f % 360f, b * 11.1f % 360f, c * 5.9f % 360f);
        var e = QuatMath.ToEuler(q);
        bool inRange = e.X is >= 0f and < 360f && e.Y is >= 0f and < 360f && e.Z is >= 0f and < 360f;
        // Compares rotations, not the angles themselves, because different Euler triples can
        // describe one rotation.
        return inRange && QuatMath.Angle(q, QuatMath.Euler(e)) < 0.05f;
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(270f)]
    public void ToEuler_FoldsRollIntoYaw_WhenLookingStraightUpOrDown(float pitch)
    {
        // At a pitch of ±90° yaw and roll turn about the same line, so only their combination
        // survives. Pitch 90 gives yaw 30 - 20 = 10, and pitch -90 or 270 gives 30 + 20 = 50, both
        // with roll 0.
        var q = QuatMath.Euler(pitch, 30f, 20f);
        var e = QuatMath.ToEuler(q);
        Assert.Equal(0f, e.Z);
        Assert.True(QuatMath.Angle(q, QuatMath.Euler(e)) < 0.1f);
    }

    [Property(MaxTest = 300)]
    public bool AngleAxis_TurnsByItsAngle_AboutItsAxis(int degrees, int ax, int ay, int az)
    {
        var axis = new Vec3(ax, ay, az);
        // Keeps the turn within ±179°, where its size is simply the absolute angle. A turn of 200°
        // would be measured as 160°.
        float angle = degrees % 180;
        var q = QuatMath.AngleAxis(angle, axis);
        // The generator can produce (0, 0, 0), which has no direction to turn about; the identity
        // is expected then. Other axes go in unnormalised, so their length must not matter.
        if (axis.Normalized() == Vec3.Zero) return q == Quat.Identity;
        // The axis stays put, and the turn's size is the angle (0..180).
        bool axisFixed = Vec3.Distance(Rotate(q, axis.Normalized()), axis.Normalized()) < 1e-4f;
        return axisFixed && MathF.Abs(QuatMath.Angle(Quat.Identity, q) - MathF.Abs(angle)) < 0.05f;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // zero: identity
    [InlineData(0f, 1f, 0f)] // straight up
    [InlineData(0f, -3f, 0f)] // straight down
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(1e-6f, 0f, 0f)]
    public void LookRotation_FallsBackToADefinedRotation_ForDegenerateDirections(float x, float y, float z)
    {
        var q = QuatMath.LookRotation(new Vec3(x, y, z), Vec3.UnitY);
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        Assert.Equal(1f, q.Length(), 4);
        // Normalized decides which result is due: the zero, NaN and 1e-6 rows become Zero and want
        // the identity. The two vertical rows are real directions but parallel to the up hint, so
        // the hint alone cannot fix the right side.
        var dir = new Vec3(x, y, z).Normalized();
        if (dir == Vec3.Zero) Assert.Equal(Quat.Identity, q);
        else
        {
            AssertNear(dir, Rotate(q, Vec3.UnitZ));
            // Vertical looks keep yaw 0: the right side stays +x.
            AssertNear(Vec3.UnitX, Rotate(q, Vec3.UnitX));
        }
    }

    [Fact]
    public void LookRotation_PointsForward_AndKeepsUpInThePlaneOfTheUpHint()
    {
        var fwd = new Vec3(1f, -0.5f, 2f);
        var q = QuatMath.LookRotation(fwd, Vec3.UnitY);
        AssertNear(fwd.Normalized(), Rotate(q, Vec3.UnitZ));
        Assert.Equal(0f, Rotate(q, Vec3.UnitX).Y, 5); // no roll
        Assert.True(Rotate(q, Vec3.UnitY).Y > 0f);

        var broken = QuatMath.LookRotation(Vec3.UnitZ, new Vec3(float.NaN, 0f, 0f));
        // One NaN or infinite component makes the sum non-finite, so a single check covers the
        // four.
        Assert.True(float.IsFinite(broken.X + broken.Y + broken.Z + broken.W));
        AssertNear(Vec3.UnitZ, Rotate(broken, Vec3.UnitZ));
    }

    [Fact]
    public void Slerp_TakesTheShortWay_AtAnEvenRate_AndClampsT()
    {
        var a = QuatMath.Euler(0f, 10f, 0f);
        var b = QuatMath.Euler(0f, 100f, 0f);
        Assert.True(QuatMath.Angle(QuatMath.Euler(0f, 55f, 0f), QuatMath.Slerp(a, b, 0.5f)) < 0.01f);
        // -b is the same orientation as b with the opposite sign, so the path must still run from
        // yaw 10 towards 100: a quarter of the way is 32.5.
        Assert.True(QuatMath.Angle(QuatMath.Euler(0f, 32.5f, 0f), QuatMath.Slerp(a, -b, 0.25f)) < 0.01f);
        Assert.True(QuatMath.Angle(b, QuatMath.Slerp(a, b, 3f)) < 0.01f);
        Assert.True(QuatMath.Angle(a, QuatMath.Slerp(a, b, -1f)) < 0.01f);
        // Lerp meets Slerp at the midpoint by symmetry; at other values of t the two may differ,
        // so 0.5 is the case to compare.
        Assert.True(QuatMath.Angle(QuatMath.Euler(0f, 55f, 0f), QuatMath.Lerp(a, -b, 0.5f)) < 0.01f);
        // Equal ends make the angle between them 0, where the sine that the slerp formula divides
        // by vanishes.
        Assert.True(QuatMath.Angle(a, QuatMath.Slerp(a, a, 0.5f)) < 0.01f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowards_TurnsAtMostTheStep_AndLandsExactly(float step, float expectedTurn)
    {
        var from = Quat.Identity;
        var to = QuatMath.Euler(0f, 90f, 0f);
        var r = QuatMath.RotateTowards(from, to, step);
        Assert.Equal(expectedTurn, QuatMath.Angle(from, r), 2);
        // Exact equality, not closeness: once the step covers the remaining 90° the target itself
        // comes back, with no rounding left over.
        if (step >= 90f) Assert.Equal(to, r);
    }

    [Fact]
    public void Transform_RotateAboutAnAxis_InSelfAndWorldSpace()
    {
        _ = new HeadlessHost();
        var go = new GameObject("r");
        go.transform.rotation = QuatMath.Euler(0f, 0f, 90f);
        // The roll leaves forward at +z, and the turn about world y then takes it to +x.
        go.transform.Rotate(Vec3.UnitY, 90f, Space.World);
        AssertNear(Vec3.UnitX, go.transform.forward);
        go.transform.rotation = QuatMath.Euler(0f, 0f, 90f);
        // After the roll the object's own up is world −x: turning about it lifts the nose.
        go.transform.Rotate(Vec3.UnitY, 90f);
        AssertNear(Vec3.UnitY, go.transform.forward);
    }
}
