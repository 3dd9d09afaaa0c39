namespace Skyslope.Platform;

/// <summary>The buttons of a gamepad in the common layout (A at the bottom of the right face), as flags.</summary>
/// <remarks>The triggers count as buttons: a pad that reports them as axes reports them pulled past a tenth of their travel.</remarks>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    DPadUp = 1 << 4,
    DPadDown = 1 << 5,
    DPadLeft = 1 << 6,
    DPadRight = 1 << 7,
    LeftBumper = 1 << 8,
    RightBumper = 1 << 9,
    LeftTrigger = 1 << 10,
    RightTrigger = 1 << 11,
    Back = 1 << 12,
    Start = 1 << 13,
    LeftStick = 1 << 14,
    RightStick = 1 << 15,
}
