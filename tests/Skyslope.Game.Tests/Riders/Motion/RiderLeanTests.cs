/*
 * Checks that RiderLean tilts the torso into a turn in proportion to the turn rate, up to a limit,
 * and stands it up again afterwards. Build makes a rider with a torso and a board under one body.
 * The test then sets the body's spin before every frame and reads the lean and the children's
 * local poses.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RiderLeanTests
{
    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public Rigidbody Body = null!;
        public RiderLean Lean = null!;
        public Transform Torso = null!, Board = null!;
    }

    static Rig Build()
    {
        var rig = new Rig();
        rig.Host = new HeadlessHost(_ =>
        {
            var root = new GameObject("Rider");
            rig.Body = root.AddComponent<Rigidbody>();
            rig.Body.useGravity = false;
            rig.Body.angularDrag = 0f;
            rig.Torso = Child(root, "Body", new Vec3(0f, 0.35f, 0f));
            rig.Board = Child(root, "Board", new Vec3(0f, -1.05f, 0f));
            rig.Lean = root.AddComponent<RiderLean>();
            rig.Lean._body = rig.Body;
            // Only the torso is handed over to lean; the board is left out and serves as the
            // control that must keep its pose.
            rig.Lean._parts = [rig.Torso];
        });
        return rig;

        static Transform Child(GameObject parent, string name, Vec3 local)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = local;
            return go.transform;
        }
    }

    [Theory]
    [InlineData(40f, 1f)]   // turning right: the torso leans right (its top towards +x)
    [InlineData(-40f, -1f)] // and left
    [InlineData(400f, 1f)]  // hard: no further than the most it leans
    public void TheUpperBody_LeansIntoTheTurn_TheBoardStaysPut(float degreesPerSecond, float side)
    {
        var rig = Build();
        rig.Host.Run(2);
        for (int frame = 0; frame < 60; frame++)
        {
            // Set anew each frame to hold a constant turn rate while the lean settles over the 60
            // frames. The body takes radians per second, the test data degrees.
            rig.Body.angularVelocity = new Vec3(0f, degreesPerSecond * Mathf.Deg2Rad, 0f);
            rig.Host.Step();
        }
        // The size of the lean is worked out without its sign, so that the cap applies equally
        // both ways; side then puts the sign back.
        float expected = MathF.Min(MathF.Abs(degreesPerSecond) * RiderLean.LeanPerTurn, RiderLean.MaxLean);
        Assert.Equal(expected * side, rig.Lean.Lean, 0);
        var up = Vec3.Transform(Vec3.UnitY, rig.Torso.localRotation);
        // Checks the visible tilt as well as the reported number: 0.15 sideways on a unit vector
        // is a lean of about 8.6°.
        Assert.True(up.X * side > 0.15f, $"the torso's up is {up}");
        Assert.Equal(new Vec3(0f, -1.05f, 0f), rig.Board.localPosition);
        Assert.Equal(Quat.Identity, rig.Board.localRotation);

        // Running straight again, it stands up where it was built.
        for (int frame = 0; frame < 90; frame++)
        {
            // With no angular drag the spin would not die away by itself, so it is cleared here.
            rig.Body.angularVelocity = Vec3.Zero;
            rig.Host.Step();
        }
        Assert.Equal(0f, rig.Lean.Lean, 1);
        Assert.True(Vec3.Distance(new Vec3(0f, 0.35f, 0f), rig.Torso.localPosition) < 0.01f, $"the torso stands at {rig.Torso.localPosition}");
    }
}
