/*
 * Checks the solver on long runs: sliding over joins in a slope, fast landings on thin ground,
 * layers that ignore each other, and repeatability. SlopeScene and RunScripted build their scenes
 * from PhysicsScene, and the tests step them and judge speeds, heights or poses. Down and Normal
 * give the slope's own axes, used both to place things and to measure travel. RunScripted makes
 * its own scene and random source on each call, so two calls start alike and their poses can be
 * compared exactly.
 */
using P = Skyslope.Platform.Physics;

namespace Skyslope.Platform.Tests;

public class GroundAndDeterminismTests
{
    const float Dt = PhysicsScene.Dt;
    const float Slope = 20f;

    /// <summary>
    /// Positive pitch looks down, so this unit vector is (0, -sin 20°, cos 20°), about (0, -0.342,
    /// 0.940).
    /// </summary>
    static Vec3 Down => Vec3.Transform(Vec3.UnitZ, QuatMath.Euler(Slope, 0, 0));

    static Vec3 Normal => Vec3.Transform(Vec3.UnitY, QuatMath.Euler(Slope, 0, 0));

    /// <summary>A 20° slope of pieces 10 long end to end from the origin down; a 2×1×3 box resting on the first.</summary>
    static (PhysicsScene s, Rigidbody box) SlopeScene(bool meshPieces, float friction)
    {
        var s = new PhysicsScene();
        var rot = QuatMath.Euler(Slope, 0, 0);
        for (int i = 0; i < 12; i++)
        {
            // Centres at 5, 15 and so on to 115 make the pieces meet at multiples of 10 and cover
            // 0 to 120.
            var centre = Down * (5f + 10f * i);
            if (meshPieces) s.Plane(centre, rot, 10, 10, $"piece{i}");
            else s.StaticBox(centre - Normal * 0.5f, new Vec3(10, 1, 10), $"piece{i}", rotation: rot);
        }
        // Half the box's height along the normal puts its underside on the surface, so the run
        // starts without a drop.
        var box = s.Box(Down * 2f + Normal * 0.5f, new Vec3(2, 1, 3));
        box.transform.rotation = rot;
        box.friction = friction;
        return (s, box);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0f)]
    [InlineData(false, 0.2f)]
    public void BoxSlidingDownSlope_CrossesJoinsBetweenPieces_WithoutLosingSpeed(bool meshPieces, float friction)
    {
        var (s, box) = SlopeScene(meshPieces, friction);
        float previous = 0f, worstDrop = 0f, maxSpin = 0f;
        bool crossed = false;
        // 400 steps are 8 s. Without friction the box slides about 107 and stops being measured
        // near 109, still on the 120 of slope; a much longer run would leave it.
        for (int i = 0; i < 400; i++)
        {
            s.Step();
            float along = Vec3.Dot(box.velocity, Down);
            // Keeps the largest loss of speed in a single step. A snag on a join could be regained
            // later and would not show in the final speed.
            worstDrop = MathF.Max(worstDrop, previous - along);
            maxSpin = MathF.Max(maxSpin, box.angularVelocity.Length());
            previous = along;
            // Past 40 the box's centre has crossed four joins. The row with friction gets to about
            // 50, so it passes this mark too.
            crossed |= Vec3.Dot(box.transform.position, Down) > 40f;
        }
        Assert.True(crossed);
        // g·(sin 20° − μ·cos 20°) for 8 s.
        float a = Slope * MathF.PI / 180f;
        float expected = 9.81f * (MathF.Sin(a) - friction * MathF.Cos(a)) * 400 * Dt;
        // The expected speed is about 26.8 without friction and 12.1 with 0.2.
        Assert.InRange(previous, expected * 0.97f, expected * 1.02f);
        Assert.True(worstDrop < 0.05f, $"speed dropped by {worstDrop} in one step");
        Assert.True(maxSpin < 0.2f, $"spun up to {maxSpin} rad/s");
    }

    [Theory]
    [InlineData(true, 60f)]
    [InlineData(true, 75f)]
    [InlineData(true, 150f)]
    [InlineData(true, 300f)]
    [InlineData(false, 75f)]
    [InlineData(false, 150f)]
    [InlineData(false, 300f)]
    public void FastFallingBox_LandsOnThinGround_InsteadOfPassingThrough(bool meshGround, float speed)
    {
        var s = new PhysicsScene(gravity: false);
        if (meshGround) s.Plane(Vec3.Zero, Quat.Identity, 40, 40);
        else s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
        var rb = s.Box(new Vec3(0, 10, 0), new Vec3(2, 1, 3));
        rb.centerOfMass = new Vec3(0, -1, 0);
        // At 300 the box falls 6 per step, several times the ground's thickness of 1, so checking
        // only end positions could miss it. The sideways part is a fixed 0.3 of the fall, so the
        // drop of 9.5 brings it 2.85 along z at any speed.
        rb.velocity = new Vec3(0, -speed, speed * 0.3f);
        s.Step(30);
        // Resting height is 0.5. Passing through would leave it far below, and a bounce could
        // leave it above.
        Assert.InRange(rb.transform.position.Y, 0.4f, 0.6f);
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.5f, $"still moving {rb.velocity}");
    }

    [Fact]
    public void SolidBodies_OnIgnoredLayers_PassThroughEachOther()
    {
        var s = new PhysicsScene();
        s.StaticBox(new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        var rider = s.Box(new Vec3(0, 2, 0), layer: TestLayers.Rider);
        var other = s.Box(new Vec3(3, 2, 0), layer: LayerMask.Default);
        P.IgnoreLayerCollision(TestLayers.Rider, TestLayers.Ground);
        s.Step(100);
        Assert.True(rider.transform.position.Y < -5f);
        Assert.Equal(0.5f, other.transform.position.Y, 1);
        // Asked with the layers in the opposite order to the call that set it, so the setting must
        // hold both ways.
        Assert.True(P.GetIgnoreLayerCollision(TestLayers.Ground, TestLayers.Rider));
    }

    /// <summary>Rider-like bodies on wheel springs over mesh ground, pushed about by a seeded script for 60 s.</summary>
    static List<(Vec3, Quat)> RunScripted()
    {
        var s = new PhysicsScene(gravity: false);
        s.Plane(new Vec3(0, 0, 200), QuatMath.Euler(10, 0, 0), 60, 400);
        // A fresh source with a fixed seed per run, so both runs draw the same numbers.
        var rng = new RandomSource(7);
        var riders = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var rb = s.Box(new Vec3(i * 4f - 4f, 3f, 10f), new Vec3(2, 1, 3), name: $"rider{i}", layer: TestLayers.Rider);
            rb.centerOfMass = new Vec3(0, -1, 0);
            rb.angularDrag = 4f;
            riders.Add(rb);
        }
        var poses = new List<(Vec3, Quat)>();
        var wheels = new[] { new Vec3(0.8f, 0, 1.2f), new Vec3(-0.8f, 0, 1.2f), new Vec3(0.8f, 0, -1.2f), new Vec3(-0.8f, 0, -1.2f) };
        for (int step = 0; step < 3000; step++)
        {
            foreach (var rb in riders)
            {
                var t = rb.transform;
                bool grounded = false;
                foreach (var w in wheels)
                {
                    var origin = t.TransformPoint(w);
                    // The mask keeps the ray to the ground layer, so it cannot stop at the rider's
                    // own box or at another rider.
                    if (P.Raycast(origin, -t.up, out var hit, 4.5f, LayerMask.GetMask("Ground")))
                    {
                        grounded = true;
                        // Positive when the hit is nearer than 2, negative from there to 4.5,
                        // where the spring pulls towards the ground. A hit at 1.5 gives 25 × 0.5 =
                        // 12.5, less 4 times the speed along the rider's up.
                        float compression = 2f - hit.distance;
                        var pointVel = rb.GetPointVelocity(origin);
                        float spring = 25f * compression - 4f * Vec3.Dot(pointVel, t.up);
                        rb.AddForceAtPosition(t.up * spring, origin, ForceMode.Acceleration);
                    }
                }
                // The scene's gravity is off, so this is the downward pull, weaker as soon as one
                // wheel's ray hits.
                rb.AddForce(new Vec3(0, grounded ? -30f : -70f, 0), ForceMode.Acceleration);
                // Each rider takes two draws per step, in list order. Changing the order or number
                // of draws shifts the values that follow.
                rb.AddForce(t.forward * rng.Range(0f, 20f), ForceMode.Acceleration);
                rb.AddTorque(new Vec3(0, rng.Range(-1f, 1f), 0), ForceMode.Acceleration);
            }
            s.Step();
            // Poses are stored after the step, three per step, 9000 in all.
            foreach (var rb in riders) poses.Add((rb.transform.position, rb.transform.rotation));
        }
        return poses;
    }

    [Fact]
    public void SameScriptedScene_RunTwice_GivesBitIdenticalPoses()
    {
        var a = RunScripted();
        var b = RunScripted();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Exact comparison with no tolerance, since a tiny difference in an early step can
            // grow over the run. The first mismatch names its sample, and dividing that by three
            // gives the step.
            Assert.True(a[i] == b[i], $"poses differ at sample {i}: {a[i]} vs {b[i]}");
        }
        // The riders rode: well down the slope and upright on their springs.
        var (p, q) = a[^1];
        Assert.True(p.Z > 60f, $"rider at {p}");
        Assert.True(Vec3.Transform(Vec3.UnitY, q).Y > 0.8f, $"rider tilted to {q}");
    }
}
