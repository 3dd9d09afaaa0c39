/*
 * Plays scripted pointer input against real controls and checks clicks, toggles, sliders and what
 * the game sees of the pointer. A test builds a UiScene, queues presses and moves by frame number
 * on its Script, then steps the host and looks at the result. Script frames count from 1, so
 * Run(n) on a new scene plays everything up to and including frame n. Positions are screen pixels
 * with y growing upwards.
 */
namespace Skyslope.Platform.Tests;

public sealed class InteractionTests
{
    // At 1920×1080 reference units are pixels: A spans x 100..300, B spans x 400..600, both y 100..200.
    static readonly Vec2 OnA = new(200, 150), OnB = new(500, 150), Outside = new(1000, 800);

    /// <summary>
    /// Two buttons side by side with a click counter each, plus a list of the controls that the
    /// interface system announced as clicked. Comparing the counters with the list shows whether
    /// announcements and clicks agree.
    /// </summary>
    sealed class Pair
    {
        public readonly UiScene Scene;
        public Button A = null!, B = null!;
        public int ClicksA, ClicksB;
        public readonly List<Selectable> Announced = new();

        public Pair()
        {
            Scene = new UiScene(1920, 1080, root =>
            {
                A = UiScene.Add<Button>(root, "A");
                B = UiScene.Add<Button>(root, "B");
                A.Pin(Vec2.Zero, new Vec2(200, 100), new Vec2(100, 100));
                B.Pin(Vec2.Zero, new Vec2(200, 100), new Vec2(400, 100));
            });
            A.onClick += () => ClicksA++;
            B.onClick += () => ClicksB++;
            Scene.Host.Engine.GetService<InterfaceSystem>().Clicked += Announced.Add;
        }
    }

    /// <summary>
    /// Each row gives the press point, the release point and the clicks expected on A and B. Only a
    /// press and release on the same button counts.
    /// </summary>
    public static TheoryData<string, Vec2, Vec2, int, int> Releases => new()
    {
        { "press and release on A", OnA, OnA, 1, 0 },
        { "press on A, release on B", OnA, OnB, 0, 0 },
        { "press on B, release on A", OnB, OnA, 0, 0 },
        { "press outside, release on A", Outside, OnA, 0, 0 },
        { "press on A, release outside", OnA, Outside, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Button_ClicksOnlyOnReleaseOverTheElementItWasPressedOn(string _, Vec2 press, Vec2 release, int clicksA, int clicksB)
    {
        var p = new Pair();
        // Pressed in frame 2 and released in frame 6, so the five frames run next end just before
        // the release and the single step after them plays it.
        p.Scene.Script.Drag(2, 6, press, release);
        p.Scene.Host.Run(5);
        Assert.Equal((0, 0), (p.ClicksA, p.ClicksB)); // nothing before the release
        p.Scene.Host.Step();
        Assert.Equal((clicksA, clicksB), (p.ClicksA, p.ClicksB));
        // The interface announces exactly the clicks that happen (the game's click sound listens).
        Assert.Equal(clicksA == 1 ? [p.A] : [], p.Announced);
    }

    [Fact]
    public void Button_PressedAndDraggedOffAndBack_StillClicks()
    {
        var p = new Pair();
        p.Scene.Script.Down(1, OnA.X, OnA.Y).Move(2, Outside.X, Outside.Y).Move(3, OnA.X, OnA.Y).Up(4);
        // After frame 2 the pointer is outside A with the button still down: A is no longer drawn
        // as pressed, but it still holds the press. That hold is what lets the click happen when
        // the pointer returns in frame 3 and releases in frame 4.
        p.Scene.Host.Run(2);
        Assert.False(p.A.isPressed);
        Assert.True(p.A.isHeld);
        p.Scene.Host.Run(2);
        Assert.Equal(1, p.ClicksA);
        Assert.False(p.A.isHeld);
    }

    [Fact]
    public void Button_ThatBecomesHiddenOrNonInteractableWhileHeld_DoesNotClick()
    {
        var p = new Pair();
        p.Scene.Script.Hold(1, 3, OnA).Hold(5, 7, OnB);
        // Frame 1 presses A, which is then hidden before its release comes in frame 3.
        p.Scene.Host.Step();
        p.A.gameObject.SetActive(false);
        p.Scene.Host.Run(3);
        p.B.interactable = false;
        p.Scene.Host.Run(3);
        Assert.Equal((0, 0), (p.ClicksA, p.ClicksB));
    }

    [Fact]
    public void Click_HappensInTheReleaseFrame_BeforeBehavioursRunTheirFrameStep()
    {
        var p = new Pair();
        int clickFrame = 0;
        p.A.onClick += () => clickFrame = Time.frameCount;
        p.Scene.Script.Hold(1, 3, OnA);
        // The release is in frame 3 and no later frame is run, so a click put off to the next
        // frame would leave clickFrame at 0. The frame counter must also have advanced before
        // input is handled, or the handler would read 2.
        p.Scene.Host.Run(3);
        Assert.Equal(3, clickFrame);
    }

    [Fact]
    public void OverlappingElements_TheTopmostTakesThePress()
    {
        Button under = null!, over = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            under = UiScene.Add<Button>(root, "under");
            under.sizeDelta = new Vec2(400, 400);
            over = UiScene.Add<Button>(root, "over");
            over.sizeDelta = new Vec2(200, 200);
        });
        int underClicks = 0, overClicks = 0;
        under.onClick += () => underClicks++;
        over.onClick += () => overClicks++;
        // Both buttons are centred on (960, 540): under spans x 760..1160 and over 860..1060. The
        // first press hits both and goes to over, the later sibling; the second, at x 1110, lies
        // on under alone.
        scene.Script.Hold(1, 2, new Vec2(960, 540)).Hold(3, 4, new Vec2(960 + 150, 540));
        scene.Host.Run(4);
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    [Fact]
    public void LabelOnAButton_PressesTheButton()
    {
        Button button = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            button = UiScene.Add<Button>(root, "next");
            button.sizeDelta = new Vec2(400, 150);
            var icon = UiScene.Add<Image>(button.transform, "icon"); // a raycast target above the button
            icon.Stretch(10);
            icon.shape = ImageShape.Icon;
            icon.icon = new Glyph("play", GlyphPart.Triangle(new Vec2(-0.5f, -0.5f), new Vec2(-0.5f, 0.5f), new Vec2(0.5f, 0f)));
        });
        int clicks = 0;
        button.onClick += () => clicks++;
        // The icon covers the middle of the button, so it is what the pointer hits first. The
        // press has to pass up to the button that contains it.
        scene.Script.Hold(1, 2, new Vec2(960, 540));
        scene.Host.Run(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_FlipsOnRelease_AndNotifiesOnlyRealChanges()
    {
        Toggle toggle = null!;
        var scene = new UiScene(1920, 1080, root => toggle = UiScene.Add<Toggle>(root, "haptics"));
        var seen = new List<bool>();
        // Sets the starting state silently; a scripted click then has to turn the toggle off
        // first.
        toggle.SetIsOnWithoutNotify(true);
        toggle.onValueChanged += seen.Add;
        Assert.True(toggle.isOn);
        Assert.Empty(seen);

        toggle.isOn = true; // unchanged: no notification
        // Two full clicks flip it to false and back to true. The third press is dragged off before
        // release, so it flips nothing.
        scene.Script.Hold(1, 2, new Vec2(960, 540)).Hold(3, 4, new Vec2(960, 540)).Drag(5, 7, new Vec2(960, 540), new Vec2(10, 10));
        scene.Host.Run(7);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(toggle.isOn);

        // The silent change really moves the state, so setting true afterwards is a change again
        // and adds exactly one entry.
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = true;
        Assert.Equal(new[] { false, true, true }, seen);
    }

    [Fact]
    public void Slider_FollowsTheDrag_WhenInteractable_AndKeepsItsRange()
    {
        Slider slider = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            slider = UiScene.Add<Slider>(root, "bar");
            slider.Pin(Vec2.Zero, new Vec2(1000, 50), new Vec2(100, 100)); // x 100..1100
            slider.maxValue = 10;
        });
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;
        scene.Script.Drag(1, 3, new Vec2(350, 120), new Vec2(2000, 120));
        scene.Host.Run(3);
        // The press lands at x 350, which is (350 - 100) / 1000 = 0.25 of the bar, or 2.5 of 10.
        // The drag then ends far beyond the right edge and must stop at the maximum.
        Assert.Equal(2.5f, seen[0], 4);
        Assert.Equal(10f, slider.value);

        slider.interactable = false;
        // A press at the left edge would set 0 if the slider still listened, so the value staying
        // at 10 shows that it was ignored.
        scene.Script.Hold(5, 6, new Vec2(100, 120));
        scene.Host.Run(3);
        Assert.Equal(10f, slider.value);
        // Being non-interactable blocks only the pointer: code may still set the value, which is
        // clamped to the range.
        slider.value = -3;
        Assert.Equal(0f, slider.value);
        // A clamp by comparisons alone would let NaN through. It must not end up in the value, and
        // the logged error has to name the slider so that the caller can be found.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
        Assert.Contains(((MemoryLog)scene.Host.Engine.Log).Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bar", StringComparison.Ordinal));
    }

    [Fact]
    public void PointerOverInterface_AnswersForRaycastTargetsOnly()
    {
        GameObject panel = null!;
        Image card = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            panel = UiScene.Panel(root, "panel");
            card = UiScene.Add<Image>(panel.transform, "card");
            card.Pin(Vec2.Zero, new Vec2(200, 200), Vec2.Zero);
            var label = UiScene.Add<Text>(root, "title"); // labels do not block the pointer
            label.Pin(Vec2.One, new Vec2(400, 200), Vec2.Zero);
            var blocker = UiScene.Add<Button>(root, "locked");
            blocker.interactable = false;               // still counts as interface
            blocker.Pin(new Vec2(1, 0), new Vec2(200, 200), Vec2.Zero);
        });
        // The points hit, in order: the card at the lower left, the label at the upper right, the
        // locked button at the lower right, empty space, and the card's place again once its panel
        // is hidden.
        scene.Script.Move(1, 100, 100).Move(2, 1800, 1000).Move(3, 1800, 100).Move(4, 960, 540).Move(5, 100, 100);
        var seen = new List<bool>();
        for (int f = 1; f <= 5; f++)
        {
            // Hidden before the step, so that the same frame's answer already leaves the card out.
            if (f == 5) panel.SetActive(false);
            scene.Host.Step();
            seen.Add(Skyslope.Platform.Input.IsPointerOverInterface());
        }
        Assert.Equal(new[] { true, false, true, false, false }, seen);
        // This overload takes a position instead of the current pointer; (1850, 50) lies on the
        // locked button.
        Assert.True(scene.System.IsPointerOver(new Vec2(1850, 50)));
    }

    [Fact]
    public void PointerOverInterface_ByFingerId_UsesThatTouch_AndIsFalseWithoutIt()
    {
        var scene = new UiScene(1920, 1080, root => UiScene.Add<Image>(root, "card").Pin(Vec2.Zero, new Vec2(200, 200), Vec2.Zero));
        var input = scene.Host.Engine.Input;
        scene.Host.Step();
        Assert.False(input.IsPointerOverInterface(0));
        // Finger ids are arbitrary numbers and not indexes: 7 is on the card, 8 is off it, and 3
        // belongs to no touch, which must answer false and not throw.
        input.AddTouch(new Touch(7, new Vec2(50, 50), TouchPhase.Began));
        input.AddTouch(new Touch(8, new Vec2(900, 900), TouchPhase.Began));
        Assert.True(input.IsPointerOverInterface(7));
        Assert.False(input.IsPointerOverInterface(8));
        Assert.False(input.IsPointerOverInterface(3));
    }

    [Fact]
    public void A_press_on_a_control_is_hidden_from_the_game_while_a_press_elsewhere_reaches_it()
    {
        var p = new Pair();
        // Frames 2 to 4 press A and frames 8 to 10 press empty space. The twelve frames stepped
        // below cover both and leave time for a late event to show up.
        p.Scene.Script.Hold(2, 4, OnA).Hold(8, 10, Outside);
        var seen = new List<(int Frame, bool Down, bool Held, bool Up)>();
        for (int i = 0; i < 12; i++)
        {
            p.Scene.Host.Step();
            var input = p.Scene.Host.Engine.Input;
            // Records a frame if any of the three flags is set, so even a lone release leaking
            // from the press on A would appear in the list.
            if (input.PointerDown || input.PointerHeld || input.PointerUp)
                seen.Add((p.Scene.Host.Engine.Clock.frameCount, input.PointerDown, input.PointerHeld, input.PointerUp));
        }
        // The control itself did get the press, so hiding it from the game did not simply discard
        // the input.
        Assert.Equal(1, p.ClicksA);
        // Only the press outside the controls shows: down, held, released.
        Assert.Equal(new[] { 8, 9, 10 }, seen.Select(s => s.Frame).ToArray());
        Assert.True(seen[0].Down);
        Assert.True(seen[^1].Up);
    }
}
