namespace Skyslope.Platform;

/// <summary>
/// Moves the focus of the topmost <see cref="FocusScope"/> with keys and the gamepad, and operates the focused control:
/// the arrows, the d-pad or the left stick move it (and Left/Right change a slider or a toggle), Tab and Shift+Tab or
/// the shoulder buttons cycle, Enter, Space or A activate. Every key or button it acts on is consumed, so the game
/// under the screen never sees that press; one that does nothing there (Left in a column of buttons) goes on to the
/// game as before.
/// </summary>
/// <remarks>
/// The focus shows only while the player uses keys or a pad: any key or pad press shows it, moving the mouse or
/// pressing it hides it. A press made while the focus was hidden only shows it, so a player who comes from the mouse
/// sees where they are before anything happens. A direction held on the keys, the d-pad or the stick repeats after
/// <see cref="RepeatDelay"/> seconds of real time (a paused game's clock stands still).
/// </remarks>
public sealed class FocusNavigator
{
    enum Move : byte { None, Up, Down, Left, Right, Next, Previous, Submit }

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>
    /// Deflection past which the left stick points a way. Higher than the dead zone a stick steers with: a menu needs
    /// one clear direction, and a stick pushed up drifts sideways by a good part of its travel.
    /// </summary>
    public const float StickThreshold = 0.5f;

    FocusScope? _scope;
    Move _held;
    float _heldFor;
    Vec2 _lastPointer;
    (int w, int h) _lastSize;
    bool _havePointer;
    bool _entered;
    float _sinceEntry; // seconds of real time since the topmost scope came up
    bool _repeat; // this frame's move is a held direction repeating, not a press
    readonly List<Selectable> _reading = new();

    /// <summary>The focused control of the topmost scope, or null when no scope is shown.</summary>
    public Selectable? Focused { get; private set; }

    bool _onKeys;   // the last thing the player used was a key or the pad, not the mouse
    bool _tabShown; // on a tab-only screen, Tab showed the focus and no arrow has hidden it since

    /// <summary>Whether the focused control is drawn with its ring: the player is on keys or a pad (and, on a tab-only screen, pressed Tab).</summary>
    public bool Visible => _onKeys && (_scope == null || !_scope.tabOnly || _tabShown);

    /// <summary>The scope that takes keys now, or null.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>Whether <paramref name="s"/> is focused and its ring should be drawn.</summary>
    public bool ShowsRingOn(Selectable s) => Visible && ReferenceEquals(s, Focused) && _scope != null && !_scope.paused;

    /// <summary>Focuses <paramref name="s"/> (a member of the topmost scope, or anything while no scope is shown), or nothing.</summary>
    public void Focus(Selectable? s) => Focused = s;

    /// <summary>
    /// One frame: follows the topmost scope, reads this frame's keys and pad, moves the focus or operates the focused
    /// control, and consumes what it used. <paramref name="pointerPressed"/> is the primary pointer's press of this
    /// frame before the interface took it; <paramref name="announce"/> hears every activation just before it acts.
    /// </summary>
    public void Step(InputState input, float unscaledDelta, FocusScope? top, bool pointerPressed, (int w, int h) screen, Action<Selectable>? announce)
    {
        ArgumentNullException.ThrowIfNull(input);
        TrackPointer(input, pointerPressed, screen);
        bool wasVisible = Visible;
        bool anyPress = input.AnyKeyDownRaw || input.GamepadPressedRaw != GamepadButtons.None;

        if (float.IsFinite(unscaledDelta) && unscaledDelta > 0f) _sinceEntry += unscaledDelta;
        if (!ReferenceEquals(top, _scope))
        {
            _scope = top;
            Focused = top?.EntrySelectable();
            _held = Move.None;
            _entered = true;
            _sinceEntry = 0f;
            // A screen where the game's keys mean something else comes up without the ring, whatever came before.
            _tabShown = false;
            wasVisible = Visible;
        }
        else if (top != null && (Focused == null || !Focused.IsInteractable() || !top.Contains(Focused)))
        {
            Focused = top.DefaultSelectable();
        }

        var move = ReadMove(input, unscaledDelta, out var key, out var pad);
        // The stick has no press of its own: pushing it a new way counts as one.
        if (anyPress || (move != Move.None && !_repeat)) _onKeys = true;
        if (top == null || top.paused) return;
        if (top.tabOnly)
        {
            StepTabOnly(input, move, key, pad, wasVisible, announce);
            return;
        }
        if (move == Move.None || Focused == null) return;
        if (!wasVisible)
        {
            // The first press of a player coming from the mouse shows where the focus is, and does only that; a key
            // held since before the mouse moved is not a press.
            if (!_repeat) Consume(input, key, pad);
            return;
        }
        if (Apply(move, announce)) Consume(input, key, pad);
    }

    void StepTabOnly(InputState input, Move move, KeyCode key, GamepadButtons pad, bool wasVisible, Action<Selectable>? announce)
    {
        switch (move)
        {
            case Move.Next:
            case Move.Previous:
                Consume(input, key, pad);
                _tabShown = true;
                if (wasVisible) Apply(move, announce);
                break;
            case Move.Submit:
                if (wasVisible && Apply(move, announce)) Consume(input, key, pad);
                break;
            case Move.None:
                break;
            default:
                // The arrows are the race's here: they hide the ring and go on to the game.
                _tabShown = false;
                break;
        }
    }

    /// <summary>Carries out <paramref name="move"/>; false when it found nothing to do (no control that way).</summary>
    bool Apply(Move move, Action<Selectable>? announce)
    {
        var focused = Focused;
        if (focused == null || _scope == null) return false;
        switch (move)
        {
            case Move.Submit:
                if (!focused.IsInteractable()) return false;
                announce?.Invoke(focused);
                focused.OnActivate();
                return true;
            case Move.Left:
            case Move.Right:
                int dir = move == Move.Right ? 1 : -1;
                if (focused.IsInteractable() && focused.OnStep(dir, out bool changed))
                {
                    // At the end of its range a slider still owns the press: the player meant the slider.
                    if (changed) announce?.Invoke(focused);
                    return true;
                }
                return MoveSpatially(move);
            case Move.Up:
            case Move.Down:
                return MoveSpatially(move);
            case Move.Next:
            case Move.Previous:
                return Cycle(move == Move.Next ? 1 : -1);
        }
        return false;
    }

    // On through the screen's controls in reading order, round from the last to the first.
    bool Cycle(int step)
    {
        var members = _scope!.Members;
        _reading.Clear();
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsInteractable() || ReferenceEquals(members[i], Focused)) _reading.Add(members[i]);
        InterfaceSystem.SortInReadingOrder(_reading);
        int n = _reading.Count;
        int at = _reading.IndexOf(Focused!);
        for (int k = 1; k < n; k++)
        {
            var s = _reading[((at + step * k) % n + n) % n];
            if (s.IsInteractable())
            {
                Focused = s;
                _reading.Clear();
                return true;
            }
        }
        _reading.Clear();
        return false;
    }

    // The nearest control the way pressed, with a strong preference for one in line with the focused one (the same
    // column for Up and Down, the same row for Left and Right). Up or Down with nothing that way goes on in reading
    // order, round the ends, so a pad with only those reaches every control (the other button of a row, the top
    // of a list from its bottom); Left or Right with nothing that way leaves the focus, and the press, alone.
    bool MoveSpatially(Move move)
    {
        var from = Focused!.screenRect;
        var members = _scope!.Members;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool vertical = move is Move.Up or Move.Down;
        float sign = move is Move.Up or Move.Right ? 1f : -1f;
        var c = from.center;
        for (int i = 0; i < members.Count; i++)
        {
            var s = members[i];
            if (ReferenceEquals(s, Focused) || !s.IsInteractable()) continue;
            var r = s.screenRect;
            var d = r.center - c;
            float along = (vertical ? d.Y : d.X) * sign;
            // Past the focused control's own half, so that a neighbour in the same row is not "below" it.
            float half = vertical ? (from.height + r.height) * 0.25f : (from.width + r.width) * 0.25f;
            if (along <= half) continue;
            float gap = vertical ? IntervalGap(from.x, from.xMax, r.x, r.xMax) : IntervalGap(from.y, from.yMax, r.y, r.yMax);
            // Further aside than ahead is another way altogether.
            if (gap > along) continue;
            float across = MathF.Abs(vertical ? d.X : d.Y);
            float score = along + 4f * gap + 0.25f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null)
        {
            Focused = best;
            return true;
        }
        return vertical && Cycle(move == Move.Down ? 1 : -1);
    }

    static float IntervalGap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    Move ReadMove(InputState input, float dt, out KeyCode key, out GamepadButtons pad)
    {
        _repeat = false;
        key = KeyCode.None;
        pad = GamepadButtons.None;
        // Raw reads: a held arrow this navigator consumed must go on repeating.
        if (input.GetKeyDownRaw(KeyCode.Tab))
        {
            key = KeyCode.Tab;
            return input.GetKeyRaw(KeyCode.LeftShift) || input.GetKeyRaw(KeyCode.RightShift) ? Move.Previous : Move.Next;
        }
        if (input.GetKeyDownRaw(KeyCode.Enter)) { key = KeyCode.Enter; return Move.Submit; }
        if (input.GetKeyDownRaw(KeyCode.KeypadEnter)) { key = KeyCode.KeypadEnter; return Move.Submit; }
        if (input.GetKeyDownRaw(KeyCode.Space)) { key = KeyCode.Space; return Move.Submit; }
        var pressed = input.GamepadPressedRaw;
        if ((pressed & GamepadButtons.A) != 0) { pad = GamepadButtons.A; return Move.Submit; }
        if ((pressed & GamepadButtons.RightBumper) != 0) { pad = GamepadButtons.RightBumper; return Move.Next; }
        if ((pressed & GamepadButtons.LeftBumper) != 0) { pad = GamepadButtons.LeftBumper; return Move.Previous; }
        return ReadDirection(input, dt, ref key, ref pad);
    }

    // A held way fires when it starts and again after the repeat delay; a fresh press of a key or the d-pad fires at once.
    Move ReadDirection(InputState input, float dt, ref KeyCode key, ref GamepadButtons pad)
    {
        var way = HeldWay(input, out key, out pad, out bool fresh);
        if (_entered)
        {
            _entered = false;
            if (way != Move.None && !fresh)
            {
                // Held from before the screen came up (steering into the finish): it counts only once pressed again.
                _held = way;
                _heldFor = float.NegativeInfinity;
                return Move.None;
            }
        }
        if (way == Move.None)
        {
            _held = Move.None;
            return Move.None;
        }
        if (_scope != null && _sinceEntry < _scope.arrivalGrace)
        {
            // Still the race's press: like a way held from before the screen came up, it counts once pressed again.
            _held = way;
            _heldFor = float.NegativeInfinity;
            return Move.None;
        }
        if (way != _held || fresh)
        {
            _held = way;
            _heldFor = 0f;
            return way;
        }
        _heldFor += float.IsFinite(dt) && dt > 0f ? dt : 0f;
        if (_heldFor < RepeatDelay) return Move.None;
        _heldFor -= RepeatInterval;
        _repeat = true;
        return way;
    }

    static Move HeldWay(InputState input, out KeyCode key, out GamepadButtons pad, out bool fresh)
    {
        pad = GamepadButtons.None;
        if (Held(input, KeyCode.Up, out fresh)) { key = KeyCode.Up; return Move.Up; }
        if (Held(input, KeyCode.Down, out fresh)) { key = KeyCode.Down; return Move.Down; }
        if (Held(input, KeyCode.Left, out fresh)) { key = KeyCode.Left; return Move.Left; }
        if (Held(input, KeyCode.Right, out fresh)) { key = KeyCode.Right; return Move.Right; }
        key = KeyCode.None;
        var gp = input.GamepadRaw;
        var pressed = input.GamepadPressedRaw;
        if (!gp.connected)
        {
            fresh = false;
            return Move.None;
        }
        if (PadHeld(gp, pressed, GamepadButtons.DPadUp, out fresh)) { pad = GamepadButtons.DPadUp; return Move.Up; }
        if (PadHeld(gp, pressed, GamepadButtons.DPadDown, out fresh)) { pad = GamepadButtons.DPadDown; return Move.Down; }
        if (PadHeld(gp, pressed, GamepadButtons.DPadLeft, out fresh)) { pad = GamepadButtons.DPadLeft; return Move.Left; }
        if (PadHeld(gp, pressed, GamepadButtons.DPadRight, out fresh)) { pad = GamepadButtons.DPadRight; return Move.Right; }
        fresh = false;
        float x = float.IsFinite(gp.leftX) ? gp.leftX : 0f, y = float.IsFinite(gp.leftY) ? gp.leftY : 0f;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return Move.None;
        // The stick's y grows downwards.
        return MathF.Abs(y) >= MathF.Abs(x) ? (y < 0f ? Move.Up : Move.Down) : (x < 0f ? Move.Left : Move.Right);
    }

    static bool Held(InputState input, KeyCode key, out bool fresh)
    {
        fresh = input.GetKeyDownRaw(key);
        return fresh || input.GetKeyRaw(key);
    }

    static bool PadHeld(GamepadState gp, GamepadButtons pressed, GamepadButtons button, out bool fresh)
    {
        fresh = (pressed & button) != 0;
        return gp.IsHeld(button);
    }

    static void Consume(InputState input, KeyCode key, GamepadButtons pad)
    {
        if (key != KeyCode.None) input.ConsumeKey(key);
        if (pad != GamepadButtons.None) input.ConsumePadButtons(pad);
    }

    void TrackPointer(InputState input, bool pointerPressed, (int w, int h) screen)
    {
        var p = input.PointerPosition;
        // A window that changed size moves the pointer's coordinates without the mouse moving.
        bool moved = _havePointer && screen == _lastSize && Vec2.DistanceSquared(p, _lastPointer) > 1f;
        if (pointerPressed || moved) _onKeys = _tabShown = false;
        _lastPointer = p;
        _lastSize = screen;
        _havePointer = true;
    }
}
