/*
 * Drives the whole shell scene frame by frame, with an autopilot or scripted keys, to check how
 * level select affects play and progress. Each test launches at a saved level, lets some frames
 * run, then picks a level through LevelSelect. Two numbers must be kept apart: LevelManager's
 * CurrentLevelIndex is the level being played, SavedLevel is the progress. LevelManager.Instance
 * is static, and xUnit does not run the tests of one collection in parallel.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Level select: the levels reached, played without moving the saved progress unless one is completed.</summary>
[Collection(ReplayCollection.Name)]
public sealed class LevelSelectTests
{
    /// <summary>
    /// The number offered is the saved index plus 1, capped at the seven levels of the list: 2
    /// gives 3, and 40 gives 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(6, 7)]
    [InlineData(40, 7)] // past the list, where levels repeat at random: every level of the list
    public void Show_OffersTheSavedLevelAndThoseBeforeIt_WithTheirNames(int saved, int offered)
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, savedLevel: saved);
        s.Host.Run(2);
        s.LevelSelect.Show();

        var rows = s.LevelSelect._rows;
        Assert.Equal(ShellScene.Content.Levels.Length, rows.Length);
        // Every level has a row, and those not reached are inactive. This count, together with the
        // loop, shows that the active rows are exactly the first ones.
        Assert.Equal(offered, rows.Count(r => r.Button.gameObject.activeSelf));
        for (int i = 0; i < offered; i++)
        {
            Assert.True(rows[i].Button.gameObject.activeSelf);
            Assert.Equal(((i + 1).ToString(), ShellScene.Content.Levels[i].Name), (rows[i].Number.text, rows[i].Name.text));
            Assert.Equal((ResultsBoard.NoTimeText, ""), (rows[i].BestTime.text, rows[i].BestPlace.text));
        }
        Assert.True(s.LevelSelect.IsOpen);
    }

    [Fact]
    public void Pick_PlaysTheLevelAndLeavesTheSavedProgress_AlsoWhenThePickedLevelIsCompleted()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, savedLevel: 3);
        s.Host.Run(2);
        Assert.Equal(3, LevelManager.Instance!.CurrentLevelIndex);
        s.LevelSelect.Show();
        // -1 is no valid index, so a 0 afterwards proves that the event was raised.
        int picked = -1;
        s.LevelSelect.LevelPicked += i => picked = i;

        s.LevelSelect._rows[0].Button.Click();

        Assert.Equal(0, picked);
        Assert.False(s.LevelSelect.IsOpen);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Same(ShellScene.Content.LevelTemplates[0], LevelManager.Instance.CurrentLevelData!.levelEnvironment);
        Assert.Equal("1", s.UI.LevelText.text);
        Assert.Equal(3, s.SavedLevel);

        Assert.True(s.RunRace(), "the race on the picked level did not end");
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        Assert.Equal(3, s.SavedLevel);
    }

    [Fact]
    public void PickedLevel_StaysThroughTheRestartButton_UntilPlayReachesTheSavedLevelAgain()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, savedLevel: 1);
        s.Host.Run(2);
        s.LevelSelect.Pick(0);
        s.UI.Restart.Click();
        s.Host.Run(3);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);

        Assert.True(s.RunRace(), "the race on the picked level did not end");
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        s.UI.NextLevel.Click();
        // Level 1 is the saved level but has not been completed yet, so the progress checked at
        // the end is still 1.
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        s.Refs.Interface!.Restart.Click();
        s.Host.Run(3);
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Equal(1, s.SavedLevel);
    }

    /// <summary>
    /// Progress moves only with the second race: completing level 0 leaves it at 1, completing
    /// level 1 makes it 2.
    /// </summary>
    [Fact]
    public void CompletingTheSavedLevelAfterPlayingAnEarlierOne_MovesTheProgressOn()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, savedLevel: 1);
        s.Host.Run(2);
        s.LevelSelect.Pick(0);
        Assert.True(s.RunRace());
        s.UI.NextLevel.Click();
        Assert.True(s.RunRace(), "the race on the second level did not end");
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        Assert.Equal(2, s.SavedLevel);
    }

    [Fact]
    public void PickingInTheMiddleOfARace_EndsItWithoutAFall_BeforeTheNextStart()
    {
        // A rider racing a level that runs below the first level's water would count as fallen there if left racing:
        // the player is put that deep, as on such a level, in the frame the pick comes.
        var s = ShellScene.Launch(PlayerControl.Autopilot, savedLevel: 1);
        float water = ShellScene.Content.Levels[0].LowestPoint;
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 60 * 10), "the race on the second level did not start");
        s.Host.Run(120);
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
        var deep = s.Refs.Player.Root.transform.position;
        // No frame may run between this line and the pick, or the fall would be judged before the
        // pick could prevent it.
        s.Refs.Player.Body.position = new Vec3(deep.X, water - 20f, deep.Z);

        s.LevelSelect.Pick(0);
        // Read without a step in between, so Pick itself must have put the player back on the
        // grid.
        var start = s.Refs.Player.Root.transform.position;
        Assert.True(MathF.Abs(start.Z) < 1f && MathF.Abs(start.Y - RiderFactory.RestHeight(ShellScene.Content.Riders[0])) < 0.5f, "the player is not back on the grid: " + start);
        // Through the level's delayed reset, and short of the count-in a new start would run.
        for (int f = 0; f < 40; f++)
        {
            s.Host.Step();
            // Checked after each frame, since a failure that a later reset clears would not show
            // at the end.
            Assert.NotEqual(GameState.Failed, s.Game.CurrentGameState);
            Assert.False(s.UI.GameOverPanel.activeSelf);
            Assert.False(s.Clock.HasStarted);
        }
        // The race broken off on level 1 must not count as one raced there.
        Assert.Equal(0, s.Refs.Records!.RecordOf(1).Races);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
    }

    [Fact]
    public void OpenOnTheStartScreen_TakesTheKeysFromTheRace_UntilItCloses()
    {
        // The frames are chosen around the screen: it opens at 35 and closes at 170 (35 + 135), so
        // the first hold, 40 to 160, falls wholly while it is open. The second starts at 200,
        // inside the 100 frames allowed after closing.
        var keys = new ScriptedInput().KeyHold(40, 160, KeyCode.Space).KeyHold(200, 260, KeyCode.Space);
        var s = ShellScene.Launch(PlayerControl.Human, input: keys);
        s.Host.Run(35);
        s.LevelSelect.Show();
        s.Host.Run(135);
        Assert.NotEqual(GameState.Started, s.Game.CurrentGameState);

        s.LevelSelect._back.Click();
        Assert.False(s.LevelSelect.IsOpen);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 100), "the start key does nothing after the screen closed");
    }
}
