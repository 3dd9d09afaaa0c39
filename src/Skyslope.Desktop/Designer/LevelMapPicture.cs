using System.Numerics;
using Skyslope.Desktop.Designer.Drawing;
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
        public static readonly Rgba Road = Rgba.FromHex("#D9A066");
        public static readonly Rgba RoadAlternate = Rgba.FromHex("#C8834F");
        public static readonly Rgba Gap = Rgba.FromHex("#E0483E");
        public static readonly Rgba SpeedPad = Rgba.FromHex("#1FA3FF");
        public static readonly Rgba Cargo = Rgba.FromHex("#F2C200");
        public static readonly Rgba Finish = Rgba.FromHex("#202020");
        public static readonly Rgba Grid = Rgba.FromHex("#7A3DD8");
        public static readonly Rgba Water = Rgba.FromHex("#2B5BAA");
        public static readonly Rgba Fall = Rgba.FromHex("#B0001E");
        public static readonly Rgba Glider = Rgba.FromHex("#17A34A");
        public static readonly Rgba Background = Rgba.White;
    }

    readonly Chart _top = new();
    readonly Chart _profile = new();
    readonly LevelSurvey _survey;

    public LevelMapPicture(LevelSurvey survey, RaceMarks? marks = null)
    {
        ArgumentNullException.ThrowIfNull(survey);
        _survey = survey;
        marks ??= RaceMarks.None;
        DrawTopView(marks);
        DrawProfile(marks);
    }

    /// <summary>Writes the picture as a PNG of the given size in pixels; afterwards the pixel queries answer for it.</summary>
    public void Save(string path, int width = DefaultWidth, int height = DefaultHeight) => Render(width, height).SavePng(path);

    /// <summary>The picture in memory: the top view over the upper half, the profile under it.</summary>
    public Canvas Render(int width = DefaultWidth, int height = DefaultHeight)
    {
        var canvas = new Canvas(width, height, Palette.Background);
        _top.Draw(canvas, 0, 0, width, height / 2);
        _profile.Draw(canvas, 0, height / 2, width, height - height / 2);
        return canvas;
    }

    /// <summary>Where a point of the profile (metres along the track, height) lies in the last rendered picture, in pixels from the top left.</summary>
    public (float X, float Y) ProfilePixel(float distance, float height)
    {
        var p = _profile.ToPixel(new Vector2(distance, height));
        return (p.X, p.Y);
    }

    /// <summary>Where a world point (x, z) lies in the top view of the last rendered picture, in pixels from the top left.</summary>
    public (float X, float Y) TopPixel(float x, float z)
    {
        var p = _top.ToPixel(TopCoordinates(x, z));
        return (p.X, p.Y);
    }

    // Down the track runs left to right; the rider's right (+x) is down the picture, as seen from above, and the
    // axis counts x as the level file does.
    static Vector2 TopCoordinates(float x, float z) => new(z, x);

    void DrawTopView(RaceMarks marks)
    {
        var samples = _survey.Samples;
        _top.Title = $"{_survey.Level.Name}: {_survey.TrackLength:0} m of track, {_survey.Gaps.Length} gap(s), {_survey.SpeedPads.Length} speed pad(s), {_survey.Collectibles.Length} cargo";
        int start = 0;
        int stretch = 0;
        for (int i = 1; i <= samples.Length; i++)
        {
            if (i < samples.Length && samples[i].Platform == samples[start].Platform) continue;
            if (samples[start].OverRoad && i - start >= 2)
            {
                var polygon = new Vector2[(i - start) * 2];
                for (int k = start; k < i; k++)
                {
                    var s = samples[k];
                    var left = s.Centre - s.Right * s.Left;
                    var right = s.Centre + s.Right * s.RightEdge;
                    polygon[k - start] = TopCoordinates(left.X, left.Z);
                    polygon[polygon.Length - 1 - (k - start)] = TopCoordinates(right.X, right.Z);
                }
                _top.Polygon(polygon, stretch++ % 2 == 0 ? Palette.Road : Palette.RoadAlternate);
            }
            start = i;
        }

        var centre = new Vector2[samples.Length];
        for (int i = 0; i < samples.Length; i++) centre[i] = TopCoordinates(samples[i].Centre.X, samples[i].Centre.Z);
        _top.Polyline(centre, Rgba.Black.WithAlpha(0.35), 1.5f, dashed: true, legend: "track");

        foreach (var gap in _survey.Gaps)
        {
            var from = _survey.At(gap.Start).Centre;
            var to = _survey.At(gap.End).Centre;
            _top.Polyline([TopCoordinates(from.X, from.Z), TopCoordinates(to.X, to.Z)], Palette.Gap, 6f);
            var mid = (from + to) * 0.5f;
            _top.SpacedText($"gap {gap.Length:0} m", TopCoordinates(mid.X - 25f, mid.Z), Palette.Gap, anchor: TextAnchor.Bottom);
        }

        foreach (var pad in _survey.SpeedPads) Footprint(pad, Palette.SpeedPad);
        Footprint(_survey.Finish, Palette.Finish);

        TopMarkers(_survey.Collectibles, MarkerShape.Circle, 7, Palette.Cargo, "cargo");
        TopMarkers(_survey.StartGrid, MarkerShape.Square, 7, Palette.Grid, "start grid");
        TopMarkers(marks.GliderOpenings, MarkerShape.Cross, 8, Palette.Glider, $"bot glider openings ({marks.Races} races)");

        // Distance marks along the track, so the two views can be read together.
        float every = _survey.TrackLength > 2000f ? 250f : 100f;
        for (float d = every; d < _survey.TrackLength; d += every)
        {
            var s = _survey.At(d);
            var p = s.Centre + s.Right * (s.RightEdge + 6f);
            _top.Text($"{d:0}", TopCoordinates(p.X, p.Z), Rgba.Gray, size: 12);
        }

        _top.SquareUnits = true;
        _top.YDown = true;
        _top.XLabel = "z (m), down the track";
        _top.YLabel = "x (m), right is down";
    }

    // World points as markers of the top view, under one legend entry; none, no entry.
    void TopMarkers(System.Collections.Immutable.ImmutableArray<Vec3> points, MarkerShape shape, float size, Rgba colour, string legend)
    {
        if (points.IsEmpty) return;
        var at = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) at[i] = TopCoordinates(points[i].X, points[i].Z);
        _top.Markers(at, shape, size, colour, legend);
    }

    void Footprint(LevelSurvey.Footprint footprint, Rgba colour)
    {
        var corners = new Vector2[footprint.Corners.Length];
        for (int i = 0; i < corners.Length; i++) corners[i] = TopCoordinates(footprint.Corners[i].X, footprint.Corners[i].Y);
        _top.Polygon(corners, colour);
    }

    void DrawProfile(RaceMarks marks)
    {
        var samples = _survey.Samples;
        float water = _survey.Level.LowestPoint;
        _profile.Title = "Height along the track";

        float top = float.NegativeInfinity;
        foreach (var s in samples) top = MathF.Max(top, s.Centre.Y);
        foreach (var gap in _survey.Gaps) _profile.Span(gap.Start, gap.End, Palette.Gap.WithAlpha(0.35));

        // The road as filled columns down to the water, one stretch per platform, so gaps stay open.
        int start = 0;
        int stretch = 0;
        for (int i = 1; i <= samples.Length; i++)
        {
            if (i < samples.Length && samples[i].Platform == samples[start].Platform) continue;
            if (samples[start].OverRoad && i - start >= 2)
            {
                var polygon = new Vector2[(i - start) + 2];
                for (int k = start; k < i; k++) polygon[k - start] = new Vector2(samples[k].Distance, samples[k].RoadHeight);
                polygon[i - start] = new Vector2(samples[i - 1].Distance, water);
                polygon[i - start + 1] = new Vector2(samples[start].Distance, water);
                _profile.Polygon(polygon, stretch++ % 2 == 0 ? Palette.Road : Palette.RoadAlternate);
            }
            start = i;
        }

        var track = new Vector2[samples.Length];
        for (int i = 0; i < samples.Length; i++) track[i] = new Vector2(samples[i].Distance, samples[i].Centre.Y);
        _profile.Polyline(track, Rgba.Black.WithAlpha(0.35), 1.5f, dashed: true, legend: "track");

        foreach (var gap in _survey.Gaps)
            _profile.SpacedText($"gap {gap.Length:0} m", new Vector2((gap.Start + gap.End) * 0.5f, _survey.At(gap.Start).RoadHeight + 12), Palette.Gap, anchor: TextAnchor.Bottom);

        _profile.HorizontalLine(water, Palette.Water, 2f, "water (a rider below it has fallen)");

        if (!_survey.SpeedPads.IsEmpty)
        {
            var pads = new Vector2[_survey.SpeedPads.Length];
            for (int i = 0; i < pads.Length; i++) pads[i] = new Vector2(_survey.SpeedPads[i].Distance, RoadAt(_survey.SpeedPads[i].Distance) + 4);
            _profile.Markers(pads, MarkerShape.TriangleUp, 13, Palette.SpeedPad, "speed pad");
        }
        if (!_survey.Collectibles.IsEmpty)
        {
            var cargo = new Vector2[_survey.Collectibles.Length];
            for (int i = 0; i < cargo.Length; i++) cargo[i] = new Vector2(_survey.CollectibleDistances[i], _survey.Collectibles[i].Y);
            _profile.Markers(cargo, MarkerShape.Circle, 5, Palette.Cargo);
        }

        _profile.VerticalLine(_survey.Finish.Distance, Palette.Finish, 3f, label: "finish");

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
            _profile.Rectangle(0, _survey.TrackLength, bottom + strip * 0.2f, bottom + strip * 1.2f, Palette.Fall.WithAlpha(0.06));
            for (int b = 0; b < bins; b++)
            {
                if (counts[b] == 0) continue;
                _profile.Rectangle(b * FallBin, (b + 1) * FallBin, bottom + strip * 0.2f, bottom + strip * 1.2f, Palette.Fall.WithAlpha(0.35 + 0.65 * counts[b] / most));
            }
            _profile.Text($"falls: {marks.Falls.Length} of {marks.Races} races", new Vector2(0, bottom + strip * 1.25f), Palette.Fall, anchor: TextAnchor.BottomLeft);

            if (!marks.GliderOpenings.IsEmpty)
            {
                var openings = new Vector2[marks.GliderOpenings.Length];
                for (int i = 0; i < openings.Length; i++) openings[i] = new Vector2(NearestDistance(marks.GliderOpenings[i]), marks.GliderOpenings[i].Y);
                _profile.Markers(openings, MarkerShape.Cross, 7, Palette.Glider);
            }
        }

        _profile.LimitY(bottom, top + 30);
        _profile.LimitX(-_survey.TrackLength * 0.01, _survey.TrackLength * 1.01);
        _profile.XLabel = "distance along the track (m)";
        _profile.YLabel = "height (m)";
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
