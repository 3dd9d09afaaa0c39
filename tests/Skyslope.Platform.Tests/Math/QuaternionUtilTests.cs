/*
 * Pins how QuaternionUtil finds the rotation between two poses, converts between angular velocity
 * and quaternion rate, integrates spin and damps one rotation towards another. Inputs come mostly
 * from QuatMath.Euler in degrees, and results often go through one of two helpers: AssertQuat,
 * which tells q from -q, and AssertSameOrientation, which does not. The damping tests carry a rate
 * by ref, so what one call leaves there is input to the next. Only the last test damps without an
 * explicit step, and it first steps a HeadlessHost to set the frame time.
 */
namespace Skyslope.Platform.Tests;

public sealed class QuaternionUtilTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Compares component by component, so q and -q count as different. A NaN component fails too,
    /// because comparisons with NaN are false.
    /// </summary>
    static void AssertQuat(Quat expected, Quat actual, float tolerance = 1e-5f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Z - actual.Z) <= tolerance && MathF.Abs(expected.W - actual.W) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    // The same orientation either way round: q and -q.
    static void AssertSameOrientation(Quat expected, Quat actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quat.Dot(expected, actual)) >= 1f - tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot of to and -to is -1, so from is flipped back before the product is taken. Without
    /// the flip the result would be (0, 0, 0, -1), the same orientation but a failure under
    /// AssertQuat.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-80f, 170f, 90f)]
    public void ShortestRotation_IsIdentity_WhenFromIsTheNegatedTo(float x, float y, float z)
    {
        var to = QuatMath.Euler(x, y, z);

        AssertQuat(Quat.Identity, QuaternionUtil.ShortestRotation(to, QuaternionUtil.Multiply(to, -1f)));
    }

    [Fact]
    public void ShortestRotation_KeepsFrom_WhenDotIsExactlyZero()
    {
        var to = Quat.Identity;
        var from = new Quat(1f, 0f, 0f, 0f); // half a turn about x: dot with the identity is 0

        // to ⊗ from⁻¹ with from unchanged; a negated from would give (1, 0, 0, 0).
        Assert.Equal(new Quat(-1f, 0f, 0f, 0f), QuaternionUtil.ShortestRotation(to, from));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 170f, 0f)]
    [InlineData(10f, 20f, 30f, -40f, 200f, 5f)]
    [InlineData(80f, -90f, 0f, -80f, 90f, 180f)]
    public void ShortestRotation_TurnsFromIntoToByAtMostHalfATurn(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = QuatMath.Euler(fx, fy, fz);
        var to = QuatMath.Euler(tx, ty, tz);

        var delta = QuaternionUtil.ShortestRotation(to, from);

        // The delta multiplies from the left: it is a turn in world space applied after from.
        // Swapping the factors would test a different rotation.
        AssertSameOrientation(to, delta * from);
        // W is the cosine of half the turn, so W >= 0 means at most 180°. The first row, 170°,
        // gives cos 85° ≈ 0.087; the small slack covers rounding around exact half turns.
        Assert.True(delta.W >= -1e-6f, $"rotation {delta} takes the long way");
    }

    [Fact]
    public void AngVelToDeriv_IsHalfTheSpinQuaternion_AtIdentity()
    {
        var deriv = QuaternionUtil.AngVelToDeriv(Quat.Identity, new Vec3(2f, -4f, 6f));

        // The rate is ½·(ω, 0)·q, and with q the identity that leaves half of each component of ω.
        Assert.Equal(new Quat(1f, -2f, 3f, 0f), deriv);
    }

    /// <summary>
    /// The round trip shows only that the two conversions undo each other; the factor of a half is
    /// pinned by the identity test above.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(30f, 60f, -20f, 0f, 5f, 0f)]
    [InlineData(-70f, 200f, 45f, -1.5f, 0.25f, 4f)]
    public void DerivToAngVel_RecoversAngularVelocity_FromAngVelToDeriv(float x, float y, float z, float wx, float wy, float wz)
    {
        var q = QuatMath.Euler(x, y, z);
        var omega = new Vec3(wx, wy, wz);

        var back = QuaternionUtil.DerivToAngVel(q, QuaternionUtil.AngVelToDeriv(q, omega));

        Assert.True(Vec3.Distance(omega, back) < 1e-4f, $"expected {omega}, got {back}");
    }

    [Fact]
    public void IntegrateRotation_TurnsAboutWorldAxis_OverManySmallSteps()
    {
        // The pitch makes the body's own y axis differ from world y, so turning about the wrong
        // one would show.
        var start = QuatMath.Euler(30f, 0f, 0f);
        var rotation = start;
        var omega = new Vec3(0f, MathF.PI / 2f, 0f);
        // 1000 steps of 0.001 s at π/2 rad/s make one second and a quarter turn.
        for (int i = 0; i < 1000; i++) rotation = QuaternionUtil.IntegrateRotation(rotation, omega, 0.001f);

        // A quarter turn about world y applied after the start pose.
        AssertSameOrientation(Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f) * start, rotation, 1e-5f);
    }

    [Fact]
    public void IntegrateRotation_ReturnsRotationNormalised_WhenAngularVelocityIsZero()
    {
        // With no spin nothing is added, so only the normalising shows: (0, 3, 0, 4) has length 5.
        Assert.Equal(new Quat(0f, 0.6f, 0f, 0.8f), QuaternionUtil.IntegrateRotation(new Quat(0f, 3f, 0f, 4f), Vec3.Zero, 0.02f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.000004f)]
    public void IntegrateRotation_GivesZeroQuaternion_WhenSumIsDegenerate(float w)
    {
        // The spin adds only about a thousandth of w, so the sum stays near 4e-6 long, or exactly
        // 0. The result is then all zeros, not the identity and not NaN.
        Assert.Equal(new Quat(0f, 0f, 0f, 0f), QuaternionUtil.IntegrateRotation(new Quat(0f, 0f, 0f, w), new Vec3(0.1f, 0f, 0f), 0.02f));
    }

    [Fact]
    public void Multiply_ScalesEveryComponent_WithoutNormalising()
    {
        Assert.Equal(new Quat(2f, -4f, 6f, 8f), QuaternionUtil.Multiply(new Quat(1f, -2f, 3f, 4f), 2f));
    }

    [Fact]
    public void SmoothDamp_ChasesNegatedTarget_WhenDotIsExactlyZero()
    {
        // A zero rate leaves the sign chosen for the target as the only thing that sets the
        // direction. At a dot of 0 the target is negated here, whereas ShortestRotation keeps its
        // input.
        var deriv = new Quat(0f, 0f, 0f, 0f);
        var target = new Quat(1f, 0f, 0f, 0f);

        var r = QuaternionUtil.SmoothDamp(Quat.Identity, target, ref deriv, 0.1f, Frame);

        Assert.True(r.X < 0f, $"moved towards +x: {r}");
    }

    [Fact]
    public void SmoothDamp_StoresTheRateOfTheNormalisedStep_InDeriv()
    {
        var rot = QuatMath.Euler(0f, 10f, 0f);
        var deriv = new Quat(0.3f, -0.2f, 0.1f, 0f);

        var r = QuaternionUtil.SmoothDamp(rot, QuatMath.Euler(20f, 80f, 0f), ref deriv, 0.2f, Frame);

        Assert.Equal(1f, r.Length(), 5);
        // The rate is taken from the step after normalising, not from the raw damped values.
        // Dividing by the frame multiplies rounding error by sixty, hence the looser tolerance.
        AssertQuat(QuaternionUtil.Multiply(r - rot, 1f / Frame), deriv, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SmoothDamp_ConvergesOnTargetOrientation_EitherSignOfTarget(bool negateTarget)
    {
        var target = QuatMath.Euler(20f, 120f, -10f);
        var goal = negateTarget ? QuaternionUtil.Multiply(target, -1f) : target;
        var rot = QuatMath.Euler(0f, 10f, 0f);
        var deriv = new Quat(0f, 0f, 0f, 0f);

        // 300 frames are 5 s, or 25 smoothing times. The same deriv must be passed on each turn,
        // since it holds the motion so far.
        for (int i = 0; i < 300; i++) rot = QuaternionUtil.SmoothDamp(rot, goal, ref deriv, 0.2f, Frame);

        AssertSameOrientation(target, rot, 1e-5f);
    }

    [Fact]
    public void SmoothDamp_StaysFinite_WhenFrameTimeIsZero()
    {
        var deriv = new Quat(0.1f, 0f, 0f, 0f);
        var rot = QuatMath.Euler(0f, 10f, 0f);

        // A paused game (time scale 0) hands a frame time of 0.
        var r = QuaternionUtil.SmoothDamp(rot, QuatMath.Euler(0f, 50f, 0f), ref deriv, 0.2f, 0f);

        AssertQuat(rot, r);
        // The stored rate is a step divided by the frame time, which at 0 would be 0/0. A NaN left
        // in deriv would spoil the frames after the pause.
        Assert.True(float.IsFinite(deriv.X) && float.IsFinite(deriv.Y) && float.IsFinite(deriv.Z) && float.IsFinite(deriv.W), $"deriv {deriv}");
    }

    [Fact]
    public void SmoothDampEuler_SmoothsEachAxisTheShorterWay()
    {
        var velocity = Vec3.Zero;
        var current = new Vec3(350f, 10f, 0f);
        var target = new Vec3(10f, 350f, 90f);

        var first = QuaternionUtil.SmoothDampEuler(current, target, ref velocity, 0.2f, Frame);

        // X goes 350 to 370 (+20) and Y goes 10 to -10 (-20), so the values run past 360 and below
        // 0 instead of wrapping.
        Assert.True(first.X > 350f && first.Y < 10f && first.Z > 0f, $"wrong way: {first}");
        Assert.True(velocity.X > 0f && velocity.Y < 0f && velocity.Z > 0f, $"velocity {velocity}");
    }

    [Fact]
    public void SmoothDampQuaternion_ConvergesOnTarget()
    {
        var target = QuatMath.Euler(15f, 300f, 5f);
        var rot = QuatMath.Euler(0f, 20f, 0f);
        var velocity = Vec3.Zero;

        for (int i = 0; i < 300; i++) rot = QuaternionUtil.SmoothDampQuaternion(rot, target, ref velocity, 0.2f, Frame);

        AssertSameOrientation(target, rot, 1e-5f);
    }

    [Fact]
    public void SmoothDamp_UsesTheFrameTime_WhenNoStepIsGiven()
    {
        var host = new HeadlessHost();
        host.Step(0.04f);
        var d1 = new Quat(0f, 0f, 0f, 0f);
        // Each call gets its own copy of the rate, so the first call cannot feed the second.
        var d2 = d1;
        var rot = Quat.Identity;
        var target = QuatMath.Euler(0f, 90f, 0f);

        Assert.Equal(QuaternionUtil.SmoothDamp(rot, target, ref d2, 0.3f, 0.04f), QuaternionUtil.SmoothDamp(rot, target, ref d1, 0.3f));
        Assert.Equal(d2, d1);
    }
}
