using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Base of every input source: turns a pointer (real or made up) into tap, move and release events.</summary>
/// <remarks>Positions are in the camera's local frame on a plane 100 units ahead: x to the right of the screen, y to its top.</remarks>
public abstract class AbstractInputController : SingletonMB<AbstractInputController>
{
    public event Action<Vec3>? MouseTapEvent;
    public event Action<Vec3>? MouseMoveEvent;
    public event Action<Vec3>? MouseReleaseEvent;

    /// <summary>Raised when <see cref="LastInputDevice"/> changes.</summary>
    public event Action<InputDevice>? InputDeviceChangedEvent;

    /// <summary>Whether the pointer's button is read; while false every frame raises a release.</summary>
    public bool IsInputEnabled;

    InputDevice _lastInputDevice = InputDevice.Mouse;

    /// <summary>What the player last pressed: the mouse (also the starting value), a key or a gamepad control.</summary>
    public InputDevice LastInputDevice
    {
        get => _lastInputDevice;
        protected set
        {
            if (_lastInputDevice == value) return;
            _lastInputDevice = value;
            InputDeviceChangedEvent?.Invoke(value);
        }
    }

    /// <summary>
    /// How strongly the drive turns for the sideways travel of the move being raised: 1 for a source whose travel is
    /// already what it means to steer by (the keys, made-up input), the player's mouse sensitivity for the mouse.
    /// </summary>
    public float SteeringScale { get; protected set; } = 1f;

    /// <summary>While true (a paused game) the controller raises nothing and the race sees no press.</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Whether the player holds what starts a race this frame: the pointer, for a pointer source.</summary>
    public virtual bool IsStartHeld => !IsSuspended && Input.GetMouseButton(0);

    /// <summary>Stops race input: a press under way ends with one release now, and nothing is raised until <see cref="ResumeInput"/>.</summary>
    public void SuspendInput()
    {
        if (IsSuspended) return;
        OnSuspend();
        IsSuspended = true;
    }

    /// <summary>Takes race input again; a press held through the pause counts only once it is made afresh.</summary>
    public void ResumeInput() => IsSuspended = false;

    /// <summary>Ends a press under way as input stops; the base has none to end.</summary>
    protected virtual void OnSuspend() { }

    protected void OnTap(Vec3 position) => MouseTapEvent?.Invoke(position);
    protected void OnMove(Vec3 position) => MouseMoveEvent?.Invoke(position);
    protected void OnRelease(Vec3 position) => MouseReleaseEvent?.Invoke(position);

    public virtual void Reset() { }
}
