using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Riders shoulder each other on the road, but pass through one another while either is in the air: a bump
/// between gliders would spin one of them off its line with nothing to push back against.
/// </summary>
public sealed class AirborneContacts : Behaviour
{
    [Wired] internal Suspension _suspension = null!; // the rider's own, wired with the rider
    [Wired] internal GameObject _hull = null!;       // the rider's solid collider object

    /// <summary>Sets the layer matrix the rule needs; once per physics world is enough, more is harmless.</summary>
    public static void ApplyLayerRules()
    {
        Physics.IgnoreLayerCollision(LayerMask.AirborneRider, LayerMask.Rider, true);
        Physics.IgnoreLayerCollision(LayerMask.AirborneRider, LayerMask.AirborneRider, true);
    }

    protected override void FixedUpdate()
    {
        int layer = _suspension.IsInGround ? LayerMask.Rider : LayerMask.AirborneRider;
        if (_hull.layer != layer) _hull.layer = layer;
    }
}
