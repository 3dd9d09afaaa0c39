using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A pointer the test sets before each frame: went down, held, went up, position in pixels.</summary>
internal sealed class TestPointer : IInputSource
{
    public bool Down, Held, Up;
    public Vec2 Position;
    public readonly List<KeyCode> Keys = new();
    /// <summary>Keys held down in every frame until taken out again.</summary>
    public readonly HashSet<KeyCode> HeldKeys = new();

    public void Poll(InputState state, Clock clock)
    {
        state.PointerDown = Down;
        state.PointerHeld = Held;
        state.PointerUp = Up;
        state.PointerPosition = Position;
        foreach (var k in Keys) state.SetKeyDown(k);
        foreach (var k in HeldKeys) state.SetKeyHeld(k, true);
        Keys.Clear();
        // A press or release lasts one frame; holding stays until changed.
        Down = false;
        Up = false;
    }

    public void Press(float x, float y)
    {
        Down = true;
        Held = true;
        Position = new Vec2(x, y);
    }

    public void Release()
    {
        Held = false;
        Up = true;
    }
}
