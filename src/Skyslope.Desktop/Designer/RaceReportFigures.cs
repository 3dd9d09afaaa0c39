using System.Collections.Immutable;
using Skyslope.Game;

namespace Skyslope.Desktop.Designer;

/// <summary>The numbers of a batch of simulated races of one level, as the report's charts and table show them.</summary>
public sealed class RaceReportFigures
{
    /// <summary>Riders in a race: the places run 1 to this.</summary>
    public const int Places = 5;

    public required int Races { get; init; }
    public required int Completed { get; init; }
    public required int Wins { get; init; }
    /// <summary>Completed races by the player's place: index 0 is 1st.</summary>
    public required ImmutableArray<int> PlaceCounts { get; init; }
    /// <summary>Races by how they ended ("completed", and each fail reason), in first-seen order.</summary>
    public required ImmutableArray<(string Reason, int Count)> Endings { get; init; }
    /// <summary>Race seconds of the completed races, ascending.</summary>
    public required ImmutableArray<double> CompletedSeconds { get; init; }
    /// <summary>Metres along the track where the player fell, for the traced failed races.</summary>
    public required ImmutableArray<float> FallDistances { get; init; }
    public required double MeanPlace { get; init; }
    public required double MeanCargo { get; init; }
    public required double MeanBotsFinished { get; init; }
    /// <summary>Mean cargo carried at each second of racing, over the races still racing at that second.</summary>
    public required ImmutableArray<double> CargoBySecond { get; init; }

    /// <summary>The race-time percentile <paramref name="p"/> (0..100) of the completed races, or NaN when none completed.</summary>
    public double Percentile(double p) => PercentileOf(CompletedSeconds, p);

    /// <summary>Nearest-rank percentile of an ascending list: the smallest value with at least p % of the list at or below it.</summary>
    public static double PercentileOf(ImmutableArray<double> ascending, double p)
    {
        if (ascending.IsEmpty) return double.NaN;
        int rank = (int)Math.Ceiling(p / 100.0 * ascending.Length);
        return ascending[Math.Clamp(rank - 1, 0, ascending.Length - 1)];
    }

    /// <summary>How a race ended, in the words of the race lines: completed, the fail reason, or why it has no result.</summary>
    public static string EndingOf(RaceResult result) => result.Outcome switch
    {
        RaceOutcome.Completed => "completed",
        RaceOutcome.Timeout => "timeout",
        RaceOutcome.Failed => Cli.RaceResultJson.ReasonName(result.FailReason) ?? "failed",
        _ => Cli.RaceResultJson.OutcomeName(result.Outcome),
    };

    public static RaceReportFigures From(IReadOnlyList<RaceResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var places = new int[Places];
        var endings = new List<(string Reason, int Count)>();
        var seconds = new List<double>();
        var falls = new List<float>();
        var cargoSum = new List<double>();
        var cargoRaces = new List<int>();
        int completed = 0, wins = 0;
        double placeSum = 0, cargo = 0, bots = 0;
        foreach (var r in results)
        {
            string ending = EndingOf(r);
            int at = endings.FindIndex(e => e.Reason == ending);
            if (at < 0) endings.Add((ending, 1));
            else endings[at] = (ending, endings[at].Count + 1);
            if (r.Outcome == RaceOutcome.Completed)
            {
                completed++;
                if (r.Place == 1) wins++;
                if (r.Place >= 1 && r.Place <= Places) places[r.Place - 1]++;
                seconds.Add(r.RaceSeconds);
            }
            placeSum += r.Place;
            cargo += r.CargoCollected;
            bots += r.BotsFinished;
            if (r.Trace is { } trace)
            {
                if (!float.IsNaN(trace.FallDistance)) falls.Add(trace.FallDistance);
                for (int s = 0; s < trace.CargoBySecond.Length; s++)
                {
                    if (cargoSum.Count <= s)
                    {
                        cargoSum.Add(0);
                        cargoRaces.Add(0);
                    }
                    cargoSum[s] += trace.CargoBySecond[s];
                    cargoRaces[s]++;
                }
            }
        }
        seconds.Sort();
        var cargoMeans = new double[cargoSum.Count];
        for (int s = 0; s < cargoMeans.Length; s++) cargoMeans[s] = cargoSum[s] / cargoRaces[s];
        int n = Math.Max(1, results.Count);
        return new RaceReportFigures
        {
            Races = results.Count,
            Completed = completed,
            Wins = wins,
            PlaceCounts = [.. places],
            Endings = [.. endings],
            CompletedSeconds = [.. seconds],
            FallDistances = [.. falls],
            MeanPlace = placeSum / n,
            MeanCargo = cargo / n,
            MeanBotsFinished = bots / n,
            CargoBySecond = [.. cargoMeans],
        };
    }
}
