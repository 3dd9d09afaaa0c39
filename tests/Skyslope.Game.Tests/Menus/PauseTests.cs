/*
 * Pauses and resumes the loaded scene through scripted keys, pad, pointer and window focus, and
 * checks the clock, the race's input events and the menu's screens. Each test builds a Game with
 * its first input, runs a counted number of frames to the moment of interest, then goes on by
 * Click or by scripting more input ahead of the current frame. Run takes a number of frames, not a
 * frame to reach, so the counts in a test add up. The race is watched through static instances,
 * which is why these tests share a collection and do not run in parallel with each other.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Pausing the shipped scene: what stops, what the menu does, and what comes back.</summary>
[Collection(ReplayCollection.Name)]
public sealed class PauseTests
{
    static GameContent Content() => ShippedContent.Instance;

    sealed class Game
    {
        public readonly HeadlessHost Host;
        public readonly Engine Engine;
        public readonly ScriptedInput Input;
        public readonly GameSceneRefs Refs;
        public readonly MemoryLog Log = new();

        /// <summary>
        /// The input source and a new, empty data folder are set before the scene loads, and Refs
        /// is read after it. Refs belongs to that load: a test that reloads the scene must fetch it
        /// again.
        /// </summary>
        public Game(ScriptedInput input)
        {
            Input = input;
            Host = new HeadlessHost(Log);
            Engine = Host.Engine;
            Engine.MakeCurrent();
            Engine.InputSource = input;
            GameServices.UseDataFolder(Engine, Directory.CreateTempSubdirectory("skyslope-pause-").FullName);
            Engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup()));
            Engine.LoadSceneNow(0);
            Refs = Engine.GetService<GameSceneRefs>();
        }

        public PauseController Pause => Refs.Pause!;

        /// <summary>
        /// The frame last run; further input is scripted at Frame + 1 or later so that it still
        /// lies ahead.
        /// </summary>
        public int Frame => Engine.Clock.frameCount;

        /// <summary>Clicks a shown button with the pointer: a frame to lay it out, then down and up.</summary>
        public void Click(Button button)
        {
            Host.Run(1);
            Assert.True(button.IsInteractable(), button.name + " cannot be pressed");
            var c = button.screenRect.center;
            // Called at frame 41, this lays out at 42, presses at 43, releases at 44 and returns
            // there, so the caller can check the effect at once.
            Input.Down(Frame + 1, c.X, c.Y).Up(Frame + 2, c.X, c.Y);
            Host.Run(2);
        }
    }

    [Fact]
    public void Escape_FreezesGameTimePhysicsAndRaceInput_AndResumeGoesOnFromThere()
    {
        // Space starts the race; Escape at frame 150 pauses; Right is held through the pause.
        var input = new ScriptedInput().KeyHold(40, 45, KeyCode.Space).Key(150, KeyCode.Escape).KeyHold(160, 400, KeyCode.Right);
        var game = new Game(input);
        var events = 0;
        AbstractInputController.Instance!.MouseMoveEvent += _ => events++;
        // Starts as null so that the checks can tell an event that never came from one that said
        // false.
        bool? told = null;
        game.Pause.PausedChanged += p => told = p;
        game.Host.Run(151);
        Assert.True(game.Pause.Paused);
        Assert.True(told);
        Assert.Equal(0f, game.Engine.Clock.timeScale);
        double time = game.Engine.Clock.timeAsDouble;
        double steps = game.Engine.Clock.fixedTimeAsDouble;
        var pose = game.Refs.Player.Root.transform.position;
        // Moves made before the pause do not count. The 60 frames from 151 run to 211 and take in
        // the Right key held from 160, so zero events means the held key was kept from the race.
        events = 0;
        game.Host.Run(60);
        // Compared exactly, as a paused clock must not gain even a rounding error.
        Assert.Equal(time, game.Engine.Clock.timeAsDouble);
        Assert.Equal(steps, game.Engine.Clock.fixedTimeAsDouble);
        Assert.Equal(pose, game.Refs.Player.Root.transform.position);
        Assert.Equal(0, events);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);

        game.Click(game.Pause._menu.Resume);
        Assert.False(game.Pause.Paused);
        Assert.False(told);
        Assert.Equal(1f, game.Engine.Clock.timeScale);
        game.Host.Run(10);
        // Ten frames of 1/60 s make about 0.17 s, so 0.1 shows the clock running at full speed
        // with some room. Right is held until frame 400 and is still down here.
        Assert.True(game.Engine.Clock.timeAsDouble > time + 0.1);
        Assert.True(events > 0, "the held key steers again after the pause");
    }

    [Fact]
    public void TheTimeScaleBeforeThePause_ComesBack_AndAChangeAskedForWhilePausedWaitsForTheResume()
    {
        // P pauses at 40, resumes at 50 and pauses again at 60; Escape resumes at 80. The runs
        // below add up to 41, 51, 61, 62 and 82, each landing just after a change.
        var input = new ScriptedInput().Key(40, KeyCode.P).Key(50, KeyCode.P).Key(60, KeyCode.P).Key(80, KeyCode.Escape);
        var game = new Game(input);
        game.Host.Run(39);
        // Set before the pause, and not 1, so that a resume which merely put back normal speed
        // would fail.
        game.Engine.Clock.timeScale = 0.05f; // the swipe hint's slow motion
        game.Host.Run(2);
        Assert.True(game.Pause.Paused);
        game.Host.Run(10);
        Assert.False(game.Pause.Paused);
        Assert.Equal(0.05f, game.Engine.Clock.timeScale);
        game.Host.Run(10);
        Assert.True(game.Pause.Paused);
        // The fast-time key reacts only in a race; set the scale as it would.
        game.Engine.Clock.timeScale = 8f;
        // One frame is enough for the pause to put the scale back to zero, while the 8 is kept for
        // the resume.
        game.Host.Run(1);
        Assert.Equal(0f, game.Engine.Clock.timeScale);
        game.Host.Run(20);
        Assert.False(game.Pause.Paused);
        Assert.Equal(8f, game.Engine.Clock.timeScale);
    }

    /// <summary>
    /// The focus goes at 35 and returns at 37 on the waiting screen, then goes again at 100 in the
    /// race started at 40. The runs stop at 38 and 100, so the second pause must come on the very
    /// frame the focus is lost.
    /// </summary>
    [Fact]
    public void LosingFocus_PausesARaceInProgress_ButNotTheWaitingScreen()
    {
        var input = new ScriptedInput().Focus(35, false).Focus(37, true).KeyHold(40, 45, KeyCode.Space).Focus(100, false);
        var game = new Game(input);
        game.Host.Run(38);
        Assert.False(game.Pause.Paused);
        game.Host.Run(62);
        Assert.True(game.Pause.Paused);
        Assert.True(game.Pause._menu.MenuCard.activeInHierarchy);
    }

    [Fact]
    public void Quit_AsksOnce_CancelGoesBack_AndYesQuits()
    {
        var game = new Game(new ScriptedInput().Key(40, KeyCode.Escape));
        game.Host.Run(41);
        var menu = game.Pause._menu;
        game.Click(menu.Quit);
        Assert.True(menu.QuitCard.activeInHierarchy);
        Assert.False(menu.MenuCard.activeInHierarchy);
        // QUIT only swaps the menu card for the question; the request to quit waits for YES.
        Assert.False(game.Engine.QuitRequested);
        game.Click(menu.QuitNo);
        Assert.True(menu.MenuCard.activeInHierarchy);
        game.Click(menu.Quit);
        game.Click(menu.QuitYes);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void EscapeStepsBack_FromSettingsToTheMenuToTheRace()
    {
        var game = new Game(new ScriptedInput().Key(40, KeyCode.Escape));
        game.Host.Run(41);
        game.Click(game.Pause._menu.Settings);
        Assert.True(game.Pause._settingsScreen.IsOpen);
        // The same key leaves one screen per press, so each press is scripted separately and
        // checked before the next.
        game.Input.Key(game.Frame + 1, KeyCode.Escape);
        game.Host.Run(2);
        Assert.False(game.Pause._settingsScreen.IsOpen);
        Assert.True(game.Pause._menu.MenuCard.activeInHierarchy);
        game.Input.Key(game.Frame + 1, KeyCode.Escape);
        game.Host.Run(2);
        Assert.False(game.Pause.Paused);
    }

    [Fact]
    public void RestartLevel_ReloadsTheSceneUnpaused()
    {
        var game = new Game(new ScriptedInput().KeyHold(40, 45, KeyCode.Space).Key(100, KeyCode.Escape));
        game.Host.Run(101);
        var before = game.Pause;
        game.Click(before._menu.Restart);
        game.Host.Run(1);
        // Fetched from the engine again, because game.Refs still points at the scene before the
        // reload.
        var after = game.Engine.GetService<GameSceneRefs>().Pause!;
        Assert.NotSame(before, after);
        Assert.False(after.Paused);
        Assert.Equal(1f, game.Engine.Clock.timeScale);
        Assert.Equal(GameState.Waiting, GameManager.Instance!.CurrentGameState);
    }

    [Fact]
    public void LevelSelect_FromTheMenu_StaysPaused_EscapeComesBack_AndAPickResumesOnThatLevel()
    {
        var game = new Game(new ScriptedInput().KeyHold(40, 45, KeyCode.Space).Key(100, KeyCode.Escape));
        game.Host.Run(101);
        var levels = game.Refs.LevelSelect!;
        game.Click(game.Pause._menu.LevelSelect);
        Assert.True(levels.IsOpen);
        Assert.True(game.Pause.Paused);
        // The pause menu is hidden under level select though the game stays paused, so Escape has
        // a menu to come back to.
        Assert.False(game.Pause._menu.Root.activeSelf);
        game.Input.Key(game.Frame + 1, KeyCode.Escape);
        game.Host.Run(2);
        Assert.False(levels.IsOpen);
        Assert.True(game.Pause._menu.MenuCard.activeInHierarchy);
        game.Click(game.Pause._menu.LevelSelect);
        // A pick does two things at once: it ends the pause, with the scale back at 1, and sets
        // the level, here row 0 for level index 0.
        game.Click(levels._rows[0].Button);
        Assert.False(game.Pause.Paused);
        Assert.Equal(1f, game.Engine.Clock.timeScale);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
    }

    [Fact]
    public void APressHeldThroughThePause_SteersNothingAfterResume_UntilItIsMadeAfresh()
    {
        // The mouse starts the race, is held through a pause (pad Start pauses and resumes) and dragged meanwhile.
        var input = new ScriptedInput().Down(40, 640, 360).PadHold(100, 102, GamepadButtons.Start)
            .Move(110, 140, new Vec2(640, 360), new Vec2(1000, 360)).PadHold(150, 152, GamepadButtons.Start);
        var game = new Game(input);
        var events = new List<char>();
        var controller = AbstractInputController.Instance!;
        controller.MouseTapEvent += _ => events.Add('T');
        controller.MouseMoveEvent += _ => events.Add('M');
        controller.MouseReleaseEvent += _ => events.Add('R');
        game.Host.Run(100);
        Assert.True(game.Pause.Paused);
        Assert.Equal('R', events[^1]); // the press under way ended as the pause began
        events.Clear();
        // Runs to frame 160, over the drag at 110 to 140 and the resume at 150, with the mouse
        // button still down throughout.
        game.Host.Run(60);
        Assert.False(game.Pause.Paused);
        Assert.Empty(events);
        // Lets go at 161 and presses again at 162. The late release must stay silent too: had it
        // reached the race, the events would read RTM.
        input.Up(game.Frame + 1).Down(game.Frame + 2, 640, 360);
        game.Host.Run(3);
        Assert.Equal("TM", new string([.. events]));
    }
}
