namespace Skyslope.Platform;

/// <summary>Whether a body may fall asleep once it has come to rest: a sleeping body costs the solver nothing until something wakes it.</summary>
public enum BodySleep
{
    /// <summary>Follows the world's <see cref="PhysicsWorld.defaultBodySleep"/>.</summary>
    Default,
    /// <summary>Stays awake: for bodies whose rest is only a pause, so they answer at once when it ends.</summary>
    Never,
    /// <summary>Falls asleep after resting for a while; a request (force, velocity, move, teleport) or a touch by a moving body wakes it.</summary>
    WhenResting,
}
