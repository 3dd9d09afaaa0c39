/*
 * Checks how FloatCurve evaluates between, at and beyond its keys, and how it stores them.
 * Expected values come from hand-set points or from the cubic Hermite formula written out in the
 * test, so the curve is measured against an independent calculation.
 */
namespace Skyslope.Platform.Tests;

public sealed class FloatCurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(3f, 6f)]
    [InlineData(99f, 6f)]
    public void Linear_IsAStraightLine_HeldFlatOutsideItsKeys(float t, float expected) =>
        Assert.Equal(expected, FloatCurve.Linear(1f, 2f, 3f, 6f).Evaluate(t), 5);

    [Fact]
    public void Evaluate_FollowsTheHermiteSegment_OfTheKeysAndTangents()
    {
        // From (0, 0) with slope 3 to (2, 1) with slope -1.
        var curve = new FloatCurve(new Keyframe(2f, 1f, -1f, 0f), new Keyframe(0f, 0f, 0f, 3f));
        // The keys were passed latest first, so this shows that the constructor sorts them by
        // time.
        Assert.Equal(0f, curve.keys[0].time);
        for (float t = 0f; t <= 2f; t += 0.25f)
        {
            float s = t / 2f;
            // The basis works on s from 0 to 1 while tangents are slopes per unit of time, so each
            // is multiplied by the segment length, 2. At t = 1, s is 0.5 and the terms are 0.75 +
            // 0.5 + 0.25 = 1.5.
            float expected = (s * s * s - 2f * s * s + s) * 2f * 3f + (-2f * s * s * s + 3f * s * s) * 1f + (s * s * s - s * s) * 2f * -1f;
            Assert.Equal(expected, curve.Evaluate(t), 4);
        }
        // The slope at the keys is the tangent.
        Assert.Equal(3f, (curve.Evaluate(0.001f) - curve.Evaluate(0f)) / 0.001f, 1);
        // Measured from the left, because the curve is flat beyond its last key.
        Assert.Equal(-1f, (curve.Evaluate(2f) - curve.Evaluate(1.999f)) / 0.001f, 1);
    }

    [Fact]
    public void ThreeKeys_PickTheRightSegment_AndPassThroughEveryKey()
    {
        var curve = new FloatCurve(new Keyframe(0f, 1f), new Keyframe(1f, 5f), new Keyframe(4f, -2f));
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(5f, curve.Evaluate(1f), 5);
        Assert.Equal(-2f, curve.Evaluate(4f));
        Assert.Equal(1.5f, curve.Evaluate(2.5f), 5); // flat tangents: the midpoint of the segment
        Assert.Equal(3, curve.length);
    }

    [Fact]
    public void DegenerateCurves_ReadSensibly()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(3f));
        Assert.Equal(7f, FloatCurve.Constant(7f).Evaluate(-100f));
        Assert.Equal(7f, FloatCurve.Constant(7f).Evaluate(100f));
        Assert.Equal(4f, FloatCurve.Constant(0f, 1f, 4f).Evaluate(0.5f));
        // Both keys share one time, so there is no slope to follow and the first value is
        // returned.
        Assert.Equal(2f, FloatCurve.Linear(1f, 2f, 1f, 9f).Evaluate(5f));
        // NaN reads as the value of the first key.
        Assert.Equal(1f, FloatCurve.Linear(0f, 1f, 1f, 2f).Evaluate(float.NaN));
        // An infinite tangent turns the segment into a step that holds 1 until the next key is
        // reached.
        var step = new FloatCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_AreACopy_AndAddKeyKeepsTimeOrder()
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        var keys = curve.keys;
        // Changes the returned array only; the curve still reads 0 at its start.
        keys[0] = new Keyframe(0f, 100f);
        Assert.Equal(0f, curve.Evaluate(0f));
        // AddKey returns the index the key took, here 1, between the keys at 0 and 1.
        Assert.Equal(1, curve.AddKey(0.5f, 3f));
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
        // Assigned keys are sorted too, so the one at time 0 becomes the first.
        curve.keys = new[] { new Keyframe(1f, 1f), new Keyframe(0f, 5f) };
        Assert.Equal(5f, curve.Evaluate(0f));
    }
}
