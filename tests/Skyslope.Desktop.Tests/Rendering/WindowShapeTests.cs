/*
 * Draws the showcase in a 540×960 window and counts the magenta marker's pixels in each half of
 * the screenshot, which shows a wrong size or a mirrored x axis.
 */
namespace Skyslope.Desktop.Tests;

/// <summary>Other window shapes: the picture fills a portrait window and keeps +x on the right.</summary>
public sealed class WindowShapeTests
{
    [Fact]
    public void PortraitWindow_DrawsAtItsSize_WithPlusXOnTheRight()
    {
        SkyslopeProcess.RequireDisplay();
        var folder = Path.Combine(Path.GetTempPath(), "skyslope-portrait-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Path.Combine(folder, "portrait.png");
            // The run lasts 31 frames so that it gets to frame 30, where the screenshot is asked
            // for.
            var r = SkyslopeProcess.Run(["--showcase", "--frames", "31", "--width", "540", "--height", "960", "--screenshot-at", $"30:{shot}", "--data-dir", Path.Combine(folder, "data"), "--fixed-step"], window: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            var png = Png.Load(shot);
            Assert.Equal(540, png.Width);
            Assert.Equal(960, png.Height);
            int left = 0, right = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (cr, cg, cb) = png[x, y];
                    // Strong red and blue with little green pick out the marker; the margins leave
                    // room for shading.
                    if (cr > 200 && cg < 70 && cb > 200)
                    {
                        // The halves split at x = 270, so column 269 counts as left and 270 as
                        // right.
                        if (x < png.Width / 2) left++;
                        else right++;
                    }
                }
            // One marker pixel on the left is enough to fail.
            Assert.True(right > 100 && left == 0, $"marker pixels: {left} left, {right} right");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
