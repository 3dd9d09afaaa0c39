using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A gentle rise and fall of the water plane just below the height it was placed at.</summary>
public sealed class LevelWater : Behaviour
{
    /// <summary>Half the rise and fall, in metres.</summary>
    internal float _amplitude = 0.4f;

    /// <summary>Seconds of game time for one rise and fall.</summary>
    internal float _period = 5f;

    float _restHeight;

    protected override void Awake() => _restHeight = transform.localPosition.Y;

    protected override void Update()
    {
        var position = transform.localPosition;
        // Below the rest height only: a rider above the fall height never looks drowned.
        position.Y = _restHeight - _amplitude + _amplitude * MathF.Sin(Time.time * (2f * MathF.PI / _period));
        transform.localPosition = position;
    }
}
