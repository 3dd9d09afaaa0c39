using System.Globalization;
using System.Numerics;

namespace Skyslope.Desktop.Designer.Drawing;

/// <summary>Marker shapes of a chart.</summary>
public enum MarkerShape { Circle, Square, TriangleUp, Cross }

/// <summary>
/// One chart: things placed in data coordinates (filled shapes, lines, markers, bars, spans, labels), axes with ticks
/// that fit the range, a title, axis labels and a legend. It lays itself out in any rectangle of a
/// <see cref="Canvas"/>; after drawing, <see cref="ToPixel"/> says where a data point landed.
/// </summary>
public sealed class Chart
{
    const int TitleSize = 22, LabelSize = 17, TickSize = 14;

    readonly List<Action<Canvas>> _items = [];
    // Where the labels that give way to one another landed in the drawing under way.
    readonly List<System.Drawing.RectangleF> _spacedLabels = [];
    readonly List<(string Text, Rgba Colour, MarkerShape? Marker, bool Dashed)> _legend = [];
    // Where each label lands, in pixels once drawn, so that the legend can keep off them.
    readonly List<Func<(float Left, float Top, float Right, float Bottom)>> _labels = [];
    double _xMin = double.PositiveInfinity, _xMax = double.NegativeInfinity, _yMin = double.PositiveInfinity, _yMax = double.NegativeInfinity;
    (double Min, double Max)? _xLimits, _yLimits;
    (double Value, string Label)[]? _xTicks;
    string? _annotation;

    // The plot area in pixels and the data window shown in it, both set by Draw.
    float _left, _top, _right, _bottom;
    double _x0, _x1, _y0, _y1;

    public string Title { get; set; } = "";
    public string XLabel { get; set; } = "";
    public string YLabel { get; set; } = "";
    /// <summary>One data unit is as long across as up, as a map's must be.</summary>
    public bool SquareUnits { get; set; }
    /// <summary>The y axis counts things: its ticks are whole numbers.</summary>
    public bool CountsY { get; set; }
    public bool LegendShown { get; set; } = true;
    /// <summary>The y axis grows downwards, as a map seen from above with its x axis pointing down does.</summary>
    public bool YDown { get; set; }

    public void LimitX(double min, double max) => _xLimits = (min, max);
    public void LimitY(double min, double max) => _yLimits = (min, max);

    /// <summary>Named ticks along x instead of numbers (places, endings).</summary>
    public void NamedTicksX(params (double Value, string Label)[] ticks) => _xTicks = ticks;

    /// <summary>A note in the middle of the chart, for a chart with nothing to show.</summary>
    public void Annotate(string text) => _annotation = text;

    void Extend(double x, double y)
    {
        if (!double.IsFinite(x) || !double.IsFinite(y)) return;
        _xMin = Math.Min(_xMin, x); _xMax = Math.Max(_xMax, x);
        _yMin = Math.Min(_yMin, y); _yMax = Math.Max(_yMax, y);
    }

    void Legend(string? text, Rgba colour, MarkerShape? marker = null, bool dashed = false)
    {
        if (!string.IsNullOrEmpty(text)) _legend.Add((text, colour, marker, dashed));
    }

    public void Polygon(IReadOnlyList<Vector2> points, Rgba fill, string? legend = null)
    {
        var copy = points.ToArray();
        foreach (var p in copy) Extend(p.X, p.Y);
        Legend(legend, fill, MarkerShape.Square);
        _items.Add(c => c.FillPolygon(copy.Select(ToPixel).ToArray(), fill, Clip));
    }

    public void Polyline(IReadOnlyList<Vector2> points, Rgba colour, float width = 1.5f, bool dashed = false, string? legend = null)
    {
        var copy = points.ToArray();
        foreach (var p in copy) Extend(p.X, p.Y);
        Legend(legend, colour, null, dashed);
        _items.Add(c => c.Polyline(copy.Select(ToPixel).ToArray(), width, colour, dashed ? 8f : 0f, Clip));
    }

    public void Markers(IReadOnlyList<Vector2> points, MarkerShape shape, float size, Rgba colour, string? legend = null)
    {
        var copy = points.ToArray();
        foreach (var p in copy) Extend(p.X, p.Y);
        Legend(legend, colour, shape);
        _items.Add(c =>
        {
            foreach (var p in copy) Marker(c, ToPixel(p), shape, size, colour);
        });
    }

    public void Text(string text, Vector2 at, Rgba colour, int size = TickSize + 1, TextAnchor anchor = TextAnchor.Left)
    {
        Extend(at.X, at.Y);
        _labels.Add(() => TextBox(text, ToPixel(at), size, anchor));
        _items.Add(c => c.Text(text, ToPixel(at), size, colour, anchor));
    }

    /// <summary>
    /// A label that is left out where it would run into one placed this way before it: a level of many gaps close
    /// together labels the first of each crowd instead of printing all of them over one another.
    /// </summary>
    public void SpacedText(string text, Vector2 at, Rgba colour, int size = TickSize + 1, TextAnchor anchor = TextAnchor.Left)
    {
        Extend(at.X, at.Y);
        _items.Add(c =>
        {
            var p = ToPixel(at);
            var (width, height) = Canvas.MeasureText(text, size);
            int column = (int)anchor % 3, row = (int)anchor / 3;
            const float room = 6f;
            var box = new System.Drawing.RectangleF(p.X - width * column * 0.5f - room / 2, p.Y - height * row * 0.5f, width + room, height);
            if (_spacedLabels.Exists(b => b.IntersectsWith(box))) return;
            _spacedLabels.Add(box);
            c.Text(text, p, size, colour, anchor);
        });
    }

    /// <summary>A line across the whole chart at a height, with an optional label at its left end.</summary>
    public void HorizontalLine(double y, Rgba colour, float width = 2f, string? legend = null)
    {
        Legend(legend, colour);
        _items.Add(c => c.Line(new Vector2(_left, Y(y)), new Vector2(_right, Y(y)), width, colour, Clip));
    }

    /// <summary>A line from bottom to top at an x, labelled at its top when <paramref name="label"/> is given.</summary>
    /// <remarks>Lines close together keep their labels apart by giving each a <paramref name="labelRow"/> of its own.</remarks>
    public void VerticalLine(double x, Rgba colour, float width = 2f, bool dashed = false, string? label = null, int labelRow = 0)
    {
        Extend(x, double.NaN);
        if (label != null) _labels.Add(() => TextBox(label, new Vector2(X(x) - 4, _top + 4 + labelRow * (TickSize + 4)), TickSize, TextAnchor.TopRight));
        _items.Add(c =>
        {
            c.Polyline([new Vector2(X(x), _bottom), new Vector2(X(x), _top)], width, colour, dashed ? 6f : 0f, Clip);
            if (label != null) c.Text(label, new Vector2(X(x) - 4, _top + 4 + labelRow * (TickSize + 4)), TickSize, colour, TextAnchor.TopRight);
        });
    }

    /// <summary>A band over a stretch of x, bottom to top.</summary>
    public void Span(double x0, double x1, Rgba fill)
    {
        _items.Add(c => c.Rectangle(new Vector2(X(x0), _top), new Vector2(X(x1), _bottom), fill, Clip));
    }

    public void Rectangle(double x0, double x1, double y0, double y1, Rgba fill)
    {
        Extend(x0, y0);
        Extend(x1, y1);
        _items.Add(c => c.Rectangle(ToPixel(new Vector2((float)x0, (float)y0)), ToPixel(new Vector2((float)x1, (float)y1)), fill, Clip));
    }

    /// <summary>Bars standing on zero, one per position, each <paramref name="width"/> data units wide.</summary>
    public void Bars(IReadOnlyList<double> positions, IReadOnlyList<double> values, double width, Func<int, Rgba> colour)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            Extend(positions[i] - width / 2, 0);
            Extend(positions[i] + width / 2, values[i]);
        }
        var p = positions.ToArray();
        var v = values.ToArray();
        _items.Add(c =>
        {
            for (int i = 0; i < p.Length; i++)
                if (v[i] != 0) c.Rectangle(ToPixel(new Vector2((float)(p[i] - width / 2), 0)), ToPixel(new Vector2((float)(p[i] + width / 2), (float)v[i])), colour(i), Clip);
        });
    }

    (int, int, int, int) Clip => ((int)MathF.Floor(_left), (int)MathF.Floor(_top), (int)MathF.Ceiling(_right), (int)MathF.Ceiling(_bottom));

    float X(double x) => (float)(_left + (x - _x0) / (_x1 - _x0) * (_right - _left));
    float Y(double y) => YDown
        ? (float)(_top + (y - _y0) / (_y1 - _y0) * (_bottom - _top))
        : (float)(_bottom - (y - _y0) / (_y1 - _y0) * (_bottom - _top));

    /// <summary>Where a data point lies in the picture, in pixels from its top left (as last drawn).</summary>
    public Vector2 ToPixel(Vector2 data) => new(X(data.X), Y(data.Y));

    /// <summary>Draws the chart into the rectangle of the canvas from (x, y), <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(Canvas canvas, int x, int y, int width, int height)
    {
        _spacedLabels.Clear();
        // The data window: the limits given, else everything placed with a little room, never an empty range.
        var (x0, x1) = _xLimits ?? Padded(_xMin, _xMax, 0.03);
        var (y0, y1) = _yLimits ?? Padded(_yMin, _yMax, 0.06);
        if (CountsY && _yLimits == null) { y0 = Math.Min(0, y0); y1 = Math.Max(1, y1); }
        _left = x + 78; _right = x + width - 24; _top = y + 44; _bottom = y + height - 58;
        if (SquareUnits)
        {
            // Widen whichever range is short so a metre is as long across the picture as up it.
            double perPixel = Math.Max((x1 - x0) / (_right - _left), (y1 - y0) / (_bottom - _top));
            double cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
            x0 = cx - perPixel * (_right - _left) / 2; x1 = cx + perPixel * (_right - _left) / 2;
            y0 = cy - perPixel * (_bottom - _top) / 2; y1 = cy + perPixel * (_bottom - _top) / 2;
        }
        (_x0, _x1, _y0, _y1) = (x0, x1, y0, y1);

        var grid = new Rgba(0, 0, 0, 22);
        var ink = new Rgba(0x33, 0x3A, 0x4A);
        var xTicks = _xTicks ?? NiceTicks(x0, x1, (int)((_right - _left) / 110), whole: false);
        var yTicks = NiceTicks(y0, y1, Math.Max(2, (int)((_bottom - _top) / 60)), whole: CountsY);
        foreach (var (v, _) in xTicks) if (v >= x0 && v <= x1) canvas.Line(new Vector2(X(v), _top), new Vector2(X(v), _bottom), 1f, grid);
        foreach (var (v, _) in yTicks) if (v >= y0 && v <= y1) canvas.Line(new Vector2(_left, Y(v)), new Vector2(_right, Y(v)), 1f, grid);

        foreach (var draw in _items) draw(canvas);

        // Frame, ticks and their labels; a label that would run into the one before it is left out.
        canvas.Polyline([new(_left, _top), new(_right, _top), new(_right, _bottom), new(_left, _bottom), new(_left, _top)], 1f, ink);
        float lastEnd = float.NegativeInfinity;
        foreach (var (v, label) in xTicks)
        {
            if (v < x0 || v > x1) continue;
            float px = X(v);
            canvas.Line(new Vector2(px, _bottom), new Vector2(px, _bottom + 5), 1f, ink);
            int w = Canvas.MeasureText(label, TickSize).Width;
            if (px - w / 2f < lastEnd + 6) continue;
            canvas.Text(label, new Vector2(px, _bottom + 8), TickSize, ink, TextAnchor.Top);
            lastEnd = px + w / 2f;
        }
        float lastLabel = float.NaN;
        foreach (var (v, label) in yTicks)
        {
            if (v < y0 || v > y1) continue;
            float py = Y(v);
            canvas.Line(new Vector2(_left - 5, py), new Vector2(_left, py), 1f, ink);
            if (MathF.Abs(py - lastLabel) < TickSize + 2) continue;
            canvas.Text(label, new Vector2(_left - 8, py), TickSize, ink, TextAnchor.Right);
            lastLabel = py;
        }
        canvas.Text(Title, new Vector2((_left + _right) / 2, y + 10), TitleSize, ink, TextAnchor.Top);
        canvas.Text(XLabel, new Vector2((_left + _right) / 2, y + height - 8), LabelSize, ink, TextAnchor.Bottom);
        canvas.Text(YLabel, new Vector2(x + 8, (_top + _bottom) / 2), LabelSize, ink, TextAnchor.Top, upright: true);
        if (_annotation != null) canvas.Text(_annotation, new Vector2((_left + _right) / 2, (_top + _bottom) / 2), LabelSize, ink, TextAnchor.Centre);
        if (LegendShown && _legend.Count > 0) DrawLegend(canvas, ink);
    }

    void DrawLegend(Canvas canvas, Rgba ink)
    {
        const int row = 22, swatch = 26;
        int width = 0;
        foreach (var e in _legend) width = Math.Max(width, Canvas.MeasureText(e.Text, TickSize).Width);
        float boxWidth = width + swatch + 24, boxTop = _top + 8, boxBottom = boxTop + row * _legend.Count + 10;
        float boxRight = _right - 8, boxLeft = boxRight - boxWidth;
        // The legend goes top right, or as near there along the top as hides no label (a height profile's finish
        // near the track's end went under it); where every place hides one, the place hiding fewest.
        int fewest = LabelsUnder(boxLeft, boxTop, boxRight, boxBottom);
        for (float left = boxLeft - 20; fewest > 0 && left >= _left + 8; left -= 20)
        {
            int hidden = LabelsUnder(left, boxTop, left + boxWidth, boxBottom);
            if (hidden < fewest) (fewest, boxLeft, boxRight) = (hidden, left, left + boxWidth);
        }
        canvas.Rectangle(new Vector2(boxLeft, boxTop), new Vector2(boxRight, boxTop + row * _legend.Count + 10), new Rgba(255, 255, 255, 225));
        canvas.Polyline([new(boxLeft, boxTop), new(boxRight, boxTop), new(boxRight, boxTop + row * _legend.Count + 10), new(boxLeft, boxTop + row * _legend.Count + 10), new(boxLeft, boxTop)], 1f, new Rgba(0, 0, 0, 60));
        for (int i = 0; i < _legend.Count; i++)
        {
            var (text, colour, marker, dashed) = _legend[i];
            float cy = boxTop + 5 + row * i + row / 2f;
            var mid = new Vector2(boxLeft + 8 + swatch / 2f, cy);
            if (marker is { } shape) Marker(canvas, mid, shape, 9, colour);
            else canvas.Polyline([mid - new Vector2(swatch / 2f, 0), mid + new Vector2(swatch / 2f, 0)], 2.5f, colour, dashed ? 5f : 0f);
            canvas.Text(text, new Vector2(boxLeft + 16 + swatch, cy), TickSize, ink, TextAnchor.Left);
        }
    }

    int LabelsUnder(float left, float top, float right, float bottom)
    {
        int hidden = 0;
        foreach (var box in _labels)
        {
            var b = box();
            if (b.Left < right && b.Right > left && b.Top < bottom && b.Bottom > top) hidden++;
        }
        return hidden;
    }

    static (float Left, float Top, float Right, float Bottom) TextBox(string text, Vector2 at, int size, TextAnchor anchor)
    {
        var (w, h) = Canvas.MeasureText(text, size);
        float left = anchor switch
        {
            TextAnchor.TopLeft or TextAnchor.Left or TextAnchor.BottomLeft => at.X,
            TextAnchor.TopRight or TextAnchor.Right or TextAnchor.BottomRight => at.X - w,
            _ => at.X - w / 2f,
        };
        float top = anchor switch
        {
            TextAnchor.TopLeft or TextAnchor.Top or TextAnchor.TopRight => at.Y,
            TextAnchor.BottomLeft or TextAnchor.Bottom or TextAnchor.BottomRight => at.Y - h,
            _ => at.Y - h / 2f,
        };
        return (left, top, left + w, top + h);
    }

    static void Marker(Canvas c, Vector2 at, MarkerShape shape, float size, Rgba colour)
    {
        float h = size / 2f;
        switch (shape)
        {
            case MarkerShape.Circle: c.Circle(at, h, colour); break;
            case MarkerShape.Square: c.Rectangle(at - new Vector2(h), at + new Vector2(h), colour); break;
            case MarkerShape.TriangleUp: c.FillPolygon([at + new Vector2(0, -h * 1.15f), at + new Vector2(h, h * 0.85f), at + new Vector2(-h, h * 0.85f)], colour); break;
            case MarkerShape.Cross:
                c.Line(at - new Vector2(h), at + new Vector2(h), MathF.Max(1.5f, size / 5f), colour);
                c.Line(at + new Vector2(-h, h), at + new Vector2(h, -h), MathF.Max(1.5f, size / 5f), colour);
                break;
        }
    }

    static (double, double) Padded(double min, double max, double share)
    {
        if (!double.IsFinite(min) || !double.IsFinite(max)) return (0, 1);
        if (max - min < 1e-9) return (min - 1, max + 1);
        double pad = (max - min) * share;
        return (min - pad, max + pad);
    }

    /// <summary>
    /// Ticks at 1, 2 or 5 times a power of ten, about <paramref name="wanted"/> of them over the range; whole-number
    /// ticks only when the axis counts things, so a chart of 3 races never shows 0.5 of one.
    /// </summary>
    public static (double Value, string Label)[] NiceTicks(double min, double max, int wanted, bool whole)
    {
        wanted = Math.Max(2, wanted);
        double range = max - min;
        if (!(range > 0) || !double.IsFinite(range)) return [];
        double rough = range / wanted;
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        double step = power * (rough / power < 1.5 ? 1 : rough / power < 3.5 ? 2 : rough / power < 7.5 ? 5 : 10);
        if (whole) step = Math.Max(1, Math.Round(step));
        var ticks = new List<(double, string)>();
        int decimals = Math.Max(0, -(int)Math.Floor(Math.Log10(step) + 1e-9));
        for (double v = Math.Ceiling(min / step) * step; v <= max + step * 1e-9; v += step)
        {
            double tidy = Math.Round(v, decimals);
            if (tidy == 0) tidy = 0; // no "-0"
            ticks.Add((tidy, tidy.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)));
            if (ticks.Count > 200) break;
        }
        return [.. ticks];
    }
}
