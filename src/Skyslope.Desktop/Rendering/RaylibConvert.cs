using System.Numerics;

namespace Skyslope.Desktop.Rendering;

/// <summary>The one place where our maths types become raylib's.</summary>
public static class RaylibConvert
{
    /// <summary>
    /// raylib reads a matrix as the transpose of System.Numerics' memory layout (column vectors against
    /// our row vectors), so every matrix handed to raylib goes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Matrix4x4 FromRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A 0..1 float colour to 8-bit channels, clamped.</summary>
    public static Raylib_cs.Color ToRaylib(Platform.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Platform.Color FromRaylib(Raylib_cs.Color c) => Platform.Color.FromBytes(c.R, c.G, c.B, c.A);

    public static Vector3 Rgb(Platform.Color c) => new(c.r, c.g, c.b);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
