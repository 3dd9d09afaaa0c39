namespace Skyslope.Game;

/// <summary>What a bound key does in a race.</summary>
public enum InputAction
{
    /// <summary>Held to start the race (the glide keys start it too).</summary>
    Start,
    SteerLeft,
    SteerRight,
    /// <summary>A flick up: opens the glider.</summary>
    Glide,
    /// <summary>A flick down: closes the glider.</summary>
    Land,
    /// <summary>Pauses and resumes (Escape always does as well).</summary>
    Pause,
}
