namespace Skyslope.Platform.Tests;

/// <summary>Keys and the gamepad on a screen: where the focus goes, what it operates, and which presses the game below still sees.</summary>
public sealed class NavigationTests
{
    // At 1920×1080 reference units are pixels. A column A, B, slider S and toggle T (x 800..1100), and below it a
    // row L (x 400..700) and R (x 850..1150, under the column). A full-screen shade catches the pointer only.
    sealed class Menu
    {
        public readonly UiScene Scene;
        public FocusScope Scope = null!;
        public Button A = null!, B = null!, L = null!, R = null!, Shade = null!;
        public Slider S = null!;
        public Toggle T = null!;
        public readonly List<string> Clicks = new();
        public readonly List<string> Announced = new();

        public Menu(bool tabOnly = false)
        {
            Scene = new UiScene(1920, 1080, root =>
            {
                var panel = UiScene.Panel(root, "Menu");
                Scope = panel.AddComponent<FocusScope>();
                Scope.tabOnly = tabOnly;
                Shade = UiScene.Add<Button>(panel.transform, "Shade");
                Shade.Stretch();
                Shade.navigable = false;
                A = Place<Button>(panel, "A", 800, 800, 300, 100);
                B = Place<Button>(panel, "B", 800, 650, 300, 100);
                S = Place<Slider>(panel, "S", 800, 500, 300, 60);
                T = Place<Toggle>(panel, "T", 800, 350, 300, 100);
                L = Place<Button>(panel, "L", 400, 150, 300, 100);
                R = Place<Button>(panel, "R", 850, 150, 300, 100);
            });
            S.minValue = 0f;
            S.maxValue = 100f;
            S.wholeNumbers = true;
            S.value = 50f;
            foreach (var b in new[] { A, B, L, R, Shade })
            {
                var name = b.name;
                b.onClick += () => Clicks.Add(name);
            }
            Scene.System.Clicked += s => Announced.Add(s.name);
        }

        static T Place<T>(GameObject panel, string name, float x, float y, float w, float h) where T : UIElement, new()
        {
            var e = UiScene.Add<T>(panel.transform, name);
            e.Pin(Vec2.Zero, new Vec2(w, h), new Vec2(x, y));
            return e;
        }

        public Selectable? Focused => Scene.System.Navigator.Focused;
        public bool RingShown => Focused != null && Scene.System.Navigator.ShowsRingOn(Focused);

        /// <summary>Presses the keys one frame apart from frame 2, each let go the frame after; "Shift+Tab" holds Shift around it.</summary>
        public void Press(string keys)
        {
            int frame = 2;
            foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word == "Shift+Tab")
                {
                    Scene.Script.KeyHold(frame, frame + 2, KeyCode.LeftShift);
                    Scene.Script.Key(frame + 1, KeyCode.Tab);
                    frame += 4;
                    continue;
                }
                Scene.Script.Key(frame, Enum.Parse<KeyCode>(word));
                frame += 2;
            }
            Scene.Host.Run(frame + 1);
        }
    }

    // The first press only shows the focus (on A, the first control); the ones after it move and act.
    public static TheoryData<string, string, string, float, bool> Keys => new()
    {
        { "Down", "A", "", 50f, false },
        { "Down Down", "B", "", 50f, false },
        { "Down Down Down Down", "T", "", 50f, false },
        { "Down Down Down Down Down", "R", "", 50f, false },
        { "Down Down Down Down Down Left", "L", "", 50f, false },
        { "Down Down Down Down Down Left Right Up", "T", "", 50f, false },
        { "Down Up", "R", "", 50f, false }, // nothing above: round to the last in reading order
        { "Down Down Down Down Down Down", "A", "", 50f, false },
        { "Tab Tab Tab", "S", "", 50f, false },
        { "Tab Shift+Tab", "R", "", 50f, false },
        { "Enter Enter", "A", "A", 50f, false },
        { "Enter Down Space KeypadEnter", "B", "B B", 50f, false },
        { "Down Down Down Right Right", "S", "", 60f, false },
        { "Down Down Down Left", "S", "", 45f, false },
        { "Down Down Down Down Right", "T", "", 50f, true },
        { "Down Down Down Down Enter Left", "T", "", 50f, false },
        { "Down Down Down Down Down Enter", "R", "R", 50f, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_MoveTheFocusAndOperateTheFocusedControl(string keys, string focused, string clicks, float slider, bool toggle)
    {
        var m = new Menu();
        m.Press(keys);
        Assert.Equal(focused, m.Focused?.name);
        Assert.True(m.RingShown);
        Assert.Equal(clicks, string.Join(' ', m.Clicks));
        Assert.Equal(slider, m.S.value);
        Assert.Equal(toggle, m.T.isOn);
    }

    [Fact]
    public void EveryActivationByKey_IsAnnouncedLikeAClick_AndASliderOrToggleChangeToo()
    {
        var m = new Menu();
        // Show, click A, down to S, step it twice (the second time at the top it cannot move), down to T, flip it.
        m.S.value = 95f;
        m.Press("Down Enter Down Down Right Right Down Right");
        Assert.Equal(["A", "S", "T"], m.Announced);
        Assert.Equal(100f, m.S.value);
    }

    [Fact]
    public void AControlThatCannotBePressed_IsPassedOver_AndTheShadeIsNeverFocused()
    {
        var m = new Menu();
        m.B.interactable = false;
        m.Press("Down Down Tab Tab Tab Tab Tab");
        // A, then S over B; Tab: T, L, R, A (the shade and B skipped), S.
        Assert.Equal("S", m.Focused?.name);
        Assert.DoesNotContain(m.Scope.Members, s => s == m.Shade);
    }

    [Fact]
    public void APressTheMenuActedOn_IsHiddenFromTheGameUntilLetGo_WhileOtherKeysGoThrough()
    {
        var m = new Menu();
        var input = m.Scene.Host.Engine.Input;
        // Down shows the focus; P is no menu key; Left on A finds nothing to its left; Down again moves.
        m.Scene.Script.KeyHold(2, 10, KeyCode.Down).KeyHold(4, 10, KeyCode.P).KeyHold(6, 10, KeyCode.Left).KeyHold(12, 14, KeyCode.Down);
        var seen = new List<string>();
        for (int f = 1; f <= 13; f++)
        {
            m.Scene.Host.Step();
            seen.Add($"{(input.GetKey(KeyCode.Down) ? "D" : "-")}{(input.GetKeyDown(KeyCode.Down) ? "!" : "")}{(input.GetKey(KeyCode.P) ? "P" : "")}{(input.GetKey(KeyCode.Left) ? "L" : "")}");
        }
        // Down is the menu's from its press to its release, held or not; P and the Left that did nothing go on to
        // the game. The fresh press of Down at frame 12 is the menu's again.
        Assert.Equal(["-", "-", "-", "-P", "-P", "-PL", "-PL", "-PL", "-PL", "-", "-", "-", "-"], seen);
        Assert.Equal("B", m.Focused?.name);
    }

    [Fact]
    public void WithNoScreenShown_KeysAndPadReachTheGameUntouched_AndNothingIsFocused()
    {
        var m = new Menu();
        m.Scope.gameObject.SetActive(false);
        var input = m.Scene.Host.Engine.Input;
        m.Scene.Script.KeyHold(2, 5, KeyCode.Space).PadHold(2, 5, GamepadButtons.A | GamepadButtons.DPadDown);
        m.Scene.Host.Run(3);
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.True(input.Gamepad.IsHeld(GamepadButtons.A | GamepadButtons.DPadDown));
        Assert.Null(m.Focused);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void MovingOrPressingTheMouse_HidesTheRing_AndTheNextKeyOnlyShowsItAgain()
    {
        var m = new Menu();
        m.Scene.Script.Key(2, KeyCode.Down).Key(4, KeyCode.Down).Move(6, 100, 100).Key(8, KeyCode.Down);
        m.Scene.Host.Run(5);
        Assert.True(m.RingShown);
        m.Scene.Host.Run(2);
        Assert.False(m.RingShown);
        m.Scene.Host.Run(3);
        Assert.True(m.RingShown);
        Assert.Equal("B", m.Focused?.name);

        // A click on a control still clicks it, and hides the ring.
        var a = m.A.screenRect.center;
        m.Scene.Script.Hold(12, 13, a);
        m.Scene.Host.Run(4);
        Assert.Equal(["A"], m.Clicks);
        Assert.False(m.RingShown);
    }

    [Fact]
    public void Gamepad_DPadAndStickMove_HeldTheyRepeatAfterADelay_AAndShouldersAct_AndTheStickHasADeadZone()
    {
        var m = new Menu();
        var s = m.Scene.Script;
        // The first press shows the focus; the d-pad then moves down twice; a stick barely pushed does nothing.
        s.PadHold(2, 3, GamepadButtons.DPadDown).PadHold(4, 5, GamepadButtons.DPadDown).PadHold(6, 7, GamepadButtons.DPadDown)
            .PadStick(8, 0f, 0.4f).PadStick(12, 0f, 0f);
        m.Scene.Host.Run(14);
        Assert.Equal("S", m.Focused?.name);
        // Stick up, held: one step at once, more only after the repeat delay, then one every repeat interval.
        s.PadStick(15, 0.1f, -0.9f);
        m.Scene.Host.Run(2);
        Assert.Equal("B", m.Focused?.name);
        s.PadStick(17 + (int)(FocusNavigator.RepeatDelay * 60f) + 2, 0f, 0f);
        m.Scene.Host.Run((int)(FocusNavigator.RepeatDelay * 60f) - 4);
        Assert.Equal("B", m.Focused?.name);
        m.Scene.Host.Run(8);
        Assert.Equal("A", m.Focused?.name);
        // A presses, the right shoulder cycles on, the left one back.
        int at = m.Scene.Host.Engine.Clock.frameCount + 1;
        s.PadHold(at, at + 1, GamepadButtons.A).PadHold(at + 2, at + 3, GamepadButtons.RightBumper).PadHold(at + 4, at + 5, GamepadButtons.RightBumper)
            .PadHold(at + 6, at + 7, GamepadButtons.LeftBumper);
        m.Scene.Host.Run(9);
        Assert.Equal(["A"], m.Clicks);
        Assert.Equal("B", m.Focused?.name);
    }

    [Fact]
    public void AHeldKey_RepeatsAfterTheDelay_ButOneHeldSinceBeforeTheScreenCameUpDoesNothing()
    {
        var m = new Menu();
        m.Scope.gameObject.SetActive(false);
        // Down held from frame 2 (a rider landing at the finish), the screen shows at frame 5.
        m.Scene.Script.KeyHold(2, 120, KeyCode.Down).Key(130, KeyCode.Down).KeyHold(132, 168, KeyCode.Down);
        m.Scene.Host.Run(4);
        m.Scope.gameObject.SetActive(true);
        m.Scene.Host.Run(120);
        Assert.Equal("A", m.Focused?.name);
        Assert.True(m.RingShown);
        // Pressed afresh it moves (to B); held from frame 132 it moves at once (S), again 0.4 s later (T) and 0.12 s
        // after that (R), and is let go before the next repeat.
        m.Scene.Host.Run(80);
        Assert.Equal("R", m.Focused?.name);
    }

    [Fact]
    public void TabOnlyScreen_LetsArrowsAndSpaceThrough_UntilTabShowsTheFocus_ThenSpaceActs()
    {
        var m = new Menu(tabOnly: true);
        var input = m.Scene.Host.Engine.Input;
        m.Scene.Script.KeyHold(2, 4, KeyCode.Space).KeyHold(5, 6, KeyCode.Down);
        m.Scene.Host.Step();
        m.Scene.Host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        m.Scene.Host.Run(3);
        Assert.True(input.GetKey(KeyCode.Down));
        Assert.False(m.RingShown);
        Assert.Empty(m.Clicks);

        m.Scene.Script.Key(8, KeyCode.Tab).Key(10, KeyCode.Space).Key(12, KeyCode.Up);
        m.Scene.Host.Run(3);
        Assert.True(m.RingShown);
        Assert.Equal("A", m.Focused?.name);
        m.Scene.Host.Step();
        m.Scene.Host.Step();
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.Equal(["A"], m.Clicks);
        // An arrow hides the ring and is the game's again.
        m.Scene.Host.Run(2);
        Assert.True(input.GetKeyDown(KeyCode.Up));
        Assert.False(m.RingShown);
    }

    [Fact]
    public void AScreenComingUp_FocusesItsFirstSelected_OrWhereItWasToldToReturn()
    {
        var m = new Menu();
        m.Scope.firstSelected = m.R;
        m.Scope.gameObject.SetActive(false);
        m.Scene.Host.Step();
        m.Scope.gameObject.SetActive(true);
        m.Scene.Host.Step();
        Assert.Equal("R", m.Focused?.name);
        m.Scope.ReturnTo(m.B);
        m.Scope.gameObject.SetActive(false);
        m.Scene.Host.Step();
        m.Scope.gameObject.SetActive(true);
        m.Scene.Host.Step();
        Assert.Equal("B", m.Focused?.name);
        // Asked once: the time after, the first selected again.
        m.Scope.gameObject.SetActive(false);
        m.Scene.Host.Step();
        m.Scope.gameObject.SetActive(true);
        m.Scene.Host.Step();
        Assert.Equal("R", m.Focused?.name);
    }
}
