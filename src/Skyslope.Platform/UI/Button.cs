namespace Skyslope.Platform;

/// <summary>A push button: clicks when the pointer that went down on it goes up over it again.</summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on a click, in order of subscription.</summary>
    public event Action? onClick;

    /// <summary>Raises <see cref="onClick"/> as a click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    protected internal override void OnPointerUp(Vec2 position, bool overSelf)
    {
        if (overSelf) onClick?.Invoke();
    }

    protected internal override void OnActivate() => onClick?.Invoke();
}
