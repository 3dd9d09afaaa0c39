using Skyslope.Desktop.Showcase;

namespace Skyslope.Desktop.Tests;

/// <summary>The mouse drives the interface: a press and release on the button clicks it, on the toggle flips it.</summary>
public sealed class PointerTests(ITestOutputHelper output)
{
    [Fact]
    public void MouseClicks_PressTheButtonAndFlipTheToggle_AndF12SavesAScreenshot()
    {
        SkyslopeProcess.RequirePointer();
        var folder = Path.Combine(Path.GetTempPath(), "skyslope-pointer-" + Guid.NewGuid().ToString("N"));
        try
        {
            string log = Path.Combine(folder, "state.jsonl");
            // Each click is held for two state lines (30 frames each) and the next step waits a line after it, so a
            // busy machine only makes the run slower: the button at the bottom centre, the toggle in the top right
            // corner, then F12, whose screenshot is the picture checked.
            string clicks = SkyslopeProcess.StateLogPrelude(log) + "w '\"frame\":30'; click 640 600; click 1173 107; xdotool key --window $W F12; line";
            var r = SkyslopeProcess.RunWithPointer(["--showcase", "--frames", "600", "--state-log", log, "--data-dir", Path.Combine(folder, "data")], clicks);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            // The game's own screenshots go under the data folder, through the screenshot service.
            var png = Png.Load(Path.Combine(folder, "data", ShowcaseScene.ScreenshotPath));
            Assert.Equal(1280, png.Width);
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
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
