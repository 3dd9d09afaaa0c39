using System.Numerics;
using Skyslope.Desktop.Rendering;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>Moving bodies and their parts are drawn at the body's pose between its last two physics steps.</summary>
public sealed class PoseTests
{
    [Fact]
    public void BodyAndItsParts_AreDrawnAtTheInterpolatedPose()
    {
        Rigidbody body = null!;
        Transform wheel = null!, still = null!;
        var host = new HeadlessHost(engine =>
        {
            var rider = new GameObject(engine, "Rider");
            rider.AddComponent<BoxCollider>();
            body = rider.AddComponent<Rigidbody>();
            body.useGravity = false;
            var w = new GameObject(engine, "Wheel");
            w.transform.SetParent(rider.transform, false);
            w.transform.localPosition = new Vec3(1f, 0f, 0f);
            wheel = w.transform;
            still = new GameObject(engine, "Post").transform;
            still.position = new Vec3(0f, 0f, 5f);
        });
        host.Step(0.02f);
        body.velocity = new Vec3(0f, 0f, 10f);
        body.angularVelocity = new Vec3(0f, 2f, 0f);
        host.Step(0.02f);
        host.Step(0.03f); // one step and half of the next: drawn halfway between the last two steps
        Assert.InRange(host.Engine.Clock.physicsInterpolation, 0.45f, 0.55f);

        body.GetInterpolatedPose(out var p, out var q);
        Assert.True(Vector3.Distance(p, body.transform.position) > 0.05f, "the body's pose and its drawn pose should differ between steps");
        Assert.True(Vector3.Distance(p, Poses.Position(body.transform)) < 1e-4f);
        var expectedWheel = p + Vector3.Transform(new Vec3(1f, 0f, 0f), q);
        Assert.True(Vector3.Distance(expectedWheel, Poses.Position(wheel)) < 1e-3f, $"wheel drawn at {Poses.Position(wheel)}, expected {expectedWheel}");
        var m = Poses.WorldMatrix(wheel);
        Assert.True(Vector3.Distance(expectedWheel, m.Translation) < 1e-3f);
        // Objects without a body are drawn where their transform is.
        Assert.Equal(still.localToWorldMatrix, Poses.WorldMatrix(still));
    }
}
