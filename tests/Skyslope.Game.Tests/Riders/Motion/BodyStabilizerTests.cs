/*
 * Checks that BodyStabilizer returns a rider's child bodies to their recorded local poses and
 * clears their motion. The bodies are parented and posed before CollectBodies runs, because those
 * poses are the ones the test expects back after Reset.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class BodyStabilizerTests
{
    [Fact]
    public void Reset_PutsEveryBodyPartBackAtRestOnItsRecordedLocalPose()
    {
        var world = new RiderWorld();
        var (stabilizer, parts) = world.Engine.Build(() =>
        {
            var root = new GameObject("Rider");
            var list = new List<Rigidbody>();
            for (int i = 0; i < 2; i++)
            {
                var part = new GameObject("Part" + i);
                part.transform.SetParent(root.transform, false);
                // Part 0 sits at (0, 1, 0) unrotated and part 1 at (1, 1, 0) turned 30° about y,
                // so swapped poses would fail the checks.
                part.transform.localPosition = new Vec3(i, 1f, 0f);
                part.transform.localRotation = QuatMath.Euler(0f, 30f * i, 0f);
                var body = part.AddComponent<Rigidbody>();
                body.useGravity = false;
                part.AddComponent<SphereCollider>().radius = 0.2f;
            }
            var s = root.AddComponent<BodyStabilizer>();
            s.CollectBodies();
            root.GetComponentsInChildren(list);
            return (s, list);
        });
        world.Steps(1);
        foreach (var part in parts)
        {
            part.velocity = new Vec3(5f, 1f, 0f);
            part.angularVelocity = new Vec3(0f, 3f, 0f);
        }
        world.Steps(10);
        // Proves the parts really left their poses; without it a Reset that does nothing could
        // pass.
        Assert.NotEqual(new Vec3(0f, 1f, 0f), parts[0].transform.localPosition);

        stabilizer.Reset();
        // A step after the reset shows that the parts stay put, with no speed left to carry them
        // off.
        world.Steps(1);

        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Vec3.Distance(new Vec3(i, 1f, 0f), parts[i].transform.localPosition) < 1e-3f);
            Assert.True(QuatMath.Angle(QuatMath.Euler(0f, 30f * i, 0f), parts[i].transform.localRotation) < 0.1f);
            Assert.True(parts[i].velocity.Length() < 1e-3f);
            Assert.True(parts[i].angularVelocity.Length() < 1e-3f);
        }
    }

    [Fact]
    public void Reset_WithNoBodyParts_DoesNothing()
    {
        var world = new RiderWorld();
        // CollectBodies is not called here, so Reset meets an empty list.
        var stabilizer = world.Engine.Build(() => new GameObject("Rider").AddComponent<BodyStabilizer>());
        world.Steps(1);

        stabilizer.Reset();

        Assert.Empty(stabilizer._rigidbodies);
    }
}
