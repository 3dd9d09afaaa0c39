/*
 * Turns a screenshot file into a managed byte array that tests can sample pixel by pixel. Load has
 * raylib decode the file into native memory, converts it to four bytes per pixel, copies the bytes
 * out and frees the native image, so an instance owns nothing that needs disposing. The indexer
 * reads the array, and Luminance averages what the indexer returns.
 */
using Raylib_cs;

namespace Skyslope.Desktop.Tests;

/// <summary>A decoded screenshot: 8-bit RGBA pixels, row 0 at the top.</summary>
internal sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public static unsafe Png Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        // raylib decodes images on the CPU without a window.
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
            // The buffer size, the copy and the indexer count on four bytes per pixel, whatever
            // format the file decoded to, so this comes first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Png(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            // Rows lie end to end: at width 1280, pixel (2, 1) starts at (1280 + 2) * 4 = 5128.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Mean brightness (0..255) of a square patch centred on a pixel.</summary>
    public double Luminance(int cx, int cy, int half = 3)
    {
        double sum = 0;
        int n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                // A patch over the edge is averaged over the pixels that remain.
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var (r, g, b) = this[x, y];
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
