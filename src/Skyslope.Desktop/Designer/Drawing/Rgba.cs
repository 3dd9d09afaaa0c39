using System.Globalization;

namespace Skyslope.Desktop.Designer.Drawing;

/// <summary>A colour of the designer's pictures: 8-bit red, green, blue and opacity.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Gray = new(128, 128, 128);

    /// <summary>A colour written as <c>#RRGGBB</c>.</summary>
    public static Rgba FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan().TrimStart('#');
        if (digits.Length != 6 || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB");
        return new((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>The same colour at the given opacity, 0 (clear) to 1 (solid).</summary>
    public Rgba WithAlpha(double alpha) => this with { A = (byte)Math.Round(Math.Clamp(alpha, 0, 1) * 255) };

    /// <summary>The colour as SVG and CSS write it.</summary>
    public string Css => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"rgba({R},{G},{B},{A / 255.0:0.###})");
}
