namespace Skyslope.Game;

/// <summary>
/// Enough of a built level to tell whether a ghost was made on it as it is now: its number of platforms and the
/// length of its track. A level edited since the run (platforms moved, added or taken away) no longer matches.
/// </summary>
public readonly record struct GhostLevelShape(int Platforms, float TrackLength)
{
    /// <summary>The shape of a level copy in the scene.</summary>
    public static GhostLevelShape Of(LevelEnvironment level) => new(level.Platforms.Count, level.Curve.Length);

    /// <summary>Same platforms, and a track within a hundredth of a unit (a float written and read back is exact, a rebuild may not be).</summary>
    public bool Matches(GhostLevelShape other) => Platforms == other.Platforms && MathF.Abs(TrackLength - other.TrackLength) <= 0.01f;
}
