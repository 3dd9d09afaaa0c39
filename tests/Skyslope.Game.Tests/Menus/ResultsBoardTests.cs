namespace Skyslope.Game.Tests;

/// <summary>The results board after a simulated race, against what the riders did: who crossed the line when.</summary>
[Collection(ReplayCollection.Name)]
public sealed class ResultsBoardTests
{
    /// <summary>Watches the race from outside the game: game time at GO, and each rider's time when its finish sensor fired.</summary>
    sealed class Watch
    {
        readonly ShellScene _s;
        public double Go = -1, Started = -1, Ended = -1;
        public readonly double[] Finish;
        public readonly List<int> Arrivals = new();

        public Watch(ShellScene s)
        {
            _s = s;
            Finish = Enumerable.Repeat(double.NaN, s.Refs.Riders.Count).ToArray();
            LevelManager.Instance!.LevelStartedEvent += _ => Go = s.Engine.Clock.timeAsDouble;
            s.Game.GameStateChangedEvent += state =>
            {
                if (state == GameState.Started) Started = s.Engine.Clock.timeAsDouble;
                else Ended = s.Engine.Clock.timeAsDouble;
            };
        }

        public void Step()
        {
            _s.Host.Step();
            for (int i = 0; i < Finish.Length; i++)
            {
                if (!double.IsNaN(Finish[i]) || !_s.Refs.Riders[i].HasFinished) continue;
                Finish[i] = _s.Engine.Clock.timeAsDouble - Go;
                Arrivals.Add(i);
            }
        }
    }

    static string[] Names => ShellScene.Content.Riders.Select(r => r.Name).ToArray();

    static (string Place, string Name, string Time)[] Rows(ResultsBoard board, ShellScene s) =>
        board._rows.Where(r => r.Band.gameObject.activeSelf).Select(r => (r.Place.text, r.Name.text, r.Time.text)).ToArray();

    [Fact]
    public void Board_ListsRidersInTheOrderTheyCrossedTheLine_WithTheirTimes_FillingInAsTheyArrive()
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, seed: 2);
        var watch = new Watch(s);
        for (int f = 0; f < 60 * 120 && s.Game.CurrentGameState != GameState.Completed; f++) watch.Step();
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        watch.Step();

        // At the finish: the riders over the line so far, then the others still racing, without a place.
        var board = s.LevelUpBoard;
        Assert.True(s.UI.LevelUpPanel.activeSelf);
        var atFinish = Rows(board, s);
        Assert.Equal(5, atFinish.Length);
        int arrived = watch.Arrivals.Count;
        Assert.True(arrived < 5, "every rider was over the line at the player's finish; the race shows nothing filling in");
        for (int i = 0; i < 5; i++)
        {
            if (i < arrived)
            {
                int rider = watch.Arrivals[i];
                Assert.Equal(((i + 1).ToString(), Names[rider], RaceTimeText.Format(watch.Finish[rider])), atFinish[i]);
            }
            else Assert.Equal(("—", ResultsBoard.RacingText), (atFinish[i].Place, atFinish[i].Time));
        }

        // The player's time is its race from GO: the simulated race's length less the one-second count-in.
        double playerTime = watch.Finish[0];
        Assert.Equal(watch.Ended - watch.Started - 1.0, playerTime, 0.02);
        Assert.Equal("TIME  " + RaceTimeText.Format(playerTime), board._time.text);
        Assert.Equal("BEST  " + RaceTimeText.Format(playerTime), board._best.text);
        Assert.True(board._newBest.enabled);
        Assert.Equal(s.Clock.CargoCollected.ToString(), board._cargo.text["CARGO  ".Length..]);
        Assert.True(s.Clock.CargoCollected > 0, "the autopilot picked up nothing on the example level");

        // The bots ride on; as each arrives its place and time are filled in below those before it.
        for (int f = 0; f < 60 * 25 && watch.Arrivals.Count < 5; f++) watch.Step();
        watch.Step();
        Assert.True(watch.Arrivals.Count > arrived, "no bot arrived after the player");
        var later = Rows(board, s);
        for (int i = 0; i < watch.Arrivals.Count; i++)
        {
            int rider = watch.Arrivals[i];
            Assert.Equal(((i + 1).ToString(), Names[rider], RaceTimeText.Format(watch.Finish[rider])), later[i]);
        }
        for (int i = watch.Arrivals.Count; i < 5; i++) Assert.Equal(ResultsBoard.RacingText, later[i].Time);
        var times = watch.Arrivals.Select(r => watch.Finish[r]).ToArray();
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void Board_PutsAFallenPlayerLast_WithNoTime_AndTheRecordsCountTheRaceWithoutABest()
    {
        var s = ShellScene.Launch(PlayerControl.Idle, seed: 1);
        Assert.True(s.RunRace(), "the idle rider neither fell nor finished");
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);
        s.Host.Run(2);

        var board = s.GameOverBoard;
        var rows = Rows(board, s);
        Assert.Equal(5, rows.Length);
        Assert.Equal(("—", Names[0], ResultsBoard.FellText), rows[^1]);
        Assert.DoesNotContain(rows[..^1], r => r.Name == Names[0]);
        Assert.Equal("TIME  —", board._time.text);
        Assert.Equal("BEST  —", board._best.text);
        Assert.False(board._newBest.enabled);
        Assert.Equal(new LevelRecord(null, null, 1), s.Refs.Records!.RecordOf(0));
    }

    [Fact]
    public void BestTimes_AreKeptAcrossARelaunch_AndShownOnTheBoardAndInLevelSelect()
    {
        var first = ShellScene.Launch(PlayerControl.Autopilot, seed: 3);
        Assert.True(first.RunRace(), "the autopilot's race did not end");
        Assert.Equal(GameState.Completed, first.Game.CurrentGameState);
        first.Host.Step();
        double time = first.Clock.PlayerSeconds;
        int place = first.Clock.PlayerPlace;
        first.Engine.Shutdown();

        // The game started again on the same data folder, back on the first level through level select.
        var again = ShellScene.Launch(PlayerControl.Autopilot, first.DataFolder, seed: 3);
        Assert.Equal(1, again.SavedLevel);
        var record = again.Refs.Records!.RecordOf(0);
        Assert.Equal(Math.Round(time, 3), record.BestSeconds);
        Assert.Equal(place, record.BestPlace);
        Assert.Equal(1, record.Races);
        again.Host.Run(2);
        again.LevelSelect.Show();
        var row = again.LevelSelect._rows[0];
        Assert.Equal((RaceTimeText.Format(time), PlaceText.Of(place)), (row.BestTime.text, row.BestPlace.text));

        again.LevelSelect.Pick(0);
        Assert.True(again.RunRace(), "the second race did not end");
        again.Host.Step();
        var best = again.Refs.Records!.RecordOf(0);
        Assert.Equal(2, best.Races);
        Assert.Equal(Math.Min(Math.Round(time, 3), Math.Round(again.Clock.PlayerSeconds, 3)), best.BestSeconds);
        Assert.Equal("BEST  " + RaceTimeText.Format(best.BestSeconds!.Value), again.LevelUpBoard._best.text);
        Assert.Equal(1, again.SavedLevel);
    }

    // Frame times off the usual 1/60 s put finishes near half hundredths (the window's frame times vary the same way),
    // where rounding the clock's time for the board and rounding it again for the stored best used to part: level 3
    // at 1/66.7 s showed TIME 0:37.00 beside BEST 0:37.01.
    [Theory]
    [InlineData(2, 0.015f)]
    [InlineData(3, 0.015f)]
    [InlineData(1, 0.0125f)]
    [InlineData(2, 1f / 120f)]
    public void AFirstFinish_ShowsItsTimeAsTheBest_ToTheHundredth(int level, float frameTime)
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, playLevel: level - 1, seed: level);
        s.Host.FrameTime = frameTime;
        Assert.True(s.RunRace(), "the autopilot's race did not end");
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        s.Host.Step();
        var board = s.LevelUpBoard;
        Assert.Equal(board._time.text["TIME  ".Length..], board._best.text["BEST  ".Length..]);
        // One figure: what the clock says is what the records keep.
        Assert.Equal(s.Clock.PlayerSeconds, s.Refs.Records!.RecordOf(level - 1).BestSeconds);
    }
}
