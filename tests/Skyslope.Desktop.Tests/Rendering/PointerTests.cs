using Skyslope.Desktop.Showcase;

namespace Skyslope.Desktop.Tests;

/// <summary>The mouse drives the interface: a press and release on the button clicks it, on the toggle flips it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerTests(ITestOutputHelper output)
{
    [Fact]
    public void MouseClicks_PressTheButtonAndFlipTheToggle_AndF12SavesAScreenshot()
    {
        SkyslopeProcess.RequirePointer();
        var folder = Path.Combine(Path.GetTempPath(), "skyslope-pointer-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Path.Combine(folder, "after.png");
            // Held for a third of a second each, as a hand clicks (and long enough for a slow first frame): the button at the bottom centre, the toggle in the top right corner.
            const string clicks = "sleep 2; xdotool mousemove --window $W 640 600 mousedown 1 sleep 0.3 mouseup 1 sleep 0.3 mousemove --window $W 1173 107 mousedown 1 sleep 0.3 mouseup 1 sleep 0.3 key --window $W F12";
            var r = SkyslopeProcess.RunWithPointer(["--showcase", "--frames", "420", "--screenshot-at", $"410:{shot}", "--data-dir", Path.Combine(folder, "data")], clicks);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            var png = Png.Load(shot);
            // "TAPPED 1" spreads its light letters much wider across the button than "TAP!" did.
            int left = 0;
            for (int y = 570; y < 620; y++)
                for (int x = 520; x < 600; x++)
                    if (png[x, y].r > 230 && png[x, y].g > 230 && png[x, y].b > 230) left++;
            output.WriteLine($"light pixels at the left of the button: {left}");
            Assert.True(left > 100, "the button's label did not change: the click did not reach it");
            // Switched off, the toggle turns grey.
            var (tr, tg, tb) = png[1140, 107];
            Assert.True(Math.Abs(tr - tg) < 12 && Math.Abs(tg - tb) < 12, $"the toggle is still coloured ({tr}, {tg}, {tb}): the click did not flip it");
            // The game's own screenshots go under the data folder, through the screenshot service.
            var saved = Png.Load(Path.Combine(folder, "data", ShowcaseScene.ScreenshotPath));
            Assert.Equal(1280, saved.Width);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
