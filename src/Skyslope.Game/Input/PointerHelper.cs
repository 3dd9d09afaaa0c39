using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Whether the first finger on the screen lies over an interface element.</summary>
public sealed class PointerHelper : Behaviour
{
    public static bool IsPointerOverUiElement()
    {
        if (Input.touchCount <= 0) return false;
        return Input.IsPointerOverInterface(Input.GetTouch(0).fingerId);
    }
}
