namespace Skyslope.Game;

/// <summary>What the player last played with: it picks the words of the hints.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Gamepad,
}
