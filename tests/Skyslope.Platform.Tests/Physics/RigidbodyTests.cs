/*
 * Checks how a Rigidbody answers gravity, forces, torques, drag, kinematic moves and direct writes
 * to its pose, comparing with values worked out by hand. Each test builds a PhysicsScene, makes
 * its requests, then calls Step, which runs physics steps of 0.02 s. The order matters: added
 * forces wait for the next step, while a velocity or pose written directly can be read back at
 * once. Gravity is switched off where it would blur the expected number, and bodies that must not
 * touch are placed 10 apart.
 */
namespace Skyslope.Platform.Tests;

public class RigidbodyTests
{
    const float Dt = PhysicsScene.Dt;

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(50)]
    public void Gravity_FallsSemiImplicitEulerDistance_AfterNSteps(int n)
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vec3(0, 100, 0));
        s.Step(n);
        // v_k = g·dt·k and each step moves by v_k·dt: y drops by g·dt²·n(n+1)/2.
        float expected = 100f - 9.81f * Dt * Dt * n * (n + 1) / 2f;
        // For n = 10 the drop is 9.81 · 0.0004 · 55 ≈ 0.216, so y ≈ 99.784 and the velocity is
        // -1.962. A body that has had no drag set must therefore lose no speed.
        Assert.Equal(expected, rb.transform.position.Y, 3);
        Assert.Equal(-9.81f * Dt * n, rb.velocity.Y, 3);
    }

    /// <summary>
    /// VelocityChange and Acceleration ignore mass, while Impulse and Force divide by it.
    /// Acceleration and Force are also spread over the step: a Force of 3 on mass 2 gives 3 / 2 ·
    /// 0.02 = 0.03.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 3f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f)]
    [InlineData(ForceMode.Acceleration, 1f, 3f * Dt)]
    [InlineData(ForceMode.Acceleration, 2f, 3f * Dt)]
    [InlineData(ForceMode.Impulse, 1f, 3f)]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.Force, 1f, 3f * Dt)]
    [InlineData(ForceMode.Force, 2f, 1.5f * Dt)]
    public void AddForce_ChangesVelocityByModeAndMass(ForceMode mode, float mass, float expectedDv)
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero, mass: mass);
        rb.AddForce(new Vec3(3f, 0, 0), mode);
        s.Step();
        Assert.Equal(expectedDv, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 5);
    }

    [Fact]
    public void Requests_AccumulateWithinStep_AndReadsSeeTheOldVelocity()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        // Set directly, the velocity reads back as 1 at once; the forces added below stay
        // invisible until the step.
        rb.velocity = new Vec3(1, 0, 0);
        rb.AddForce(new Vec3(2, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.velocity.X);
        rb.AddForce(new Vec3(0, 0, 50), ForceMode.Acceleration);
        rb.AddForce(new Vec3(4, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.velocity.X);
        s.Step();
        // All requests add up, across modes: 1 + 2 + 4 = 7 along x, and 50 · 0.02 = 1 along z.
        Assert.Equal(7f, rb.velocity.X, 4);
        Assert.Equal(1f, rb.velocity.Z, 4);
        // A second step must change nothing: requests are used up by the step that applies them.
        s.Step();
        Assert.Equal(7f, rb.velocity.X, 4);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_AlsoTurnsTheBody()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero, new Vec3(2, 1, 3));
        // Angular drag would take a little off the spin within the step and spoil the exact
        // comparison.
        rb.angularDrag = 0f;
        // Push forward (+z) at the right side (+x): the body yaws to the left, about -y.
        rb.AddForceAtPosition(new Vec3(0, 0, 10), new Vec3(1, 0, 0), ForceMode.Acceleration);
        // The control: the same push through this body's own centre at x = 10 has no arm, so it
        // must not turn. The point is therefore in world space, not relative to the body.
        var centred = s.Box(new Vec3(10, 0, 0), new Vec3(2, 1, 3));
        centred.angularDrag = 0f;
        centred.AddForceAtPosition(new Vec3(0, 0, 10), new Vec3(10, 0, 0), ForceMode.Acceleration);
        s.Step();
        Assert.Equal(10f * Dt, rb.velocity.Z, 4);
        // Box of mass 1, 2 wide and 3 long: I_y = (4 + 9)/12; the arm of 1 gives 0.2 / I_y rad/s.
        Assert.Equal(-0.2f / (13f / 12f), rb.angularVelocity.Y, 3);
        Assert.Equal(0f, centred.angularVelocity.Length(), 5);
    }

    [Fact]
    public void AddTorque_AccelerationIsDirect_ForceGoesThroughInertia()
    {
        var s = new PhysicsScene(gravity: false);
        var a = s.Box(Vec3.Zero, new Vec3(2, 1, 3), mass: 2f);
        var b = s.Box(new Vec3(10, 0, 0), new Vec3(2, 1, 3), mass: 2f);
        a.angularDrag = b.angularDrag = 0f;
        a.AddTorque(new Vec3(0, 5, 0), ForceMode.Acceleration);
        a.AddTorque(new Vec3(0, 1, 0), ForceMode.VelocityChange);
        b.AddTorque(new Vec3(0, 5, 0), ForceMode.Force);
        s.Step();
        // Acceleration skips the inertia: 5 · 0.02 = 0.1, plus the direct change of 1, makes 1.1.
        // Force divides by I_y = 2 · 13 / 12, so the same 5 yields only about 0.046.
        Assert.Equal(5f * Dt + 1f, a.angularVelocity.Y, 4);
        Assert.Equal(5f * Dt / (2f * 13f / 12f), b.angularVelocity.Y, 4);
    }

    [Fact]
    public void AddTorque_OnATurnedBody_UsesTheInertiaOfTheAxisNowAlongIt()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero, new Vec3(2, 1, 3));
        rb.angularDrag = 0f;
        // Rolled a quarter turn about z: the box's own x axis now lies along world y.
        rb.transform.rotation = QuatMath.Euler(0, 0, 90);
        // Were the inertia not turned with the body, the y value of 13/12 would apply and the spin
        // would be 0.92 instead of 1.2.
        rb.AddTorque(new Vec3(0, 1, 0), ForceMode.Impulse);
        s.Step();
        // I about the box's x axis: (1² + 3²)/12.
        Assert.Equal(12f / 10f, rb.angularVelocity.Y, 3);
        // The torque lies along one of the box's own axes, so no spin may leak into the other two.
        Assert.True(MathF.Abs(rb.angularVelocity.X) + MathF.Abs(rb.angularVelocity.Z) < 1e-3f);
    }

    [Fact]
    public void Drag_PerSecond_SlowsAgainstNoDrag()
    {
        var s = new PhysicsScene(gravity: false);
        var free = s.Box(Vec3.Zero);
        var dragged = s.Box(new Vec3(10, 0, 0));
        dragged.drag = 0.6f;
        free.velocity = dragged.velocity = new Vec3(0, 0, 10);
        // Fifty steps make one second: the free body keeps its 10, the dragged one falls to about
        // 5.47.
        s.Step(50);
        Assert.Equal(10f, free.velocity.Z, 4);
        // (1 − 0.6·0.02)^50 ≈ e^−0.6 within half a per cent.
        Assert.InRange(dragged.velocity.Z, 10f * MathF.Exp(-0.6f) * 0.99f, 10f * MathF.Exp(-0.6f) * 1.01f);
    }

    [Fact]
    public void Kinematic_IgnoresGravityAndForces_AndKeepsItsPose()
    {
        var s = new PhysicsScene();
        var rb = s.Box(new Vec3(0, 5, 0));
        rb.isKinematic = true;
        var rot = QuatMath.Euler(0, 30, 0);
        rb.transform.rotation = rot;
        // The request is dropped, not merely delayed: after 20 steps both the position and the
        // velocity are compared exactly.
        rb.AddForce(new Vec3(0, 100, 0), ForceMode.VelocityChange);
        s.Step(20);
        Assert.Equal(new Vec3(0, 5, 0), rb.transform.position);
        Assert.True(Quat.Dot(rot, rb.transform.rotation) > 0.99999f);
        Assert.Equal(Vec3.Zero, rb.velocity);
    }

    [Fact]
    public void Kinematic_MovePosition_ArrivesInOneStep_AndPushesADynamicBody()
    {
        var s = new PhysicsScene(gravity: false);
        var pusher = s.Box(Vec3.Zero);
        pusher.isKinematic = true;
        // Two unit cubes 1.2 apart leave a gap of 0.2, so the pusher makes contact after about two
        // of its ten moves.
        var pushed = s.Box(new Vec3(0, 0, 1.2f));
        for (int i = 1; i <= 10; i++)
        {
            // The target is given anew before each step, 0.1 further on, and must be reached
            // within that step.
            pusher.MovePosition(new Vec3(0, 0, 0.1f * i));
            s.Step();
            Assert.Equal(0.1f * i, pusher.transform.position.Z, 4);
        }
        // The pusher ends at z = 1 with its front face at 1.5; a centre beyond 1.5 cannot be the
        // untouched start of 1.2.
        Assert.True(pushed.transform.position.Z > 1.5f, $"pushed body at {pushed.transform.position}");
        var turn = QuatMath.Euler(0, 30, 0);
        pusher.MoveRotation(turn);
        s.Step();
        Assert.True(QuatMath.Angle(turn, pusher.transform.rotation) < 0.01f);
        // The spin that carried the body to its target must not remain once it has arrived.
        Assert.Equal(Vec3.Zero, pusher.angularVelocity);
    }

    [Fact]
    public void TransformMovedByGameCode_MovesTheBody_AndBodyWritesTransformAfterStep()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        // An offset centre of mass keeps the body's origin and its mass centre apart, so a mix-up
        // of the two would show in the positions below.
        rb.centerOfMass = new Vec3(0, -1, 0);
        rb.velocity = new Vec3(1, 0, 0);
        s.Step();
        Assert.Equal(Dt, rb.transform.position.X, 5);
        // A reset from game code: the body goes there, keeps its velocity, and so do ray casts at once.
        rb.transform.position = new Vec3(50, 0, 0);
        // Both are read before any step, so the new transform pose has to reach the body on
        // reading.
        Assert.Equal(new Vec3(50, 0, 0), rb.position);
        Assert.Equal(new Vec3(50, -1, 0), rb.worldCenterOfMass);
        Assert.True(Skyslope.Platform.Physics.Raycast(new Vec3(50, 10, 0), -Vec3.UnitY, out var hit, 20f, ~0));
        Assert.Equal(rb.gameObject, hit.collider.gameObject);
        s.Step();
        Assert.Equal(50f + Dt, rb.transform.position.X, 4);
        // The rigidbody's own pose setter moves the transform too.
        rb.position = new Vec3(0, 3, 0);
        Assert.Equal(new Vec3(0, 3, 0), rb.transform.position);
    }

    [Fact]
    public void ChildCollider_BelongsToTheBodyAbove_AndMovesWithIt()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        var child = new GameObject("sensor");
        child.transform.SetParent(rb.transform, false);
        child.transform.localPosition = new Vec3(0, 2, 0);
        var sensor = child.AddComponent<SphereCollider>();
        // The collider finds the body on its parent as soon as it is added, without a step.
        Assert.Same(rb, sensor.attachedRigidbody);
        rb.velocity = new Vec3(0, 0, 5);
        s.Step(10);
        // Ten steps at speed 5 make 5 · 10 · 0.02 = 1 along z, while the child keeps its local
        // height of 2.
        Assert.Equal(new Vec3(0, 2, 1f), child.transform.position);
        Assert.Equal(1f, sensor.bounds.center.Z, 4);
    }

    [Fact]
    public void NonFinite_VelocityAndPose_AreRefusedWithAnError()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        rb.velocity = new Vec3(1, 0, 0);
        // This write must be refused whole, leaving the velocity of 1 set just before.
        rb.velocity = new Vec3(float.NaN, 0, 0);
        rb.AddForce(new Vec3(float.PositiveInfinity, 0, 0));
        // The bad pose goes in through the transform, which the body must not follow; the step
        // then writes the body's finite pose back over it.
        rb.transform.position = new Vec3(float.NaN, 0, 0);
        s.Step();
        Assert.Equal(1f, rb.velocity.X);
        Assert.True(JitterFinite(rb.transform.position));
        // The body carries on from its last good place, 0, at the kept speed: 1 · 0.02.
        Assert.Equal(Dt, rb.transform.position.X, 5);
        // Three bad writes, to velocity, force and pose, call for at least three errors in the
        // log.
        Assert.True(s.Log.Lines.Count(l => l.Level == LogLevel.Error) >= 3);
    }

    static bool JitterFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void InterpolatedPose_LiesBetweenTheLastTwoSteps()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = s.Box(Vec3.Zero);
        rb.velocity = new Vec3(1, 0, 0);
        s.Step(2);
        // A frame of 0.03 s: one step and half a step left over.
        s.Host.Step(0.03f);
        // Three steps have run, so the last two poses are x = 0.04 and 0.06; halfway between them
        // is 0.05, or 2.5 steps.
        rb.GetInterpolatedPose(out var p, out _);
        Assert.Equal(0.5f, s.Engine.Clock.physicsInterpolation, 3);
        Assert.Equal(2.5f * Dt, p.X, 4);
        // Moved by game code: the drawn pose moves with it, still half a step behind.
        rb.transform.position += new Vec3(10, 0, 0);
        // A frame of no length runs no physics step, so the shift of 10 must come from the moved
        // transform alone and not be blended in from the old place.
        s.Host.Step(0f);
        rb.GetInterpolatedPose(out p, out _);
        Assert.Equal(10f + 2.5f * Dt, p.X, 4);
    }
}
