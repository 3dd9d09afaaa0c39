namespace Skyslope.Platform;

/// <summary>
/// The engine's on-screen interface: lays out every active canvas, hit-tests the pointer against
/// its elements and drives buttons, toggles and sliders. Runs right after input is polled, so that
/// clicks are handled before any behaviour's frame step, and answers
/// <see cref="Input.IsPointerOverInterface"/>.
/// </summary>
/// <remarks>
/// The pointer hits the topmost shown element with <see cref="UIElement.raycastTarget"/> set whose
/// rectangle holds it: canvases by <see cref="Canvas.sortingOrder"/>, elements in reverse drawing
/// order. The press goes to the nearest <see cref="Selectable"/> at or above the hit element, and it
/// acts on release only when the release hits that same selectable. Only the primary pointer
/// operates elements. Hit tests use the layout of the start of the frame, which is what was drawn
/// last; hosts lay out again before drawing with <see cref="UpdateLayout"/>.
///
/// Keys and pads reach the same controls through the focus: the <see cref="Navigator"/> operates the topmost
/// <see cref="FocusScope"/> right after the pointer, <see cref="MoveFocus"/> walks the controls of one screen in
/// reading order, <see cref="Activate"/> does what a click does, and every activation, pointer or not, raises
/// <see cref="Clicked"/> first.
/// </remarks>
public sealed class InterfaceSystem : IInputStage
{
    readonly List<Canvas> _canvases = new();
    // Room for every element of a full interface (menus, boards and the heads-up display at once), so that showing
    // a card mid-game never grows the list.
    readonly List<UIElement> _drawList = new(1024);
    readonly List<WorldText> _worldTexts = new();
    readonly List<FocusScope> _scopes = new();
    readonly FocusNavigator _navigator = new();
    readonly Action<Selectable> _announce;
    FocusScope? _topScope;
    readonly Func<int, bool> _pointerQuery;
    readonly List<Selectable> _focusable = new();
    InputState? _input;
    Selectable? _pressed;

    public InterfaceSystem()
    {
        _pointerQuery = IsPointerOverInterface;
        _announce = Announce;
    }

    /// <summary>The keyboard and gamepad focus: which control of which screen, and whether its ring shows.</summary>
    public FocusNavigator Navigator => _navigator;

    /// <summary>The shown scope holding the last-drawn navigable control at the last layout: the one keys operate.</summary>
    public FocusScope? TopScope => _topScope;

    /// <summary>Active canvases in drawing order (lowest sorting order first). Do not modify.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Shown elements of all canvases in drawing order at the last layout. Do not modify.</summary>
    public IReadOnlyList<UIElement> DrawList => _drawList;

    /// <summary>Enabled world labels, for the 3D renderer. Do not modify.</summary>
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>
    /// Raised when a press on a selectable ends over it, or a key or pad button activates or changes the focused one,
    /// just before the selectable acts (a button clicks, a toggle flips).
    /// </summary>
    public event Action<Selectable>? Clicked;

    /// <summary>The selectable the primary pointer went down on and still holds, if any.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>
    /// The control keys and pads act on (the <see cref="Navigator"/>'s); null while none is. A pointer press outside
    /// any shown <see cref="FocusScope"/> clears it, and one on a scope's control moves it there.
    /// </summary>
    public Selectable? Focused => _navigator.Focused;

    /// <summary>Focuses <paramref name="selectable"/>, or nothing.</summary>
    public void Focus(Selectable? selectable) => _navigator.Focus(selectable);

    /// <summary>
    /// Moves the focus <paramref name="step"/> controls on (1 down, −1 up, wrapping round) among the interactable
    /// controls shown under <paramref name="scope"/> at the last layout, in reading order: top to bottom, a row left to
    /// right. With nothing focused there, the first step focuses the first control (or the last, going up). Returns
    /// the control focused, or null when the screen has none.
    /// </summary>
    public Selectable? MoveFocus(Transform scope, int step)
    {
        ArgumentNullException.ThrowIfNull(scope);
        CollectFocusable(scope);
        int n = _focusable.Count;
        if (n == 0)
        {
            Focus(null);
            return null;
        }
        var focused = Focused;
        int at = focused == null ? -1 : _focusable.IndexOf(focused);
        int next = at < 0 ? (step >= 0 ? 0 : n - 1) : (((at + step) % n) + n) % n;
        Focus(_focusable[next]);
        return _focusable[next];
    }

    /// <summary>Clears the focus unless it is on an interactable control shown under <paramref name="scope"/> (null: anywhere is gone).</summary>
    public void KeepFocusWithin(Transform? scope)
    {
        var focused = Focused;
        if (focused == null) return;
        if (scope == null || !focused.IsInteractable() || !_drawList.Contains(focused) || !IsUnder(focused.transform, scope)) Focus(null);
    }

    /// <summary>
    /// Does what a click on <paramref name="selectable"/> does (a button clicks, a toggle flips), with
    /// <see cref="Clicked"/> raised first as for a click; false when it is not interactable.
    /// </summary>
    public bool Activate(Selectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        if (!selectable.IsInteractable()) return false;
        Clicked?.Invoke(selectable);
        selectable.OnActivate();
        return true;
    }

    /// <summary>A step left (−1) or right (+1) on the focused control, such as a slider's value; true when it took it.</summary>
    public bool StepFocused(int direction) => Focused is { } f && f.IsInteractable() && f.OnStep(direction, out _);

    void CollectFocusable(Transform scope)
    {
        _focusable.Clear();
        for (int i = 0; i < _drawList.Count; i++)
            if (_drawList[i] is Selectable s && s.raycastTarget && s.IsInteractable() && IsUnder(s.transform, scope)) _focusable.Add(s);
        SortInReadingOrder(_focusable);
    }

    /// <summary>Sorts controls in reading order (rows top down, a row left to right) by their last layout.</summary>
    internal static void SortInReadingOrder(List<Selectable> list)
    {
        // Insertion sort: stable, allocation-free, and a screen holds a few dozen controls at most.
        for (int i = 1; i < list.Count; i++)
        {
            var s = list[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(list[j], s))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = s;
        }
    }

    // Controls whose middles lie within half the lower one's height share a row, read left to right; rows top down.
    static bool ReadsAfter(Selectable a, Selectable b)
    {
        var ra = a.screenRect;
        var rb = b.screenRect;
        float ay = ra.y + ra.height * 0.5f, by = rb.y + rb.height * 0.5f;
        if (MathF.Abs(ay - by) > 0.5f * MathF.Min(ra.height, rb.height)) return ay < by;
        return ra.x > rb.x;
    }

    static bool IsUnder(Transform t, Transform scope)
    {
        for (var at = t; at != null; at = at.parent) if (at == scope) return true;
        return false;
    }

    /// <summary>Width and height in pixels of the last layout.</summary>
    public (int width, int height) LayoutSize { get; private set; }

    /// <summary>Counts changes of the set of canvases, so that drawers can prepare for their labels once per change.</summary>
    public int CanvasVersion { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        CanvasVersion++;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) CanvasVersion++;
    }

    internal void Register(WorldText t)
    {
        if (!_worldTexts.Contains(t)) _worldTexts.Add(t);
    }

    internal void Unregister(WorldText t) => _worldTexts.Remove(t);

    public void AfterInput(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        if (_input != input)
        {
            _input = input;
            input.PointerOverInterface = _pointerQuery;
        }
        UpdateLayout(engine.Screen.width, engine.Screen.height);
        bool pointerPressed = input.PointerDown;
        HandlePointer(input);
        if (pointerPressed)
        {
            // The pointer is in use: a press on a screen's control moves the keys' focus there (its ring hidden until a
            // key shows it), a press anywhere else with no screen up drops it.
            if (_pressed != null && _topScope != null && _topScope.Contains(_pressed)) Focus(_pressed);
            else if (_topScope == null) Focus(null);
        }
        _navigator.Step(input, engine.Clock.unscaledDeltaTime, _topScope, pointerPressed, LayoutSize, _announce);
    }

    void Announce(Selectable s) => Clicked?.Invoke(s);

    /// <summary>Lays out every active canvas for a window of <paramref name="width"/>×<paramref name="height"/> pixels and rebuilds <see cref="DrawList"/>.</summary>
    public void UpdateLayout(int width, int height)
    {
        LayoutSize = (width, height);
        SortCanvases();
        _drawList.Clear();
        for (int i = 0; i < _scopes.Count; i++) _scopes[i].ClearMembers();
        _scopes.Clear();
        _topScope = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            float s = c.ComputeScaleFactor(width, height);
            c.scaleFactor = s;
            var rect = new UIRect(0f, 0f, width / s, height / s);
            c.rect = rect;
            Walk(c.transform, c, rect, new Map(new Vec2(s), Vec2.Zero), null);
        }
    }

    // Scales and offsets that take an element's reference units to pixels.
    readonly record struct Map(Vec2 Scale, Vec2 Offset)
    {
        public Vec2 Apply(Vec2 p) => Offset + Scale * p;
    }

    void Walk(Transform t, Canvas canvas, UIRect parentRect, Map map, FocusScope? scope)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var childRect = parentRect;
        var childMap = map;
        bool first = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is FocusScope fs && fs.enabled && !fs.IsDestroyed)
            {
                scope = fs;
                _scopes.Add(fs);
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement e || e.IsDestroyed) continue;
            var local = e.PlaceIn(parentRect);
            var ls = t.localScale;
            var k = new Vec2(ls.X, ls.Y);
            var pivotAt = local.min + local.size * e.pivot;
            var m = new Map(map.Scale * k, map.Offset + map.Scale * pivotAt * (Vec2.One - k));
            e.localRect = local;
            e.screenRect = UIRect.FromCorners(m.Apply(local.min), m.Apply(local.max));
            e.pixelScale = new Vec2(MathF.Abs(m.Scale.X), MathF.Abs(m.Scale.Y));
            e.canvas = canvas;
            if (e.enabled)
            {
                _drawList.Add(e);
                if (scope != null && e is Selectable sel && sel.navigable)
                {
                    scope.AddMember(sel);
                    _topScope = scope;
                }
            }
            if (first)
            {
                // The first element of an object is the rectangle its children are laid out in.
                first = false;
                childRect = local;
                childMap = m;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A nested canvas lays out its own subtree.
            if (child.gameObject.GetComponent<Canvas>() != null) continue;
            Walk(child, canvas, childRect, childMap, scope);
        }
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>The topmost shown raycast target at <paramref name="pixel"/> (origin bottom left), or null.</summary>
    public UIElement? HitTest(Vec2 pixel)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.raycastTarget && e.isActiveAndEnabled && e.screenRect.Contains(pixel)) return e;
        }
        return null;
    }

    /// <summary>Whether a shown raycast target lies under <paramref name="pixel"/> (origin bottom left).</summary>
    public bool IsPointerOver(Vec2 pixel) => HitTest(pixel) != null;

    /// <summary>
    /// Whether the pointer with <paramref name="pointerId"/> lies over the interface: -1 is the primary
    /// pointer (mouse or first touch), other ids are touches' finger ids of this frame (false when no
    /// such touch exists).
    /// </summary>
    public bool IsPointerOverInterface(int pointerId)
    {
        var input = _input;
        if (input == null) return false;
        if (pointerId < 0) return IsPointerOver(input.PointerPosition);
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == pointerId) return IsPointerOver(touches[i].position);
        return false;
    }

    void HandlePointer(InputState input)
    {
        // A press that lands on a control belongs to the interface until it ends: the game below sees no
        // pointer then, so tapping the haptics toggle neither steers the rider nor starts a race.
        if (OperateControls(input))
        {
            input.PointerDown = false;
            input.PointerHeld = false;
            input.PointerUp = false;
        }
    }

    /// <summary>Drives the pressed control; true when the primary pointer belongs to a control in this frame.</summary>
    bool OperateControls(InputState input)
    {
        var pos = input.PointerPosition;
        if (input.PointerDown)
        {
            Release();
            var sel = SelectableAt(pos);
            if (sel != null && sel.IsInteractable())
            {
                _pressed = sel;
                sel.isHeld = true;
                sel.isPressed = true;
                sel.OnPointerDown(pos);
            }
        }
        else if (_pressed != null && input.PointerHeld)
        {
            if (!_pressed.IsInteractable()) Release();
            else
            {
                _pressed.isPressed = SelectableAt(pos) == _pressed;
                _pressed.OnPointerDrag(pos);
            }
        }

        if (input.PointerUp || (!input.PointerHeld && !input.PointerDown))
        {
            var sel = _pressed;
            if (sel == null) return false;
            Release();
            // A source that loses the pointer without a release (a device change) presses nothing.
            if (input.PointerUp && sel.IsInteractable())
            {
                bool over = SelectableAt(pos) == sel;
                if (over) Clicked?.Invoke(sel);
                sel.OnPointerUp(pos, over);
            }
            return true;
        }
        return _pressed != null;
    }

    void Release()
    {
        if (_pressed == null) return;
        _pressed.isHeld = false;
        _pressed.isPressed = false;
        _pressed = null;
    }

    Selectable? SelectableAt(Vec2 pos)
    {
        var hit = HitTest(pos);
        if (hit == null) return null;
        if (hit is Selectable s) return s;
        // A label or icon on a button presses the button.
        for (var t = hit.transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var sel = go.GetComponent<Selectable>();
            if (sel != null) return sel.isActiveAndEnabled ? sel : null;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
