using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The saved level index as a hand-edited prefs.json may give it.</summary>
public sealed class SavedLevelIndexTests
{
    // A stored number no progress can be starts the first level and is named in the log; one past the level list
    // is progress (random repeats) and is kept.
    [Theory]
    [InlineData(-3, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(7, 7, false)]
    [InlineData(LevelManager.MaxSavedLevelIndex, LevelManager.MaxSavedLevelIndex, false)]
    public void TheGame_StartsAtTheSavedLevel_OrTheFirstForANumberNoProgressCanBe(int stored, int expected, bool named)
    {
        var content = GameContent.Load(Path.GetDirectoryName(ShippedLevels.Folder)!, out var problems);
        Assert.True(content != null && problems.IsEmpty, string.Join("\n", problems));
        using var data = new LevelFixtures.TempFolder();
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, data.Path);
        GameServices.StartAtLevel(stored);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup()));
        engine.LoadSceneNow(0);
        host.Run(3);

        var levels = LevelManager.Instance!;
        Assert.Equal(expected, levels.CurrentLevelIndex);
        Assert.Equal(expected + 1, levels.GetCurrentLevelValue());
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("\"CurrentLevel\"")).ToList();
        if (!named)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains(Path.Combine(data.Path, "prefs.json"), warning.Message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Message);
    }
}
