using Raylib_cs;
using Skyslope.Platform;
using Rl = Raylib_cs.Raylib;

namespace Skyslope.Desktop.Devices;

/// <summary>
/// The window's mouse, touch screen, keyboard, first gamepad and focus as an input source. The left mouse button, or the
/// first touch, is the primary pointer; positions are turned to the engine's pixels with the origin
/// at the bottom left (raylib's origin is the top left).
/// </summary>
/// <remarks>
/// Touches carry raylib's touch point ids as finger ids; their phases come from comparing this
/// frame's points with the last frame's, and a point that vanished is reported once as ended where it
/// was last seen. On desktop systems raylib may report the held left button as a touch point too.
/// Polling allocates nothing.
/// </remarks>
public sealed class DesktopInput : IInputSource
{
    const int MaxTouches = 10;

    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    static readonly KeyCode[] FromRaylibKey = BuildReverse(Keys);

    readonly int[] _lastIds = new int[MaxTouches];
    readonly Vec2[] _lastPositions = new Vec2[MaxTouches];
    readonly int[] _ids = new int[MaxTouches];
    readonly Vec2[] _positions = new Vec2[MaxTouches];
    int _lastCount;
    bool _wasHeld;
    Vec2 _pointer;

    public void Poll(InputState state, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(state);
        int height = Rl.GetScreenHeight();

        int count = Math.Min(Rl.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            _ids[i] = Rl.GetTouchPointId(i);
            _positions[i] = Flip(Rl.GetTouchPosition(i), height);
        }
        ReportTouches(state, count);

        bool mouseHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        bool held = mouseHeld || count > 0;
        if (mouseHeld || count == 0) _pointer = Flip(Rl.GetMousePosition(), height);
        else _pointer = _positions[0];

        // Edges of the combined state, so a touch and the mouse never press twice.
        state.PointerDown = held && !_wasHeld;
        state.PointerUp = !held && _wasHeld;
        state.PointerHeld = held;
        state.PointerPosition = _pointer;
        _wasHeld = held;

        // Presses come from raylib's queue: a tap shorter than a frame is in it even though the
        // key is already up again when the frame polls.
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
        {
            if ((uint)k < (uint)FromRaylibKey.Length && FromRaylibKey[k] != KeyCode.None) state.SetKeyDown(FromRaylibKey[k]);
        }
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            if (!state.GetKeyDownRaw(code)) state.SetKeyHeld(code, Rl.IsKeyDown(key));
        }

        state.Gamepad = ReadGamepad();
        state.HasFocus = Rl.IsWindowFocused();
    }

    const int MaxGamepads = 4;

    static readonly (GamepadButtons button, GamepadButton raylib)[] PadButtons =
    [
        (GamepadButtons.A, GamepadButton.RightFaceDown),
        (GamepadButtons.B, GamepadButton.RightFaceRight),
        (GamepadButtons.X, GamepadButton.RightFaceLeft),
        (GamepadButtons.Y, GamepadButton.RightFaceUp),
        (GamepadButtons.DPadUp, GamepadButton.LeftFaceUp),
        (GamepadButtons.DPadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DPadLeft, GamepadButton.LeftFaceLeft),
        (GamepadButtons.DPadRight, GamepadButton.LeftFaceRight),
        (GamepadButtons.LeftBumper, GamepadButton.LeftTrigger1),
        (GamepadButtons.RightBumper, GamepadButton.RightTrigger1),
        (GamepadButtons.LeftTrigger, GamepadButton.LeftTrigger2),
        (GamepadButtons.RightTrigger, GamepadButton.RightTrigger2),
        (GamepadButtons.Back, GamepadButton.MiddleLeft),
        (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.LeftStick, GamepadButton.LeftThumb),
        (GamepadButtons.RightStick, GamepadButton.RightThumb),
    ];

    // The first pad connected now: asked every frame, so a pad plugged in mid-game is used from its first frame.
    // raylib turns analogue triggers into the trigger buttons itself, so their resting value never matters here.
    static GamepadState ReadGamepad()
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad)) continue;
            var held = GamepadButtons.None;
            var buttons = PadButtons;
            for (int i = 0; i < buttons.Length; i++)
                if (Rl.IsGamepadButtonDown(pad, buttons[i].raylib)) held |= buttons[i].button;
            return new GamepadState(true, held, Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        return GamepadState.Disconnected;
    }

    void ReportTouches(InputState state, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int last = IndexOf(_lastIds, _lastCount, _ids[i]);
            var phase = last < 0 ? TouchPhase.Began
                : _lastPositions[last] == _positions[i] ? TouchPhase.Stationary
                : TouchPhase.Moved;
            state.AddTouch(new Touch(_ids[i], _positions[i], phase));
        }
        for (int i = 0; i < _lastCount; i++)
            if (IndexOf(_ids, count, _lastIds[i]) < 0) state.AddTouch(new Touch(_lastIds[i], _lastPositions[i], TouchPhase.Ended));

        Array.Copy(_ids, _lastIds, count);
        Array.Copy(_positions, _lastPositions, count);
        _lastCount = count;
    }

    static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>A raylib window position (origin top left, y down) in engine pixels (origin bottom left, y up).</summary>
    public static Vec2 Flip(Vec2 raylibPosition, int windowHeight) => new(raylibPosition.X, windowHeight - raylibPosition.Y);

    /// <summary>The raylib key of every engine key code.</summary>
    public static KeyboardKey ToRaylib(KeyCode code)
    {
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++) if (keys[i].code == code) return keys[i].key;
        return KeyboardKey.Null;
    }

    static KeyCode[] BuildReverse((KeyCode code, KeyboardKey key)[] keys)
    {
        int max = 0;
        for (int i = 0; i < keys.Length; i++) max = Math.Max(max, (int)keys[i].key);
        var map = new KeyCode[max + 1];
        for (int i = 0; i < keys.Length; i++) map[(int)keys[i].key] = keys[i].code;
        return map;
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        // A local table: static fields below the key tables are not yet set while those are built.
        string[] digitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var list = new List<(KeyCode, KeyboardKey)>();
        // The two enums share most names; digits and the keypad are spelled differently.
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code == KeyCode.None) continue;
            var name = code.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = digitNames[name[^1] - '0'];
            else if (name.StartsWith("Keypad", StringComparison.Ordinal)) name = "Kp" + name["Keypad".Length..];
            if (Enum.TryParse<KeyboardKey>(name, out var key)) list.Add((code, key));
        }
        return list.ToArray();
    }

    /// <summary>Every engine key code that has a raylib key (all but <see cref="KeyCode.None"/>, if the tables agree).</summary>
    public static int MappedKeyCount => Keys.Length;
}
