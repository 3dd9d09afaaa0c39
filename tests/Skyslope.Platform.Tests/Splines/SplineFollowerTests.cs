/*
 * Checks a SplineFollower that places its object on a Spline by a share of the length or by a
 * distance. Both properties describe the same position, so setting one changes the other and moves
 * the transform at once, without a frame being stepped. Scene builds the bent track and the marker
 * that most of the tests use.
 */
namespace Skyslope.Platform.Tests;

public sealed class SplineFollowerTests
{
    static (Spline spline, SplineFollower follower) Scene()
    {
        var host = new HeadlessHost();
        var spline = new GameObject(host.Engine, "track").AddComponent<Spline>();
        // The track runs straight along z and then bends towards x, so its direction differs from
        // one end to the other.
        spline.SetPoints([new Vec3(0, 0, 0), new Vec3(0, 0, 50), new Vec3(50, 0, 100)]);
        var follower = new GameObject(host.Engine, "marker").AddComponent<SplineFollower>();
        follower.spline = spline;
        return (spline, follower);
    }

    [Fact]
    public void RelativePosition_ConvertsToDistanceAlongTheCurve()
    {
        var (spline, follower) = Scene();
        follower.relativePosition = 0.25f;
        Assert.Equal(spline.Length, follower.Length);
        // A quarter of the length is expected at GetPoint(0.25), so the spline's own parameter
        // must also measure distance along the curve.
        Assert.Equal(spline.Length * 0.25f, follower.absolutePosition, 3);
        Assert.True(Vec3.Distance(spline.GetPoint(0.25f), follower.transform.position) < 1e-4f);

        follower.absolutePosition = spline.Length * 0.8f;
        Assert.Equal(0.8f, follower.relativePosition, 5);
        Assert.True(Vec3.Distance(spline.GetPoint(0.8f), follower.transform.position) < 1e-4f);
    }

    [Fact]
    public void Follower_FacesAlongTheCurve()
    {
        var (spline, follower) = Scene();
        follower.relativePosition = 0.9f;
        // For unit vectors a dot product above 0.9999 means they are less than one degree apart.
        Assert.True(Vec3.Dot(follower.transform.forward, spline.GetTangent(0.9f)) > 0.9999f);
        follower.followRotation = false;
        // With following off, the rotation set by hand must survive the next move along the curve.
        follower.transform.rotation = Quat.Identity;
        follower.relativePosition = 0.1f;
        Assert.Equal(Quat.Identity, follower.transform.rotation);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void OutOfRangePositions_AreClamped(float given, float expected)
    {
        var (_, follower) = Scene();
        follower.relativePosition = given;
        Assert.Equal(expected, follower.relativePosition);
        // The factor puts the distance far beyond either end of the track: -1 becomes minus a
        // million and clamps to the start, 2 clamps to the end, and NaN stays NaN and counts as
        // the start.
        follower.absolutePosition = given * 1e6f;
        Assert.Equal(expected, follower.relativePosition);
    }

    [Fact]
    public void WithoutASpline_PositionsAreKeptButNothingMoves()
    {
        var host = new HeadlessHost();
        var follower = new GameObject(host.Engine, "marker").AddComponent<SplineFollower>();
        follower.relativePosition = 0.5f;
        Assert.Equal(0f, follower.Length);
        // The distance is the share times the length, and without a spline the length is 0, so 0.5
        // gives 0. The transform stays at the origin, where it was created.
        Assert.Equal(0f, follower.absolutePosition);
        Assert.Equal(Vec3.Zero, follower.transform.position);
    }
}
