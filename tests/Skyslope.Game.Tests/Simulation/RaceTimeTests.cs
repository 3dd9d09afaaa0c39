/*
 * Runs whole races through RaceSimulator and watches them from its AfterFrame hook, which notes
 * the clock at GO and at the end and reads the texts the player would see. Race returns these
 * notes with the simulator's result and the data folder. The tests then compare them, and the
 * finished race also reopens the records file from that folder.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// One race time, from GO to the finish line: the simulator's line, the results card, level select and the records
/// give the same figure for the same race.
/// </summary>
[Collection(ReplayCollection.Name)]
public sealed class RaceTimeTests
{
    sealed class Seen
    {
        /// <summary>
        /// -1 means not seen yet; the hook relies on it to note the end just once.
        /// </summary>
        public double Go = -1, Ended = -1;
        public string? Card, LevelSelectBest;
    }

    static (RaceResult Result, Seen Seen, string Data) Race(int level, int seed, PlayerControl player)
    {
        string data = Directory.CreateTempSubdirectory("skyslope-race-time-").FullName;
        var seen = new Seen();
        bool watching = false;
        var options = new RaceOptions
        {
            LevelIndex = level, Seed = seed, Player = player, DataFolder = data,
            AfterFrame = _ =>
            {
                var engine = Engine.Current;
                var refs = engine.GetService<GameSceneRefs>();
                // The level manager belongs to the running race, so the hook subscribes from
                // inside it, and once only.
                if (!watching)
                {
                    watching = true;
                    LevelManager.Instance!.LevelStartedEvent += _ => seen.Go = engine.Clock.timeAsDouble;
                }
                var state = GameManager.Instance!.CurrentGameState;
                // The two states form one pattern, so the check for an unset Ended guards both,
                // and later frames can't move the time.
                if (seen.Ended < 0 && state is GameState.Completed or GameState.Failed) seen.Ended = engine.Clock.timeAsDouble;
                var card = (state == GameState.Failed ? refs.Interface!.GameOverCard : refs.Interface!.LevelUpCard).GetComponent<ResultsBoard>()!;
                // Read again in later frames while the card is up, so the last text shown is the
                // one kept.
                if (seen.Ended >= 0 && card.gameObject.activeInHierarchy) seen.Card = card._time.text;
                if (seen.Ended >= 0 && seen.LevelSelectBest == null)
                {
                    // Level select is opened for a moment in the frame the end is first seen, so
                    // the record must be in place by then.
                    refs.LevelSelect!.Show();
                    seen.LevelSelectBest = refs.LevelSelect._rows[refs.Records!.CurrentEntry].BestTime.text;
                    refs.LevelSelect.Hide();
                }
            },
        };
        return (RaceSimulator.Run(ShellScene.Content, options), seen, data);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 4)]
    [InlineData(5, 2)]
    public void FinishedRace_HasOneTime_FromGoToTheLine_InTheLineTheCardLevelSelectAndTheRecords(int level, int seed)
    {
        var (result, seen, data) = Race(level, seed, PlayerControl.Autopilot);
        Assert.Equal(RaceOutcome.Completed, result.Outcome);
        // The line crossed in the physics step of the frame the race ended in, so within a frame of its end.
        Assert.InRange(result.RaceSeconds, seen.Ended - seen.Go - 1.0 / 60, seen.Ended - seen.Go + 0.005);

        string time = RaceTimeText.Format(result.RaceSeconds);
        Assert.Equal("TIME  " + time, seen.Card);
        Assert.Equal(time, seen.LevelSelectBest);
        // Opened afresh from the folder, so this tests what was written to disk and not the race's
        // own copy.
        var record = RaceRecords.Open(Path.Combine(data, RaceRecords.FileName), new MemoryLog()).Get(ShellScene.Content.Levels[level].FileName);
        Assert.NotNull(record.BestSeconds);
        Assert.Equal(result.RaceSeconds, RaceTimeText.Hundredths(record.BestSeconds!.Value));
    }

    [Fact]
    public void Fall_IsTimedFromGo_ToTheFall()
    {
        var (result, seen, _) = Race(0, 1, PlayerControl.Idle);
        Assert.Equal(RaceOutcome.Failed, result.Outcome);
        // A fall crosses no line, so its time runs to the frame in which the state changed,
        // rounded to hundredths.
        Assert.Equal(RaceTimeText.Hundredths(seen.Ended - seen.Go), result.RaceSeconds, 3);
        // The result still carries the seconds, but the card shows no time for a fall.
        Assert.Equal("TIME  " + ResultsBoard.NoTimeText, seen.Card);
    }
}
