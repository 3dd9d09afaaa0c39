using Raylib_cs;

namespace Skyslope.Desktop.Designer.Drawing;

/// <summary>
/// The game's font rasterised at one pixel size, on the CPU (raylib's TrueType reader needs no window), so the
/// designer's pictures carry real text without a drawing library of their own.
/// </summary>
sealed class GlyphSet
{
    public readonly record struct Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    readonly Dictionary<int, Glyph> _glyphs = [];
    public int Size { get; }

    static readonly Dictionary<int, GlyphSet> Cache = [];
    static readonly Lock CacheLock = new();
    static byte[]? _fontFile;

    GlyphSet(int size) => Size = size;

    /// <summary>The glyphs at a size, made once per process.</summary>
    public static GlyphSet At(int size)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(size, out var set)) return set;
            set = Load(size);
            Cache[size] = set;
            return set;
        }
    }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    static unsafe GlyphSet Load(int size)
    {
        _fontFile ??= File.ReadAllBytes(FontPath);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2212, 0x2026, 0x00B7, 0x2022]);
        var set = new GlyphSet(size);
        var points = codepoints.ToArray();
        fixed (byte* file = _fontFile)
        fixed (int* cps = points)
        {
            // The reader warns of every accented capital taller than the size asked; the pictures do not mind.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            GlyphInfo* glyphs = Raylib.LoadFontData(file, _fontFile.Length, size, cps, points.Length, FontType.Default);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs == null) throw new IOException($"{FontPath}: the font could not be read");
            try
            {
                for (int i = 0; i < points.Length; i++)
                {
                    var g = glyphs[i];
                    int w = g.Image.Width, h = g.Image.Height;
                    var coverage = new byte[Math.Max(0, w * h)];
                    // The font reader gives one grey byte a pixel: how much of it the glyph covers.
                    if (w > 0 && h > 0 && g.Image.Data != null) new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                    set._glyphs[g.Value] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, w, h, coverage);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, points.Length);
            }
        }
        return set;
    }

    public Glyph this[int codepoint] => _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs['?'];

    /// <summary>The width of a line of text in pixels.</summary>
    public int Measure(string text)
    {
        int w = 0;
        foreach (var rune in text.EnumerateRunes()) w += this[rune.Value].Advance;
        return w;
    }
}
