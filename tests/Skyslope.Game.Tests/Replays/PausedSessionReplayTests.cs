using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// A window session that leaves a race through the pause menu (a pick in its level select, or RESTART) still keeps the
/// race that follows as a replay whose line is the board the player saw: the time, the place and the bots over the line.
/// </summary>
[Collection(ReplayCollection.Name)]
public sealed class PausedSessionReplayTests
{
    /// <summary>The window's pointer and keys: swapped for a fresh script for each thing the player does.</summary>
    sealed class Hand : IInputSource
    {
        public ScriptedInput Script = new();
        public void Poll(InputState state, Clock clock) => Script.Poll(state, clock);
    }

    sealed record Board(string Time, int BotsIn, string? PlayerPlace);

    sealed class Session : IDisposable
    {
        public readonly HeadlessHost Host = new(new MemoryLog());
        public readonly Hand Hand = new();
        public readonly List<(string Path, ReplayOutcome Line)> Saved = [];
        // What the race's results card showed after each frame, by the frame's number.
        public readonly Dictionary<int, Board> Boards = [];
        int _frame;

        public Engine Engine => Host.Engine;
        public GameSceneRefs Refs => Engine.GetService<GameSceneRefs>();

        public Session(GameContent content, string data)
        {
            var engine = Engine;
            engine.MakeCurrent();
            engine.Screen.width = 1280;
            engine.Screen.height = 720;
            engine.InputSource = Hand;
            var setup = new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true };
            engine.Scenes.Add(PlaySession.Recipe(content, setup, data, null, e =>
            {
                PlaySession.Seed(e, 5);
                var recorder = new SessionRecorder(e.InputSource!, e, new SessionStart(5, Prefs(data), setup, null),
                    i => new ReplayLevel(content.Levels[i].FileName, true, "sha256:test"), Path.Combine(data, "Replays"));
                recorder.Saved += (path, line) => Saved.Add((path, line));
                e.InputSource = recorder;
            }));
            engine.LoadSceneNow(0);
        }

        public void Step()
        {
            // The window's uneven frames.
            Host.Step(++_frame % 2 == 0 ? 1f / 50f : 1f / 75f);
            var state = GameManager.Instance!.CurrentGameState;
            var card = state == GameState.Failed ? Refs.Interface!.GameOverCard : Refs.Interface!.LevelUpCard;
            if (!card.activeInHierarchy) return;
            var board = card.GetComponent<ResultsBoard>()!;
            string player = ShellScene.Content.Riders[0].Name;
            var rows = board._rows.Where(r => r.Band.gameObject.activeSelf).ToArray();
            int bots = rows.Count(r => r.Name.text != player && r.Time.text != ResultsBoard.RacingText && r.Time.text != "");
            Boards[Engine.Clock.frameCount] = new Board(board._time.text, bots, rows.FirstOrDefault(r => r.Name.text == player)?.Place.text);
        }

        public void StepUntil(Func<bool> done, int maxFrames, string what)
        {
            for (int i = 0; i < maxFrames && !done(); i++) Step();
            Assert.True(done(), what);
        }

        /// <summary>The pointer pressed and let go on <paramref name="button"/>, as a click.</summary>
        public void Click(Button button)
        {
            StepUntil(button.IsInteractable, 120, button.name + " is offered");
            var c = button.screenRect.center;
            int frame = Engine.Clock.frameCount;
            Hand.Script = new ScriptedInput().Down(frame + 1, c.X, c.Y).Up(frame + 2, c.X, c.Y);
            for (int i = 0; i < 4; i++) Step();
            Hand.Script = new ScriptedInput();
        }

        public void Escape()
        {
            Hand.Script = new ScriptedInput().Key(Engine.Clock.frameCount + 1, KeyCode.Escape);
            for (int i = 0; i < 3; i++) Step();
            Hand.Script = new ScriptedInput();
        }

        public void Dispose() => Engine.Shutdown();
    }

    static byte[]? Prefs(string data)
    {
        string path = Path.Combine(data, PrefsFile.FileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    [Theory]
    [InlineData("level select")]
    [InlineData("restart")]
    public void RaceAfterLeavingOneThroughThePauseMenu_ReplaysToTheBoardItShowed(string way)
    {
        var content = ShellScene.Content;
        string data = Directory.CreateTempSubdirectory("skyslope-paused-session-").FullName;
        File.WriteAllText(Path.Combine(data, PrefsFile.FileName), "{\"" + SwipeTutorialManager.SwipeTutorialStr + "\": 1}");
        using var session = new Session(content, data);

        // Well into the first race, the player pauses and leaves it.
        session.StepUntil(() => session.Refs.RaceClock!.PlayerSeconds > 6, 60 * 30, "the first race is under way");
        session.Escape();
        var pause = session.Refs.Pause!;
        Assert.True(pause.Paused);
        if (way == "restart") session.Click(pause._menu.Restart);
        else
        {
            session.Click(pause._menu.LevelSelect);
            Assert.True(session.Refs.LevelSelect!.IsOpen);
            session.Click(session.Refs.LevelSelect._rows[0].Button);
        }
        Assert.Empty(session.Saved);

        // The race that follows runs to its end and its card; the autopilot then goes on to the next level.
        session.StepUntil(() => session.Saved.Count > 0, 60 * 120, "the race after the pause is kept");
        var (path, line) = Assert.Single(session.Saved);
        Assert.True(ReplayFile.TryLoad(path, out var replay, out string problem), problem);
        Assert.Equal(line, replay.Recorded);
        Assert.Equal("completed", line.Outcome);

        // The line is the board as the player last saw it, at the replay's last frame.
        var board = session.Boards[replay.Input.Frames];
        Assert.Equal("TIME  " + RaceTimeText.Format(line.RaceSeconds), board.Time);
        Assert.Equal(board.BotsIn, line.BotsFinished);
        Assert.Equal(line.Place.ToString(System.Globalization.CultureInfo.InvariantCulture), board.PlayerPlace);

        var host = SessionReplay.Start(content, replay, Directory.CreateTempSubdirectory("skyslope-paused-replay-").FullName);
        try
        {
            Assert.Equal(line, SessionReplay.Run(host, replay));
        }
        finally
        {
            host.Engine.Shutdown();
        }
    }
}
