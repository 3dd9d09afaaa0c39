using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary><c>play --level N</c> plays level N as the screen numbers it, and the saved progress stays as it was.</summary>
public sealed class LevelOptionTests
{
    [Theory]
    [InlineData("3", 2)]
    [InlineData("1", 0)]
    [InlineData("0", 0)] // the first level's index before levels were numbered as on screen
    public void Level_PlaysTheLevelShownWithThatNumber_AndLeavesTheSavedProgress(string level, int index)
    {
        SkyslopeProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("skyslope-level-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), log = Path.Combine(folder, "state.jsonl");
            Directory.CreateDirectory(data);
            string prefs = Path.Combine(data, "prefs.json");
            File.WriteAllText(prefs, "{\"version\": 1, \"ints\": {\"CurrentLevel\": 1, \"IsVibrationOn\": 1}, \"strings\": {}}");

            var r = SkyslopeProcess.Run(["play", "--level", level, "--frames", "70", "--width", "640", "--height", "360", "--data-dir", data, "--state-log", log, "--fixed-step"], window: true);
            Assert.True(r.ExitCode == 0, r.StdErr);

            var first = JsonDocument.Parse(File.ReadLines(log).First()).RootElement;
            Assert.Equal(index, first.GetProperty("levelIndex").GetInt32());
            using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
            Assert.Equal(1, stored.RootElement.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("broken")]
    public void ALevelFileThatCannotBePlayed_IsNamedBeforeAnyWindowOpens(string kind)
    {
        string folder = Directory.CreateTempSubdirectory("skyslope-level-file-").FullName;
        string path = Path.Combine(folder, "mine.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "broken") File.WriteAllText(path, "{ \"format\": 1 }");
        // No display at all: the file is refused before the window, the data folder or the sound are reached.
        var r = SkyslopeProcess.Run(["play", "--level-file", path, "--frames", "5"], window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("skyslope: the level file cannot be played:", r.StdErr.Trim(), StringComparison.Ordinal);
        Assert.Contains(path, r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("data folder", r.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Level_PastTheLastLevel_IsOneMessageCountingAsTheScreenDoes_BeforeAnyWindowOpens()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "levels.json")));
        int count = list.RootElement.GetProperty("levels").GetArrayLength();
        // No display at all: the option is refused before the window, the data folder or the sound are reached.
        var r = SkyslopeProcess.Run(["play", "--level", "99", "--frames", "5", "--data-dir", Directory.CreateTempSubdirectory("skyslope-level-").FullName], window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"skyslope: --level 99: there are {count} levels, numbered 1 to {count}", r.StdErr.Trim());
    }
}
