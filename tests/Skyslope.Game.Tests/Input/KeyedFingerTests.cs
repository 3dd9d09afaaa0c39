/*
 * Tests KeyedFinger, which turns keys and a pad into the press, moves and release of an imaginary
 * finger. Read makes an Intent from one frame's input, and Step takes that Intent and returns at
 * most one event while updating Position. A flick therefore spreads over several frames, and the
 * order of the Step calls in each test is the order of those frames.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class KeyedFingerTests
{
    /// <summary>
    /// The range from the dead zone's edge at 0.2 to 1 is stretched over 0 to 1, so 0.6 gives (0.6
    /// - 0.2) / 0.8 = 0.5 and there is no jump at the edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]      // inside the dead zone
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]    // rescaled past it
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]      // a pad that overshoots is held to full deflection
    [InlineData(float.NaN, 0f)]
    public void StickValue_HasADeadZoneAndSpansMinusOneToOne(float raw, float expected) =>
        Assert.Equal(expected, KeyedFinger.StickValue(raw), 4);

    /// <summary>
    /// Starts from empty input and default bindings on each call, so no key or pad state leaks from
    /// one case to the next.
    /// </summary>
    static KeyedFinger.Intent Read(Action<InputState> set)
    {
        var input = new InputState();
        set(input);
        return KeyedFinger.Read(input, new KeyBindings());
    }

    [Fact]
    public void Read_MapsKeysAndPadToHoldStartSteerAndFlicks()
    {
        var right = Read(i => i.SetKeyHeld(KeyCode.D, true));
        Assert.Equal((true, false, 1f, 0), (right.Held, right.StartHeld, right.Steer, right.Flick));
        // W counts as steady hold, start key and upward flick at once; the right trigger further
        // down holds and starts too, but gives no flick.
        var glide = Read(i => i.SetKeyDown(KeyCode.W));
        Assert.Equal((true, true, 1, InputDevice.Keyboard), (glide.Held, glide.StartHeld, glide.Flick, glide.Device));
        var both = Read(i => { i.SetKeyHeld(KeyCode.Left, true); i.SetKeyHeld(KeyCode.Right, true); });
        Assert.Equal(0f, both.Steer);
        var trigger = Read(i => i.Gamepad = new GamepadState(true, GamepadButtons.RightTrigger, 0f, 0f));
        Assert.Equal((true, true, 0, InputDevice.Gamepad), (trigger.Held, trigger.StartHeld, trigger.Flick, trigger.Device));
        var land = Read(i => i.Gamepad = new GamepadState(true, GamepadButtons.B, -0.6f, 0f));
        Assert.Equal((false, -1), (land.StartHeld, land.Flick));
        Assert.Equal(-0.5f, land.Steer, 4);
        // A stick at 0.1 is inside the dead zone and its vertical axis is not used, so a connected
        // pad at rest reports no device.
        var idle = Read(i => i.Gamepad = new GamepadState(true, GamepadButtons.None, 0.1f, 0.9f));
        Assert.Equal((false, null), (idle.Held, idle.Device));
    }

    [Fact]
    public void AFlickWhileSteering_PressesAfresh_ThenMovesStraightUpByTheFlickDistance()
    {
        var finger = new KeyedFinger();
        var steer = new KeyedFinger.Intent(true, false, 1f, 0, InputDevice.Keyboard);
        // The press itself does not move the finger: only the 30 moves after it add up to 30 *
        // SteerPerSixtieth.
        Assert.Equal(KeyedFinger.Event.Tap, finger.Step(steer, flicks: true, 1f));
        for (int i = 0; i < 30; i++) Assert.Equal(KeyedFinger.Event.Move, finger.Step(steer, flicks: true, 1f));
        Assert.Equal(30 * KeyedFinger.SteerPerSixtieth, finger.Position.X, 3);

        // A flick while the finger is down takes three steps: release, a new press at zero, then
        // the upward move. Starting afresh drops the sideways travel, which would otherwise make
        // the swipe slanted.
        Assert.Equal(KeyedFinger.Event.Release, finger.Step(steer with { Flick = 1 }, flicks: true, 1f));
        Assert.Equal(KeyedFinger.Event.Tap, finger.Step(steer, flicks: true, 1f));
        Assert.Equal(Vec3.Zero, finger.Position);
        Assert.Equal(KeyedFinger.Event.Move, finger.Step(steer with { Steer = 0f }, flicks: true, 1f));
        Assert.Equal(new Vec3(0f, KeyedFinger.FlickDistance, 0f), finger.Position);
        Assert.Equal(KeyedFinger.Event.Release, finger.Step(steer with { Held = false, Steer = 0f }, flicks: true, 1f));
        Assert.False(finger.IsDown);
    }

    [Fact]
    public void AFlickBeforeTheRace_OnlyPresses_AndATapOfTheKeyAloneStillSwipesOnItsRelease()
    {
        var finger = new KeyedFinger();
        var press = new KeyedFinger.Intent(true, true, 0f, 1, InputDevice.Keyboard);
        Assert.Equal(KeyedFinger.Event.Tap, finger.Step(press, flicks: false, 1f));
        // With flicks off the press is dropped as a flick, not postponed: the next move leaves the
        // height at 0.
        Assert.Equal(KeyedFinger.Event.Move, finger.Step(press with { Flick = 0 }, flicks: false, 1f));
        Assert.Equal(0f, finger.Position.Y);

        // In the race, a key pressed and let go within a frame: a press, then the flick, then the release.
        finger.Cancel();
        // The key is already up in this Intent, yet the flick is remembered: the following steps
        // get no input and still give the move and the release before the finger rests at None.
        Assert.Equal(KeyedFinger.Event.Tap, finger.Step(new KeyedFinger.Intent(false, false, 0f, 1, InputDevice.Keyboard), flicks: true, 1f));
        var none = new KeyedFinger.Intent(false, false, 0f, 0, null);
        Assert.Equal(KeyedFinger.Event.Move, finger.Step(none, flicks: true, 1f));
        Assert.Equal(KeyedFinger.FlickDistance, finger.Position.Y);
        Assert.Equal(KeyedFinger.Event.Release, finger.Step(none, flicks: true, 1f));
        Assert.Equal(KeyedFinger.Event.None, finger.Step(none, flicks: true, 1f));
    }
}
