using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A rider's finish sensor: stops the rider's drive when the finish line enters it, once per race.</summary>
public sealed class FinishLineSensorController : Behaviour
{
    public const string FinishLineTag = "FinishLine";

    [Wired] internal Collider _collider = null!;  // the sensor's own collider; enabled while armed
    [Wired] internal Movement _movement = null!;  // the rider's drive

    /// <summary>Arms the sensor again for a new race.</summary>
    public void Reset() => _collider.enabled = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(FinishLineTag)) return;
        _collider.enabled = false;
        _movement.StopOnFinish();
    }
}
