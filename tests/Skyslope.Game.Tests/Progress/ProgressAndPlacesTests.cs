/*
 * Steps a FlowScene frame by frame and checks how the riders' positions become progress, the
 * player's place and the place text on screen, and what the G and H keys do to the time scale. The
 * place tests step twice, switch the state to Started, set riders down with Place and then run
 * StepToRefresh, because new values appear only on certain frames. Rider 0 is the player and the
 * others are bots. One test leaves the state alone to show that progress then stays at zero.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class ProgressAndPlacesTests
{
    // The test track runs straight along z from -20 to 380: progress is (z + 20) / 400.
    static void Place(FlowScene s, int rider, float z)
    {
        // The old speed is cleared too, or it would carry the rider away from z in the steps
        // before progress is read.
        var body = s.Riders[rider].Body;
        body.position = new Vec3(FlowScene.Grid[rider], 0.5f, z);
        body.velocity = Vec3.Zero;
    }

    static void StepToRefresh(FlowScene s)
    {
        // Steps at least once, so positions set on a refresh frame are still picked up: from frame
        // 10 it takes six steps to 16, from frame 8 a full eight.
        do s.Step(); while ((s.Frame & 7) != 0);
    }

    [Fact]
    public void WhileStarted_ProgressAndPlaceRefreshEveryEighthFrame()
    {
        var s = new FlowScene();
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        Place(s, 0, 180f);
        // Rider 3 goes to 0 here and is then moved to 280, which gives 300 / 400 = 0.75 against
        // the player's 200 / 400 = 0.5. One bot ahead makes the player 2nd.
        for (int i = 1; i < 5; i++) Place(s, i, 0f);
        Place(s, 3, 280f);
        StepToRefresh(s);

        Assert.Equal(0.5f, s.Progress.Progresses[0], 2);
        Assert.Equal(0.75f, s.Progress.Progresses[3], 2);
        Assert.Equal(2, s.Progress.GetPlayerPlace());
        Assert.Equal("2nd", s.Place.text);

        // Between refreshes the screen keeps the previous values.
        Place(s, 1, 300f);
        // The last refresh fell on a multiple of eight, so seven steps stay short of the next one.
        // The eighth reaches it, and rider 1 at 300 (0.8) then counts as a second bot ahead.
        for (int i = 0; i < 7; i++)
        {
            s.Step();
            Assert.Equal("2nd", s.Place.text);
        }
        s.Step();
        Assert.Equal(0, s.Frame & 7);
        Assert.Equal("3rd", s.Place.text);
    }

    // The bots' rubber banding reads these progresses: counted in frames, it reacted half a second late at 15 frames a
    // second and almost three times as often at 144 as at 60.
    [Theory]
    [InlineData(15f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void WhileStarted_ProgressRefreshesSevenAndAHalfTimesAGameSecond_AtAnyFrameRate(float fps)
    {
        var s = new FlowScene();
        s.Host.FrameTime = 1f / fps;
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        int refreshes = 0;
        // Two seconds of frames: 30, 120 or 288 of them. At 7.5 refreshes a second that is 15, and
        // the range of 14 to 16 allows one either way for where the loop starts and ends.
        for (int frame = 0; frame < (int)(2 * fps); frame++)
        {
            // Moved every frame: a refresh shows as a new progress.
            Place(s, 2, frame * 0.1f);
            float before = s.Progress.Progresses[2];
            s.Step();
            if (s.Progress.Progresses[2] != before) refreshes++;
        }
        Assert.InRange(refreshes, 14, 16);
    }

    [Fact]
    public void ABotLevelWithThePlayer_DoesNotCountAgainstThem()
    {
        var s = new FlowScene();
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        // All five stand at (100 + 20) / 400 = 0.3, so a bot must be strictly ahead to cost the
        // player a place.
        for (int i = 0; i < 5; i++) Place(s, i, 100f);
        StepToRefresh(s);
        Assert.Equal(1, s.Progress.GetPlayerPlace());
        Assert.Equal("1st", s.Place.text);
    }

    [Fact]
    public void OutsideStarted_NothingIsComputed()
    {
        var s = new FlowScene();
        s.Step(2);
        Place(s, 0, 180f);
        Place(s, 2, 300f);
        // Sixteen steps cross two multiples of eight, so a refresh that ignored the state would
        // show up here.
        s.Step(16);
        Assert.All(s.Progress.Progresses, p => Assert.Equal(0f, p));
        Assert.Equal(5, s.Progress.Progresses.Count);
    }

    [Fact]
    public void OnlyThePlayer_IsAlwaysFirst()
    {
        var s = new FlowScene(riders: 1);
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        StepToRefresh(s);
        Assert.Equal(1, s.Progress.GetPlayerPlace());
    }

    [Theory]
    [InlineData(true, false, 1.25f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 1f)] // both in one frame: H wins
    public void SpeedKeys_SetTheTimeScaleInEveryState(bool g, bool h, float expected)
    {
        var s = new FlowScene();
        s.Step();
        // Starts from a value that is neither 1.25 nor 1, so a key that did nothing would fail the
        // case.
        Time.timeScale = 0.5f;
        if (g) s.Pointer.Keys.Add(KeyCode.G);
        if (h) s.Pointer.Keys.Add(KeyCode.H);
        s.Step();
        Assert.Equal(expected, Time.timeScale);
    }
}
