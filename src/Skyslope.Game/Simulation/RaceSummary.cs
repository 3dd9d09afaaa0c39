namespace Skyslope.Game;

/// <summary>What a batch of races adds up to.</summary>
/// <param name="Wins">Races completed in first place.</param>
/// <param name="FailedInWater">Failed races whose player dropped through a gap (<see cref="FailReason.Water"/>).</param>
/// <param name="FailedOffTrack">Failed races whose player left the road over a platform's side.</param>
/// <param name="Errors">Races that threw.</param>
/// <param name="Hung">Races stopped for not answering.</param>
/// <param name="MeanPlace">Mean place over the races that produced a result (0 when none did).</param>
/// <param name="MeanSeconds">Mean race time over the same races.</param>
/// <param name="MeanBots">Mean bots finished over the same races.</param>
/// <param name="P10">Race time in seconds at the 10th percentile of the completed races (0 when none completed).</param>
public sealed record RaceSummary(
    int Races, int Completed, int Failed, int FailedInWater, int FailedOffTrack, int Timeout, int Errors, int Hung, int Wins,
    double MeanPlace, double MeanSeconds, double MeanBots, double P10, double P50, double P90)
{
    /// <summary>Mean race time of the completed races alone (0 when none completed): what a finish takes.</summary>
    public double MeanCompletedSeconds { get; init; }

    public static RaceSummary Of(IReadOnlyList<RaceResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int completed = 0, failed = 0, water = 0, offTrack = 0, timeout = 0, errors = 0, hung = 0, wins = 0, raced = 0;
        double places = 0, seconds = 0, bots = 0;
        var times = new List<double>(results.Count);
        foreach (var r in results)
        {
            switch (r.Outcome)
            {
                case RaceOutcome.Completed:
                    completed++;
                    if (r.Place == 1) wins++;
                    times.Add(r.RaceSeconds);
                    break;
                case RaceOutcome.Failed:
                    failed++;
                    if (r.FailReason == FailReason.OffTrack) offTrack++;
                    else water++;
                    break;
                case RaceOutcome.Timeout: timeout++; break;
                case RaceOutcome.Error: errors++; continue;
                case RaceOutcome.Hung: hung++; continue;
            }
            raced++;
            places += r.Place;
            seconds += r.RaceSeconds;
            bots += r.BotsFinished;
        }
        times.Sort();
        return new RaceSummary(
            results.Count, completed, failed, water, offTrack, timeout, errors, hung, wins,
            Mean(places, raced), Mean(seconds, raced), Mean(bots, raced),
            Percentile(times, 0.10), Percentile(times, 0.50), Percentile(times, 0.90))
        {
            MeanCompletedSeconds = times.Count == 0 ? 0 : times.Average(),
        };
    }

    static double Mean(double sum, int count) => count == 0 ? 0 : sum / count;

    /// <summary>Linear interpolation between the closest ranks of sorted values (the common spreadsheet definition).</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0) return 0;
        double rank = fraction * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (rank - below);
    }
}
