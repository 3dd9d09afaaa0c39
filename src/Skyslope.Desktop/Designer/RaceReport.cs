/*
 * Turns a batch of race results into one HTML page, appended section by section to a single
 * StringBuilder. Write first derives three inputs: the figures, the survey of the level and the
 * marks for the map. Each chart method only builds a Plot from those; Chart renders it to a PNG in
 * a scratch folder and Image reads that file back as text for the page. The scratch folder
 * therefore has to outlive the last Image call, and it is removed on success and on failure alike.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;
using Skyslope.Game;

namespace Skyslope.Desktop.Designer;

/// <summary>
/// <c>report.html</c> of a batch of simulated races of one level: the level's map with where riders fell and bots
/// opened their gliders, then charts (places, race times, endings, fall positions, cargo over the race) and the summary
/// table. One self-contained file: the charts are PNGs inside it, nothing is fetched.
/// </summary>
public static class RaceReport
{
    public const string FileName = "report.html";

    const int ChartWidth = 900;
    const int ChartHeight = 420;
    /// <summary>
    /// Metres of track per bar of the falls chart. LevelMapPicture has its own constant of the same
    /// value for its heat strip; change both together, or the bars and the strip no longer cover
    /// the same stretches.
    /// </summary>
    const float FallBin = 20f;

    /// <summary>
    /// Table figures go through this culture, so they keep a decimal point whatever the machine's
    /// regional settings.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Writes the report into <paramref name="folder"/> (which must exist) and returns its path.</summary>
    public static string Write(string folder, LevelFile level, IReadOnlyList<RaceResult> results, string commandLine)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(results);
        // These three are worked out before the scratch folder exists, so an exception here leaves
        // nothing to clean up.
        var figures = RaceReportFigures.From(results);
        var survey = LevelSurvey.Measure(level);
        var marks = MarksOf(results);

        // The folder gets a unique name on every call, so reports written at the same time cannot
        // overwrite each other's fixed names such as map.png.
        string scratch = Directory.CreateTempSubdirectory("skyslope-report-").FullName;
        try
        {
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

            string mapPath = Path.Combine(scratch, "map.png");
            new LevelMapPicture(survey, marks).Save(mapPath);
            html.Append("<h2>The level</h2>\n").Append(Image(mapPath, "map of the level with falls and bot glider openings"));

            html.Append("<h2>Summary</h2>\n").Append(SummaryTable(figures));

            html.Append("<h2>Charts</h2>\n<div class=\"charts\">\n");
            html.Append(Image(Chart(scratch, "places", PlacesChart(figures)), "places of the completed races"));
            html.Append(Image(Chart(scratch, "times", TimesChart(figures)), "race times of the completed races"));
            html.Append(Image(Chart(scratch, "endings", EndingsChart(figures)), "how the races ended"));
            html.Append(Image(Chart(scratch, "falls", FallsChart(figures, survey)), "where the player fell along the track"));
            html.Append(Image(Chart(scratch, "cargo", CargoChart(figures)), "cargo carried over the race"));
            html.Append("</div>\n</body></html>\n");

            string path = Path.Combine(folder, FileName);
            // Written whole through a temporary file, so a report being read is never half of one.
            string temporary = path + ".tmp";
            // No byte order mark is written; the meta charset tag in the head already declares the
            // encoding.
            File.WriteAllText(temporary, html.ToString(), new UTF8Encoding(false));
            // The temporary file sits beside its target, which keeps the move a rename within one
            // folder rather than a copy between volumes.
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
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
            // Only races with a trace are counted, so the map's "falls: 1 of 4 races" can come
            // from a batch of ten results of which four were traced.
            traced++;
            // NaN marks a trace without a fall. It has to be dropped here, because the map turns
            // each distance into a bin index and NaN has none.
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
        // The completed races already have a row above; skipping them here keeps each data-figure
        // name from that pair unique.
        foreach (var (reason, count) in f.Endings)
            if (reason != "completed") Row(t, reason, count.ToString(Invariant));
        // The means of place, cargo and finished bots run over all races, whereas the percentiles
        // below cover completed races only.
        Row(t, "mean place", f.MeanPlace.ToString("0.00", Invariant));
        // Percentiles are nearest-rank, so each is a time that really occurred. With 8 completed
        // races p10 is rank 1 (0.8 rounded up), p50 rank 4 and p90 rank 8 (7.2 rounded up), the
        // slowest.
        Row(t, "race seconds p10", Seconds(f.Percentile(10)));
        Row(t, "race seconds p50", Seconds(f.Percentile(50)));
        Row(t, "race seconds p90", Seconds(f.Percentile(90)));
        Row(t, "mean cargo collected", f.MeanCargo.ToString("0.00", Invariant));
        Row(t, "mean bots finished", f.MeanBotsFinished.ToString("0.00", Invariant));
        return t.Append("</table>\n").ToString();

        static void Row(StringBuilder t, string name, string value) =>
            t.Append("<tr><th>").Append(Encode(name)).Append("</th><td data-figure=\"").Append(Encode(name)).Append("\">").Append(Encode(value)).Append("</td></tr>\n");
        static string Seconds(double s) => double.IsNaN(s) ? "none completed" : s.ToString("0.00", Invariant);
    }

    static Plot PlacesChart(RaceReportFigures f)
    {
        var plot = new Plot();
        var values = new double[f.PlaceCounts.Length];
        var ticks = new Tick[f.PlaceCounts.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = f.PlaceCounts[i];
            // Ticks sit at i + 1 to match the bar positions, which also start at 1.
            ticks[i] = new Tick(i + 1, NumberOrdinal(i + 1));
        }
        var bars = plot.Add.Bars(Positions(values.Length, 1), values);
        bars.Color = Color.FromHex("#FF7A2F");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Margins(bottom: 0);
        plot.Title($"Places of the {f.Completed} completed races ({f.Wins} wins)");
        plot.YLabel("races");
        return plot;
    }

    static Plot TimesChart(RaceReportFigures f)
    {
        var plot = new Plot();
        plot.Title("Race time of the completed races");
        plot.XLabel("race seconds");
        plot.YLabel("races");
        // Must return before the first and last times are read, since indexing an empty array
        // throws.
        if (f.CompletedSeconds.IsEmpty)
        {
            plot.Add.Annotation("no race was completed");
            return plot;
        }
        // The times are sorted ascending, so the first and last are the extremes; rounding
        // outwards puts the edges on whole seconds.
        double min = Math.Floor(f.CompletedSeconds[0]), max = Math.Ceiling(f.CompletedSeconds[^1]);
        // Aims at about 20 bars, with the width rounded to half seconds and never below 0.5. Times
        // from 61.2 to 94.7 give a range of 61 to 95: 34 / 20 is 1.7, which rounds to 1.5.
        double bin = Math.Max(0.5, Math.Round((max - min) / 20.0 * 2) / 2);
        // The extra bin takes a time equal to max when the range divides evenly. From 60 to 70 the
        // width is 0.5, and a time of 70 has index 20, which needs a 21st bin.
        int bins = Math.Max(1, (int)Math.Ceiling((max - min) / bin) + 1);
        var counts = new double[bins];
        foreach (double s in f.CompletedSeconds) counts[Math.Clamp((int)((s - min) / bin), 0, bins - 1)]++;
        var positions = new double[bins];
        for (int i = 0; i < bins; i++) positions[i] = min + (i + 0.5) * bin;
        var bars = plot.Add.Bars(positions, counts);
        foreach (var b in bars.Bars) b.Size = bin * 0.95;
        bars.Color = Color.FromHex("#1FA3FF");
        foreach (var (p, name) in new[] { (10.0, "p10"), (50.0, "p50"), (90.0, "p90") })
        {
            // Never NaN here, because the empty case has already returned.
            var line = plot.Add.VerticalLine(f.Percentile(p));
            line.Text = name;
            line.LineColor = Colors.Black.WithAlpha(0.6);
            line.LinePattern = LinePattern.Dashed;
        }
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    static Plot EndingsChart(RaceReportFigures f)
    {
        var plot = new Plot();
        var values = new double[f.Endings.Length];
        var ticks = new Tick[f.Endings.Length];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = f.Endings[i].Count;
            ticks[i] = new Tick(i + 1, f.Endings[i].Reason);
        }
        var bars = plot.Add.Bars(Positions(values.Length, 1), values);
        // Bars keep the order of the values they were made from, so index i addresses the same
        // ending in both.
        for (int i = 0; i < bars.Bars.Count; i++)
            bars.Bars[i].FillColor = f.Endings[i].Reason == "completed" ? Color.FromHex("#2FBF71") : Color.FromHex("#E0483E");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Margins(bottom: 0);
        plot.Title("How the races ended");
        plot.YLabel("races");
        return plot;
    }

    static Plot FallsChart(RaceReportFigures f, LevelSurvey survey)
    {
        var plot = new Plot();
        plot.Title($"Where the player fell: {f.FallDistances.Length} falls");
        plot.XLabel("distance along the track (m)");
        plot.YLabel("falls");
        // Gaps are added before the bars, so the bars are drawn over the shading.
        foreach (var gap in survey.Gaps)
        {
            var span = plot.Add.HorizontalSpan(gap.Start, gap.End);
            span.FillColor = LevelMapPicture.Palette.Gap.WithAlpha(0.2);
            span.LineWidth = 0;
        }
        int bins = Math.Max(1, (int)Math.Ceiling(survey.TrackLength / FallBin));
        var counts = new double[bins];
        // A distance beyond either end counts in the nearest bin. On a 1010 m track there are 51
        // bins, and a fall at 1030 m, index 51, goes into the last, index 50.
        foreach (float d in f.FallDistances) counts[Math.Clamp((int)(d / FallBin), 0, bins - 1)]++;
        var positions = new double[bins];
        for (int i = 0; i < bins; i++) positions[i] = (i + 0.5) * FallBin;
        var bars = plot.Add.Bars(positions, counts);
        foreach (var b in bars.Bars) b.Size = FallBin * 0.9;
        bars.Color = LevelMapPicture.Palette.Fall;
        plot.Axes.SetLimitsX(0, survey.TrackLength);
        // The floor of 1 gives the axis a height even when every count is zero; the factor leaves
        // headroom above the tallest bar.
        plot.Axes.SetLimitsY(0, Math.Max(1, counts.Max()) * 1.1);
        if (f.FallDistances.IsEmpty) plot.Add.Annotation("no falls");
        return plot;
    }

    static Plot CargoChart(RaceReportFigures f)
    {
        var plot = new Plot();
        plot.Title("Cargo carried over the race (mean of the races still racing)");
        plot.XLabel("race seconds");
        plot.YLabel("cargo");
        if (f.CargoBySecond.IsEmpty)
        {
            plot.Add.Annotation("no traced race");
            return plot;
        }
        var xs = new double[f.CargoBySecond.Length];
        // Entry 0 is plotted at second 1. Each point averages only the races whose trace reaches
        // that second, so the line can jump where a race drops out.
        for (int i = 0; i < xs.Length; i++) xs[i] = i + 1;
        var line = plot.Add.ScatterLine(xs, [.. f.CargoBySecond]);
        line.LineColor = LevelMapPicture.Palette.Cargo;
        line.LineWidth = 3;
        return plot;
    }

    static double[] Positions(int count, double first)
    {
        var p = new double[count];
        for (int i = 0; i < count; i++) p[i] = first + i;
        return p;
    }

    /// <summary>
    /// The "th" fallback is right up to 20, and the places passed in end at
    /// RaceReportFigures.Places, which is 5.
    /// </summary>
    static string NumberOrdinal(int n) => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n.ToString(Invariant) + "th" };

    static string Chart(string scratch, string name, Plot plot)
    {
        string path = Path.Combine(scratch, name + ".png");
        plot.SavePng(path, ChartWidth, ChartHeight);
        return path;
    }

    /// <summary>
    /// Reads the whole PNG at once, so the file must be fully saved before the call and is not
    /// needed after it.
    /// </summary>
    static string Image(string pngPath, string alt) =>
        "<img alt=\"" + Encode(alt) + "\" src=\"data:image/png;base64," + Convert.ToBase64String(File.ReadAllBytes(pngPath)) + "\">\n";

    /// <summary>
    /// Quotes are escaped as well as angle brackets, so the result fits both element text and the
    /// double-quoted attributes used here.
    /// </summary>
    static string Encode(string text) => WebUtility.HtmlEncode(text);
}
