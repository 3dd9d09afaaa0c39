/*
 * Plays the game in a window, sends it F12 and checks that exactly one PNG lands in the
 * ScreenShots folder under the data folder, with the window's size in both its name and its
 * pixels.
 */
namespace Skyslope.Desktop.Tests;

public sealed class GameScreenshotTests
{
    [Fact]
    public void F12_in_the_game_saves_a_screenshot_of_the_window_size_under_the_data_folder()
    {
        SkyslopeProcess.RequirePointer();
        string data = Directory.CreateTempSubdirectory("skyslope-f12-").FullName;
        try
        {
            string log = Path.Combine(data, "state.jsonl");
            // The key waits for the log's frame 30 line, which leaves the game 170 more frames to
            // save the picture.
            var r = SkyslopeProcess.RunWithPointer(["--frames", "200", "--width", "1024", "--height", "600", "--data-dir", data, "--state-log", log],
                SkyslopeProcess.StateLogPrelude(log) + "w '\"frame\":30'; xdotool key --window $W F12");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            var shots = Directory.GetFiles(Path.Combine(data, "ScreenShots"), "*.png");
            var shot = Assert.Single(shots);
            Assert.Equal("Skyslope_1024x600.png", Path.GetFileName(shot));
            var png = Png.Load(shot);
            Assert.Equal((1024, 600), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
