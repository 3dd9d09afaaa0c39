using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>What a simulated race left behind besides its result: where things happened, for maps and reports.</summary>
/// <param name="TrackLength">Length of the level's track in metres, to turn track shares into distances.</param>
/// <param name="FallDistance">Metres along the track where the player's rider was last on the road before a failed
/// race ended; NaN when the race did not fail.</param>
/// <param name="GliderOpenings">Where bots opened their gliders, in world units relative to the level root.</param>
/// <param name="CargoBySecond">The player's cargo at the end of each second of racing, from the start signal.</param>
public sealed record RaceTrace(float TrackLength, float FallDistance, ImmutableArray<Vec3> GliderOpenings, ImmutableArray<int> CargoBySecond)
{
    /// <summary>The player's times off the road, in order: where it left and landed, and the cargo it had then.</summary>
    public ImmutableArray<RaceFlight> PlayerFlights { get; init; } = [];

    /// <summary>Metres along the track where the player opened its glider.</summary>
    public ImmutableArray<float> PlayerGlideOpenings { get; init; } = [];

    /// <summary>Each bot's race time from GO to the line, in seconds (the bots in rider order); NaN for a bot not over it.</summary>
    public ImmutableArray<double> BotFinishSeconds { get; init; } = [];
}

/// <summary>One time the player's rider was off the road: from where (metres along the track) with how much cargo, to
/// where it landed with how much left; <paramref name="To"/> is NaN when it never landed (it fell, or the race ended).</summary>
public readonly record struct RaceFlight(float From, int CargoAtTakeOff, float To, int CargoAtLanding);
