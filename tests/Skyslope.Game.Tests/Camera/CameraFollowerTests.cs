using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class CameraFollowerTests
{
    sealed class Rig
    {
        public HeadlessHost host = null!;
        public CameraFollower follower = null!;
        public Transform rider = null!;
        public Rigidbody body = null!;
        public ParticleSystem warp = null!;
        public GliderParticleController glider = null!;
        public ModeChanger modes = null!;
        public Transform leftEffect = null!;
        public Camera camera = null!;
    }

    // The rider at the origin facing +z, its reference points either side; the camera behind and above it.
    static Rig Build(Vec3 cameraPosition, Quat? riderRotation = null)
    {
        var rig = new Rig();
        rig.host = new HeadlessHost(_ =>
        {
            var rider = new GameObject("Rider");
            rider.transform.rotation = riderRotation ?? Quat.Identity;
            rig.rider = rider.transform;
            rig.body = rider.AddComponent<Rigidbody>();
            rig.body.useGravity = false;
            var w1 = Child("W1", rider.transform, new Vec3(-1f, 1f, 0f));
            var w2 = Child("W2", rider.transform, new Vec3(1f, 0.5f, 0f));

            rig.modes = rider.AddComponent<ModeChanger>();
            rig.glider = rider.AddComponent<GliderParticleController>();
            rig.glider._modeChanger = rig.modes;
            rig.leftEffect = Child("LeftEffect", rider.transform, Vec3.Zero);
            rig.glider._left = rig.leftEffect;
            rig.glider._right = Child("RightEffect", rider.transform, Vec3.Zero);
            rig.glider._leftWheel = Child("LeftWheel", rider.transform, Vec3.Zero);
            rig.glider._rightWheel = Child("RightWheel", rider.transform, Vec3.Zero);

            var warp = new GameObject("Warp");
            rig.warp = warp.AddComponent<ParticleSystem>();

            var cam = new GameObject("Camera");
            cam.transform.position = cameraPosition;
            rig.camera = cam.AddComponent<Camera>();
            rig.follower = cam.AddComponent<CameraFollower>();
            rig.follower._target = rider.transform;
            rig.follower._targetBody = rig.body;
            rig.follower._targetW1 = w1;
            rig.follower._targetW2 = w2;
            rig.follower._warpParticle = rig.warp;
            rig.follower._gliderParticleController = rig.glider;
        });
        return rig;

        static Transform Child(string name, Transform parent, Vec3 local)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            return go.transform;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 60f, 0.45f)]
    [InlineData(70f, 0f, 60f, 0.45f)]       // streaks begin below cruising speed
    [InlineData(92.5f, 30f, 130f, 0.35f)]
    [InlineData(115f, 60f, 200f, 0.25f)]     // a full stream at cruising speed
    [InlineData(400f, 60f, 200f, 0.25f)]
    public void SpeedLines_GrowWithTheRidersSpeed(float speed, float rate, float startSpeed, float lifetime)
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.body.velocity = new Vec3(0f, 0f, speed);
        rig.host.Step();
        Assert.Equal(rate, rig.warp.emissionRate, 3);
        Assert.Equal(startSpeed, rig.warp.startSpeed, 3);
        Assert.Equal(lifetime, rig.warp.startLifetime, 4);
    }

    /// <summary>
    /// The rows fit a ramp from 100 to 120 that starts at scale 1 and ends at 5 with the glider
    /// open, or 2 with it closed. At 110, halfway, that gives 3 and 1.5; 90 and 200 check the two
    /// ends hold.
    /// </summary>
    [Theory]
    [InlineData(90f, true, 1f)]
    [InlineData(110f, true, 3f)]
    [InlineData(110f, false, 1.5f)]
    [InlineData(120f, true, 5f)]
    [InlineData(200f, false, 2f)]
    public void GliderEffect_IsScaledWithSpeed_WhileShown(float speed, bool gliderOpen, float scale)
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Step();
        rig.glider.ShowParticle();
        // The effect is scaled only once it counts as shown, so the show sequence has to finish
        // before the speed is set.
        rig.host.Run(40);
        Assert.True(rig.glider.IsShown);

        rig.modes.mode = gliderOpen ? PlayMode.Gilder : PlayMode.Skater;
        // The rider faces +z but moves along +x: the scale goes by speed, not by speed straight
        // ahead.
        rig.body.velocity = new Vec3(speed, 0f, 0f);
        rig.host.Step();
        Assert.Equal(scale, rig.leftEffect.localScale.X, 3);
    }

    [Fact]
    public void GliderEffect_IsLeftAlone_WhileHidden()
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        // A scale of 7 is above the largest the ramp gives, so any write by the follower would
        // show up here.
        rig.leftEffect.localScale = new Vec3(7f);
        rig.body.velocity = new Vec3(0f, 0f, 150f);
        rig.host.Run(3);
        Assert.Equal(new Vec3(7f), rig.leftEffect.localScale);
    }

    [Theory]
    [InlineData(5f, 18f)]   // an offset asking for too low a camera
    [InlineData(60f, 25f)]  // and for too high a one
    [InlineData(20f, 20.5f)] // inside the band: focus height (0.5) plus the offset's 20
    public void CameraHeight_SettlesInsideItsBandAboveTheRider(float heightAbove, float expected)
    {
        // The starting height becomes the offset: 5 would put the camera at 5.5 and 60 at 60.5, so
        // both are held to the band's ends, 18 and 25.
        var rig = Build(new Vec3(0f, heightAbove, -30f));
        rig.host.Run(400);
        Assert.Equal(expected, rig.follower.transform.position.Y, 2);
    }

    [Fact]
    public void Heading_FollowsTheRidersYaw_ButNeverItsPitchOrRoll()
    {
        var rig = Build(new Vec3(0f, 20f, -30f), QuatMath.Euler(30f, 90f, 20f));
        rig.host.Step();
        var heading = QuatMath.ToEuler(rig.follower.NewTargetRotation);
        Assert.Equal(0f, heading.X, 3);
        Assert.Equal(0f, heading.Z, 3);
        Assert.Equal(90f, heading.Y, 2);

        // The starting offset of 30 m along −z, turned by the yaw of 90°, points along −x. The
        // camera needs many frames to swing round there, hence the long run and the loose bound of
        // −20.
        rig.host.Run(300);
        // Behind a rider that faces +x means on its −x side, looking along +x and down at it.
        var cam = rig.follower.transform;
        Assert.True(cam.position.X < -20f, $"camera at {cam.position}");
        var look = cam.forward;
        Assert.True(look.X > 0.5f && look.Y < 0f, $"looking along {look}");
        Assert.Equal(0f, cam.right.Y, 3); // the camera itself never rolls
    }

    // Half-way to the rider's heading a frame turned the camera four times slower at 15 frames a second than at 60.
    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void Heading_TurnsAsFastAtAnyFrameRate(float fps)
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Step(1f / 60f);
        rig.rider.rotation = QuatMath.Euler(0f, 60f, 0f);
        // A fifteenth of a second: four sixtieths, each half-way, leave a sixteenth of the turn to go.
        for (int i = 0; i < (int)MathF.Round(fps / 15f); i++) rig.host.Step(1f / fps);
        float yaw = QuatMath.ToEuler(rig.follower.NewTargetRotation).Y;
        Assert.True(MathF.Abs(yaw - 60f * (1f - 1f / 16f)) < 0.05f, $"at {fps} fps the heading is {yaw:F2}° after 1/15 s");
    }

    [Fact]
    public void Reset_PutsTheCameraBackAtOnce_KeepingItsSmoothingVelocities()
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Step();
        rig.body.velocity = new Vec3(0f, 0f, 40f);
        rig.host.Run(30);
        var velocity = rig.follower.Velocity;
        // A zero velocity here would let the check after Reset pass even if Reset had cleared it.
        Assert.NotEqual(Vec3.Zero, velocity);

        rig.follower.Reset();
        // This is the starting position itself, not a place behind the rider, which has moved on
        // by now.
        Assert.Equal(new Vec3(0f, 20f, -30f), rig.follower.transform.position);
        Assert.Equal(velocity, rig.follower.Velocity);
        Assert.Equal(Quat.Identity, rig.follower.transform.rotation);
        Assert.Same(rig.follower, CameraFollower.Instance);
    }

    [Fact]
    public void ARiderThrownUp_NeverHasTheCameraSinkToItsWingsHeight()
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Run(200);
        // A glide opened on the ground: 50 up at once, and on up; the height's smoothing alone lags 20 behind.
        rig.body.velocity = new Vec3(0f, 50f, 60f);
        float lowest = float.PositiveInfinity;
        for (int frame = 0; frame < 90; frame++)
        {
            rig.host.Step();
            rig.body.GetInterpolatedPose(out var drawn, out _);
            lowest = MathF.Min(lowest, rig.follower.transform.position.Y - drawn.Y);
        }
        Assert.True(lowest >= CameraFollower.LowestAboveTarget - 0.01f, $"the camera came down to {lowest:0.0} above the rider");
    }

    [Theory]
    [InlineData(26f, true)]  // the road just left stands over the camera: the camera rises over it
    [InlineData(14f, true)]  // its top between camera and rider, under the camera
    [InlineData(-6f, false)] // well below the line of sight: nothing to do
    public void ARoadBetweenCameraAndRider_HasTheCameraRiseUntilItsLineOfSightPassesOver(float roadTop, bool rises)
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Engine.Build(() =>
        {
            // A slab behind the rider, 8 thick, from 12 behind it to 80 behind.
            var road = new GameObject("Road") { layer = Layers.Ground };
            road.transform.position = new Vec3(0f, roadTop - 4f, -46f);
            road.AddComponent<BoxCollider>().size = new Vec3(30f, 8f, 68f);
            return road;
        });
        rig.host.Run(240);
        var eye = rig.follower.transform.position;
        var focus = new Vec3(0f, 0.5f, 0f);
        if (!rises)
        {
            Assert.Equal(0f, rig.follower.Lift, 3);
            return;
        }
        Assert.True(rig.follower.Lift > 0f, $"the camera stayed at {eye}");
        // Every point of the line of sight above the slab's length passes over its top (but for a sliver along its near
        // edge, narrower than the spacing of the points the camera looks down from).
        for (float t = 0.05f; t <= 1f; t += 0.05f)
        {
            var at = Vec3.Lerp(focus, eye, t);
            if (at.Z > -13.5f || at.Z < -80f) continue;
            Assert.True(at.Y >= roadTop, $"the line of sight from {eye} passes {roadTop - at.Y:0.0} under the road's top at z {at.Z:0}");
        }
        // And the camera looks at the rider from there.
        var look = Vec3.Normalize(focus - eye);
        Assert.True(Vec3.Dot(look, rig.follower.transform.forward) > 0.999f);
    }

    [Theory]
    [InlineData(0f, false, 0f, 0.01f)]
    [InlineData(60f, false, 0f, 0.01f)]
    [InlineData(115f, false, CameraFollower.SpeedWidening - 0.05f, CameraFollower.SpeedWidening + 0.05f)]
    [InlineData(115f, true, CameraFollower.SpeedWidening + CameraFollower.GlideWidening - 0.05f, CameraFollower.SpeedWidening + CameraFollower.GlideWidening + 0.05f)]
    public void ThePicture_WidensWithSpeedAndInAGlide_ButThePointerKeepsItsScale(float speed, bool gliding, float low, float high)
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        if (gliding) rig.modes.mode = PlayMode.Gilder;
        rig.body.velocity = new Vec3(0f, 0f, speed);
        rig.host.Run(120);
        Assert.InRange(rig.camera.drawnWidening, low, high);
        Assert.Equal(rig.camera.fieldOfView + rig.camera.drawnWidening, rig.camera.drawnFieldOfView, 3);
        // A drag reads the same at every speed: the pointer's plane keeps the authored field of view.
        Assert.Equal(60f, rig.camera.fieldOfView);
        var edge = rig.camera.transform.InverseTransformPoint(rig.camera.ScreenToWorldPoint(new Vec3(rig.camera.pixelWidth, 0f, 10f)));
        Assert.Equal(10f * MathF.Tan(30f * Mathf.Deg2Rad) * rig.camera.aspect, edge.X, 3);
    }

    [Fact]
    public void TheCamera_BanksIntoTheRidersTurn_AndLevelsOutOnceItRunsStraight()
    {
        var rig = Build(new Vec3(0f, 20f, -30f));
        rig.host.Run(60);
        // Turning right (the heading growing) at 90 degrees a second: the right side goes down.
        float bankMid = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            rig.rider.rotation = QuatMath.Euler(0f, 1.5f * frame, 0f);
            rig.host.Step();
            if (frame == 40) bankMid = rig.follower.Bank;
        }
        Assert.InRange(bankMid, 2f, CameraFollower.MaxBank);
        Assert.True(rig.follower.transform.right.Y < -0.03f, $"the camera's right points {rig.follower.transform.right}");
        rig.host.Run(200);
        Assert.Equal(0f, rig.follower.Bank, 2);
        Assert.Equal(0f, rig.follower.transform.right.Y, 3);
    }
}
