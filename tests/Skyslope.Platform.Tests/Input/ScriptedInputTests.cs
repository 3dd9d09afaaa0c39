/*
 * Checks that ScriptedInput turns actions planned by frame number into the pointer, key, touch,
 * gamepad and focus state the engine reports. A script is set as the engine's input source, the
 * host is stepped, and the state is read after each step. Script frames count from 1 while the
 * recorded lists count from 0, so entry i holds frame i + 1.
 */
namespace Skyslope.Platform.Tests;

public sealed class ScriptedInputTests
{
    // Polls a script frame by frame, as the engine does, and records what each frame saw.
    static List<(bool down, bool held, bool up, Vec2 pos)> Run(ScriptedInput script, int frames)
    {
        var host = new HeadlessHost(_ => { });
        host.Engine.InputSource = script;
        var seen = new List<(bool, bool, bool, Vec2)>();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var s = host.Engine.Input;
            seen.Add((s.PointerDown, s.PointerHeld, s.PointerUp, s.PointerPosition));
        }
        return seen;
    }

    [Fact]
    public void Drag_PressesMovesOneStepPerFrameAndReleases_AtItsFrames()
    {
        // The drag covers 40 units over the 4 frames between 2 and 6, which gives steps of 10.
        var seen = Run(new ScriptedInput().Drag(2, 6, new Vec2(0, 10), new Vec2(40, 10)), 7);
        var expected = new (bool, bool, bool, float)[]
        {
            (false, false, false, 0),   // frame 1: nothing yet
            (true, true, false, 0),     // 2: down at the start point
            (false, true, false, 10),
            (false, true, false, 20),
            (false, true, false, 30),
            (false, false, true, 40),   // 6: up at the end point
            (false, false, false, 40),  // 7: the pointer stays where it was let go
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var (d, h, u, x) = expected[i];
            Assert.Equal((d, h, u), (seen[i].down, seen[i].held, seen[i].up));
            Assert.Equal(x, seen[i].pos.X, 3);
        }
        // Before the press the pointer rests at the origin; the drag's own height of 10 appears
        // only once it has begun.
        Assert.Equal(0f, seen[0].pos.Y);
        Assert.Equal(10f, seen[3].pos.Y);
    }

    [Fact]
    public void DownAndUpInOneFrame_ReportBothEdges_AndLeaveThePointerUp()
    {
        // Held reports the state at the end of the frame, so a press and release within one frame
        // is never seen as held, though both edges are.
        var seen = Run(new ScriptedInput().Down(1, 5, 5).Up(1).Move(2, 7, 7), 2);
        Assert.Equal((true, false, true), (seen[0].down, seen[0].held, seen[0].up));
        Assert.Equal((false, false, false), (seen[1].down, seen[1].held, seen[1].up));
        Assert.Equal(new Vec2(7, 7), seen[1].pos);
    }

    [Fact]
    public void FrameOffset_ShiftsTheWholeScript()
    {
        // With an offset of 3, the press at script frame 1 lands on frame 4 (entry 3) and the
        // release at 2 lands on frame 5 (entry 4).
        var seen = Run(new ScriptedInput(frameOffset: 3).Hold(1, 2, new Vec2(1, 1)), 6);
        Assert.Equal(new[] { false, false, false, true, false, false }, seen.Select(s => s.down).ToArray());
        Assert.Equal(new[] { false, false, false, false, true, false }, seen.Select(s => s.up).ToArray());
    }

    [Fact]
    public void Keys_GoDownOnTheirFrame_AndAreHeldUntilLetGo()
    {
        var host = new HeadlessHost(_ => { });
        // Key lasts a single frame. KeyHold is let go on its end frame, so Space is held on frames
        // 2 and 3 but no longer on 4.
        host.Engine.InputSource = new ScriptedInput().Key(2, KeyCode.G).KeyHold(2, 4, KeyCode.Space);
        var rows = new List<(bool gDown, bool gHeld, bool spaceDown, bool spaceHeld)>();
        for (int f = 1; f <= 5; f++)
        {
            host.Step();
            var s = host.Engine.Input;
            rows.Add((s.GetKeyDown(KeyCode.G), s.GetKey(KeyCode.G), s.GetKeyDown(KeyCode.Space), s.GetKey(KeyCode.Space)));
        }
        Assert.Equal((false, false, false, false), rows[0]);
        Assert.Equal((true, true, true, true), rows[1]);
        Assert.Equal((false, false, false, true), rows[2]);
        Assert.Equal((false, false, false, false), rows[3]);
        Assert.Equal((false, false, false, false), rows[4]);
    }

    [Fact]
    public void ActionsAddedOutOfOrder_OrLateInTheRun_ApplyInFrameOrder()
    {
        // The release is added before the press although it comes two frames later; the script
        // must order actions by frame, not by when they were added.
        var script = new ScriptedInput().Up(5).Down(3, 1, 1);
        var host = new HeadlessHost(_ => { });
        host.Engine.InputSource = script;
        host.Run(3);
        Assert.True(host.Engine.Input.PointerDown);
        script.Move(2, 9, 9); // already past: applies on the next frame
        host.Step();
        Assert.Equal(new Vec2(9, 9), host.Engine.Input.PointerPosition);
        // The late move changes the position only, and the press from frame 3 is still in force.
        Assert.True(host.Engine.Input.PointerHeld);
        host.Step();
        Assert.True(host.Engine.Input.PointerUp);
        // The release at frame 5 was the last action, so nothing is left to apply.
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void MirrorAsTouch_ReportsTheHeldPointerAsFingerZero_WithItsPhases()
    {
        var host = new HeadlessHost(_ => { });
        host.Engine.InputSource = new ScriptedInput { MirrorAsTouch = true }.Drag(1, 3, new Vec2(0, 0), new Vec2(20, 0));
        var phases = new List<TouchPhase?>();
        for (int f = 0; f < 4; f++)
        {
            host.Step();
            var t = host.Engine.Input.Touches;
            // The touch is still listed on the frame it ends and gone on the next, so null stands
            // for a frame without touches.
            phases.Add(t.Count == 0 ? null : t[0].phase);
            if (t.Count > 0) Assert.Equal(0, t[0].fingerId);
        }
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
    }

    [Fact]
    public void Swipe_IsAShortDrag()
    {
        // Two frames from frame 1 put the release on frame 3. Halfway there, at frame 2, the
        // pointer has covered 100 of the 200 units and stands at 200.
        var seen = Run(new ScriptedInput().Swipe(1, new Vec2(100, 100), new Vec2(100, 300), frames: 2), 3);
        Assert.True(seen[0].down);
        Assert.Equal(200f, seen[1].pos.Y, 3);
        Assert.True(seen[2].up);
        Assert.Equal(300f, seen[2].pos.Y, 3);
    }

    [Fact]
    public void BadScripts_AreRefused()
    {
        var s = new ScriptedInput();
        // Frames start at 1, so an action at frame 0 could never be played.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Down(0, 1, 1));
        // A drag must end after it starts, because its movement is spread over the frames between.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Drag(5, 5, Vec2.Zero, Vec2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Move(1, float.NaN, 0));
        // A swipe of no frames would be a drag that ends on its starting frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Swipe(1, Vec2.Zero, Vec2.One, frames: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.KeyHold(3, 2, KeyCode.R));
    }

    [Fact]
    public void Gamepad_ReportsHeldButtonsThePressFrameAndTheStick_AndPullingThePadLetsGo()
    {
        // The buttons go down at 2 and up at 5, the stick moves at 3 and the pad is pulled at 7.
        var script = new ScriptedInput().PadHold(2, 5, GamepadButtons.A | GamepadButtons.Start).PadStick(3, 0.5f, -1f).PadConnected(7, false);
        var host = new HeadlessHost(_ => { });
        host.Engine.InputSource = script;
        var seen = new List<GamepadState>();
        var pressed = new List<GamepadButtons>();
        for (int f = 1; f <= 8; f++)
        {
            host.Step();
            seen.Add(host.Engine.Input.Gamepad);
            pressed.Add(host.Engine.Input.GamepadPressed);
        }
        // The pad counts as absent until the script first uses it; holding a button at frame 2 is
        // what connects it.
        Assert.False(seen[0].connected);
        Assert.Equal(new GamepadState(true, GamepadButtons.A | GamepadButtons.Start, 0f, 0f), seen[1]);
        Assert.Equal(GamepadButtons.A | GamepadButtons.Start, pressed[1]);
        Assert.Equal(GamepadButtons.None, pressed[2]); // pressed only in the frame it went down
        Assert.Equal((0.5f, -1f), (seen[2].leftX, seen[2].leftY));
        Assert.True(seen[3].IsHeld(GamepadButtons.Start));
        // Frame 5 is the release frame, and the buttons already read as up.
        Assert.Equal(GamepadButtons.None, seen[4].held);
        // Letting go of the buttons does not disconnect the pad; that takes the explicit action at
        // frame 7.
        Assert.True(seen[5].connected);
        // The whole state is compared, so the stick position set at frame 3 must not linger,
        // although the script never centres it.
        Assert.Equal(GamepadState.Disconnected, seen[6]);
    }

    [Fact]
    public void Focus_IsHeldFromTheStart_AndFollowsTheScript()
    {
        var host = new HeadlessHost(_ => { });
        host.Engine.InputSource = new ScriptedInput().Focus(2, false).Focus(4, true);
        var focus = new List<bool>();
        for (int f = 1; f <= 4; f++)
        {
            host.Step();
            focus.Add(host.Engine.Input.HasFocus);
        }
        // Frame 1 has no focus action, so its true is the starting value, and each change then
        // lasts until the next.
        Assert.Equal([true, false, false, true], focus);
    }
}
