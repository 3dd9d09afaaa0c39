using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>What a simulated race left behind besides its result: where things happened, for maps and reports.</summary>
/// <param name="TrackLength">Length of the level's track in metres, to turn track shares into distances.</param>
/// <param name="FallDistance">Metres along the track where the player's rider was last on the road before a failed
/// race ended; NaN when the race did not fail.</param>
/// <param name="GliderOpenings">Where bots opened their gliders, in world units relative to the level root.</param>
/// <param name="CargoBySecond">The player's cargo at the end of each second of racing, from the start signal.</param>
public sealed record RaceTrace(float TrackLength, float FallDistance, ImmutableArray<Vec3> GliderOpenings, ImmutableArray<int> CargoBySecond);
