using System.Text;
using Raylib_cs;
using Skyslope.Platform;
using Image = Skyslope.Platform.Image;
using PColor = Skyslope.Platform.Color;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Skyslope.Desktop.Interface;

/// <summary>
/// Draws every active canvas of an engine with raylib's 2D calls, in hierarchy order: shapes,
/// rounded cards, circles, icons built from shapes, sliders and text. Call <see cref="Draw"/> inside
/// the frame's drawing, after the 3D scene. World labels are the 3D renderer's.
/// </summary>
/// <remarks>
/// The interface is laid out again for the engine's screen size just before drawing, so changes made
/// during the frame show at once. Text is kept per label as UTF-8 lines measured once and rebuilt
/// only when the label's text changes; drawing allocates nothing in the steady state. The font is
/// the caller's: this renderer never unloads it.
/// </remarks>
public sealed class InterfaceRenderer : IDisposable
{
    // Text is measured once at this size; widths scale linearly with the size drawn.
    const float MeasureSize = 100f;

    /// <summary>Space between letters as a fraction of the font size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Space between lines as a fraction of the font size.</summary>
    public const float LineGap = 0.1f;

    const int PruneInterval = 600;

    sealed class Line
    {
        public byte[] Utf8 = new byte[32];
        public float Width; // at MeasureSize
    }

    sealed class TextCache
    {
        public int Version = -1;
        public readonly List<Line> Lines = new(2);
        public int LineCount;
        public int LastDrawn;
    }

    readonly Font _font;
    readonly Dictionary<Text, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> _stale = new();
    readonly List<Text> _labels = new();
    int _preparedCanvases = -1;
    int _frame;
    bool _disposed;

    public InterfaceRenderer(Font font)
    {
        // A font that failed to load draws with raylib's built-in one instead of nothing.
        _font = font.Texture.Id != 0 && font.BaseSize > 0 ? font : Rl.GetFontDefault();
        TextWrap.Measure = MeasureLine;
    }

    // A line's width as DrawText lays it out, in interface units at the label's font size.
    unsafe float MeasureLine(string line, float fontSize)
    {
        if (line.Length == 0) return 0f;
        int bytes = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        Span<byte> utf8 = bytes <= 1024 ? stackalloc byte[bytes] : new byte[bytes];
        int written = Encoding.UTF8.GetBytes(line, utf8);
        utf8[written] = 0;
        fixed (byte* p = utf8) return Rl.MeasureTextEx(_font, (sbyte*)p, MeasureSize, MeasureSize * LetterSpacing).X * fontSize / MeasureSize;
    }

    /// <summary>Labels whose text is kept measured, for tests and diagnostics.</summary>
    public int CachedLabelCount => _texts.Count;

    /// <summary>Draws the interface of <paramref name="engine"/> for its current screen size.</summary>
    public void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var ui = engine.TryGetService<InterfaceSystem>();
        if (ui == null) return;
        int width = engine.Screen.width, height = engine.Screen.height;
        ui.UpdateLayout(width, height);
        _frame++;
        if (ui.CanvasVersion != _preparedCanvases) PrepareLabels(ui);

        var list = ui.DrawList;
        var nav = ui.Navigator;
        for (int i = 0; i < list.Count; i++)
        {
            // The ring goes under its control, so the control and its caption stay crisp on top of it.
            if (list[i] is Selectable focused && nav.ShowsRingOn(focused)) DrawFocusRing(focused, height);
            switch (list[i])
            {
                case Slider s: DrawSlider(s, height); break;
                case Image img: DrawImage(img, img is Selectable sel ? sel.DrawColor : img.color, img.screenRect, height); break;
                case Text t: DrawText(t, height); break;
            }
        }

        if (_frame % PruneInterval == 0) Prune();
    }

    void DrawImage(Image img, PColor color, UIRect r, int height)
    {
        if (color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        var rc = ToRaylib(color);
        var rect = ToRaylib(r, height);
        float unit = MathF.Min(img.pixelScale.X, img.pixelScale.Y);
        switch (img.shape)
        {
            case ImageShape.Rect:
                Rl.DrawRectangleRec(rect, rc);
                break;
            case ImageShape.RoundedRect:
                DrawRounded(rect, img.cornerRadius * unit, rc);
                break;
            case ImageShape.Circle:
                Rl.DrawCircleV(new Vec2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), MathF.Min(rect.Width, rect.Height) * 0.5f, rc);
                break;
            case ImageShape.Icon:
                IconPainter.Draw(img.icon, rect, MathF.Max(1f, img.lineWidth * unit), rc);
                break;
        }
    }

    /// <summary>Width of the focus ring's white inner band, in reference units.</summary>
    public const float FocusHalo = 6f;

    /// <summary>Width of the focus ring's dark outer band, in reference units.</summary>
    public const float FocusEdge = 10f;

    // Dark outside, white inside: one of the two bands stands out against any button colour and any backdrop, white
    // card or bright sky.
    static readonly PColor FocusEdgeColor = PColor.FromHex("#151C2E");
    static readonly PColor FocusHaloColor = PColor.white;

    void DrawFocusRing(Selectable s, int height)
    {
        var r = s.screenRect;
        if (r.width <= 0f || r.height <= 0f) return;
        float unit = MathF.Min(s.pixelScale.X, s.pixelScale.Y);
        float halo = MathF.Max(2f, FocusHalo * unit), edge = MathF.Max(2f, FocusEdge * unit);
        DrawGrown(s, r, halo + edge, FocusEdgeColor, unit, height);
        DrawGrown(s, r, halo, FocusHaloColor, unit, height);
    }

    // The control's own outline, grown by `by` pixels on every side, filled.
    void DrawGrown(Selectable s, UIRect r, float by, PColor color, float unit, int height)
    {
        var grown = new UIRect(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);
        var rect = ToRaylib(grown, height);
        var rc = ToRaylib(color);
        switch (s.shape)
        {
            case ImageShape.Circle:
                float radius = MathF.Min(r.width, r.height) * 0.5f + by;
                Rl.DrawCircleV(new Vec2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), radius, rc);
                break;
            case ImageShape.RoundedRect:
                DrawRounded(rect, s.cornerRadius * unit + by, rc);
                break;
            default:
                Rl.DrawRectangleRec(rect, rc);
                break;
        }
    }

    void DrawSlider(Slider s, int height)
    {
        var r = s.screenRect;
        if (r.width <= 0f || r.height <= 0f) return;
        DrawImage(s, s.DrawColor, r, height);
        float f = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (f > 0f && s.fillColor.a > 0f)
        {
            var fill = new UIRect(r.x, r.y, r.width * f, r.height);
            var fc = s.interactable ? s.fillColor : s.fillColor * s.disabledTint;
            // The fill keeps the track's shape, so a rounded bar fills with a rounded end.
            DrawImage(s, fc, fill, height);
        }
        if (s.showHandle && s.handleColor.a > 0f)
        {
            var rect = ToRaylib(r, height);
            Rl.DrawCircleV(new Vec2(rect.X + rect.Width * f, rect.Y + rect.Height * 0.5f), rect.Height * 0.75f, ToRaylib(s.handleColor));
        }
    }

    static void DrawRounded(Rectangle rect, float radius, RColor color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        float roundness = shorter > 0f ? Math.Clamp(2f * radius / shorter, 0f, 1f) : 0f;
        if (roundness <= 0f) Rl.DrawRectangleRec(rect, color);
        else Rl.DrawRectangleRounded(rect, roundness, 12, color);
    }

    unsafe void DrawText(Text t, int height)
    {
        var c = t.color;
        if (c.a <= 0f || t.Chars.Length == 0) return;
        var cache = CacheOf(t);
        cache.LastDrawn = _frame;

        float size = t.fontSize * t.pixelScale.Y;
        if (size < 1f) return;
        float k = size / MeasureSize;
        var r = ToRaylib(t.screenRect, height);
        float total = cache.LineCount * size + (cache.LineCount - 1) * size * LineGap;
        int align = (int)t.alignment;
        int row = align / 3, col = align % 3;
        float top = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        var rc = ToRaylib(c);
        for (int i = 0; i < cache.LineCount; i++)
        {
            var line = cache.Lines[i];
            float w = line.Width * k;
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.X + r.Width - w,
            };
            var at = new Vec2(MathF.Round(x), MathF.Round(top + i * size * (1f + LineGap)));
            fixed (byte* p = line.Utf8) Rl.DrawTextEx(_font, (sbyte*)p, at, size, size * LetterSpacing, rc);
        }
    }

    unsafe TextCache CacheOf(Text t)
    {
        if (!_texts.TryGetValue(t, out var cache))
        {
            cache = new TextCache();
            _texts.Add(t, cache);
        }
        if (cache.Version == t.TextVersion) return cache;
        cache.Version = t.TextVersion;

        var s = t.Chars;
        int n = 0, start = 0;
        while (true)
        {
            int found = s[start..].IndexOf('\n');
            int end = found < 0 ? -1 : start + found;
            int len = (end < 0 ? s.Length : end) - start;
            if (n == cache.Lines.Count) cache.Lines.Add(new Line());
            var line = cache.Lines[n++];
            int bytes = Encoding.UTF8.GetMaxByteCount(len) + 1;
            if (line.Utf8.Length < bytes) line.Utf8 = new byte[bytes];
            int written = Encoding.UTF8.GetBytes(s.Slice(start, len), line.Utf8);
            line.Utf8[written] = 0;
            fixed (byte* p = line.Utf8) line.Width = written == 0 ? 0f : Rl.MeasureTextEx(_font, (sbyte*)p, MeasureSize, MeasureSize * LetterSpacing).X;
            if (end < 0) break;
            start = end + 1;
        }
        cache.LineCount = n;
        return cache;
    }

    // Every label of the canvases, shown or hidden, is measured when a canvas comes or goes (a scene is built), so
    // that a card shown mid-game (the results at the finish) draws at once without making its buffers then.
    void PrepareLabels(InterfaceSystem ui)
    {
        _preparedCanvases = ui.CanvasVersion;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            _labels.Clear();
            canvases[c].gameObject.GetComponentsInChildren(_labels, includeInactive: true);
            for (int i = 0; i < _labels.Count; i++)
                if (!_labels[i].IsDestroyed) CacheOf(_labels[i]).LastDrawn = _frame;
        }
        _labels.Clear();
    }

    void Prune()
    {
        // Labels not drawn for a while and destroyed give their buffers back; hidden ones keep them for when they show.
        _stale.Clear();
        foreach (var (text, cache) in _texts)
            if (_frame - cache.LastDrawn >= PruneInterval && text.IsDestroyed) _stale.Add(text);
        for (int i = 0; i < _stale.Count; i++) _texts.Remove(_stale[i]);
        _stale.Clear();
    }

    /// <summary>An engine rectangle (pixels, origin bottom left) as a raylib one (origin top left).</summary>
    public static Rectangle ToRaylib(UIRect r, int windowHeight) => new(r.x, windowHeight - r.y - r.height, r.width, r.height);

    /// <summary>An engine colour (floats 0..1) as raylib's 8-bit one.</summary>
    public static RColor ToRaylib(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);

    public void Dispose()
    {
        _disposed = true;
        _texts.Clear();
        // The font goes with the window; a measure of it would read freed glyphs.
        if (TextWrap.Measure == MeasureLine) TextWrap.Measure = null;
    }
}
