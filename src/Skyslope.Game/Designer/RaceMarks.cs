using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>Where things happened in a batch of simulated races of one level, for drawing over its map.</summary>
/// <param name="Races">How many races the marks come from.</param>
/// <param name="Falls">Metres along the track where the player's rider left it for good, one per failed race.</param>
/// <param name="GliderOpenings">Where bots opened their gliders (world positions relative to the level root).</param>
public sealed record RaceMarks(int Races, ImmutableArray<float> Falls, ImmutableArray<Vec3> GliderOpenings)
{
    public static readonly RaceMarks None = new(0, [], []);
}
