namespace Skyslope.Platform;

/// <summary>
/// An element the pointer operates (button, toggle, slider). It draws as its <see cref="Image"/> base:
/// give it a clear colour for an invisible hit area over other graphics.
/// </summary>
/// <remarks>
/// The interface system presses the selectable under (or above) the element the pointer went down on
/// and tells it of drags and of the release, with whether the release lay over the same selectable.
/// </remarks>
public abstract class Selectable : Image
{
    /// <summary>While false the element ignores the pointer but still blocks it (the pointer is over the interface).</summary>
    public bool interactable = true;

    /// <summary>Whether keys and the gamepad can focus it in its <see cref="FocusScope"/>; false for a shade that only catches the pointer.</summary>
    public bool navigable = true;

    /// <summary>Multiplied into the colour while pressed with the pointer over it.</summary>
    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Multiplied into the colour while not interactable.</summary>
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Pressed by the pointer, which lies over it now.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The pointer went down on it and has not been released.</summary>
    public bool isHeld { get; internal set; }

    /// <summary>Interactable, enabled and active: it can be pressed.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled;

    /// <summary>The colour to draw with, tinted for the pressed and disabled states.</summary>
    public Color DrawColor => !interactable ? color * disabledTint : isPressed ? color * pressedTint : color;

    /// <summary>The pointer went down on this element (pixels, origin bottom left).</summary>
    protected internal virtual void OnPointerDown(Vec2 position) { }

    /// <summary>The pointer is held after going down on this element.</summary>
    protected internal virtual void OnPointerDrag(Vec2 position) { }

    /// <summary>The pointer that went down on this element went up; <paramref name="overSelf"/> when it went up over this same element.</summary>
    protected internal virtual void OnPointerUp(Vec2 position, bool overSelf) { }

    /// <summary>Activated from the keyboard or a pad while focused: does what a click does.</summary>
    protected internal virtual void OnActivate() { }

    /// <summary>
    /// A step left (−1) or right (+1) from the keyboard or a pad while focused: a slider or a toggle changes its value
    /// and returns true, with <paramref name="changed"/> saying whether it did; other elements return false and the
    /// focus moves instead.
    /// </summary>
    protected internal virtual bool OnStep(int direction, out bool changed)
    {
        changed = false;
        return false;
    }
}
