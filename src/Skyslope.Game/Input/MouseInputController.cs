using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The player's input source: the primary pointer, converted into the camera's frame.</summary>
public sealed class MouseInputController : AbstractInputController
{
    Camera _camera = null!; // the scene's main camera, taken at creation

    // Depth of the plane the pointer is projected onto, in world units ahead of the camera.
    const float PointerDepth = 100f;

    protected override void Awake()
    {
        base.Awake();
        _camera = Camera.main!;
        IsInputEnabled = true;
    }

    protected override void Update()
    {
        if (!IsInputEnabled)
        {
            OnRelease(GetMousePosition(Input.mousePosition));
            return;
        }
        if (Input.GetMouseButtonDown(0)) OnTap(GetMousePosition(Input.mousePosition));
        else if (Input.GetMouseButton(0)) OnMove(GetMousePosition(Input.mousePosition));
        else if (Input.GetMouseButtonUp(0)) OnRelease(GetMousePosition(Input.mousePosition));
    }

    Vec3 GetMousePosition(Vec3 mousePositionInScreenSpace)
    {
        var screen = new Vec3(mousePositionInScreenSpace.X, mousePositionInScreenSpace.Y, PointerDepth);
        var world = _camera.ScreenToWorldPoint(screen);
        return _camera.transform.InverseTransformPoint(world);
    }

    /// <summary>Raises a release at once with the current pointer position, whatever the button does.</summary>
    public void ForcedRelease() => OnRelease(GetMousePosition(Input.mousePosition));

    public override void Reset()
    {
        base.Reset();
        IsInputEnabled = false;
    }
}
