/*
 * Checks the Spline component on curves built in a headless host: how a parameter from 0 to 1 maps
 * to points and tangents, how a position maps back to a parameter, and how the curve follows moved
 * objects. Make and RandomCurve build the inputs. The projection tests judge Project and
 * ProjectHorizontal against BruteForceNearest, with Distance as the measure for both sides, so a
 * change to either helper shifts what those tests accept.
 */
using FsCheck.Xunit;

namespace Skyslope.Platform.Tests;

public sealed class SplineTests
{
    static Spline Make(HeadlessHost host, params Vec3[] points)
    {
        var spline = new GameObject(host.Engine, "spline").AddComponent<Spline>();
        spline.SetPoints(points);
        return spline;
    }

    // A track-like curve: uneven spacing, a bend, a drop and a climb.
    static readonly Vec3[] Track =
    [
        new(0, 0, 0), new(0, -2, 40), new(10, -8, 60), new(35, -10, 75), new(36, -10, 78), new(60, -20, 140), new(20, -25, 200),
    ];

    /// <summary>
    /// Points fall in a box 100 wide, 30 high and 100 deep. The draws advance the caller's
    /// generator, so adding or reordering any draw changes which curve and queries a reported seed
    /// reproduces.
    /// </summary>
    static Vec3[] RandomCurve(Random rng, int count)
    {
        var points = new Vec3[count];
        for (int i = 0; i < count; i++) points[i] = new Vec3(rng.NextSingle() * 100f, rng.NextSingle() * 30f, rng.NextSingle() * 100f);
        return points;
    }

    [Fact]
    public void Project_AnswersAParameterOnTheCurve_WhenItsArcLengthsOverflow()
    {
        // One control point near the float limit: the arc lengths run to infinity, and the fine search used to halve
        // its intervals for ever (the window froze with it).
        var spline = Make(new HeadlessHost(), new Vec3(0, 0, -20), new Vec3(0, 0, 80), new Vec3(0, -70, 3e38f), new Vec3(0, -95, 624));

        float t = spline.Project(new Vec3(3, 1, 50));
        float h = spline.ProjectHorizontal(new Vec3(-3, 4, 10));

        Assert.InRange(t, 0f, 1f);
        Assert.InRange(h, 0f, 1f);
    }

    [Fact]
    public void Parameter_IsProportionalToDistance()
    {
        var spline = Make(new HeadlessHost(), Track);
        float length = spline.Length;
        const int steps = 400;
        float walked = 0f;
        var previous = spline.GetPoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            var p = spline.GetPoint(i / (float)steps);
            // Equal parameter steps must cover equal distances. A chord cannot be longer than its
            // arc, so the upper bound leaves just a ten-thousandth for rounding, while the lower
            // one allows half a percent for bending.
            float step = Vec3.Distance(previous, p);
            // Chords of a smooth curve at this spacing fall short of the arc by far less than this.
            Assert.InRange(step, length / steps * 0.995f, length / steps * 1.0001f);
            walked += step;
            previous = p;
        }
        Assert.Equal(length, walked, length * 1e-4f);
        Assert.Equal(Track[0], spline.GetPoint(0f));
        Assert.True(Vec3.Distance(Track[^1], spline.GetPoint(1f)) < 1e-3f);
    }

    [Fact]
    public void Curve_PassesThroughEveryControlPoint()
    {
        var spline = Make(new HeadlessHost(), Track);
        foreach (var point in Track)
        {
            var t = spline.Project(point);
            Assert.True(Vec3.Distance(point, spline.GetPoint(t)) < 2e-3f, $"{point}");
        }
    }

    [Fact]
    public void TwoPoints_MakeAStraightLine()
    {
        var spline = Make(new HeadlessHost(), new Vec3(1, 2, 3), new Vec3(11, 2, 3));
        Assert.Equal(10f, spline.Length, 4);
        Assert.True(Vec3.Distance(new Vec3(3.5f, 2, 3), spline.GetPoint(0.25f)) < 1e-4f);
        Assert.Equal(Vec3.UnitX, spline.GetTangent(0.7f));
        // The height 40 and the depth -7 are perpendicular to the line and must not count: x = 6
        // lies (6 - 1) / 10 = 0.5 along it.
        Assert.Equal(0.5f, spline.Project(new Vec3(6, 40, -7)), 4);
    }

    public static TheoryData<Vec3[]> DegenerateCurves() => new()
    {
        new[] { new Vec3(4, 5, 6) },
        new[] { new Vec3(4, 5, 6), new Vec3(4, 5, 6), new Vec3(4, 5, 6) },
    };

    [Theory]
    [MemberData(nameof(DegenerateCurves))]
    public void OnePoint_IsACurveOfLengthZeroThatAnswersThatPoint(Vec3[] points)
    {
        var spline = Make(new HeadlessHost(), points);
        Assert.Equal(0f, spline.Length);
        // Parameters below the range and NaN must give the same point as the valid ones.
        // Coinciding points define no direction, so the tangent is held to unit length and not to
        // a heading.
        foreach (var t in new[] { 0f, 0.5f, 1f, -3f, float.NaN })
        {
            Assert.Equal(new Vec3(4, 5, 6), spline.GetPoint(t));
            var tangent = spline.GetTangent(t);
            Assert.Equal(1f, tangent.Length(), 5);
        }
        Assert.Equal(0f, spline.Project(new Vec3(100, 0, 0)));
        Assert.Equal(0f, spline.ProjectHorizontal(new Vec3(float.NaN, 0, 0)));
    }

    [Fact]
    public void NoPoints_AnswersTheSplineObjectsPosition()
    {
        var host = new HeadlessHost();
        var spline = Make(host);
        spline.transform.position = new Vec3(1, 2, 3);
        Assert.Equal(new Vec3(1, 2, 3), spline.GetPoint(0.3f));
        Assert.Equal(0f, spline.Length);
        Assert.Equal(0, spline.PointCount);
    }

    [Fact]
    public void Tangent_IsAUnitVectorEverywhere_EvenAcrossRepeatedPoints()
    {
        // Point 1 is doubled and point 3 tripled, which gives spans of zero length where a plain
        // difference of neighbours could not be normalised; the last entry returns to an earlier
        // point.
        var withRepeats = new[] { Track[0], Track[1], Track[1], Track[2], Track[3], Track[3], Track[3], Track[4], Track[2] };
        var spline = Make(new HeadlessHost(), withRepeats);
        for (int i = 0; i <= 1000; i++)
        {
            var tangent = spline.GetTangent(i / 1000f);
            Assert.True(tangent.IsFinite());
            Assert.Equal(1f, tangent.Length(), 4);
        }
        Assert.True(Vec3.Dot(spline.GetTangent(0f), Vec3.Normalize(Track[1] - Track[0])) > 0.99f);
    }

    [Property(MaxTest = 60)]
    public void Project_FindsTheNearestPointOfTheCurve_ToATenThousandthOfItsLength(int seed)
    {
        var rng = new Random(seed);
        var spline = Make(new HeadlessHost(), RandomCurve(rng, rng.Next(3, 9)));
        float length = spline.Length;
        for (int q = 0; q < 6; q++)
        {
            // Half the queries anywhere around the curve, half close beside it, where the nearest
            // parameter is well defined (far away, near a centre of curvature, many are equally near).
            bool near = q % 2 == 1;
            // Near queries sit at most 1.5 units per axis from a point on the curve; the others
            // come from a box that reaches 15 to 20 units beyond the control points' box.
            var p = near
                ? spline.GetPoint(rng.NextSingle()) + new Vec3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 3f
                : new Vec3(rng.NextSingle() * 140f - 20f, rng.NextSingle() * 60f - 15f, rng.NextSingle() * 140f - 20f);
            foreach (bool horizontal in new[] { false, true })
            {
                float t = horizontal ? spline.ProjectHorizontal(p) : spline.Project(p);
                var (bruteT, bruteDist) = BruteForceNearest(spline, p, horizontal);
                float dist = Distance(spline.GetPoint(t), p, horizontal);
                string what = $"seed {seed}, query {p}, horizontal {horizontal}: t {t} at {dist} vs brute force {bruteT} at {bruteDist}";
                Assert.True(dist <= bruteDist + length * 1e-5f, what);
                if (!near) continue;
                // Two places on a curve can be equally near, for instance where it crosses itself
                // seen from above. Distances agreeing to a millionth of the length with parameters
                // more than 0.001 apart count as such a tie, so the parameter need not match.
                bool tie = MathF.Abs(dist - bruteDist) <= length * 1e-6f && MathF.Abs(t - bruteT) > 1e-3f;
                Assert.True(tie || MathF.Abs(t - bruteT) <= 1e-4f, what);
            }
        }
    }

    // A long switchback track (a hundred points, its runs 25 units apart) so that segments far along the
    // curve lie close to the query, also kilometres from the origin, where a level's far end is.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4800f, -900f, 6200f)]
    public void Project_OnALongSwitchbackTrack_FindsTheNearestRunAnywhereAlongIt(float x, float y, float z)
    {
        var origin = new Vec3(x, y, z);
        var points = new Vec3[100];
        for (int i = 0; i < points.Length; i++)
        {
            // Odd runs are numbered backwards so that the track turns round instead of jumping
            // back: point 9 has run 0 and along 9, point 10 has run 1 and along 9 - 0 = 9, point
            // 11 has along 8.
            int run = i / 10, along = run % 2 == 0 ? i % 10 : 9 - i % 10;
            points[i] = origin + new Vec3(along * 30f + run * 3f, -i * 2f, run * 25f + MathF.Sin(i) * 4f);
        }
        var spline = Make(new HeadlessHost(), points);
        float length = spline.Length;
        var rng = new Random(11);
        for (int q = 0; q < 40; q++)
        {
            // Queries lie within 4 units of a curve point along x and z and 0 to 16 above it, so
            // ignoring height can change which point is nearest.
            var p = spline.GetPoint(rng.NextSingle()) + new Vec3(rng.NextSingle() - 0.5f, rng.NextSingle() * 2f, rng.NextSingle() - 0.5f) * 8f;
            foreach (bool horizontal in new[] { false, true })
            {
                float t = horizontal ? spline.ProjectHorizontal(p) : spline.Project(p);
                var (bruteT, bruteDist) = BruteForceNearest(spline, p, horizontal);
                float dist = Distance(spline.GetPoint(t), p, horizontal);
                Assert.True(dist <= bruteDist + length * 1e-5f, $"query {p}, horizontal {horizontal}: t {t} at {dist} vs brute force {bruteT} at {bruteDist}");
            }
        }
    }

    static float Distance(Vec3 a, Vec3 b, bool horizontal)
    {
        // Clearing the height difference after subtracting leaves the distance in plan view, the
        // quantity ProjectHorizontal is expected to minimise.
        var d = a - b;
        if (horizontal) d.Y = 0f;
        return d.Length();
    }

    // Dense sampling, then a golden-section search in the best sample's neighbourhood.
    static (float t, float distance) BruteForceNearest(Spline spline, Vec3 p, bool horizontal)
    {
        const int n = 20000;
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i <= n; i++)
        {
            float d = Distance(spline.GetPoint(i / (float)n), p, horizontal);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        // The search runs between the neighbours of the best sample, clamped at the ends: best = 0
        // gives 0 to 1 / 20000. Doubles are used because the interval soon becomes narrower than a
        // float can resolve.
        double lo = Math.Max(0, best - 1) / (double)n, hi = Math.Min(n, best + 1) / (double)n;
        const double phi = 0.6180339887498949;
        // Each pass keeps about 0.618 of the interval, so 60 passes shrink it by a factor of
        // roughly 3e-13, well under float precision.
        for (int i = 0; i < 60; i++)
        {
            double a = hi - (hi - lo) * phi, b = lo + (hi - lo) * phi;
            if (Distance(spline.GetPoint((float)a), p, horizontal) < Distance(spline.GetPoint((float)b), p, horizontal)) hi = b;
            else lo = a;
        }
        float t = (float)((lo + hi) * 0.5);
        // Rounding can leave the refined point slightly worse than the best sample, so the smaller
        // distance is returned.
        return (t, Math.Min(bestD, Distance(spline.GetPoint(t), p, horizontal)));
    }

    [Fact]
    public void MovingAControlObject_ReshapesTheCurve()
    {
        var host = new HeadlessHost();
        var ends = new Transform[3];
        for (int i = 0; i < 3; i++) ends[i] = new GameObject(host.Engine, $"point {i}").transform;
        ends[0].position = new Vec3(0, 0, 0);
        ends[1].position = new Vec3(0, 0, 10);
        ends[2].position = new Vec3(0, 0, 20);
        var spline = new GameObject(host.Engine, "spline").AddComponent<Spline>();
        spline.SetControlObjects(ends);
        Assert.Equal(20f, spline.Length, 3);

        // SetControlObjects is not called again: end point, length and projection must all follow
        // the moved transform. The straight chords now measure 10 and about 20.6, so a stale
        // length of 20 would fail the checks below.
        ends[2].position = new Vec3(5, 0, 30);
        Assert.True(Vec3.Distance(new Vec3(5, 0, 30), spline.GetPoint(1f)) < 1e-3f);
        Assert.True(spline.Length > 21f);
        float before = spline.ProjectHorizontal(new Vec3(5, 0, 30));
        Assert.Equal(1f, before, 4);

        // A parent moving the control object counts too.
        var holder = new GameObject(host.Engine, "holder").transform;
        ends[0].SetParent(holder, true);
        // The control object's own position is not assigned again; it sat at the origin and must
        // be carried to z = -10 by its parent.
        holder.position = new Vec3(0, 0, -10);
        Assert.True(Vec3.Distance(new Vec3(0, 0, -10), spline.GetPoint(0f)) < 1e-3f);
    }

    [Fact]
    public void LocalPoints_FollowTheSplineObject()
    {
        var host = new HeadlessHost();
        var spline = Make(host, new Vec3(0, 0, 0), new Vec3(0, 0, 10));
        spline.transform.position = new Vec3(100, 0, 0);
        // Local (0, 0, 10) turned 90 degrees about Y becomes (10, 0, 0), and the object's position
        // adds 100, giving x = 110.
        spline.transform.rotation = QuatMath.Euler(0, 90, 0);
        Assert.True(Vec3.Distance(new Vec3(110, 0, 0), spline.GetPoint(1f)) < 1e-3f);
        Assert.True(Vec3.Distance(Vec3.UnitX, spline.GetTangent(0.5f)) < 1e-4f);
    }

    [Fact]
    public void BadControlPoints_AreRefusedWithAClearError()
    {
        var host = new HeadlessHost();
        var spline = new GameObject(host.Engine, "spline").AddComponent<Spline>();
        var error = Assert.Throws<ArgumentException>(() => spline.SetPoints([Vec3.Zero, new Vec3(float.NaN, 0, 0)]));
        Assert.Contains("control point 1", error.Message);
        Assert.Throws<ArgumentException>(() => spline.SetControlObjects([null!]));
    }
}
