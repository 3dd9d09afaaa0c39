/*
 * Drives MouseInputController with a TestPointer and records the tap, move and release events it
 * raises. Rig builds a host with only a camera and the controller, and its Step runs one frame and
 * returns that frame's events as letters, so a test can state the expected sequence directly.
 * Other tests use the same setup, or a bare host, to check the positions reported, the pointer
 * helpers and the speed of a held steering key.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class MouseInputControllerTests
{
    const int Width = 800, Height = 600;

    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly TestPointer Pointer = new();
        public MouseInputController Controller = null!;
        public Camera Camera = null!;
        public readonly List<(char Kind, Vec3 Position)> Events = new();

        /// <summary>
        /// The scene callback has to run inside the HeadlessHost constructor, since Camera and
        /// Controller are assigned there and used right after. The screen size is set before the
        /// camera exists, and the camera is moved and tilted so that positions given in world space
        /// would fail the centre test.
        /// </summary>
        public Rig()
        {
            Host = new HeadlessHost(e =>
            {
                e.Screen.width = Width;
                e.Screen.height = Height;
                var cam = new GameObject("camera") { tag = "MainCamera" };
                cam.transform.position = new Vec3(3f, 7f, -20f);
                cam.transform.rotation = QuatMath.Euler(20f, 30f, 0f);
                Camera = cam.AddComponent<Camera>();
                Controller = new GameObject("input").AddComponent<MouseInputController>();
            });
            Host.Engine.InputSource = Pointer;
            Controller.MouseTapEvent += p => Events.Add(('T', p));
            Controller.MouseMoveEvent += p => Events.Add(('M', p));
            Controller.MouseReleaseEvent += p => Events.Add(('R', p));
        }

        /// <summary>
        /// Returns one letter per event in the order raised, T, M or R, and "" for a quiet frame.
        /// Events is cleared first, so afterwards it holds the positions of this frame alone.
        /// </summary>
        public string Step()
        {
            Events.Clear();
            Host.Step();
            var s = "";
            foreach (var e in Events) s += e.Kind;
            return s;
        }
    }

    [Fact]
    public void PressHoldRelease_RaisesTapThenMovesThenRelease_OnePerFrame()
    {
        var rig = new Rig();
        Assert.True(rig.Controller.IsInputEnabled);
        Assert.Equal("", rig.Step());

        rig.Pointer.Press(400, 300);
        Assert.Equal("T", rig.Step());
        Assert.Equal("M", rig.Step()); // held without moving: a move all the same
        var still = rig.Events[0].Position;
        Assert.Equal("M", rig.Step());
        Assert.Equal(still, rig.Events[0].Position);

        rig.Pointer.Position = new Vec2(500, 250);
        rig.Pointer.Release();
        Assert.Equal("R", rig.Step());
        Assert.NotEqual(still, rig.Events[0].Position); // the position at release
        Assert.Equal("", rig.Step());
    }

    [Fact]
    public void PressAndReleaseInOneFrame_RaisesOnlyTheTap()
    {
        var rig = new Rig();
        rig.Pointer.Press(100, 100);
        // Press and release fall in the same frame: the pointer reports down and up together and
        // is no longer held. The tap wins, and the release is not made up for in the next frame.
        rig.Pointer.Held = false;
        rig.Pointer.Up = true;
        Assert.Equal("T", rig.Step());
        Assert.Equal("", rig.Step());
    }

    [Fact]
    public void Disabled_RaisesAReleaseEveryFrame_WhateverThePointerDoes()
    {
        var rig = new Rig();
        // Reset leaves the controller disabled, and from then on each frame gives a release, so a
        // listener cannot be left with a finger down.
        rig.Controller.Reset();
        Assert.False(rig.Controller.IsInputEnabled);

        rig.Pointer.Press(100, 100);
        Assert.Equal("R", rig.Step());
        Assert.Equal("R", rig.Step());
        rig.Pointer.Release();
        Assert.Equal("R", rig.Step());
        Assert.Equal("R", rig.Step());
    }

    [Fact]
    public void Positions_AreInTheCameraFrame_100Ahead_WithTheScreenCentreAtZero()
    {
        var rig = new Rig();
        rig.Pointer.Press(Width / 2f, Height / 2f);
        rig.Step();
        var centre = rig.Events[0].Position;
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.Equal(100f, centre.Z, 3);

        // The whole screen height spans 200 tan(fov / 2) units, whatever the camera's pose.
        rig.Pointer.Position = new Vec2(Width / 2f, Height);
        rig.Step();
        float top = rig.Events[0].Position.Y;
        // At a distance of 100, half the screen height subtends half the field of view, which
        // gives 100 * tan(fov / 2) for a pointer at the top edge.
        float expected = 100f * MathF.Tan(rig.Camera.fieldOfView * 0.5f * MathF.PI / 180f);
        Assert.Equal(expected, top, 2);
        Assert.True(rig.Events[0].Position.X is > -1e-3f and < 1e-3f);

        rig.Pointer.Position = new Vec2(Width, Height / 2f);
        rig.Step();
        Assert.True(rig.Events[0].Position.X > 0f, "x grows towards the right of the screen");
    }

    [Fact]
    public void ForcedRelease_RaisesAReleaseAtOnce()
    {
        var rig = new Rig();
        rig.Pointer.Press(400, 300);
        rig.Step();
        // Cleared with no frame run afterwards, so the one event found must come from the
        // ForcedRelease call itself.
        rig.Events.Clear();
        rig.Controller.ForcedRelease();
        Assert.Single(rig.Events);
        Assert.Equal('R', rig.Events[0].Kind);
    }

    /// <summary>
    /// Nothing is asserted: the test fails only if an exception leaves one of the two steps, the
    /// press or the release, with no handler attached.
    /// </summary>
    [Fact]
    public void NoSubscribers_PollingRaisesNothingAndDoesNotFail()
    {
        var host = new HeadlessHost(_ =>
        {
            new GameObject("camera").AddComponent<Camera>();
            new GameObject("input").AddComponent<MouseInputController>();
        });
        var pointer = new TestPointer();
        host.Engine.InputSource = pointer;
        pointer.Press(1, 1);
        host.Step();
        pointer.Release();
        host.Step();
    }

    [Fact]
    public void PointerOverUi_IsFalseWithoutAFinger_EvenWhenTheMouseIsOverTheInterface()
    {
        var host = new HeadlessHost();
        // The interface test answers true for any pointer, so the false result below can come only
        // from there being no touch.
        host.Engine.Input.PointerOverInterface = _ => true;
        Assert.False(PointerHelper.IsPointerOverUiElement());
        host.Engine.Input.AddTouch(new Touch(3, Vec2.Zero, TouchPhase.Began));
        Assert.True(PointerHelper.IsPointerOverUiElement());
    }

    [Fact]
    public void PlaneIntersection_LiesOnThePlaneAlongThePointersRay()
    {
        var rig = new Rig();
        rig.Pointer.Press(300, 120);
        // The helper is given no pointer position, so a frame must run first to bring the press at
        // (300, 120) into the engine's input.
        rig.Step();
        var plane = new GameObject("plane").transform;
        plane.position = new Vec3(0f, -5f, 0f);

        var hit = InputHelper.GetPlaneYIntersection(rig.Camera, plane);
        Assert.Equal(-5f, hit.Y, 3);
        var ray = rig.Camera.ScreenPointToRay(new Vec3(300, 120, 0));
        var along = Vec3.Normalize(hit - ray.origin);
        // A dot product near +1 also rules out a hit behind the camera, which would lie on the
        // same line but give -1.
        Assert.True(Vec3.Dot(along, Vec3.Normalize(ray.direction)) > 0.9999f);
    }

    // The drive reads a move as travel per sixtieth of a second: a held steering key slides the finger at one speed
    // at any frame rate, 2.4 units a sixtieth, so a second of it travels 144 units.
    [Theory]
    [InlineData(15f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void HeldSteerKey_SlidesTheFingerAtOneSpeed_AtAnyFrameRate(float fps)
    {
        var rig = new Rig();
        rig.Host.FrameTime = 1f / fps;
        rig.Pointer.HeldKeys.Add(KeyCode.Right);
        Assert.Equal("T", rig.Step());
        float start = rig.Events[0].Position.X;
        // One frame for each unit of fps makes a second. At 15 fps a frame lasts four sixtieths
        // and moves 4 * 2.4 = 9.6 units, 144 after 15 frames; at 144 fps it moves 1 unit. The
        // tap's position is the start, so that frame adds no travel.
        for (int i = 0; i < (int)fps; i++) Assert.Equal("M", rig.Step());
        float travel = rig.Events[0].Position.X - start;
        Assert.True(MathF.Abs(travel - 144f) < 0.5f, $"at {fps} fps the finger slid {travel:F2} units in a second; 144 expected");
    }
}
