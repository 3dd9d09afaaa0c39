/*
 * Drives a FlowScene through the life of a level: waiting, touch, ready, go, then failure or
 * completion and the load of the next copy. Most tests of a running race step 31 frames so that a
 * touch is accepted, call Touch, then step 70 or more to get past go, which comes about 60 frames
 * after ready. Failure, completion and button clicks are then called directly. What is checked
 * right after such a call must happen within it, while what is checked after Step may wait for the
 * frame.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class GameFlowTests
{
    /// <summary>
    /// Ignores height and rounds to whole units, so 0 means within half a unit. For example, a
    /// rider at (20, 0.5, 150) is 151.3 from the player's start, which gives 151.
    /// </summary>
    static int HorizontalDistance(Vec3 a, Vec3 b) => (int)MathF.Round(new Vec2(a.X - b.X, a.Z - b.Z).Length());

    [Fact]
    public void HeldTouch_StartsPlayOnFrame31_ThenReadyAndOneSecondLaterGo()
    {
        var s = new FlowScene();
        var started = new List<int>();
        s.Levels.LevelStartedEvent += started.Add;
        var states = new List<GameState>();
        s.Game.GameStateChangedEvent += states.Add;

        s.Pointer.Press(640, 360);
        s.Pointer.Held = true;
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 100));
        Assert.Equal(31, s.Frame);
        Assert.Equal(new[] { GameState.Started }, states);
        // The game manager is off while the race runs; a replay turns it on again so that it can
        // take the next touch.
        Assert.False(s.Game.enabled);
        Assert.False(s.Tutorial.activeSelf);
        Assert.True(s.Ready.enabled);
        Assert.False(s.Go.enabled);
        Assert.All(s.Riders, r => Assert.False(r.Movement.enabled));

        int readyFrame = s.Frame;
        Assert.True(s.Host.RunUntil(() => started.Count > 0, 100));
        Assert.InRange(s.Frame - readyFrame, 59, 61);
        Assert.Equal(new[] { 0 }, started);
        Assert.All(s.Riders, r => Assert.True(r.Movement.enabled));
        Assert.True(s.Go.enabled);
        Assert.False(s.Ready.enabled);

        // Both labels go one second after go.
        int goFrame = s.Frame;
        Assert.True(s.Host.RunUntil(() => !s.Go.enabled, 100));
        Assert.InRange(s.Frame - goFrame, 59, 61);
        Assert.False(s.Ready.enabled);
    }

    [Fact]
    public void WithoutATouch_NothingStarts()
    {
        var s = new FlowScene();
        // About three times the 31 frames after which a touch would have been taken.
        s.Step(100);
        Assert.Equal(GameState.Waiting, s.Game.CurrentGameState);
        Assert.True(s.Game.enabled);
        Assert.True(s.Tutorial.activeSelf);
    }

    [Fact]
    public void Failure_ShowsGameOver_ThenReplayKeepsFailedUntilTheNextTouch_AndReloadsTheSameLevel()
    {
        var s = new FlowScene();
        var failed = new List<int>();
        s.Levels.LevelFailedEvent += failed.Add;
        s.Step(31);
        s.Touch();
        s.Step(70);

        s.Levels.OnLevelFailed();
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);
        Assert.Equal(new[] { 0 }, failed);
        Assert.True(s.GameOver.activeSelf);

        var oldCopy = s.Container.GetChild(0).gameObject;
        s.UI.OnReplayBtnClick();
        Assert.False(s.GameOver.activeSelf);
        Assert.True(s.Tutorial.activeSelf);
        Assert.True(s.Game.enabled);
        // The old copy goes at the end of the frame; until then both stand, the old one first.
        Assert.Equal(2, s.Container.childCount);
        Assert.Same(oldCopy, s.Container.GetChild(0).gameObject);
        s.Step();
        Assert.Equal(1, s.Container.childCount);
        Assert.True(oldCopy.IsDestroyed);
        Assert.Equal("Level0", s.Container.GetChild(0).gameObject.name);
        Assert.Equal("1", s.LevelText.text);

        // With the step above this makes 31 frames, as many as the first start needed, so the
        // state stays Failed for want of a touch and not because too little time has passed.
        s.Step(30);
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);
        s.Touch();
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
    }

    [Fact]
    public void Completion_SavesTheNextIndex_ShowsLevelUp_AndNextLoadsTheFollowingLevel()
    {
        var s = new FlowScene();
        var ups = new List<int>();
        s.Levels.LevelUpEvent += ups.Add;
        s.Step(31);
        s.Touch();
        s.Step(70);

        s.Levels.OnLevelCompleted();
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        Assert.Equal(new[] { 1 }, ups);
        // The store runs ahead of the running game: it holds 1 at once while CurrentLevelIndex
        // stays 0, so a game closed on this screen would start at the next level.
        Assert.Equal(1, PrefsStore.GetInt(LevelManager.CurrentLevelKey));
        Assert.Equal(0, s.Levels.CurrentLevelIndex); // advanced only by the next-level button
        Assert.True(s.LevelUp.activeSelf);
        Assert.EndsWith("\nPLACE", s.Place2.text);

        int nextEvents = 0;
        s.Levels.LoadNextLevelEvent += () => nextEvents++;
        s.UI.OnNextLevelBtnClick();
        s.Step();
        Assert.False(s.LevelUp.activeSelf);
        Assert.True(s.Tutorial.activeSelf);
        Assert.Equal(1, nextEvents);
        Assert.Equal(1, s.Levels.CurrentLevelIndex);
        Assert.Equal("Level1", s.Container.GetChild(0).gameObject.name);
        Assert.Equal(1, s.Container.childCount);
        Assert.Equal("2", s.LevelText.text);
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
    }

    [Theory]
    [InlineData(-1, 0, "1")] // empty store: the first level
    [InlineData(2, 2, "3")]  // a finish saved before: its next level
    public void SceneStart_LoadsTheStoredLevel(int stored, int expectedEntry, string shown)
    {
        var s = new FlowScene(beforeBuild: _ =>
        {
            if (stored >= 0) PrefsStore.SetInt(LevelManager.CurrentLevelKey, stored);
        });
        s.Step();
        Assert.Equal(1, s.Container.childCount);
        Assert.Equal("Level" + expectedEntry, s.Container.GetChild(0).gameObject.name);
        Assert.Equal(shown, s.LevelText.text);
        Assert.Equal(expectedEntry + 1, s.Levels.GetCurrentLevelValue());
        Assert.Equal(-50f, s.Levels.LowestPoint);
        Assert.NotNull(s.Levels.LevelCurve);
        Assert.NotNull(s.Levels.LevelSplineController);
    }

    [Fact]
    public void Reload_PutsRidersAndCameraBackOnTheirStartPoses_InTheFrameOfTheLoad_WithTheOldCopyOutOfThePicture()
    {
        var s = new FlowScene();
        s.Step(31);
        s.Touch();
        s.Step(120);
        var start = new Vec3(FlowScene.Grid[0], 0f, 0f);
        // Moves the body far off; the next step carries this over to the root's transform and the
        // camera leaves its start. The two checks below confirm both, or the reset would have
        // nothing to prove.
        s.Riders[0].Body.position = new Vec3(20f, 0.5f, 150f);
        s.Step();
        var camera = Camera.main!.transform;
        var old = s.Container.GetChild(0).gameObject;
        Assert.NotEqual(0, HorizontalDistance(s.Riders[0].Root.transform.position, start));
        Assert.NotEqual(Vec3.Zero, camera.position);

        // Slowed game time changes nothing: the reset comes with the load itself.
        Time.timeScale = 0.25f;
        s.Levels.OnLevelFailed();
        s.UI.OnReplayBtnClick();
        // No Step lies between the click and these checks, so riders and camera must be reset
        // inside the click itself. The camera was built at the origin, so its start position is
        // zero.
        Assert.Equal(0, HorizontalDistance(s.Riders[0].Root.transform.position, start));
        Assert.Equal(Vec3.Zero, camera.position);
        Assert.False(old.activeInHierarchy);
        Assert.True(s.Levels.CurrentLevelTransform!.activeInHierarchy);

        // The first picture after the load: the rider drawn on the grid, the camera behind it, one level copy.
        s.Step();
        s.Riders[0].Body.GetInterpolatedPose(out var drawn, out _);
        // Checks the interpolated pose, because a reset that kept the earlier pose there would
        // draw the rider somewhere between z 150 and the grid. The distance is a rounded whole
        // number, so below 3 allows up to 2.5 units.
        Assert.True(HorizontalDistance(drawn, start) < 3f, "the rider is drawn at " + drawn);
        Assert.True(camera.position.Length() < 1f, "the camera is at " + camera.position);
        Assert.False(old.IsAlive());
        Assert.Equal(1, s.Container.childCount);
    }

    [Fact]
    public void TwoLoadsInOneFrame_EachPutTheRidersBack_AndLeaveOneLevelCopy()
    {
        var s = new FlowScene();
        s.Step(31);
        s.Touch();
        s.Step(120);
        var start = new Vec3(FlowScene.Grid[0], 0f, 0f);
        s.Levels.OnLevelFailed();
        s.UI.OnReplayBtnClick();
        // Moves the rider off its start between the two loads, so the first load's reset cannot
        // satisfy the check after the second.
        s.Riders[0].Body.position = new Vec3(20f, 0.5f, 150f);
        s.UI.OnNextLevelBtnClick();
        Assert.Equal(0, HorizontalDistance(s.Riders[0].Root.transform.position, start));
        s.Step();
        Assert.Equal(1, s.Container.childCount);
        // CurrentLevelTransform is compared with a GameObject: despite its name it gives the
        // level's root object.
        Assert.Same(s.Levels.CurrentLevelTransform, s.Container.GetChild(0).gameObject);
    }

    [Fact]
    public void AfterAReplay_RubberBandingAndProgressStayIdle_UntilTheNextTouchStartsTheRace()
    {
        var s = new FlowScene();
        s.Step(31);
        s.Touch();
        s.Step(70);
        s.Levels.OnLevelFailed();
        s.UI.OnReplayBtnClick();
        // Marks that either part would overwrite at once if it ran.
        var progresses = s.Progress.Progresses;
        // -1 lies outside the progress range of 0 to 1, and 7 outside the 25 to 200 expected of a
        // bot, so neither can pass for a computed value. The same list is read again after the
        // start, so the controller must write into it and not replace it.
        for (int i = 0; i < progresses.Count; i++) progresses[i] = -1f;
        for (int i = 1; i < s.Riders.Count; i++) s.Riders[i].Movement.AccelerationFactor = 7f;

        s.Step(40); // past the reset and five progress refreshes
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);
        Assert.All(progresses, p => Assert.Equal(-1f, p));
        for (int i = 1; i < s.Riders.Count; i++) Assert.Equal(7f, s.Riders[i].Movement.AccelerationFactor);

        s.Touch();
        // Eight frames are far short of the second that passes before go, so both parts must
        // already run while Ready is shown.
        s.Step(8);
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
        Assert.All(progresses, p => Assert.InRange(p, 0f, 1f));
        for (int i = 1; i < s.Riders.Count; i++) Assert.InRange(s.Riders[i].Movement.AccelerationFactor, 25f, 200f);
    }

    [Fact]
    public void ResetPlayers_ResetsEveryRider_AndTheFirstLoadSchedulesNoReset()
    {
        var s = new FlowScene();
        s.Step(); // riders record their start poses
        // A bot is moved and not the player, so a reset that handled the player alone would fail
        // here.
        s.Riders[2].Body.position = new Vec3(30f, 0.5f, 100f);
        s.Step(40); // long past 0.4 s: the first load reset nothing
        Assert.NotEqual(0, HorizontalDistance(s.Riders[2].Root.transform.position, new Vec3(FlowScene.Grid[2], 0f, 0f)));

        s.Game.ResetPlayers();
        s.Step();
        Assert.Equal(0, HorizontalDistance(s.Riders[2].Root.transform.position, new Vec3(FlowScene.Grid[2], 0f, 0f)));
    }

    [Fact]
    public void SameStateWrittenTwice_RaisesTheEventTwice()
    {
        var s = new FlowScene();
        int raised = 0;
        s.Game.GameStateChangedEvent += _ => raised++;
        s.Game.CurrentGameState = GameState.Failed;
        // The setter must raise the event without comparing states; a check for equal values there
        // would give 1 here.
        s.Game.CurrentGameState = GameState.Failed;
        Assert.Equal(2, raised);
    }

    [Fact]
    public void PlayerFallingBelowTheLowestPoint_FailsTheLevel()
    {
        var s = new FlowScene();
        s.Step(31);
        s.Touch();
        s.Step(70);
        // The test level's lowest point is -50, so -60 is below it at once and the failure must
        // come within ten frames.
        s.Riders[0].Body.position = new Vec3(0f, -60f, 10f);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Failed, 10));
        Assert.True(s.GameOver.activeSelf);
    }
}
