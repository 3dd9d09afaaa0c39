using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The parts of one built rider that the scene wires to the managers and the camera.</summary>
public sealed class RiderParts
{
    public required GameObject Root { get; init; }
    public required Rigidbody Body { get; init; }
    public required Movement Movement { get; init; }
    public required ModeChanger ModeChanger { get; init; }
    public required Glider Glider { get; init; }
    public required Suspension Suspension { get; init; }
    public required GliderParticleController Effects { get; init; }
    public required Transform LookLeft { get; init; }
    public required Transform LookRight { get; init; }
    public required Collider FinishSensor { get; init; }

    /// <summary>The rider crossed the finish line: its sensor switches itself off until the next reset.</summary>
    public bool HasFinished => !FinishSensor.enabled;
}
