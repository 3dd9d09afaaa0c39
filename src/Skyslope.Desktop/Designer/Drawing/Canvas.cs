using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Skyslope.Desktop.Designer.Drawing;

/// <summary>Where text is placed against its anchor point.</summary>
public enum TextAnchor
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A picture in memory, 8-bit RGBA, drawn with anti-aliased shapes (filled polygons, lines, circles) and text, and
/// written as a PNG. Small on purpose: it draws the designer's maps and charts and nothing else.
/// </summary>
public sealed class Canvas
{
    // Rows of a polygon are sampled this many times, so edges that are nearly flat still blend smoothly.
    const int SubRows = 4;

    readonly byte[] _rgba;
    readonly float[] _coverage;
    readonly List<float> _crossings = [];

    public int Width { get; }
    public int Height { get; }

    public Canvas(int width, int height, Rgba background)
    {
        if (width is < 1 or > 16384 || height is < 1 or > 16384) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}×{height} pixels");
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        _coverage = new float[width + 2];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = background.R;
            _rgba[i + 1] = background.G;
            _rgba[i + 2] = background.B;
            _rgba[i + 3] = background.A;
        }
    }

    /// <summary>The colour of a pixel.</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Fills a polygon (any shape; overlapping parts follow the even-odd rule), clipped to <paramref name="clip"/> when given.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour, (int X0, int Y0, int X1, int Y1)? clip = null)
    {
        if (points.Length < 3 || colour.A == 0) return;
        var (cx0, cy0, cx1, cy1) = clip ?? (0, 0, Width, Height);
        cx0 = Math.Max(0, cx0); cy0 = Math.Max(0, cy0); cx1 = Math.Min(Width, cx1); cy1 = Math.Min(Height, cy1);
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        int rowStart = Math.Max(cy0, (int)MathF.Floor(minY));
        int rowEnd = Math.Min(cy1 - 1, (int)MathF.Ceiling(maxY));
        for (int y = rowStart; y <= rowEnd; y++)
        {
            int spanMin = int.MaxValue, spanMax = int.MinValue;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) / SubRows;
                _crossings.Clear();
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[j];
                    var b = points[i];
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                        _crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                _crossings.Sort();
                for (int k = 0; k + 1 < _crossings.Count; k += 2)
                {
                    float x0 = Math.Clamp(_crossings[k], cx0, cx1);
                    float x1 = Math.Clamp(_crossings[k + 1], cx0, cx1);
                    if (x1 <= x0) continue;
                    AddSpan(x0, x1, 1f / SubRows);
                    spanMin = Math.Min(spanMin, (int)x0);
                    spanMax = Math.Max(spanMax, Math.Min(Width - 1, (int)x1));
                }
            }
            if (spanMin > spanMax) continue;
            for (int x = spanMin; x <= spanMax; x++)
            {
                float c = _coverage[x];
                if (c <= 0f) continue;
                _coverage[x] = 0f;
                Blend(x, y, colour, MathF.Min(1f, c));
            }
            _coverage[spanMax + 1] = 0f;
        }
    }

    // Coverage of one sub-row from x0 to x1: whole pixels in between, fractions at the ends.
    void AddSpan(float x0, float x1, float weight)
    {
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1)
        {
            _coverage[i0] += (x1 - x0) * weight;
            return;
        }
        _coverage[i0] += (i0 + 1 - x0) * weight;
        for (int i = i0 + 1; i < i1; i++) _coverage[i] += weight;
        if (i1 < Width) _coverage[i1] += (x1 - i1) * weight;
    }

    void Blend(int x, int y, Rgba colour, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = colour.A / 255f * coverage;
        _rgba[i] = (byte)(_rgba[i] + (colour.R - _rgba[i]) * a + 0.5f);
        _rgba[i + 1] = (byte)(_rgba[i + 1] + (colour.G - _rgba[i + 1]) * a + 0.5f);
        _rgba[i + 2] = (byte)(_rgba[i + 2] + (colour.B - _rgba[i + 2]) * a + 0.5f);
        _rgba[i + 3] = (byte)Math.Min(255, _rgba[i + 3] + (255 - _rgba[i + 3]) * a + 0.5f);
    }

    /// <summary>A straight line <paramref name="width"/> pixels wide.</summary>
    public void Line(Vector2 from, Vector2 to, float width, Rgba colour, (int X0, int Y0, int X1, int Y1)? clip = null)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f || !float.IsFinite(length)) return;
        var n = new Vector2(-d.Y, d.X) / length * (MathF.Max(width, 0.5f) * 0.5f);
        FillPolygon([from + n, to + n, to - n, from - n], colour, clip);
    }

    /// <summary>Lines through the points in turn; a dashed one draws <paramref name="dash"/> pixels on, then as many off.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Rgba colour, float dash = 0f, (int X0, int Y0, int X1, int Y1)? clip = null)
    {
        float travelled = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            if (dash <= 0f)
            {
                Line(a, b, width, colour, clip);
                continue;
            }
            float length = Vector2.Distance(a, b);
            float at = 0f;
            while (at < length)
            {
                float phase = travelled % (2f * dash);
                float run = MathF.Min(length - at, (phase < dash ? dash : 2f * dash) - phase);
                if (phase < dash) Line(Vector2.Lerp(a, b, at / length), Vector2.Lerp(a, b, (at + run) / length), width, colour, clip);
                at += run;
                travelled += run;
            }
        }
    }

    /// <summary>A filled circle.</summary>
    public void Circle(Vector2 centre, float radius, Rgba colour, (int X0, int Y0, int X1, int Y1)? clip = null)
    {
        Span<Vector2> ring = stackalloc Vector2[28];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        FillPolygon(ring, colour, clip);
    }

    /// <summary>An axis-aligned filled rectangle between two corners.</summary>
    public void Rectangle(Vector2 a, Vector2 b, Rgba colour, (int X0, int Y0, int X1, int Y1)? clip = null) =>
        FillPolygon([a, new Vector2(b.X, a.Y), b, new Vector2(a.X, b.Y)], colour, clip);

    /// <summary>The size of a line of text at a pixel size, as <see cref="Text"/> would draw it unrotated.</summary>
    public static (int Width, int Height) MeasureText(string text, int size) => (GlyphSet.At(size).Measure(text), size);

    /// <summary>A line of text in the game's font, placed by <paramref name="anchor"/>; <paramref name="upright"/> runs it bottom to top.</summary>
    public void Text(string text, Vector2 at, int size, Rgba colour, TextAnchor anchor = TextAnchor.TopLeft, bool upright = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        var glyphs = GlyphSet.At(size);
        int width = glyphs.Measure(text);
        int column = (int)anchor % 3, row = (int)anchor / 3;
        // The whole line sits on whole pixels, so no glyph pixel lands twice on one and leaves its neighbour bare.
        int along = (int)MathF.Round(-width * column * 0.5f);
        int across = (int)MathF.Round(-size * row * 0.5f);
        int ox = (int)MathF.Round(at.X), oy = (int)MathF.Round(at.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            var g = glyphs[rune.Value];
            for (int gy = 0; gy < g.Height; gy++)
                for (int gx = 0; gx < g.Width; gx++)
                {
                    byte c = g.Coverage[gy * g.Width + gx];
                    if (c == 0) continue;
                    int u = along + g.OffsetX + gx;
                    int v = across + g.OffsetY + gy;
                    int px = upright ? ox + v : ox + u;
                    int py = upright ? oy - u : oy + v;
                    if ((uint)px < (uint)Width && (uint)py < (uint)Height) Blend(px, py, colour, c / 255f);
                }
            along += g.Advance;
        }
    }

    /// <summary>Writes the picture as a PNG file, through a temporary file so a reader never sees half of one.</summary>
    public void SavePng(string path)
    {
        string temporary = path + ".tmp";
        using (var file = File.Create(temporary)) WritePng(file);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] ToPng()
    {
        using var memory = new MemoryStream();
        WritePng(memory);
        return memory.ToArray();
    }

    void WritePng(Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, header);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = Width * 4;
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no row filter
                    z.Write(_rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(output, "IEND"u8, []);
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static class Crc32
    {
        static readonly uint[] Table = MakeTable();

        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
