namespace Skyslope.Platform;

/// <summary>
/// A deterministic input timeline for tests and the simulator: pointer presses, moves, releases,
/// drags and swipes, key presses, gamepad buttons and stick, and window focus, each at a frame number.
/// </summary>
/// <remarks>
/// Frame numbers are the engine's frame counter (the first frame is 1) plus <see cref="FrameOffset"/>,
/// so a script written as "frame 1, 2, 3..." can start later by giving an offset. Positions are in
/// pixels with the origin at the bottom left. Actions of one frame apply in the order they were added;
/// an action added for a frame that has already run applies on the next polled frame. The pointer
/// keeps its last position between actions, as a mouse does. With <see cref="MirrorAsTouch"/> the
/// held pointer is also reported as touch 0, the way a phone reports its first finger.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    enum Kind : byte { Down, Move, Up, KeyDown, KeyUp, PadDown, PadUp, PadStick, PadConnect, Focus }

    readonly record struct Action(int Frame, long Order, Kind Kind, Vec2 Position, KeyCode Key, GamepadButtons Buttons = GamepadButtons.None);

    readonly List<Action> _actions = new();
    readonly HashSet<KeyCode> _held = new();
    readonly List<KeyCode> _releaseScratch = new();
    long _order;
    int _next;
    bool _sorted = true;
    bool _pointerHeld;
    Vec2 _position;
    bool _padConnected;
    GamepadButtons _padHeld;
    Vec2 _stick;
    bool _focus = true;

    public ScriptedInput(int frameOffset = 0) => FrameOffset = frameOffset;

    /// <summary>Added to every frame number of the script.</summary>
    public int FrameOffset { get; set; }

    /// <summary>Also report the primary pointer as touch 0 while it is held (default false, like a mouse).</summary>
    public bool MirrorAsTouch { get; set; }

    /// <summary>Where the pointer is after the last polled frame, in pixels.</summary>
    public Vec2 Position => _position;

    /// <summary>True when no action remains after the last polled frame.</summary>
    public bool IsFinished => _next >= _actions.Count;

    /// <summary>The last frame (engine frame counter) with an action, or 0 for an empty script.</summary>
    public int LastFrame
    {
        get
        {
            int last = 0;
            for (int i = 0; i < _actions.Count; i++) last = Math.Max(last, _actions[i].Frame);
            return last;
        }
    }

    /// <summary>The pointer goes down at (<paramref name="x"/>, <paramref name="y"/>) in frame <paramref name="frame"/>.</summary>
    public ScriptedInput Down(int frame, float x, float y) => Add(frame, Kind.Down, new Vec2(x, y));

    /// <summary>The pointer is at (<paramref name="x"/>, <paramref name="y"/>) from frame <paramref name="frame"/> on, held or not.</summary>
    public ScriptedInput Move(int frame, float x, float y) => Add(frame, Kind.Move, new Vec2(x, y));

    /// <summary>The pointer moves in a straight line from <paramref name="from"/> to <paramref name="to"/>, one step per frame.</summary>
    public ScriptedInput Move(int fromFrame, int toFrame, Vec2 from, Vec2 to)
    {
        CheckSpan(fromFrame, toFrame);
        for (int f = fromFrame; f <= toFrame; f++) Add(f, Kind.Move, Interpolate(fromFrame, toFrame, f, from, to));
        return this;
    }

    /// <summary>The pointer goes up where it is in frame <paramref name="frame"/>.</summary>
    public ScriptedInput Up(int frame) => Add(frame, Kind.Up, default, hasPosition: false);

    /// <summary>The pointer moves to (<paramref name="x"/>, <paramref name="y"/>) and goes up in frame <paramref name="frame"/>.</summary>
    public ScriptedInput Up(int frame, float x, float y) => Add(frame, Kind.Up, new Vec2(x, y));

    /// <summary>Pressed at <paramref name="position"/> in <paramref name="fromFrame"/>, held without moving, released in <paramref name="toFrame"/>.</summary>
    public ScriptedInput Hold(int fromFrame, int toFrame, Vec2 position)
    {
        CheckSpan(fromFrame, toFrame);
        Down(fromFrame, position.X, position.Y);
        return Up(toFrame, position.X, position.Y);
    }

    /// <summary>
    /// Pressed at <paramref name="from"/> in <paramref name="fromFrame"/>, moved in a straight line one
    /// step per frame, released at <paramref name="to"/> in <paramref name="toFrame"/>.
    /// </summary>
    public ScriptedInput Drag(int fromFrame, int toFrame, Vec2 from, Vec2 to)
    {
        CheckSpan(fromFrame, toFrame);
        Down(fromFrame, from.X, from.Y);
        for (int f = fromFrame + 1; f < toFrame; f++) Add(f, Kind.Move, Interpolate(fromFrame, toFrame, f, from, to));
        return Up(toFrame, to.X, to.Y);
    }

    /// <summary>A quick drag from <paramref name="from"/> to <paramref name="to"/> that starts in <paramref name="frame"/> and lasts <paramref name="frames"/> frames.</summary>
    public ScriptedInput Swipe(int frame, Vec2 from, Vec2 to, int frames = 4)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a swipe lasts at least one frame");
        return Drag(frame, frame + frames, from, to);
    }

    /// <summary>The key goes down in <paramref name="frame"/> and is let go in the frame after.</summary>
    public ScriptedInput Key(int frame, KeyCode key) => KeyHold(frame, frame + 1, key);

    /// <summary>The key goes down in <paramref name="fromFrame"/>, is held, and is let go in <paramref name="toFrame"/>.</summary>
    public ScriptedInput KeyHold(int fromFrame, int toFrame, KeyCode key)
    {
        if (toFrame <= fromFrame) throw new ArgumentOutOfRangeException(nameof(toFrame), toFrame, "a key is let go after the frame it went down in");
        Add(fromFrame, Kind.KeyDown, default, key: key);
        return Add(toFrame, Kind.KeyUp, default, key: key);
    }

    /// <summary>The pad's <paramref name="buttons"/> go down in <paramref name="fromFrame"/> and up in <paramref name="toFrame"/>; the pad counts as plugged in from the first.</summary>
    public ScriptedInput PadHold(int fromFrame, int toFrame, GamepadButtons buttons)
    {
        if (toFrame <= fromFrame) throw new ArgumentOutOfRangeException(nameof(toFrame), toFrame, "a button is let go after the frame it went down in");
        Add(fromFrame, Kind.PadDown, default, hasPosition: false, buttons: buttons);
        return Add(toFrame, Kind.PadUp, default, hasPosition: false, buttons: buttons);
    }

    /// <summary>The pad's left stick stands at (<paramref name="x"/>, <paramref name="y"/>) from <paramref name="frame"/> on (x right, y down, each -1..1).</summary>
    public ScriptedInput PadStick(int frame, float x, float y) => Add(frame, Kind.PadStick, new Vec2(x, y));

    /// <summary>The pad is plugged in (or pulled out) in <paramref name="frame"/>; pulling it lets go of its buttons and centres its stick.</summary>
    public ScriptedInput PadConnected(int frame, bool connected) => Add(frame, Kind.PadConnect, new Vec2(connected ? 1f : 0f, 0f));

    /// <summary>The window gains (or loses) the keyboard focus in <paramref name="frame"/>; it has it from the start.</summary>
    public ScriptedInput Focus(int frame, bool focused) => Add(frame, Kind.Focus, new Vec2(focused ? 1f : 0f, 0f));

    public void Poll(InputState state, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(clock);
        if (!_sorted)
        {
            // Only the actions not yet applied are reordered; the applied prefix stays as it was.
            _actions.Sort(_next, _actions.Count - _next, ActionOrder.Instance);
            _sorted = true;
        }

        int frame = clock.frameCount;
        bool down = false, up = false;
        _releaseScratch.Clear();
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            var a = _actions[_next++];
            switch (a.Kind)
            {
                case Kind.Down:
                    _position = a.Position;
                    if (!_pointerHeld) down = true;
                    _pointerHeld = true;
                    break;
                case Kind.Move:
                    _position = a.Position;
                    break;
                case Kind.Up:
                    if (!float.IsNaN(a.Position.X)) _position = a.Position;
                    if (_pointerHeld) up = true;
                    _pointerHeld = false;
                    break;
                case Kind.KeyDown:
                    if (_held.Add(a.Key)) state.SetKeyDown(a.Key);
                    break;
                case Kind.KeyUp:
                    if (_held.Remove(a.Key)) _releaseScratch.Add(a.Key);
                    break;
                case Kind.PadDown:
                    _padConnected = true;
                    _padHeld |= a.Buttons;
                    break;
                case Kind.PadUp:
                    _padHeld &= ~a.Buttons;
                    break;
                case Kind.PadStick:
                    _padConnected = true;
                    _stick = a.Position;
                    break;
                case Kind.PadConnect:
                    _padConnected = a.Position.X != 0f;
                    if (!_padConnected)
                    {
                        _padHeld = GamepadButtons.None;
                        _stick = Vec2.Zero;
                    }
                    break;
                case Kind.Focus:
                    _focus = a.Position.X != 0f;
                    break;
            }
        }
        state.Gamepad = new GamepadState(_padConnected, _padHeld, _stick.X, _stick.Y);
        state.HasFocus = _focus;

        state.PointerDown = down;
        state.PointerUp = up;
        state.PointerHeld = _pointerHeld;
        state.PointerPosition = _position;
        foreach (var key in _held) state.SetKeyHeld(key, true);
        for (int i = 0; i < _releaseScratch.Count; i++) state.SetKeyHeld(_releaseScratch[i], false);

        if (MirrorAsTouch && (down || up || _pointerHeld))
        {
            var phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : TouchPhase.Moved;
            state.AddTouch(new Touch(0, _position, phase));
        }
    }

    ScriptedInput Add(int frame, Kind kind, Vec2 position, bool hasPosition = true, KeyCode key = KeyCode.None, GamepadButtons buttons = GamepadButtons.None)
    {
        if (frame < 1) throw new ArgumentOutOfRangeException(nameof(frame), frame, "frames are counted from 1");
        if (hasPosition && !(float.IsFinite(position.X) && float.IsFinite(position.Y)))
            throw new ArgumentOutOfRangeException(nameof(position), position, "a pointer position must be finite");
        var a = new Action(frame + FrameOffset, _order++, kind, hasPosition ? position : new Vec2(float.NaN), key, buttons);
        if (_actions.Count > _next && ActionOrder.Instance.Compare(_actions[^1], a) > 0) _sorted = false;
        _actions.Add(a);
        return this;
    }

    static void CheckSpan(int fromFrame, int toFrame)
    {
        if (toFrame <= fromFrame) throw new ArgumentOutOfRangeException(nameof(toFrame), toFrame, $"the last frame must come after the first ({fromFrame})");
    }

    static Vec2 Interpolate(int fromFrame, int toFrame, int frame, Vec2 from, Vec2 to)
        => Vec2.Lerp(from, to, (frame - fromFrame) / (float)(toFrame - fromFrame));

    sealed class ActionOrder : IComparer<Action>
    {
        public static readonly ActionOrder Instance = new();

        public int Compare(Action x, Action y)
        {
            int c = x.Frame.CompareTo(y.Frame);
            return c != 0 ? c : x.Order.CompareTo(y.Order);
        }
    }
}
