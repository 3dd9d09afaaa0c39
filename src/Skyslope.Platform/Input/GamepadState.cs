namespace Skyslope.Platform;

/// <summary>One frame of the first connected gamepad: held buttons and the left stick.</summary>
/// <param name="connected">A pad is plugged in; a state of no pad holds nothing.</param>
/// <param name="held">Buttons held this frame.</param>
/// <param name="leftX">Left stick, -1 (left) to 1 (right), as the device reports it (no dead zone applied).</param>
/// <param name="leftY">Left stick, -1 (up) to 1 (down), as the device reports it.</param>
public readonly record struct GamepadState(bool connected, GamepadButtons held, float leftX, float leftY)
{
    public static readonly GamepadState Disconnected = default;

    public bool IsHeld(GamepadButtons button) => (held & button) != 0;
}
