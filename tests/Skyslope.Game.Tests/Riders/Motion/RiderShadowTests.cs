/*
 * Checks the blob shadow under a rider: where it lies, how it changes with height, when it is not
 * drawn and how it tilts on a slope. Scene builds a ground through the origin, a rider body and a
 * shadow object that is not its child, linked only through the _rider field. Each test moves the
 * body with PlaceAt, which also steps the world, and then reads the shadow's transform and
 * renderer.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RiderShadowTests
{
    static (RiderWorld World, Rigidbody Body, RiderShadow Shadow, MeshRenderer Blob) Scene(float slopeDegrees = 0f)
    {
        var world = new RiderWorld();
        world.Ground(Vec3.Zero, new Vec3(80f, 2f, 400f), slopeDegrees);
        var (body, shadow, blob) = world.Engine.Build(() =>
        {
            var rider = new GameObject("Rider");
            var b = rider.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so the body hovers exactly where PlaceAt puts it.
            b.isKinematic = true;
            b.useGravity = false;
            var shadowObject = new GameObject("Shadow");
            shadowObject.AddComponent<MeshFilter>().sharedMesh = RiderShadow.Blob();
            var r = shadowObject.AddComponent<MeshRenderer>();
            // The colour starts fully clear, so an alpha above zero must have been set while the
            // scene ran.
            r.sharedMaterial = new Material(Color.clear, "Shadow") { transparent = true };
            var s = shadowObject.AddComponent<RiderShadow>();
            s._rider = b;
            s._renderer = r;
            return (b, s, r);
        });
        return (world, body, shadow, blob);
    }

    static void PlaceAt(RiderWorld world, Rigidbody body, Vec3 position)
    {
        body.transform.position = position;
        // Two steps, so that both interpolated poses are the new one.
        world.Steps(2);
    }

    [Fact]
    public void Shadow_LiesOnTheGroundBelow_AndFadesAndSpreadsWithHeight()
    {
        var (world, body, shadow, blob) = Scene();
        // Starting values that the first height is bound to beat; after that each height must give
        // a fainter and wider shadow than the one before.
        float lastAlpha = float.PositiveInfinity, lastWidth = 0f;
        foreach (float height in (ReadOnlySpan<float>)[2f, 10f, 25f, 40f])
        {
            PlaceAt(world, body, new Vec3(3f, height, 50f));

            Assert.True(blob.enabled, "no shadow at height " + height);
            Assert.Equal(3f, shadow.transform.position.X, 3);
            Assert.Equal(50f, shadow.transform.position.Z, 3);
            // The ground's top is at y = 0, so the shadow may float at most 0.2 above it, whatever
            // the rider's height.
            Assert.InRange(shadow.transform.position.Y, 0f, 0.2f);
            float alpha = blob.material.color.a;
            Assert.True(alpha < lastAlpha && alpha > 0f, "alpha " + alpha + " at height " + height);
            Assert.True(shadow.transform.localScale.X > lastWidth);
            (lastAlpha, lastWidth) = (alpha, shadow.transform.localScale.X);
        }
    }

    [Fact]
    public void Shadow_IsNotDrawn_OverAGapOrBeyondItsReach_OrWhileHidden()
    {
        var (world, body, shadow, blob) = Scene();
        // The ground is there but 5 units out of reach.
        PlaceAt(world, body, new Vec3(0f, RiderShadow.Reach + 5f, 50f));
        Assert.False(blob.enabled);

        // The ground is 400 long and centred on zero, so it ends at z = 200.
        PlaceAt(world, body, new Vec3(0f, 3f, 260f)); // past the ground's end
        Assert.False(blob.enabled);

        // The shadow has to come back first, so that its absence below is due to the hidden flag
        // alone.
        PlaceAt(world, body, new Vec3(0f, 3f, 50f));
        Assert.True(blob.enabled);
        shadow.hidden = true;
        world.Steps(1);
        Assert.False(blob.enabled);
    }

    [Fact]
    public void Shadow_LiesInTheSlopesPlane_OnASlope()
    {
        var (world, body, shadow, _) = Scene(slopeDegrees: 15f);
        PlaceAt(world, body, new Vec3(0f, 5f, 0f));

        var up = shadow.transform.up;
        // The normal of a plane tilted by 15° has a y of cos 15°, about 0.966; a shadow left flat
        // would give 1.
        Assert.Equal(MathF.Cos(15f * Mathf.Deg2Rad), up.Y, 3);
    }
}
