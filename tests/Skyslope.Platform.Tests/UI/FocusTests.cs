/*
 * Drives keyboard and pad focus through the interface system of a small two-panel screen. Each
 * test builds a fresh Screen, which lays out its controls at fixed positions and records clicks
 * and toggle changes in Seen, then calls the focus methods directly and checks the focused
 * control, its value or the log. The focus is state held by the interface system, so the order of
 * calls within a test matters.
 */
namespace Skyslope.Platform.Tests;

/// <summary>The focus keys and pads move through a screen's controls, and what activating the focused control does.</summary>
public sealed class FocusTests
{
    // At 1920×1080 reference units are pixels. Top to bottom: Top; a row of Left (a toggle) and Right (a slider);
    // Greyed (not interactable) and Hidden (inactive) between them; Bottom. Elsewhere is another screen's button.
    sealed class Screen
    {
        public readonly UiScene Scene;
        public Transform Panel = null!;
        public Button Top = null!, Greyed = null!, Hidden = null!, Bottom = null!, Elsewhere = null!;
        public Toggle Left = null!;
        public Slider Right = null!;
        public readonly List<string> Seen = new();

        public Screen()
        {
            // The callback fills the control fields, and it has run by the time the UiScene
            // constructor returns; the code below it relies on that.
            Scene = new UiScene(1920, 1080, root =>
            {
                Panel = UiScene.Panel(root, "Screen").transform;
                // Made out of reading order, so the order found is the layout's and not the hierarchy's.
                Bottom = UiScene.Add<Button>(Panel, "Bottom");
                Right = UiScene.Add<Slider>(Panel, "Right");
                Left = UiScene.Add<Toggle>(Panel, "Left");
                Greyed = UiScene.Add<Button>(Panel, "Greyed");
                Hidden = UiScene.Add<Button>(Panel, "Hidden");
                Top = UiScene.Add<Button>(Panel, "Top");
                Elsewhere = UiScene.Add<Button>(UiScene.Panel(root, "Other").transform, "Elsewhere");
                // Y grows upwards, so Top at 800 comes first. Left spans y 500..600 and Right
                // 520..580: their edges differ, but they overlap and must read as one row, ordered
                // by x.
                Top.Pin(Vec2.Zero, new Vec2(400, 100), new Vec2(100, 800));
                Left.Pin(Vec2.Zero, new Vec2(200, 100), new Vec2(100, 500));
                Right.Pin(Vec2.Zero, new Vec2(600, 60), new Vec2(400, 520));
                Greyed.Pin(Vec2.Zero, new Vec2(400, 100), new Vec2(100, 650));
                Hidden.Pin(Vec2.Zero, new Vec2(400, 100), new Vec2(100, 350));
                Bottom.Pin(Vec2.Zero, new Vec2(400, 100), new Vec2(100, 200));
                Elsewhere.Pin(Vec2.Zero, new Vec2(400, 100), new Vec2(1200, 900));
            });
            Greyed.interactable = false;
            Hidden.gameObject.SetActive(false);
            Right.wholeNumbers = true;
            // The maximum is set before the value because a slider clamps what is written to its
            // range.
            Right.maxValue = 100f;
            Right.value = 50f;
            // Reading order comes from laid-out positions, and several tests step no frame, so the
            // layout has to be brought up to date here.
            Scene.System.UpdateLayout(1920, 1080);
            Top.onClick += () => Seen.Add("Top clicked");
            Left.onValueChanged += on => Seen.Add("Left " + on);
            Scene.System.Clicked += s => Seen.Add("click " + s.name);
        }

        /// <summary>
        /// Moves the focus the given number of times and joins the names reached, with "-" for no
        /// control. It continues from the current focus and leaves it on the last control.
        /// </summary>
        public string Walk(int step, int presses)
        {
            var names = new List<string>();
            for (int i = 0; i < presses; i++) names.Add(Scene.System.MoveFocus(Panel, step)?.name ?? "-");
            return string.Join(" ", names);
        }
    }

    /// <summary>
    /// With nothing focused, a forward step begins at the first control and a backward step at the
    /// last. There are four stops, so the fifth press shows the wrap.
    /// </summary>
    [Theory]
    [InlineData(1, "Top Left Right Bottom Top")]
    [InlineData(-1, "Bottom Right Left Top Bottom")]
    public void MoveFocus_WalksTheScreensInteractableControlsInReadingOrder_AndWrapsRound(int step, string order)
    {
        var s = new Screen();
        Assert.Equal(order, s.Walk(step, 5));
    }

    [Fact]
    public void Activate_DoesAClicksWork_AnnouncedAsAClick_AndRefusesAControlThatCannotBePressed()
    {
        var s = new Screen();
        var ui = s.Scene.System;

        Assert.True(ui.Activate(s.Top));
        Assert.True(ui.Activate(s.Left));
        Assert.False(ui.Activate(s.Greyed));

        // The announcement comes before the control's own handler, and the refused control leaves
        // no entry at all.
        Assert.Equal(["click Top", "Top clicked", "click Left", "Left True"], s.Seen);
    }

    [Fact]
    public void StepFocused_MovesAFocusedSliderWithinItsRange_AndNothingElse()
    {
        var s = new Screen();
        var ui = s.Scene.System;
        ui.Focus(s.Right);
        Assert.True(ui.StepFocused(1));
        Assert.Equal(55f, s.Right.value);
        // Twenty steps down from 55 would pass zero, so the value has to stop at the lower end.
        for (int i = 0; i < 20; i++) ui.StepFocused(-1);
        Assert.Equal(0f, s.Right.value);
        ui.Focus(s.Top);
        Assert.False(ui.StepFocused(1));
        Assert.Empty(s.Seen);
    }

    [Fact]
    public void Focus_IsDropped_WhenThePointerGoesDownOrItsControlLeavesTheScreen()
    {
        var s = new Screen();
        var ui = s.Scene.System;
        ui.MoveFocus(s.Panel, 1);
        // The point (1000, 1000) lies on no control, so a press on empty space is enough to drop
        // the focus.
        s.Scene.Script.Down(1, 1000f, 1000f).Up(2);
        s.Scene.Host.Run(2);
        Assert.Null(ui.Focused);

        ui.Focus(s.Top);
        ui.KeepFocusWithin(s.Panel);
        Assert.Same(s.Top, ui.Focused);
        // Elsewhere's parent is the other panel, and Top is not under it.
        ui.KeepFocusWithin(s.Elsewhere.transform.parent);
        Assert.Null(ui.Focused);

        ui.Focus(s.Top);
        s.Top.gameObject.SetActive(false);
        ui.UpdateLayout(1920, 1080);
        ui.KeepFocusWithin(s.Panel);
        Assert.Null(ui.Focused);
        // With no focus left the walk starts afresh, and Top is skipped while inactive.
        Assert.Equal("Left Right Bottom", s.Walk(1, 3));
    }
}
