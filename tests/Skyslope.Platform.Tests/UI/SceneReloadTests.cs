/*
 * Reloads a scene while its button is in use and checks that the interface system keeps nothing of
 * the old one. The recipe given to HeadlessHost runs at construction and again on LoadScene(0), so
 * the variables captured from outside it gather results across scenes. Each scripted hold presses
 * at its first frame and lets go at its second.
 */
namespace Skyslope.Platform.Tests;

public sealed class SceneReloadTests
{
    // A restart button that reloads the scene from its click, as the game's restart icon does.
    [Fact]
    public void RestartButton_ReloadsTheScene_AndOnlyTheNewSceneIsDrawnAndPressed()
    {
        // Each run of the recipe adds one entry, so index 0 is the first scene's button and index
        // 1 its replacement.
        var buttons = new List<Button>();
        int clicks = 0;
        var script = new ScriptedInput().Hold(1, 2, new Vec2(100, 100)).Hold(4, 5, new Vec2(100, 100));
        var host = new HeadlessHost(engine =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var restart = UiScene.Add<Button>(root.transform, "Restart");
            restart.Pin(Vec2.Zero, new Vec2(200, 200), Vec2.Zero);
            restart.onClick += () => { clicks++; engine.LoadScene(0); };
            buttons.Add(restart);
        });
        host.Engine.Screen.width = 1920;
        host.Engine.Screen.height = 1080;
        host.Engine.InputSource = script;

        host.Run(3);
        Assert.Equal(1, clicks);
        Assert.Equal(2, buttons.Count);
        Assert.True(buttons[0].IsDestroyed);
        var ui = host.Engine.GetService<InterfaceSystem>();
        Assert.Single(ui.Canvases);
        Assert.Same(buttons[1], Assert.Single(ui.DrawList));

        // Frames 4 and 5 bring the second press and release, which must reach the new button and
        // reload once more.
        host.Run(2);
        Assert.Equal(2, clicks);
        Assert.Equal(3, buttons.Count);
    }

    [Fact]
    public void APressHeldAcrossAReload_ClicksNothing()
    {
        Button? first = null;
        int clicks = 0;
        var host = new HeadlessHost(_ =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var b = UiScene.Add<Button>(root.transform, "B");
            b.Pin(Vec2.Zero, new Vec2(200, 200), Vec2.Zero);
            b.onClick += () => clicks++;
            // Keeps the first scene's button when the recipe runs again.
            first ??= b;
        });
        host.Engine.Screen.width = 1920;
        host.Engine.Screen.height = 1080;
        // The hold outlives the reload and ends at frame 4 over an identical new button. Both
        // buttons raise the same counter, so a click on either would show.
        host.Engine.InputSource = new ScriptedInput().Hold(1, 4, new Vec2(100, 100));
        host.Run(2);
        Assert.Same(first, host.Engine.GetService<InterfaceSystem>().Pressed);
        host.Engine.LoadScene(0);
        host.Run(3);
        Assert.Equal(0, clicks);
        Assert.Null(host.Engine.GetService<InterfaceSystem>().Pressed);
    }
}
