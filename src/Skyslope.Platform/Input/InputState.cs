namespace Skyslope.Platform;

/// <summary>This frame's input: the primary pointer, touches, keys, the gamepad and window focus. Filled by an <see cref="IInputSource"/>.</summary>
/// <remarks>Pointer positions are in pixels with the origin at the bottom left of the window.</remarks>
public sealed class InputState
{
    readonly List<Touch> _touches = new(4);
    readonly HashSet<KeyCode> _keysDown = new();
    readonly HashSet<KeyCode> _keysHeld = new();
    readonly HashSet<KeyCode> _consumed = new();
    readonly Predicate<KeyCode> _letGo;

    public InputState() => _letGo = k => !_keysHeld.Contains(k);

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The primary pointer is held down this frame (also on the frame it went down).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp { get; set; }

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public Vec2 PointerPosition { get; set; }

    /// <summary>Answers whether a pointer (by finger id, -1 for the mouse) lies over an interface element.</summary>
    public Func<int, bool>? PointerOverInterface { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;

    GamepadState _gamepad;
    GamepadButtons _padPressed;
    GamepadButtons _padConsumed;

    /// <summary>
    /// The first connected gamepad this frame, without the buttons an interface consumed; set it once per frame, after
    /// which <see cref="GamepadPressed"/> holds the buttons that went down.
    /// </summary>
    public GamepadState Gamepad
    {
        get => _padConsumed == GamepadButtons.None ? _gamepad : _gamepad with { held = _gamepad.held & ~_padConsumed };
        set
        {
            _padPressed = value.held & ~_gamepad.held;
            _gamepad = value.connected ? value : GamepadState.Disconnected;
            if (!value.connected) _padPressed = GamepadButtons.None;
            // A consumed button stays hidden until it is let go.
            _padConsumed &= _gamepad.held;
        }
    }

    /// <summary>Gamepad buttons that went down this frame, without those an interface consumed.</summary>
    public GamepadButtons GamepadPressed => _padPressed & ~_padConsumed;

    /// <summary>
    /// Hides <paramref name="key"/> from everyone who reads this input after the call, this frame and every frame until
    /// it is let go: a press an interface acted on must not also steer or start the game.
    /// </summary>
    public void ConsumeKey(KeyCode key)
    {
        if (key != KeyCode.None && _keysHeld.Contains(key)) _consumed.Add(key);
    }

    /// <summary>Hides the gamepad's <paramref name="buttons"/> until they are let go, as <see cref="ConsumeKey"/> does a key.</summary>
    public void ConsumePadButtons(GamepadButtons buttons) => _padConsumed |= buttons & _gamepad.held;

    /// <summary>Whether the window has the keyboard focus (true for sources without a window).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The first key that went down this frame, in no particular order among several; false when none did.</summary>
    public bool TryGetKeyDown(out KeyCode key)
    {
        foreach (var k in _keysDown)
        {
            if (_consumed.Contains(k)) continue;
            key = k;
            return true;
        }
        key = KeyCode.None;
        return false;
    }

    public void AddTouch(Touch t) => _touches.Add(t);

    public void SetKeyDown(KeyCode key)
    {
        _keysDown.Add(key);
        _keysHeld.Add(key);
    }

    public void SetKeyHeld(KeyCode key, bool held)
    {
        if (held) _keysHeld.Add(key);
        else _keysHeld.Remove(key);
    }

    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key) && !_consumed.Contains(key);

    public bool GetKey(KeyCode key) => _keysHeld.Contains(key) && !_consumed.Contains(key);

    /// <summary>Whether the key went down this frame, consumed or not: for the interface that consumes keys, and for sources.</summary>
    public bool GetKeyDownRaw(KeyCode key) => _keysDown.Contains(key);

    /// <summary>Whether the key is held this frame, consumed or not.</summary>
    public bool GetKeyRaw(KeyCode key) => _keysHeld.Contains(key);

    /// <summary>Whether any key went down this frame, consumed or not.</summary>
    public bool AnyKeyDownRaw => _keysDown.Count > 0;

    /// <summary>The gamepad as its source reported it, consumed buttons included.</summary>
    public GamepadState GamepadRaw => _gamepad;

    /// <summary>Gamepad buttons that went down this frame, consumed or not.</summary>
    public GamepadButtons GamepadPressedRaw => _padPressed;

    public bool IsPointerOverInterface(int pointerId = -1) => PointerOverInterface?.Invoke(pointerId) ?? false;

    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _touches.Clear();
        _keysDown.Clear();
        _padPressed = GamepadButtons.None;
        // Keys let go in the last frame are free again; the source fills this frame's presses after this.
        if (_consumed.Count > 0) _consumed.RemoveWhere(_letGo);
    }
}

/// <summary>One touch of this frame.</summary>
public readonly record struct Touch(int fingerId, Vec2 position, TouchPhase phase);

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>Keys the game and host react to.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Enter,
    F12,
    G,
    H,
    R,
    A, B, C, D, E, F, I, J, K, L, M, N, O, P, Q, S, T, U, V, W, X, Y, Z,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Backspace,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter,
}

/// <summary>Fills a frame's <see cref="InputState"/>: the desktop devices, or a scripted timeline.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, after the clocks advanced (frame counter already counts this frame).</summary>
    void Poll(InputState state, Clock clock);
}

/// <summary>This frame's input of the engine on this thread, in the idiom of component code.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;

    /// <summary>Button 0 is the primary pointer (left mouse button or first touch).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;

    /// <summary>Pointer position in pixels, origin bottom left (z is 0).</summary>
    public static Vec3 mousePosition => new(S.PointerPosition, 0f);

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => S.GetKey(key);

    /// <summary>The first connected gamepad this frame.</summary>
    public static GamepadState gamepad => S.Gamepad;

    /// <summary>The gamepad button went down this frame.</summary>
    public static bool GetPadButtonDown(GamepadButtons button) => (S.GamepadPressed & button) != 0;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public static bool hasFocus => S.HasFocus;

    /// <summary>Whether a pointer (finger id, -1 for the mouse) lies over an interface element.</summary>
    public static bool IsPointerOverInterface(int pointerId = -1) => S.IsPointerOverInterface(pointerId);
}
