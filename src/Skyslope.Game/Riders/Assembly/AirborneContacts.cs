using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Riders shoulder each other on the road, but pass through one another while either is in the air: a bump
/// between gliders would spin one of them off its line with nothing to push back against. They also pass through
/// one another in the first seconds of a race, while the bots fan out from the grid onto their lines: a bot
/// crossing the player's line at GO knocked a rider that had not even touched the screen off the road.
/// </summary>
public sealed class AirborneContacts : Behaviour
{
    /// <summary>Seconds of driving before a rider's hull meets the other riders'.</summary>
    public const float StartGrace = 3f;

    [Wired] internal Suspension _suspension = null!; // the rider's own, wired with the rider
    [Wired] internal GameObject _hull = null!;       // the rider's solid collider object
    internal Movement? _movement;                    // the rider's drive, wired with the rider; without it no start grace

    float _driving;

    /// <summary>Sets the layer matrix the rule needs; once per physics world is enough, more is harmless.</summary>
    public static void ApplyLayerRules()
    {
        Physics.IgnoreLayerCollision(Layers.AirborneRider, Layers.Rider, true);
        Physics.IgnoreLayerCollision(Layers.AirborneRider, Layers.AirborneRider, true);
    }

    protected override void FixedUpdate()
    {
        // The drive is off from the reset until GO, so this counts from the start of each race.
        _driving = _movement == null ? StartGrace : _movement.enabled ? _driving + Time.fixedDeltaTime : 0f;
        bool solid = _suspension.IsInGround && _driving >= StartGrace;
        int layer = solid ? Layers.Rider : Layers.AirborneRider;
        if (_hull.layer != layer) _hull.layer = layer;
    }
}
