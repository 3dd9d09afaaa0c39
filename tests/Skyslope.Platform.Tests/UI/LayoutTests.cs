/*
 * Checks how a canvas turns a window size into a scale factor, and how anchors, pivots, offsets
 * and local scale become pixel rectangles in a draw order. Most tests build a UiScene, whose
 * constructor has already laid the canvas out once, so they read DrawList or screenRect straight
 * away; after changing an active or enabled flag they call UpdateLayout again before looking. The
 * scale factor cases and the random property call the static layout functions directly, without a
 * scene.
 */
using FsCheck.Xunit;

namespace Skyslope.Platform.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// The expected factor is the smaller of the two window-to-reference ratios, so the whole
    /// reference fits. For a 720×1280 window ShorterSide swaps the reference's sides and gives
    /// min(720/1080, 1280/1920) = 2/3, while FitLandscape keeps 1920×1080 and gives min(720/1920,
    /// 1280/1080) = 0.375.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.ShorterSide, 1f)]
    [InlineData(1280, 720, CanvasScaleMode.ShorterSide, 2f / 3f)]
    [InlineData(720, 1280, CanvasScaleMode.ShorterSide, 2f / 3f)]    // portrait: the reference turns with the window
    [InlineData(2560, 1080, CanvasScaleMode.ShorterSide, 1f)]        // ultra-wide: the height decides
    [InlineData(1280, 1024, CanvasScaleMode.ShorterSide, 2f / 3f)]   // near-square: the long side must still hold 1920
    [InlineData(1080, 1080, CanvasScaleMode.ShorterSide, 0.5625f)]
    [InlineData(720, 1280, CanvasScaleMode.FitLandscape, 0.375f)]
    [InlineData(1280, 720, CanvasScaleMode.FitLandscape, 2f / 3f)]
    [InlineData(0, 720, CanvasScaleMode.ShorterSide, 1f)]            // a minimised window does not divide by zero
    public void ScaleFactor_FitsTheReferenceOfTheWindowsOrientation(int w, int h, CanvasScaleMode mode, float expected)
        => Assert.Equal(expected, Canvas.ComputeScaleFactor(w, h, new Vec2(1920, 1080), mode), 5);

    // A top-right badge, a top bar stretched across, a centred card.
    static UiScene Hud(int w, int h, CanvasScaleMode mode) => new(w, h, root =>
    {
        root.GetComponent<Canvas>()!.scaleMode = mode;
        var badge = UiScene.Add<Image>(root, "badge");
        // The pivot sits on the anchored corner, so the offset is the gap to that corner: at
        // 1920×1080 the left edge is 1920 - 20 - 200 = 1700.
        badge.Pin(new Vec2(1, 1), new Vec2(200, 100), new Vec2(-20, -20));
        var bar = UiScene.Add<Image>(root, "bar");
        bar.anchorMin = new Vec2(0, 1);
        bar.anchorMax = new Vec2(1, 1);
        bar.pivot = new Vec2(0.5f, 1);
        // The anchors are apart in x, so the x value is added to the canvas width: 1920 - 100 =
        // 1820, leaving 50 units at each side. In y they coincide, so 80 is the height itself.
        bar.sizeDelta = new Vec2(-100, 80);
        bar.anchoredPosition = new Vec2(0, -40);
        var card = UiScene.Add<Image>(root, "card");
        // Only the size is set, so the card relies on central default anchors and pivot: (1920 -
        // 600) / 2 = 660 from the left.
        card.sizeDelta = new Vec2(600, 300);
    });

    const CanvasScaleMode Fit = CanvasScaleMode.FitLandscape, Shorter = CanvasScaleMode.ShorterSide;

    /// <summary>
    /// Expected values are canvas units times the scale factor. For the bar at 720×1280 in Shorter
    /// the canvas is 1080×1920 units, so its bottom edge is 1920 - 40 - 80 = 1800 units, or 1200
    /// pixels at 2/3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, Fit, "badge", 1133.333f, 640f, 133.333f, 66.667f)]
    [InlineData(1920, 1080, Fit, "badge", 1700f, 960f, 200f, 100f)]
    [InlineData(720, 1280, Fit, "badge", 637.5f, 1235f, 75f, 37.5f)]
    [InlineData(720, 1280, Shorter, "badge", 573.333f, 1200f, 133.333f, 66.667f)]
    [InlineData(1280, 720, Fit, "bar", 33.333f, 640f, 1213.333f, 53.333f)]
    [InlineData(1920, 1080, Fit, "bar", 50f, 960f, 1820f, 80f)]
    [InlineData(720, 1280, Fit, "bar", 18.75f, 1235f, 682.5f, 30f)]
    [InlineData(720, 1280, Shorter, "bar", 33.333f, 1200f, 653.333f, 53.333f)]
    [InlineData(1280, 720, Fit, "card", 440f, 260f, 400f, 200f)]
    [InlineData(1920, 1080, Fit, "card", 660f, 390f, 600f, 300f)]
    [InlineData(720, 1280, Fit, "card", 247.5f, 583.75f, 225f, 112.5f)]
    [InlineData(720, 1280, Shorter, "card", 160f, 540f, 400f, 200f)]
    public void Anchors_PlaceElementsInPixels_OriginBottomLeft(int w, int h, CanvasScaleMode mode, string name, float x, float y, float width, float height)
    {
        var scene = Hud(w, h, mode);
        var e = scene.System.DrawList.Single(el => el.name == name);
        var r = e.screenRect;
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
    }

    /// <summary>
    /// At factor 1 the 400×200 card halves to 200×100 about its centre (960, 540), so it starts at
    /// (860, 490). The label's inset of 20 halves to 10 as well, so the scale must reach a child's
    /// offsets and not just its size.
    /// </summary>
    [Fact]
    public void LocalScale_ScalesAnElementAndItsChildrenAboutThePivot()
    {
        Text label = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            var card = UiScene.Add<Image>(root, "card");
            card.sizeDelta = new Vec2(400, 200);
            card.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
            label = UiScene.Add<Text>(card.transform, "label");
            label.Stretch(20);
        });
        var card = scene.System.DrawList.Single(e => e.name == "card");
        Assert.Equal(new UIRect(860, 490, 200, 100), card.screenRect);
        Assert.Equal(new UIRect(870, 500, 180, 80), label.screenRect);
        Assert.Equal(0.5f, label.pixelScale.Y, 5);
    }

    [Fact]
    public void PlainPanels_PassTheirParentsRectThrough_AndHideTheirChildrenWhenInactive()
    {
        GameObject panel = null!;
        var scene = new UiScene(1920, 1080, root =>
        {
            // The panel carries no UIElement, so the child's Stretch has to resolve against the
            // canvas rectangle above it.
            panel = UiScene.Panel(root, "panel");
            UiScene.Add<Image>(panel.transform, "fill").Stretch();
        });
        var fill = Assert.Single(scene.System.DrawList);
        Assert.Equal(new UIRect(0, 0, 1920, 1080), fill.screenRect);

        panel.SetActive(false);
        scene.System.UpdateLayout(1920, 1080);
        Assert.Empty(scene.System.DrawList);
    }

    [Fact]
    public void DrawList_FollowsHierarchyOrder_AndCanvasSortingOrder()
    {
        var scene = new UiScene(1920, 1080, root =>
        {
            var a = UiScene.Add<Image>(root, "a");
            UiScene.Add<Image>(a.transform, "a.child");
            UiScene.Add<Image>(root, "b");
            var top = new GameObject("top canvas");
            var c = top.AddComponent<Canvas>();
            // This canvas is created last, yet -1 puts it before the root canvas, which keeps its
            // default order.
            c.sortingOrder = -1;
            UiScene.Add<Image>(top.transform, "under");
        });
        Assert.Equal(new[] { "under", "a", "a.child", "b" }, scene.System.DrawList.Select(e => e.name).ToArray());
    }

    [Fact]
    public void DisabledText_IsNotDrawn_ButItsObjectStaysActive()
    {
        Text t = null!;
        var scene = new UiScene(1920, 1080, root => t = UiScene.Add<Text>(root, "ready"));
        t.enabled = false;
        scene.System.UpdateLayout(1920, 1080);
        Assert.Empty(scene.System.DrawList);
        Assert.True(t.gameObject.activeInHierarchy);
    }

    // Anything pinned to an anchor point (pivot on the anchor) stays wholly on screen in any window of
    // either orientation: up to the whole reference by default, up to 1080 units a side when the
    // reference turns with the window.
    [Property(MaxTest = 300)]
    public bool PinnedContent_StaysOnScreen_InAnyWindow(ushort wSeed, ushort hSeed, byte ax, byte ay, ushort sw, ushort sh, bool turning)
    {
        // The seeds fold into window sides of 200 to 3999 pixels, so neither side is ever zero.
        int w = 200 + wSeed % 3800, h = 200 + hSeed % 3800;
        var mode = turning ? CanvasScaleMode.ShorterSide : CanvasScaleMode.FitLandscape;
        float s = Canvas.ComputeScaleFactor(w, h, new Vec2(1920, 1080), mode);
        // Placement works in canvas units, hence the division: a turning 720×1280 window becomes
        // 1080×1920 units.
        var canvas = new UIRect(0, 0, w / s, h / s);
        var anchor = new Vec2(ax % 3 * 0.5f, ay % 3 * 0.5f);
        // Sizes run from zero to what the canvas is sure to hold. A turning canvas may be just
        // 1080 units wide in portrait or 1080 high in landscape, so both sides stop there;
        // otherwise it holds at least 1920×1080.
        var size = turning ? new Vec2(sw % 1081, sh % 1081) : new Vec2(sw % 1921, sh % 1081);
        var r = UIElement.Place(canvas, anchor, anchor, anchor, Vec2.Zero, size);
        // The tolerance is in pixels, because the rectangle is scaled back before comparing. An
        // element as large as the canvas touches its edges, where float rounding alone could fail
        // the test.
        const float eps = 1e-2f;
        return r.x * s >= -eps && r.y * s >= -eps && r.xMax * s <= w + eps && r.yMax * s <= h + eps;
    }

    /// <summary>
    /// The empty recipe leaves the canvas at its defaults. The portrait window tells the modes
    /// apart: 720 / 1920 = 0.375, where ShorterSide would give 2/3.
    /// </summary>
    [Fact]
    public void NewCanvases_FitTheLandscapeReference()
    {
        var scene = new UiScene(720, 1280, _ => { });
        Assert.Equal(CanvasScaleMode.FitLandscape, scene.Canvas.scaleMode);
        Assert.Equal(0.375f, scene.Canvas.scaleFactor, 5);
    }
}
