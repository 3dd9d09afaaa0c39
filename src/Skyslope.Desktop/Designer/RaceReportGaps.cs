using System.Collections.Immutable;
using Skyslope.Game;

namespace Skyslope.Desktop.Designer;

/// <summary>
/// How a batch of traced races went at each gap of the level and against each bot: the figures that balance a level.
/// </summary>
public static class RaceReportGaps
{
    /// <summary>Metres of road before a gap that count as its approach: a glider opened or a fall there belongs to it.</summary>
    public const float Approach = 60f;

    /// <param name="Attempts">Traced races whose player reached the gap's approach.</param>
    /// <param name="Falls">Of those, the races that ended in a fall at this gap (in its approach or over it).</param>
    /// <param name="CargoOnArrival">Cargo the player had as it left the road at the gap, ascending.</param>
    /// <param name="LandingMargins">Metres past the gap's far edge where the player came down, of the crossings, ascending.</param>
    /// <param name="CargoLeft">Cargo the player had left as it landed past the gap, ascending.</param>
    /// <param name="GlideOpenings">Where the player opened its glider, in metres from the gap's near edge (negative: still on the road), ascending.</param>
    public sealed record GapFigures(
        LevelSurvey.Gap Gap, int Attempts, int Falls, ImmutableArray<double> CargoOnArrival, ImmutableArray<double> LandingMargins,
        ImmutableArray<double> CargoLeft, ImmutableArray<double> GlideOpenings)
    {
        public double FallShare => Attempts == 0 ? 0 : Falls / (double)Attempts;
    }

    /// <param name="Bot">The bot's number, 1 to 4, in rider order.</param>
    /// <param name="Beaten">Completed races in which the player crossed the line before this bot (or the bot never did).</param>
    /// <param name="Margins">Seconds the bot arrived after the player, of the completed races both finished, ascending (negative: the bot was first).</param>
    /// <param name="FinishSeconds">The bot's race times over the line, ascending.</param>
    public sealed record BotFigures(int Bot, int Completed, int Beaten, ImmutableArray<double> Margins, ImmutableArray<double> FinishSeconds);

    public static ImmutableArray<GapFigures> Gaps(LevelSurvey survey, IReadOnlyList<RaceResult> results)
    {
        ArgumentNullException.ThrowIfNull(survey);
        ArgumentNullException.ThrowIfNull(results);
        var figures = ImmutableArray.CreateBuilder<GapFigures>(survey.Gaps.Length);
        foreach (var gap in survey.Gaps)
        {
            float from = gap.Start - Approach;
            int attempts = 0, falls = 0;
            var arrival = new List<double>();
            var margins = new List<double>();
            var left = new List<double>();
            var openings = new List<double>();
            foreach (var r in results)
            {
                if (r.Trace is not { } trace) continue;
                bool fell = r.Outcome == RaceOutcome.Failed && !float.IsNaN(trace.FallDistance);
                float reached = r.Outcome == RaceOutcome.Completed ? float.PositiveInfinity
                    : fell ? trace.FallDistance : (float)(r.Progress * trace.TrackLength);
                foreach (var f in trace.PlayerFlights) if (!float.IsNaN(f.To)) reached = MathF.Max(reached, f.To);
                if (reached < from) continue;
                attempts++;
                if (fell && trace.FallDistance >= from && trace.FallDistance <= gap.End) falls++;
                // The flight that took the rider over (or into) this gap: the first to leave the road in its approach.
                foreach (var f in trace.PlayerFlights)
                {
                    if (f.From < from || f.From > gap.End) continue;
                    arrival.Add(f.CargoAtTakeOff);
                    if (!float.IsNaN(f.To) && f.To > gap.End)
                    {
                        margins.Add(f.To - gap.End);
                        left.Add(f.CargoAtLanding);
                    }
                    break;
                }
                foreach (float d in trace.PlayerGlideOpenings)
                    if (d >= from && d <= gap.End) openings.Add(d - gap.Start);
            }
            figures.Add(new GapFigures(gap, attempts, falls, Sorted(arrival), Sorted(margins), Sorted(left), Sorted(openings)));
        }
        return figures.MoveToImmutable();
    }

    public static ImmutableArray<BotFigures> Bots(IReadOnlyList<RaceResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int bots = 0;
        foreach (var r in results) if (r.Trace is { } t) bots = Math.Max(bots, t.BotFinishSeconds.Length);
        var figures = ImmutableArray.CreateBuilder<BotFigures>(bots);
        for (int b = 0; b < bots; b++)
        {
            int completed = 0, beaten = 0;
            var margins = new List<double>();
            var times = new List<double>();
            foreach (var r in results)
            {
                if (r.Trace is not { } trace || b >= trace.BotFinishSeconds.Length) continue;
                double bot = trace.BotFinishSeconds[b];
                if (!double.IsNaN(bot)) times.Add(bot);
                if (r.Outcome != RaceOutcome.Completed) continue;
                completed++;
                if (double.IsNaN(bot) || bot > r.RaceSeconds) beaten++;
                if (!double.IsNaN(bot)) margins.Add(bot - r.RaceSeconds);
            }
            figures.Add(new BotFigures(b + 1, completed, beaten, Sorted(margins), Sorted(times)));
        }
        return figures.MoveToImmutable();
    }

    /// <summary>
    /// The level's difficulty in one figure: the share of races the player does not win, 0 (every race won) to 100.
    /// The autopilot at its best wins what a strong player wins; at a lower --skill, what a weaker one does.
    /// </summary>
    public static double Difficulty(RaceReportFigures figures) => figures.Races == 0 ? 0 : 100.0 * (figures.Races - figures.Wins) / figures.Races;

    static ImmutableArray<double> Sorted(List<double> values)
    {
        values.Sort();
        return [.. values];
    }
}
