using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped scene's menus and cards played with keys and the pad alone: where the focus lands, what a press does, and that a press a menu took never reaches the race.</summary>
[Collection(ReplayCollection.Name)]
public sealed class MenuKeysTests
{
    sealed class Game
    {
        public readonly HeadlessHost Host;
        public readonly Engine Engine;
        public readonly ScriptedInput Input = new();
        public readonly GameSceneRefs Refs;
        public readonly List<string> Sounds = new();
        int _next = 1;

        public Game()
        {
            Host = new HeadlessHost(new MemoryLog());
            Engine = Host.Engine;
            Engine.MakeCurrent();
            Engine.InputSource = Input;
            GameServices.UseDataFolder(Engine, Directory.CreateTempSubdirectory("skyslope-menukeys-").FullName);
            var output = Engine.GetService<AudioOutput>();
            output.AddSink(new RecordingSink());
            var audio = new GameAudio(output);
            Engine.SetService(audio);
            audio.Mixer.Started += s => Sounds.Add(s.Clip.Name);
            Engine.Scenes.Add(GameScene.Recipe(ShellScene.Content, new GameSetup()));
            Engine.LoadSceneNow(0);
            Refs = Engine.GetService<GameSceneRefs>();
            // Past the start check's settling time, on the waiting screen.
            Host.Run(40);
            _next = Engine.Clock.frameCount + 1;
        }

        public PauseController Pause => Refs.Pause!;
        /// <summary>The control with the focus ring, or null when none shows.</summary>
        public Selectable? Focused
        {
            get
            {
                var nav = Engine.GetService<InterfaceSystem>().Navigator;
                return nav.Focused != null && nav.ShowsRingOn(nav.Focused) ? nav.Focused : null;
            }
        }
        public GameState State => GameManager.Instance!.CurrentGameState;

        /// <summary>Presses the keys in turn, each held <paramref name="hold"/> frames with four frames between them, and runs past the last.</summary>
        public void Press(string keys, int hold = 1)
        {
            // Frames run outside this helper move the script's start on.
            _next = Math.Max(_next, Engine.Clock.frameCount + 1);
            foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.StartsWith("Pad", StringComparison.Ordinal)) Input.PadHold(_next, _next + hold, Enum.Parse<GamepadButtons>(word[3..]));
                else Input.KeyHold(_next, _next + hold, Enum.Parse<KeyCode>(word));
                _next += hold + 4;
            }
            Host.Run(_next - Engine.Clock.frameCount);
        }

        /// <summary>The screen on top and the control focused there, as "screen: control".</summary>
        public string Where()
        {
            var menu = Pause._menu;
            string screen = Refs.LevelSelect!.IsOpen ? "levels" : Pause._settingsScreen.IsOpen ? "settings" : menu.QuitCard.activeInHierarchy ? "quit"
                : menu.MenuCard.activeInHierarchy ? "menu" : Refs.Interface!.GameOverPanel.activeSelf ? "game over"
                : Refs.Interface!.LevelUpPanel.activeSelf ? "level up" : "race";
            return screen + ": " + (Focused?.name ?? "-");
        }
    }

    // Escape pauses (the pad's Start too) and puts the focus on RESUME; the others go from there.
    public static TheoryData<string, string> Screens => new()
    {
        { "Escape", "menu: Resume" },
        { "PadStart", "menu: Resume" },
        { "Escape Down", "menu: Restart" },
        { "Escape Down Down Down Down Down", "menu: Resume" },
        { "Escape Up", "menu: Quit" },
        { "Escape Down Down Enter", "settings: Master volume Bar" },
        { "Escape Down Down Enter Down Down Down Down", "settings: Mouse steering Bar" },
        { "Escape Down Down Enter Down Down Down Down Down Down", "settings: Fullscreen Switch" },
        { "Escape Down Down Enter Down Down Down Down Down Down Down", "settings: Back" },
        { "Escape Down Down Enter Up", "settings: GeneralTab" },
        { "Escape Down Down Enter Up Right Enter", "settings: ControlsTab" },
        { "Escape Down Down Enter Escape", "menu: Settings" },
        { "Escape Down Down PadA PadB", "menu: Settings" },
        { "Escape Down Down Down Enter", "levels: Level 1" },
        { "Escape Down Down Down Enter Escape", "menu: LevelSelect" },
        { "Escape Down Down Down Down Enter", "quit: No" },
        { "Escape Down Down Down Down Enter Left", "quit: Yes" },
        { "Escape Down Down Down Down Enter Enter", "menu: Quit" },
        { "Escape Enter", "race: -" },
        { "Escape PadDPadDown PadA", "race: -" },
        { "Tab", "race: Levels" },
        { "Tab Enter", "levels: Level 1" },
        { "Tab Enter Escape", "race: -" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void KeysAndPad_ReachEveryScreenAndControl(string keys, string where)
    {
        var game = new Game();
        game.Press(keys);
        Assert.Equal(where, game.Where());
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void ASettingChangedByKeys_IsStored_AndEveryActivationClicks_InThePauseMenuToo()
    {
        var game = new Game();
        game.Press("Escape Down Down Enter Right Right Down Down Down Down Down Down Right Escape Up Up");
        var settings = GameSettings.Of(game.Engine);
        Assert.Equal(90, settings.MasterVolume);
        Assert.True(settings.Fullscreen);
        Assert.Equal(90, PrefsStore.GetInt(GameSettings.MasterVolumeKey, 0));
        // SETTINGS, two volume steps and the switch; moving the focus is silent.
        Assert.Equal(4, game.Sounds.Count(s => s == "Click"));
        game.Press("Enter");
        Assert.False(game.Pause.Paused);
        Assert.Equal(5, game.Sounds.Count(s => s == "Click"));
    }

    [Fact]
    public void ASpaceThatPressedAButton_DoesNotAlsoStartTheRace_TheNextSpaceDoes()
    {
        var game = new Game();
        // Resume with Space, held for half a second on the waiting screen.
        game.Press("Escape");
        game.Press("Space", hold: 30);
        Assert.False(game.Pause.Paused);
        Assert.Equal(GameState.Waiting, game.State);
        // TRY AGAIN with Space from the game-over card, held as long: the new race waits for its own press.
        // The card comes up on TRY AGAIN, ringed: the player is on keys.
        UIController.Instance!.ShowGameOver();
        game.Host.Run(2);
        Assert.Equal("game over: Retry", game.Where());
        game.Press("Space", hold: 30);
        Assert.False(game.Refs.Interface!.GameOverPanel.activeSelf);
        Assert.Equal(GameState.Waiting, game.State);
        game.Press("Space", hold: 10);
        Assert.Equal(GameState.Started, game.State);
    }

    [Fact]
    public void APadAThatPressedResume_RaisesNoTouchOfTheRace_WhileItIsHeld()
    {
        var game = new Game();
        game.Press("Space", hold: 10);
        Assert.Equal(GameState.Started, game.State);
        game.Host.Run(60);
        var controller = AbstractInputController.Instance!;
        int touches = 0;
        controller.MouseTapEvent += _ => touches++;
        controller.MouseMoveEvent += _ => touches++;
        // A on the pad starts, holds and flicks up in a race: had it reached the race, the finger would be down.
        game.Press("PadStart");
        game.Press("PadA", hold: 40);
        Assert.False(game.Pause.Paused);
        Assert.Equal(0, touches);
        game.Press("PadA", hold: 10);
        Assert.True(touches > 0, "a fresh A after the resume is the race's again");
    }

    // The glide, land and steering keys a player still presses as the rider drops into a gap: the card keeps TRY
    // AGAIN, so the next Space tries again instead of leaving the level; once the card has settled they move as ever.
    [Theory]
    [InlineData("Up")]
    [InlineData("Down")]
    [InlineData("Left")]
    [InlineData("PadDPadUp")]
    public void TheFailCard_KeepsTryAgainFocused_AgainstTheRacesLastPresses(string key)
    {
        var game = new Game();
        game.Press("Space", hold: 10);
        Assert.Equal(GameState.Started, game.State);
        UIController.Instance!.ShowGameOver();
        game.Host.Run(1);
        game.Press(key);
        Assert.Equal("game over: Retry", game.Where());
        game.Host.Run(40);
        game.Press(key);
        Assert.Equal("game over: LevelSelect", game.Where());
        game.Press("Space");
        Assert.True(game.Refs.LevelSelect!.IsOpen);
    }

    [Fact]
    public void TheEndCards_ComeUpOnTheirOwnButton_AndLeftRightReachLevelSelect()
    {
        var game = new Game();
        game.Press("Space", hold: 10);
        UIController.Instance!.ShowLevelUp();
        game.Host.Run(2);
        Assert.Equal("level up: Next", game.Where());
        // Past the moment the card keeps its button against the race's last presses.
        game.Host.Run(40);
        game.Press("Left");
        Assert.Equal("level up: LevelSelect", game.Where());
        game.Press("Right");
        Assert.Equal("level up: Next", game.Where());
    }
}
