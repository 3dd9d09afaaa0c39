/*
 * Write turns the race results into figures, measures the level once, and appends heading, map,
 * tables and charts to one string in reading order before saving it. Table methods return finished
 * HTML; chart methods fill a Chart, which Render draws on a canvas and Image embeds as an img
 * element. Races without a trace count in the summary but add nothing to the map marks, the gap
 * and bot tables, or the fall and cargo charts. A Baseline adds a section that repeats the same
 * aggregation on a second level and its own races. No state is kept between calls.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text;
using Skyslope.Desktop.Designer.Drawing;
using Skyslope.Game;

namespace Skyslope.Desktop.Designer;

/// <summary>
/// <c>report.html</c> of a batch of simulated races of one level: the level's map with where riders fell and bots
/// opened their gliders, then charts (places, race times, endings, fall positions, cargo over the race) and the summary
/// table. One self-contained file: the charts are PNGs inside it, drawn by the designer's own chart code, nothing is fetched.
/// </summary>
public static class RaceReport
{
    public const string FileName = "report.html";

    const int ChartWidth = 900;
    const int ChartHeight = 420;
    /// <summary>
    /// Width in metres of one bar in the falls chart: a fall at 45 m lands in bin 2, which covers
    /// 40 to 60 m and is drawn centred on 50.
    /// </summary>
    const float FallBin = 20f;

    /// <summary>
    /// Passed wherever a fractional figure is formatted, so the page reads 12.50 with a dot
    /// whatever the machine's locale is.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>An older version of the level and its races on the same seeds, shown beside the new one.</summary>
    public sealed record Baseline(LevelFile Level, IReadOnlyList<RaceResult> Results, string File);

    /// <summary>Writes the report into <paramref name="folder"/> (which must exist) and returns its path.</summary>

    public static string Write(string folder, LevelFile level, IReadOnlyList<RaceResult> results, string commandLine, Baseline? baseline = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(results);
        var figures = RaceReportFigures.From(results);
        // One survey serves the map, the gap table, the falls chart and the baseline comparison,
        // so gap numbers and distances agree between them.
        var survey = LevelSurvey.Measure(level);
        var marks = MarksOf(results);

        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>")
            .Append(Encode(level.Name)).Append(": race report</title>\n<style>")
            .Append("body{font-family:sans-serif;margin:24px;color:#23304A;background:#fafafa}")
            .Append("img{max-width:100%;border:1px solid #ddd;background:#fff;margin:8px 0}")
            .Append("table{border-collapse:collapse;margin:12px 0}td,th{border:1px solid #ccc;padding:4px 12px;text-align:right}")
            .Append("th{background:#eee}td:first-child,th:first-child{text-align:left}")
            .Append(".charts{display:grid;grid-template-columns:repeat(auto-fit,minmax(600px,1fr));gap:12px}")
            .Append("</style></head><body>\n");
        html.Append("<h1>").Append(Encode(level.Name)).Append(": ").Append(figures.Races).Append(" simulated races</h1>\n");
        html.Append("<p><code>").Append(Encode(commandLine)).Append("</code></p>\n");

        html.Append("<h2>The level</h2>\n").Append(Image(new LevelMapPicture(survey, marks).Render(), "map of the level with falls and bot glider openings"));

        html.Append("<h2>Summary</h2>\n");
        // The data-figure attribute names the value in the markup, as the table cells do too, so
        // renaming it changes what a reader of the markup must look for. With 40 races and 10 wins
        // the figure is 100 * 30 / 40 = 75; with no races it is 0.
        html.Append("<p class=\"difficulty\">Difficulty <b data-figure=\"difficulty\">").Append(RaceReportGaps.Difficulty(figures).ToString("0", Invariant))
            .Append("</b> of 100: the share of these races the player did not win.</p>\n");
        html.Append(SummaryTable(figures));
        html.Append("<h2>Gaps</h2>\n").Append(GapTable(RaceReportGaps.Gaps(survey, results)));
        html.Append("<h2>Against the bots</h2>\n").Append(BotTable(RaceReportGaps.Bots(results)));
        if (baseline != null) html.Append(BaselineSection(figures, survey, results, baseline));

        html.Append("<h2>Charts</h2>\n<div class=\"charts\">\n");
        html.Append(Image(Render(PlacesChart(figures)), "places of the completed races"));
        html.Append(Image(Render(TimesChart(figures)), "race times of the completed races"));
        html.Append(Image(Render(EndingsChart(figures)), "how the races ended"));
        html.Append(Image(Render(FallsChart(figures, survey)), "where the player fell along the track"));
        html.Append(Image(Render(CargoChart(figures)), "cargo carried over the race"));
        html.Append("</div>\n</body></html>\n");

        string path = Path.Combine(folder, FileName);
        // Written whole through a temporary file, so a report being read is never half of one.
        string temporary = path + ".tmp";
        // The encoding is written without a byte order mark; the meta charset in the head declares
        // it. The temporary file sits in the same folder as the report, so the move that follows
        // is a rename and not a copy between volumes.
        File.WriteAllText(temporary, html.ToString(), new UTF8Encoding(false));
        // Without overwrite, a second report into the same folder would throw because the earlier
        // one exists.
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>The falls and glider openings of the traced races, for the map.</summary>
    public static RaceMarks MarksOf(IReadOnlyList<RaceResult> results)
    {
        var falls = new List<float>();
        var openings = new List<Vec3>();
        int traced = 0;
        foreach (var r in results)
        {
            if (r.Trace is not { } trace) continue;
            // Counted before the fall is looked at, so a traced race without a fall still belongs
            // to the total that the marks are drawn from.
            traced++;
            // NaN stands for no fall. Letting it into the list would give the map a mark without a
            // position.
            if (!float.IsNaN(trace.FallDistance)) falls.Add(trace.FallDistance);
            openings.AddRange(trace.GliderOpenings);
        }
        return new RaceMarks(traced, [.. falls], [.. openings]);
    }

    static string SummaryTable(RaceReportFigures f)
    {
        var t = new StringBuilder("<table id=\"summary\">\n");
        Row(t, "races", f.Races.ToString(Invariant));
        Row(t, "completed", f.Completed.ToString(Invariant));
        Row(t, "wins", f.Wins.ToString(Invariant));
        // Endings come in first-seen order and hold just the reasons that occurred, so these rows
        // vary from batch to batch. "completed" is skipped because it has its own row above, which
        // is printed even at zero.
        foreach (var (reason, count) in f.Endings)
            if (reason != "completed") Row(t, reason, count.ToString(Invariant));
        // Averaged over every race, completed or not, whereas the race seconds below cover
        // completed races alone.
        Row(t, "mean place", f.MeanPlace.ToString("0.00", Invariant));
        // Average throws on an empty list, so the empty case is passed on as NaN, which Seconds
        // words as "none completed".
        Row(t, "mean race seconds (completed races)", Seconds(f.CompletedSeconds.IsEmpty ? double.NaN : f.CompletedSeconds.Average()));
        // Nearest rank, so the figure is a time that was really raced: of 10 completed races p10
        // is the fastest and p50 the fifth fastest.
        Row(t, "race seconds p10", Seconds(f.Percentile(10)));
        Row(t, "race seconds p50", Seconds(f.Percentile(50)));
        Row(t, "race seconds p90", Seconds(f.Percentile(90)));
        Row(t, "mean cargo collected", f.MeanCargo.ToString("0.00", Invariant));
        Row(t, "mean bots finished", f.MeanBotsFinished.ToString("0.00", Invariant));
        return t.Append("</table>\n").ToString();

        // The name is both the visible label and the data-figure key. Values are encoded here, so
        // callers pass plain text.
        static void Row(StringBuilder t, string name, string value) =>
            t.Append("<tr><th>").Append(Encode(name)).Append("</th><td data-figure=\"").Append(Encode(name)).Append("\">").Append(Encode(value)).Append("</td></tr>\n");
        static string Seconds(double s) => double.IsNaN(s) ? "none completed" : s.ToString("0.00", Invariant);
    }

    // The two versions side by side on the same seeds: the headline figures with their change, then the baseline's
    // own gap table and map beside this version's.
    static string BaselineSection(RaceReportFigures now, LevelSurvey survey, IReadOnlyList<RaceResult> results, Baseline baseline)
    {
        var before = RaceReportFigures.From(baseline.Results);
        // The baseline's races are judged against its own level, since its gaps may lie elsewhere
        // or differ in number.
        var beforeSurvey = LevelSurvey.Measure(baseline.Level);
        var t = new StringBuilder("<h2>Against the baseline</h2>\n<p>The same seeds on <code>").Append(Encode(baseline.File)).Append("</code>.</p>\n");
        t.Append("<table id=\"baseline\">\n<tr><th>figure</th><th>this version</th><th>baseline</th><th>change</th></tr>\n");
        Compare(t, "difficulty", RaceReportGaps.Difficulty(now), RaceReportGaps.Difficulty(before), "0");
        Compare(t, "wins %", Share(now.Wins, now.Races), Share(before.Wins, before.Races), "0");
        Compare(t, "completed %", Share(now.Completed, now.Races), Share(before.Completed, before.Races), "0");
        Compare(t, "mean place", now.MeanPlace, before.MeanPlace, "0.00");
        Compare(t, "race seconds p50", now.Percentile(50), before.Percentile(50), "0.00");
        Compare(t, "mean cargo collected", now.MeanCargo, before.MeanCargo, "0.00");
        var gapsNow = RaceReportGaps.Gaps(survey, results);
        var gapsBefore = RaceReportGaps.Gaps(beforeSurvey, baseline.Results);
        // Gaps are paired by number, not by their place on the track, and the loop runs to the
        // longer list. With three gaps now and two before, the third row shows its share, then a
        // dash for the baseline and a dash for the change.
        for (int i = 0; i < Math.Max(gapsNow.Length, gapsBefore.Length); i++)
            Compare(t, $"gap {i + 1} falls %", i < gapsNow.Length ? 100 * gapsNow[i].FallShare : double.NaN, i < gapsBefore.Length ? 100 * gapsBefore[i].FallShare : double.NaN, "0");
        t.Append("</table>\n<h3>The baseline's gaps</h3>\n").Append(GapTable(gapsBefore));
        t.Append("<h3>The baseline's map</h3>\n").Append(Image(new LevelMapPicture(beforeSurvey, MarksOf(baseline.Results)).Render(), "map of the baseline level"));
        return t.ToString();

        // NaN for an empty batch makes Compare print a dash instead of a percentage. The 100.0
        // comes first so that the division is not done in integers: 7 of 40 gives 17.5.
        static double Share(int part, int whole) => whole == 0 ? double.NaN : 100.0 * part / whole;
        static void Compare(StringBuilder t, string name, double now, double before, string format)
        {
            string Cell(double v) => double.IsNaN(v) ? "–" : v.ToString(format, Invariant);
            // The difference is taken before rounding, so it need not match the two cells: 10.4
            // against 9.6 at format "0" shows 10, 10 and +1. A negative number brings its own
            // sign, hence only the plus is added.
            string change = double.IsNaN(now) || double.IsNaN(before) ? "–" : (now - before >= 0 ? "+" : "") + (now - before).ToString(format, Invariant);
            t.Append("<tr><th>").Append(Encode(name)).Append("</th><td data-figure=\"").Append(Encode(name)).Append("\">").Append(Cell(now)).Append("</td><td data-baseline=\"")
                .Append(Encode(name)).Append("\">").Append(Cell(before)).Append("</td><td>").Append(change).Append("</td></tr>\n");
        }
    }

    // One row a gap: how often it was tried and fallen at, the cargo carried to it, what was left over after it, and
    // where the glider opened (p10 and p50 of each; a gap no race reached shows dashes).
    static string GapTable(ImmutableArray<RaceReportGaps.GapFigures> gaps)
    {
        if (gaps.IsEmpty) return "<p>The level has no gaps.</p>\n";
        var t = new StringBuilder("<table id=\"gaps\">\n<tr><th>gap</th><th>attempts</th><th>falls</th><th>cargo on arrival p10 / p50</th><th>landing past the edge p10 / p50 (m)</th><th>cargo left p50</th><th>glider opened p10 / p50 / p90 (m from the edge)</th></tr>\n");
        for (int i = 0; i < gaps.Length; i++)
        {
            var g = gaps[i];
            // Gaps are numbered from 1, matching the "gap N falls %" rows of the baseline table.
            // For a gap that no race reached FallShare is 0, so the falls cell reads "0 (0 %)"
            // while the percentile cells show dashes.
            t.Append("<tr data-gap=\"").Append(i + 1).Append("\"><td>").Append(i + 1).Append(": ").Append(g.Gap.Start.ToString("0", Invariant)).Append("–")
                .Append(g.Gap.End.ToString("0", Invariant)).Append(" m (").Append(g.Gap.Length.ToString("0", Invariant)).Append(" m)</td>")
                .Append("<td>").Append(g.Attempts).Append("</td>")
                .Append("<td data-figure=\"gap ").Append(i + 1).Append(" falls\">").Append(g.Falls).Append(" (").Append((100 * g.FallShare).ToString("0", Invariant)).Append(" %)</td>")
                .Append("<td>").Append(Pair(g.CargoOnArrival, "0")).Append("</td>")
                .Append("<td>").Append(Pair(g.LandingMargins, "0")).Append("</td>")
                .Append("<td>").Append(One(g.CargoLeft, 50, "0")).Append("</td>")
                .Append("<td>").Append(One(g.GlideOpenings, 10, "0")).Append(" / ").Append(One(g.GlideOpenings, 50, "0")).Append(" / ").Append(One(g.GlideOpenings, 90, "0")).Append("</td></tr>\n");
        }
        return t.Append("</table>\n").ToString();

        static string Pair(ImmutableArray<double> v, string format) => One(v, 10, format) + " / " + One(v, 50, format);
    }

    // One row a bot: how often the player beat it over the line, by how much (p10 / p50, seconds; negative: the bot
    // was first) and its own race time.
    static string BotTable(ImmutableArray<RaceReportGaps.BotFigures> bots)
    {
        // The number of bots is taken from the traces, so it is zero when no race has one.
        if (bots.IsEmpty) return "<p>No traced race.</p>\n";
        var t = new StringBuilder("<table id=\"bots\">\n<tr><th>bot</th><th>player first</th><th>win margin p10 / p50 (s)</th><th>bot's race time p50 (s)</th></tr>\n");
        foreach (var b in bots)
        {
            // Completed counts the traced, completed races that have an entry for this bot. A race
            // the bot never finished counts as beaten but has no margin, so the margins can cover
            // fewer races than the count beside them. A bot at 62.5 s against a player at 60 s
            // gives 2.5.
            t.Append("<tr><td>").Append(b.Bot).Append("</td><td data-figure=\"bot ").Append(b.Bot).Append(" beaten\">").Append(b.Beaten).Append(" of ").Append(b.Completed).Append("</td>")
                .Append("<td>").Append(One(b.Margins, 10, "0.00")).Append(" / ").Append(One(b.Margins, 50, "0.00")).Append("</td>")
                .Append("<td>").Append(One(b.FinishSeconds, 50, "0.00")).Append("</td></tr>\n");
        }
        return t.Append("</table>\n").ToString();
    }

    /// <summary>
    /// The list must already be sorted, as PercentileOf picks by index; RaceReportGaps sorts its
    /// lists before handing them out. Of four values p10 has rank 1 and p50 rank 2, so the first
    /// and second are shown.
    /// </summary>
    static string One(ImmutableArray<double> ascending, double p, string format) =>
        ascending.IsEmpty ? "–" : RaceReportFigures.PercentileOf(ascending, p).ToString(format, Invariant);

    static Chart PlacesChart(RaceReportFigures f)
    {
        var chart = new Chart { Title = $"Places of the {f.Completed} completed races ({f.Wins} wins)", YLabel = "races", CountsY = true };
        var positions = new double[f.PlaceCounts.Length];
        var values = new double[f.PlaceCounts.Length];
        var ticks = new (double, string)[f.PlaceCounts.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // PlaceCounts starts with first place at index 0, so bar and tick sit at i + 1.
            positions[i] = i + 1;
            values[i] = f.PlaceCounts[i];
            ticks[i] = (i + 1, NumberOrdinal(i + 1));
        }
        chart.Bars(positions, values, 0.8, _ => Rgba.FromHex("#FF7A2F"));
        chart.NamedTicksX(ticks);
        // Bars are 0.8 wide around whole numbers, so the first begins at 0.6 and this leaves 0.2
        // free at both ends; five places give an axis from 0.4 to 5.6.
        chart.LimitX(0.4, values.Length + 0.6);
        // The floor of 1 keeps the axis from collapsing to zero height when all counts are zero,
        // and DefaultIfEmpty keeps Max from throwing on an empty array.
        chart.LimitY(0, Math.Max(1, values.DefaultIfEmpty(0).Max()) * 1.1);
        return chart;
    }

    static Chart TimesChart(RaceReportFigures f)
    {
        var chart = new Chart { Title = "Race time of the completed races", XLabel = "race seconds", YLabel = "races", CountsY = true };
        // Must return before the first and last elements are read below.
        if (f.CompletedSeconds.IsEmpty)
        {
            chart.Annotate("no race was completed");
            return chart;
        }
        // The list is ascending, so its ends are the fastest and slowest times, widened here to
        // whole seconds.
        double min = Math.Floor(f.CompletedSeconds[0]), max = Math.Ceiling(f.CompletedSeconds[^1]);
        // Aims at about 20 bars, with the width rounded to half seconds and never below 0.5. Times
        // from 61.3 to 94.2 give 61 to 95, 34 / 20 = 1.7, and so a width of 1.5.
        double bin = Math.Max(0.5, Math.Round((max - min) / 20.0 * 2) / 2);
        // The extra bin takes a time that equals max: from 60 to 70 at width 0.5 there are 20
        // bins, and 70 itself falls at index 20. In the example above, 34 / 1.5 rounds up to 23,
        // making 24 bins.
        int bins = Math.Max(1, (int)Math.Ceiling((max - min) / bin) + 1);
        var counts = new double[bins];
        foreach (double s in f.CompletedSeconds) counts[Math.Clamp((int)((s - min) / bin), 0, bins - 1)]++;
        var positions = new double[bins];
        // Bars are placed at the middle of their bin: with min 61 and width 1.5 the first sits at
        // 61.75.
        for (int i = 0; i < bins; i++) positions[i] = min + (i + 0.5) * bin;
        chart.Bars(positions, counts, bin * 0.95, _ => Rgba.FromHex("#1FA3FF"));
        // Each percentile line gets its own label row, so the names stay readable when the lines
        // lie close together.
        int row = 0;
        foreach (var (p, name) in new[] { (10.0, "p10"), (50.0, "p50"), (90.0, "p90") })
            chart.VerticalLine(f.Percentile(p), Rgba.Black.WithAlpha(0.6), 1.5f, dashed: true, label: name, labelRow: row++);
        chart.LimitX(min - bin * 0.5, min + (bins + 0.5) * bin);
        chart.LimitY(0, Math.Max(1, counts.Max()) * 1.15);
        return chart;
    }

    static Chart EndingsChart(RaceReportFigures f)
    {
        var chart = new Chart { Title = "How the races ended", YLabel = "races", CountsY = true };
        var positions = new double[f.Endings.Length];
        var values = new double[f.Endings.Length];
        var ticks = new (double, string)[f.Endings.Length];
        for (int i = 0; i < values.Length; i++)
        {
            positions[i] = i + 1;
            values[i] = f.Endings[i].Count;
            ticks[i] = (i + 1, f.Endings[i].Reason);
        }
        // The callback gets the bar's index, which is also the index into Endings. The text must
        // match what EndingOf returns for a completed race, or that bar turns red.
        chart.Bars(positions, values, 0.8, i => f.Endings[i].Reason == "completed" ? Rgba.FromHex("#2FBF71") : Rgba.FromHex("#E0483E"));
        chart.NamedTicksX(ticks);
        chart.LimitX(0.4, values.Length + 0.6);
        chart.LimitY(0, Math.Max(1, values.DefaultIfEmpty(0).Max()) * 1.1);
        return chart;
    }

    static Chart FallsChart(RaceReportFigures f, LevelSurvey survey)
    {
        var chart = new Chart { Title = $"Where the player fell: {f.FallDistances.Length} falls", XLabel = "distance along the track (m)", YLabel = "falls", CountsY = true };
        // The band covers the gap itself, while the gap table also counts falls in the approach
        // before it, so a fall drawn left of a band can still belong to that gap.
        foreach (var gap in survey.Gaps) chart.Span(gap.Start, gap.End, LevelMapPicture.Palette.Gap.WithAlpha(0.2));
        // A track of 1250 m needs 62.5 bins, rounded up to 63; the axis still ends at the track's
        // length. At least one bin is kept, because Max below needs an element.
        int bins = Math.Max(1, (int)Math.Ceiling(survey.TrackLength / FallBin));
        var counts = new double[bins];
        // The clamp puts a fall recorded beyond the track's end into the last bin instead of
        // indexing outside the array.
        foreach (float d in f.FallDistances) counts[Math.Clamp((int)(d / FallBin), 0, bins - 1)]++;
        var positions = new double[bins];
        for (int i = 0; i < bins; i++) positions[i] = (i + 0.5) * FallBin;
        chart.Bars(positions, counts, FallBin * 0.9, _ => LevelMapPicture.Palette.Fall);
        chart.LimitX(0, survey.TrackLength);
        chart.LimitY(0, Math.Max(1, counts.Max()) * 1.1);
        if (f.FallDistances.IsEmpty) chart.Annotate("no falls");
        return chart;
    }

    static Chart CargoChart(RaceReportFigures f)
    {
        var chart = new Chart { Title = "Cargo carried over the race (mean of the races still racing)", XLabel = "race seconds", YLabel = "cargo" };
        // Max below would throw on an empty array, so this case ends with a note in place of the
        // line.
        if (f.CargoBySecond.IsEmpty)
        {
            chart.Annotate("no traced race");
            return chart;
        }
        var points = new Vector2[f.CargoBySecond.Length];
        // Entry 0 is drawn at second 1. Later points rest on fewer races: with traces of 3 and 2
        // seconds, the third point is the first race's cargo alone.
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(i + 1, (float)f.CargoBySecond[i]);
        chart.Polyline(points, LevelMapPicture.Palette.Cargo, 3f);
        chart.LimitY(0, Math.Max(1, f.CargoBySecond.Max()) * 1.1);
        return chart;
    }

    /// <summary>
    /// The suffixes hold for n from 1 to 20; the caller passes places, which run to
    /// RaceReportFigures.Places.
    /// </summary>
    static string NumberOrdinal(int n) => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n.ToString(Invariant) + "th" };

    static Canvas Render(Chart chart)
    {
        var canvas = new Canvas(ChartWidth, ChartHeight, Rgba.White);
        chart.Draw(canvas, 0, 0, ChartWidth, ChartHeight);
        return canvas;
    }

    /// <summary>
    /// The picture travels inside the src attribute as base64, whose characters need no escaping
    /// there.
    /// </summary>
    static string Image(Canvas picture, string alt) =>
        "<img alt=\"" + Encode(alt) + "\" src=\"data:image/png;base64," + Convert.ToBase64String(picture.ToPng()) + "\">\n";

    /// <summary>
    /// Quotes are escaped as well as angle brackets, so the result fits both element text and
    /// quoted attributes. Apply it once per text, since a second pass would show the escapes
    /// themselves.
    /// </summary>
    static string Encode(string text) => WebUtility.HtmlEncode(text);
}
