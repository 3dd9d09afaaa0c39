/*
 * Checks small pieces of the desktop program that need no display: matrix and colour conversion to
 * raylib, parsing of "frame:path" screenshot requests, the percentile calculation and the keyboard
 * mapping. The tests share no state and can run in any order.
 */
using System.Numerics;
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Hosting;
using Skyslope.Desktop.Rendering;

namespace Skyslope.Desktop.Tests;

public sealed class ConversionTests
{
    [Fact]
    public void RaylibMatrix_IsTheTranspose_AndRoundTrips()
    {
        // Unequal scales, a rotation and three different offsets make the matrix asymmetric. The
        // round trip alone would also pass if neither direction transposed, so the translation
        // elements are checked one by one.
        var m = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var r = RaylibConvert.ToRaylib(m);
        // raylib keeps the translation in the last column (m12, m13, m14), System.Numerics in the last row.
        Assert.Equal(m.M41, r.M14);
        Assert.Equal(m.M42, r.M24);
        Assert.Equal(m.M43, r.M34);
        Assert.Equal(m, RaylibConvert.FromRaylib(r));
    }

    /// <summary>
    /// 0.5 * 255 = 127.5 has to give 128, so the conversion must round, not truncate; -2 and 7 must
    /// clamp, not wrap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-2f, 0)]
    [InlineData(7f, 255)]
    public void Colour_ClampsToBytes(float value, byte expected)
    {
        var c = RaylibConvert.ToRaylib(new Platform.Color(value, value, value, value));
        Assert.Equal(expected, c.R);
        Assert.Equal(expected, c.A);
    }

    [Fact]
    public void FrameShot_KeepsTheCallersPath()
    {
        Assert.True(FrameShot.TryParse("60:out/shot.png", out var shot, out _));
        Assert.Equal(60, shot.Frame);
        Assert.Equal(Path.GetFullPath("out/shot.png"), shot.Path);
        // Only the first colon separates frame from path, so a colon inside the path survives.
        Assert.True(FrameShot.TryParse("1:/tmp/a:b.png", out var colon, out _));
        Assert.Equal("/tmp/a:b.png", colon.Path);
    }

    /// <summary>
    /// The rank is p * n rounded up, counted from 1: 0.95 * 10 = 9.5 takes the 10th value, 0.9 * 10
    /// = 9 the 9th. An empty array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0.95, 0)]
    [InlineData(new float[] { 5 }, 0.5, 5)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.95, 10)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentile_IsNearestRank(float[] sorted, double p, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));

    [Fact]
    public void EveryEngineKey_HasItsOwnRaylibKey()
    {
        var codes = Enum.GetValues<Platform.KeyCode>().Where(c => c != Platform.KeyCode.None).ToArray();
        // A key code added without a mapping fails here; the checks below catch a null key and two
        // codes sharing one raylib key.
        Assert.Equal(codes.Length, Devices.DesktopInput.MappedKeyCount);
        var keys = codes.Select(Devices.DesktopInput.ToRaylib).ToArray();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, keys);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Zero, Devices.DesktopInput.ToRaylib(Platform.KeyCode.Digit0));
        Assert.Equal(Raylib_cs.KeyboardKey.Kp7, Devices.DesktopInput.ToRaylib(Platform.KeyCode.Keypad7));
    }
}
