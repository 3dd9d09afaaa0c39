/*
 * Runs the scene on a headless host with input scripted by frame number, and checks which control
 * has the focus, which screen is up and when the click sounds. A test either scripts its input
 * before launch and runs to frames between the presses, or adds presses just ahead of the clock as
 * it goes. The pause menu and race tests build the nested Game, while the results card test
 * launches through ShellScene to play a whole race first. The game is reached through static
 * instances such as GameManager.Instance, so the tests share one xUnit collection and do not run
 * in parallel with each other.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The menus driven from the keyboard and a pad: the focus, activation with its click, and stepping back.</summary>
[Collection(ReplayCollection.Name)]
public sealed class MenuNavigationTests
{
    sealed class Game
    {
        public readonly HeadlessHost Host;
        public readonly Engine Engine;
        public readonly ScriptedInput Input;
        public readonly GameSceneRefs Refs;
        /// <summary>
        /// Holds the frame of each start of the click clip, so a test can count activations without
        /// listening to the sound.
        /// </summary>
        public readonly List<int> ClickFrames = new();
        public readonly RecordingSink Sink = new();

        /// <summary>
        /// The order matters: input, data folder and audio are in place before the scene loads, and
        /// Refs can be read only after it. The temporary folder is new for each game, so settings
        /// stored by one test do not reach the next.
        /// </summary>
        public Game(ScriptedInput input)
        {
            Input = input;
            Host = new HeadlessHost(new MemoryLog());
            Engine = Host.Engine;
            Engine.MakeCurrent();
            Engine.InputSource = input;
            GameServices.UseDataFolder(Engine, Directory.CreateTempSubdirectory("skyslope-menus-").FullName);
            var output = Engine.GetService<AudioOutput>();
            output.AddSink(Sink);
            var audio = new GameAudio(output);
            Engine.SetService(audio);
            audio.Mixer.Started += s =>
            {
                // Compares the clip itself, so other sounds of the race or the menus are not
                // counted.
                if (s.Clip == audio.Sounds.Click) ClickFrames.Add(Engine.Clock.frameCount);
            };
            Engine.Scenes.Add(GameScene.Recipe(ShellScene.Content, new GameSetup()));
            Engine.LoadSceneNow(0);
            Refs = Engine.GetService<GameSceneRefs>();
        }

        public PauseController Pause => Refs.Pause!;
        public PauseMenu Menu => Pause._menu;
        public Selectable? Focused => Engine.GetService<InterfaceSystem>().Focused;

        /// <summary>
        /// Takes an absolute frame and runs the difference: at frame 155, RunTo(165) runs ten
        /// frames. Targets must therefore rise through a test.
        /// </summary>
        public void RunTo(int frame) => Host.Run(frame - Engine.Clock.frameCount);
    }

    /// <summary>The keys or pad buttons of each menu act, scripted at the frames the test looks between.</summary>
    public sealed record Device(string Name, Func<ScriptedInput, int, ScriptedInput> Start, Func<ScriptedInput, int, ScriptedInput> Pause,
        Func<ScriptedInput, int, ScriptedInput> Down, Func<ScriptedInput, int, ScriptedInput> Up, Func<ScriptedInput, int, ScriptedInput> Activate,
        Func<ScriptedInput, int, ScriptedInput> Back)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each function adds one act at frame f. Keys use Escape both to pause and to step back, where
    /// the pad has Start and B. On the stick a positive second value is down, and it is centred
    /// again two frames later so that the next step is a push of its own.
    /// </summary>
    public static TheoryData<Device> Devices => new()
    {
        new Device("keys", (i, f) => i.KeyHold(f, f + 5, KeyCode.Space), (i, f) => i.Key(f, KeyCode.Escape), (i, f) => i.Key(f, KeyCode.Down),
            (i, f) => i.Key(f, KeyCode.Up), (i, f) => i.Key(f, KeyCode.Enter), (i, f) => i.Key(f, KeyCode.Escape)),
        new Device("pad d-pad", (i, f) => i.PadHold(f, f + 5, GamepadButtons.A), (i, f) => i.PadHold(f, f + 1, GamepadButtons.Start),
            (i, f) => i.PadHold(f, f + 1, GamepadButtons.DPadDown), (i, f) => i.PadHold(f, f + 1, GamepadButtons.DPadUp),
            (i, f) => i.PadHold(f, f + 1, GamepadButtons.A), (i, f) => i.PadHold(f, f + 1, GamepadButtons.B)),
        new Device("pad stick", (i, f) => i.PadHold(f, f + 5, GamepadButtons.A), (i, f) => i.PadHold(f, f + 1, GamepadButtons.Start),
            (i, f) => i.PadStick(f, 0f, 0.9f).PadStick(f + 2, 0f, 0f), (i, f) => i.PadStick(f, 0f, -0.9f).PadStick(f + 2, 0f, 0f),
            (i, f) => i.PadHold(f, f + 1, GamepadButtons.A), (i, f) => i.PadHold(f, f + 1, GamepadButtons.B)),
    };

    /// <summary>
    /// The whole script is laid down before the game starts, and each check falls a few frames
    /// after the act it looks at: Down at 160 is checked at 165, Down at 170 at 185, Activate at
    /// 190 at 195.
    /// </summary>
    [Theory]
    [MemberData(nameof(Devices))]
    public void PauseMenu_IsWalkedAndUsedFromTheDevice_WithAClickForEveryActivation(Device device)
    {
        var input = new ScriptedInput().PadConnected(1, true);
        // The returned script is dropped here and below, so this relies on each call adding to
        // input itself.
        device.Start(input, 40);
        device.Pause(input, 150);
        foreach (int f in new[] { 160, 170 }) device.Down(input, f);
        device.Activate(input, 190);
        device.Back(input, 200);
        device.Up(input, 206);
        device.Up(input, 211);
        device.Activate(input, 220);
        var game = new Game(input);

        // Opened by the device, the menu comes up on RESUME; each step down goes one button on.
        game.RunTo(155);
        Assert.True(game.Pause.Paused);
        Assert.Same(game.Menu.Resume, game.Focused);
        game.RunTo(165);
        Assert.Same(game.Menu.Restart, game.Focused);
        game.RunTo(185);
        Assert.Same(game.Menu.Settings, game.Focused);
        // Opening the menu and moving the focus are silent; only an activation may click.
        Assert.Empty(game.ClickFrames);

        game.RunTo(195);
        Assert.True(game.Pause._settingsScreen.IsOpen);
        Assert.Single(game.ClickFrames);
        // Back from the settings, on the button that opened them; two steps up to RESUME.
        game.RunTo(205);
        Assert.False(game.Pause._settingsScreen.IsOpen);
        Assert.True(game.Menu.MenuCard.activeInHierarchy);
        Assert.Same(game.Menu.Settings, game.Focused);

        game.RunTo(215);
        Assert.Same(game.Menu.Resume, game.Focused);
        game.RunTo(225);
        Assert.False(game.Pause.Paused);
        // SETTINGS and RESUME make the two clicks; stepping back at frame 200 added none.
        Assert.Equal(2, game.ClickFrames.Count);
        Assert.Null(game.Focused);
    }

    [Fact]
    public void PointerClickInThePauseMenu_SoundsTheClickToo()
    {
        var game = new Game(new ScriptedInput().KeyHold(40, 45, KeyCode.Space).Key(150, KeyCode.Escape));
        game.RunTo(160);
        Assert.True(game.Pause.Paused);
        // Read only now, at frame 160, when the menu is up and the button has its place on screen.
        var c = game.Menu.Resume.screenRect.center;
        game.Input.Down(162, c.X, c.Y).Up(163, c.X, c.Y);
        // Marks where the recording stands before the click, so the loudness below is measured
        // over these last frames alone and not over the race before them.
        int before = game.Sink.Frames;
        game.RunTo(166);
        Assert.False(game.Pause.Paused);
        Assert.Single(game.ClickFrames);
        // Heard, though the game was still paused when it started.
        Assert.True(game.Sink.Rms(before, game.Sink.Frames) > 0.001f, "the click was silent");
    }

    [Fact]
    public void ResultsCardAndLevelSelect_AreUsedFromThePad_AndBLeavesLevelSelect()
    {
        // The pointer starts the race, and the pad connects only after its release. The same
        // script is kept, because Press adds to it while the game runs.
        var input = new ScriptedInput().Down(31, 640f, 360f).Up(33).PadConnected(34, true);
        var s = ShellScene.Launch(PlayerControl.Idle, input: input);
        Assert.True(s.RunRace(), "the idle rider's race did not end");
        Assert.Equal(GameState.Failed, s.Game.CurrentGameState);
        Assert.True(s.Host.RunUntil(() => s.UI.GameOverPanel.activeInHierarchy, 600), "the card of the failed race did not show");
        // The card leaves the pad's directions alone for a moment as it comes up (the race's own last presses).
        s.Host.Run(40);
        var ui = s.Engine.GetService<InterfaceSystem>();
        var select = s.UI.GameOverCard.transform.Find("LevelSelect")!.gameObject.GetComponent<Button>()!;

        // Scripts a one-frame press from the next frame and runs past its release: called at frame
        // 500, it presses at 501, lets go at 502 and returns at 503. Each call is thus a fresh
        // press.
        void Press(GamepadButtons button)
        {
            int frame = s.Engine.Clock.frameCount + 1;
            input.PadHold(frame, frame + 1, button);
            s.Host.Run(3);
        }

        // The pad walks the card's controls and nothing else on screen.
        var seen = new List<Selectable>();
        // The order of the controls is left open: four steps must stay inside the card and between
        // them meet both buttons.
        for (int i = 0; i < 4; i++)
        {
            Press(GamepadButtons.DPadDown);
            Assert.True(ui.Focused != null && ui.Focused.transform.IsChildOf(s.UI.GameOverPanel.transform), ui.Focused?.name ?? "nothing focused");
            seen.Add(ui.Focused!);
        }
        Assert.Contains(s.UI.Retry, seen);
        Assert.Contains(select, seen);
        // Bounded, so a focus that never gets there fails the assert below instead of looping for
        // ever.
        for (int i = 0; i < 4 && ui.Focused != select; i++) Press(GamepadButtons.DPadDown);
        Assert.Same(select, ui.Focused);

        Press(GamepadButtons.A);
        Assert.True(s.LevelSelect.IsOpen);
        Press(GamepadButtons.DPadDown);
        Assert.True(ui.Focused != null && ui.Focused.transform.IsChildOf(s.LevelSelect._panel.transform), ui.Focused?.name ?? "nothing focused");
        Press(GamepadButtons.B);
        Assert.False(s.LevelSelect.IsOpen);
        Assert.True(s.UI.GameOverPanel.activeInHierarchy);

        for (int i = 0; i < 6 && ui.Focused != s.UI.Retry; i++) Press(GamepadButtons.DPadDown);
        Assert.Same(s.UI.Retry, ui.Focused);
        Press(GamepadButtons.A);
        Assert.False(s.UI.GameOverPanel.activeInHierarchy);
        Assert.True(s.UI.TutorialPanel.activeInHierarchy, "TRY AGAIN did not set up the race again");
    }

    /// <summary>
    /// The three presses are ones that would move or activate in a menu, made at 100, 110 and 120
    /// once Space has started the race.
    /// </summary>
    [Fact]
    public void RaceKeys_FocusNothing_WhileNoMenuIsUp()
    {
        var input = new ScriptedInput().KeyHold(40, 45, KeyCode.Space).Key(100, KeyCode.Down).Key(110, KeyCode.Enter).PadConnected(1, true)
            .PadHold(120, 121, GamepadButtons.DPadDown);
        var game = new Game(input);
        game.RunTo(130);
        // Without a race under way the two checks below would say nothing about race keys.
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.Null(game.Focused);
        Assert.Empty(game.ClickFrames);
    }
}
