namespace Skyslope.Desktop.Tests;

/// <summary>The level select screen in a real window, opened with the mouse from the start screen's LEVELS button.</summary>
public sealed class LevelSelectWindowTests
{
    const int Width = 1280, Height = 720;

    // From the layout on the 1920×1080 reference canvas at 2/3: the LEVELS button at the right, above the tutorial
    // card, and the orange number badges at the left end of the level rows, one row every 58 pixels; sampled left of
    // the white number inside.
    const int LevelsX = 1150, LevelsY = 450;
    const int BadgeX = 187;
    static int BadgeY(int row) => 172 + (int)Math.Round(row * 58.1);

    static bool Accent(int r, int g, int b) => r > 235 && g > 90 && g < 155 && b < 90;

    static double AccentShare(Png png, int cx, int cy)
    {
        int hits = 0, all = 0;
        for (int y = cy - 5; y <= cy + 5; y++)
        for (int x = cx - 5; x <= cx + 5; x++, all++)
        {
            var (r, g, b) = png[x, y];
            if (Accent(r, g, b)) hits++;
        }
        return (double)hits / all;
    }

    [Fact]
    public void LevelsButton_OpensTheListOfTheLevelsReached()
    {
        SkyslopeProcess.RequirePointer();
        string folder = Directory.CreateTempSubdirectory("skyslope-select-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), log = Path.Combine(folder, "state.jsonl"), shot = Path.Combine(folder, "select.png");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\": 1, \"ints\": {\"CurrentLevel\": 2, \"SwipeTutorial\": 1}, \"strings\": {}}");
            File.WriteAllText(Path.Combine(data, "records.json"), "{\"version\": 1, \"levels\": {\"01-first-descent.json\": {\"bestSeconds\": 9.5, \"bestPlace\": 2, \"races\": 3}}}");

            // The click waits for the first state line (frame 30), once the game has settled.
            string press = SkyslopeProcess.StateLogPrelude(log) + $"w '\"frame\":30'; click {LevelsX} {LevelsY}";
            var r = SkyslopeProcess.RunWithPointer(
                ["play", "--frames", "300", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", data, "--state-log", log, "--screenshot-at", $"290:{shot}"],
                press, timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, r.StdErr);

            var png = Png.Load(shot);
            // The saved level is the third: three rows, each with its number badge, and nothing where a fourth would be.
            for (int row = 0; row < 3; row++)
                Assert.True(AccentShare(png, BadgeX, BadgeY(row)) > 0.6, $"no badge on row {row + 1} of the level list");
            Assert.True(AccentShare(png, BadgeX, BadgeY(3)) < 0.05, "a fourth level is offered before it was reached");
            // And the race never started under the screen.
            Assert.DoesNotContain(File.ReadLines(log), l => l.Contains("\"state\":\"Started\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
