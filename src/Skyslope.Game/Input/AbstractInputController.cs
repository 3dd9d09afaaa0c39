using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Base of every input source: turns a pointer (real or made up) into tap, move and release events.</summary>
/// <remarks>Positions are in the camera's local frame on a plane 100 units ahead: x to the right of the screen, y to its top.</remarks>
public abstract class AbstractInputController : SingletonMB<AbstractInputController>
{
    public event Action<Vec3>? MouseTapEvent;
    public event Action<Vec3>? MouseMoveEvent;
    public event Action<Vec3>? MouseReleaseEvent;

    /// <summary>Whether the pointer's button is read; while false every frame raises a release.</summary>
    public bool IsInputEnabled;

    protected void OnTap(Vec3 position) => MouseTapEvent?.Invoke(position);
    protected void OnMove(Vec3 position) => MouseMoveEvent?.Invoke(position);
    protected void OnRelease(Vec3 position) => MouseReleaseEvent?.Invoke(position);

    public virtual void Reset() { }
}
