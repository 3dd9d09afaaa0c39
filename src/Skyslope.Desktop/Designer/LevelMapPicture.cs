using ScottPlot;
using Skyslope.Game;

namespace Skyslope.Desktop.Designer;

/// <summary>
/// The picture of a level a designer reads at a glance: the track from above (road, gaps, speed pads, cargo, finish,
/// start grid) and, below it, the height profile along the track with the same distances, optionally with where
/// simulated riders fell and where bots opened their gliders.
/// </summary>
public sealed class LevelMapPicture
{
    public const int DefaultWidth = 1800;
    public const int DefaultHeight = 1100;

    // Metres of track per bin of the falls heat strip.
    const float FallBin = 20f;

    /// <summary>The colours the map uses, named so tests can look for them.</summary>
    public static class Palette
    {
        public static readonly Color Road = Color.FromHex("#D9A066");
        public static readonly Color RoadAlternate = Color.FromHex("#C8834F");
        public static readonly Color Gap = Color.FromHex("#E0483E");
        public static readonly Color SpeedPad = Color.FromHex("#1FA3FF");
        public static readonly Color Cargo = Color.FromHex("#F2C200");
        public static readonly Color Finish = Color.FromHex("#202020");
        public static readonly Color Grid = Color.FromHex("#7A3DD8");
        public static readonly Color Water = Color.FromHex("#2B5BAA");
        public static readonly Color Fall = Color.FromHex("#B0001E");
        public static readonly Color Glider = Color.FromHex("#17A34A");
        public static readonly Color Background = Colors.White;
    }

    readonly Multiplot _plots = new();
    readonly Plot _top;
    readonly Plot _profile;
    readonly LevelSurvey _survey;

    public LevelMapPicture(LevelSurvey survey, RaceMarks? marks = null)
    {
        ArgumentNullException.ThrowIfNull(survey);
        _survey = survey;
        _plots.AddPlots(2);
        _top = _plots.GetPlot(0);
        _profile = _plots.GetPlot(1);
        marks ??= RaceMarks.None;
        DrawTopView(marks);
        DrawProfile(marks);
    }

    /// <summary>Writes the picture as a PNG of the given size in pixels; afterwards the pixel queries answer for it.</summary>
    public void Save(string path, int width = DefaultWidth, int height = DefaultHeight) => _plots.SavePng(path, width, height);

    /// <summary>Where a point of the profile (metres along the track, height) lies in the last rendered picture, in pixels from the top left.</summary>
    public (float X, float Y) ProfilePixel(float distance, float height)
    {
        var p = _profile.GetPixel(new Coordinates(distance, height));
        return (p.X, p.Y);
    }

    /// <summary>Where a world point (x, z) lies in the top view of the last rendered picture, in pixels from the top left.</summary>
    public (float X, float Y) TopPixel(float x, float z)
    {
        var p = _top.GetPixel(TopCoordinates(x, z));
        return (p.X, p.Y);
    }

    // Down the track runs left to right; the rider's right (+x) is down the picture, as seen from above.
    static Coordinates TopCoordinates(float x, float z) => new(z, -x);

    void DrawTopView(RaceMarks marks)
    {
        var samples = _survey.Samples;
        _top.Title($"{_survey.Level.Name}: {_survey.TrackLength:0} m of track, {_survey.Gaps.Length} gap(s), {_survey.SpeedPads.Length} speed pad(s), {_survey.Collectibles.Length} cargo");
        int start = 0;
        int stretch = 0;
        for (int i = 1; i <= samples.Length; i++)
        {
            if (i < samples.Length && samples[i].Platform == samples[start].Platform) continue;
            if (samples[start].OverRoad && i - start >= 2)
            {
                var polygon = new Coordinates[(i - start) * 2];
                for (int k = start; k < i; k++)
                {
                    var s = samples[k];
                    var left = s.Centre - s.Right * s.Left;
                    var right = s.Centre + s.Right * s.RightEdge;
                    polygon[k - start] = TopCoordinates(left.X, left.Z);
                    polygon[polygon.Length - 1 - (k - start)] = TopCoordinates(right.X, right.Z);
                }
                var road = _top.Add.Polygon(polygon);
                road.FillColor = stretch++ % 2 == 0 ? Palette.Road : Palette.RoadAlternate;
                road.LineColor = road.FillColor;
            }
            start = i;
        }

        var centreX = new double[samples.Length];
        var centreY = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            var c = TopCoordinates(samples[i].Centre.X, samples[i].Centre.Z);
            centreX[i] = c.X;
            centreY[i] = c.Y;
        }
        var line = _top.Add.ScatterLine(centreX, centreY);
        line.LineColor = Colors.Black.WithAlpha(0.35);
        line.LinePattern = LinePattern.Dashed;
        line.LegendText = "track";

        foreach (var gap in _survey.Gaps)
        {
            var from = _survey.At(gap.Start).Centre;
            var to = _survey.At(gap.End).Centre;
            var segment = _top.Add.Line(TopCoordinates(from.X, from.Z), TopCoordinates(to.X, to.Z));
            segment.LineColor = Palette.Gap;
            segment.LineWidth = 6;
            var mid = (from + to) * 0.5f;
            var label = _top.Add.Text($"gap {gap.Length:0} m", TopCoordinates(mid.X - 25f, mid.Z));
            label.LabelFontColor = Palette.Gap;
            label.LabelBold = true;
        }

        foreach (var pad in _survey.SpeedPads) Footprint(pad, Palette.SpeedPad);
        Footprint(_survey.Finish, Palette.Finish);

        TopMarkers(_survey.Collectibles, MarkerShape.FilledCircle, 5, Palette.Cargo, "cargo");
        TopMarkers(_survey.StartGrid, MarkerShape.FilledSquare, 6, Palette.Grid, "start grid");
        TopMarkers(marks.GliderOpenings, MarkerShape.Eks, 7, Palette.Glider, $"bot glider openings ({marks.Races} races)");

        // Distance marks along the track, so the two views can be read together.
        float every = _survey.TrackLength > 2000f ? 250f : 100f;
        for (float d = every; d < _survey.TrackLength; d += every)
        {
            var s = _survey.At(d);
            var p = s.Centre + s.Right * (s.RightEdge + 6f);
            var tick = _top.Add.Text($"{d:0}", TopCoordinates(p.X, p.Z));
            tick.LabelFontSize = 10;
            tick.LabelFontColor = Colors.Gray;
        }

        _top.Axes.SquareUnits();
        _top.XLabel("z (m), down the track");
        _top.YLabel("x (m), right is down");
        _top.ShowLegend(Alignment.UpperRight);
    }

    // World points as markers of the top view, under one legend entry; none, no entry.
    void TopMarkers(System.Collections.Immutable.ImmutableArray<Vec3> points, MarkerShape shape, float size, Color colour, string legend)
    {
        if (points.IsEmpty) return;
        var xs = new double[points.Length];
        var ys = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var c = TopCoordinates(points[i].X, points[i].Z);
            xs[i] = c.X;
            ys[i] = c.Y;
        }
        _top.Add.Markers(xs, ys, shape, size, colour).LegendText = legend;
    }

    void Footprint(LevelSurvey.Footprint footprint, Color colour)
    {
        var corners = new Coordinates[footprint.Corners.Length];
        for (int i = 0; i < corners.Length; i++) corners[i] = TopCoordinates(footprint.Corners[i].X, footprint.Corners[i].Y);
        var polygon = _top.Add.Polygon(corners);
        polygon.FillColor = colour;
        polygon.LineColor = colour;
    }

    void DrawProfile(RaceMarks marks)
    {
        var samples = _survey.Samples;
        float water = _survey.Level.LowestPoint;
        _profile.Title("Height along the track");

        // The road as filled columns down to the water, one stretch per platform, so gaps stay open.
        int start = 0;
        int stretch = 0;
        for (int i = 1; i <= samples.Length; i++)
        {
            if (i < samples.Length && samples[i].Platform == samples[start].Platform) continue;
            if (samples[start].OverRoad && i - start >= 2)
            {
                var polygon = new Coordinates[(i - start) + 2];
                for (int k = start; k < i; k++) polygon[k - start] = new Coordinates(samples[k].Distance, samples[k].RoadHeight);
                polygon[i - start] = new Coordinates(samples[i - 1].Distance, water);
                polygon[i - start + 1] = new Coordinates(samples[start].Distance, water);
                var road = _profile.Add.Polygon(polygon);
                road.FillColor = stretch++ % 2 == 0 ? Palette.Road : Palette.RoadAlternate;
                road.LineColor = road.FillColor;
            }
            start = i;
        }

        var trackX = new double[samples.Length];
        var trackY = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            trackX[i] = samples[i].Distance;
            trackY[i] = samples[i].Centre.Y;
        }
        var track = _profile.Add.ScatterLine(trackX, trackY);
        track.LineColor = Colors.Black.WithAlpha(0.35);
        track.LinePattern = LinePattern.Dashed;
        track.LegendText = "track";

        float top = float.NegativeInfinity;
        foreach (var s in samples) top = MathF.Max(top, s.Centre.Y);
        foreach (var gap in _survey.Gaps)
        {
            var span = _profile.Add.HorizontalSpan(gap.Start, gap.End);
            span.FillColor = Palette.Gap.WithAlpha(0.35);
            span.LineColor = Palette.Gap;
            var label = _profile.Add.Text($"gap {gap.Length:0} m", (gap.Start + gap.End) * 0.5, _survey.At(gap.Start).RoadHeight + 12);
            label.LabelFontColor = Palette.Gap;
            label.LabelBold = true;
            label.LabelAlignment = Alignment.LowerCenter;
        }

        var waterLine = _profile.Add.HorizontalLine(water);
        waterLine.LineColor = Palette.Water;
        waterLine.LineWidth = 2;
        waterLine.LegendText = "water (a rider below it has fallen)";

        for (int i = 0; i < _survey.SpeedPads.Length; i++)
        {
            var pad = _survey.SpeedPads[i];
            var marker = _profile.Add.Marker(pad.Distance, RoadAt(pad.Distance) + 4, MarkerShape.FilledTriangleUp, 12, Palette.SpeedPad);
            if (i == 0) marker.LegendText = "speed pad";
        }
        for (int i = 0; i < _survey.Collectibles.Length; i++)
            _profile.Add.Marker(_survey.CollectibleDistances[i], _survey.Collectibles[i].Y, MarkerShape.FilledCircle, 4, Palette.Cargo);

        var finish = _profile.Add.VerticalLine(_survey.Finish.Distance);
        finish.LineColor = Palette.Finish;
        finish.LineWidth = 3;
        finish.Text = "finish";
        finish.LabelBackgroundColor = Palette.Finish;

        // The heat strip below the water line is a twentieth of the drop tall, so it reads on any level.
        float strip = MathF.Max(12f, (top - water) * 0.05f);
        float bottom = water - strip * 0.5f;
        if (marks.Races > 0)
        {
            bottom = water - strip * 2.2f;
            // One cell per stretch of track, darker where more races ended in a fall.
            int bins = Math.Max(1, (int)MathF.Ceiling(_survey.TrackLength / FallBin));
            var counts = new int[bins];
            foreach (float d in marks.Falls) counts[Math.Clamp((int)(d / FallBin), 0, bins - 1)]++;
            int most = 0;
            foreach (int c in counts) most = Math.Max(most, c);
            var background = _profile.Add.Rectangle(0, _survey.TrackLength, bottom + strip * 0.2f, bottom + strip * 1.2f);
            background.FillColor = Palette.Fall.WithAlpha(0.06);
            background.LineWidth = 0;
            for (int b = 0; b < bins; b++)
            {
                if (counts[b] == 0) continue;
                var cell = _profile.Add.Rectangle(b * FallBin, (b + 1) * FallBin, bottom + strip * 0.2f, bottom + strip * 1.2f);
                cell.FillColor = Palette.Fall.WithAlpha(0.35 + 0.65 * counts[b] / most);
                cell.LineWidth = 0;
            }
            var caption = _profile.Add.Text($"falls: {marks.Falls.Length} of {marks.Races} races", 0, bottom + strip * 1.25f);
            caption.LabelFontColor = Palette.Fall;
            caption.LabelAlignment = Alignment.LowerLeft;

            foreach (var opening in marks.GliderOpenings)
            {
                float d = NearestDistance(opening);
                _profile.Add.Marker(d, opening.Y, MarkerShape.Eks, 6, Palette.Glider);
            }
        }

        _profile.Axes.SetLimitsY(bottom, top + 30);
        _profile.Axes.SetLimitsX(-_survey.TrackLength * 0.01, _survey.TrackLength * 1.01);
        _profile.XLabel("distance along the track (m)");
        _profile.YLabel("height (m)");
        _profile.ShowLegend(Alignment.UpperRight);
    }

    float RoadAt(float distance)
    {
        var s = _survey.At(distance);
        return s.OverRoad ? s.RoadHeight : s.Centre.Y;
    }

    // The track distance of a world point, from the survey's samples (horizontal nearest).
    float NearestDistance(Vec3 point)
    {
        float best = float.PositiveInfinity, distance = 0f;
        foreach (var s in _survey.Samples)
        {
            float dx = s.Centre.X - point.X, dz = s.Centre.Z - point.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best)
            {
                best = d2;
                distance = s.Distance;
            }
        }
        return distance;
    }
}
