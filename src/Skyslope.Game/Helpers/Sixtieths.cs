using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// How many sixtieths of a second this frame lasted. The game was tuned at 60 frames a second; what it does once a
/// frame (a drag read as steering, a key sliding the finger, a chance taken) is scaled by this so that it does the
/// same in a second at any frame rate, and exactly what it did at 60.
/// </summary>
public static class Sixtieths
{
    // A frame reported as lasting no time at all still counts for a little, so nothing divides by zero.
    const float Shortest = 0.001f * 60f;

    /// <summary>The frame's real (unscaled) time, at most the longest frame the engine simulates: for the player's finger.</summary>
    public static float OfRealFrame => Math.Clamp(Time.unscaledDeltaTime, 0f, Time.maximumDeltaTime) * 60f is var s && s > Shortest ? s : Shortest;

    /// <summary>The frame's game time (scaled; 0 while paused): for chances taken as the game runs.</summary>
    public static float OfGameFrame => Time.deltaTime * 60f;
}
