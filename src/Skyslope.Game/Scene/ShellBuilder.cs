using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Adds the screens around the race to the game scene: the pause menu with its quit question, the settings screen,
/// the settings put into effect, the frame rate label and the start card worded for the last input device.
/// </summary>
/// <remarks>Built after everything else, so the pause controller's frame step runs after the race's own input.</remarks>
public static class ShellBuilder
{
    /// <summary>Draw order of the shell's canvas: above the race screens.</summary>
    public const int CanvasOrder = 10;

    public static void Build(GameSceneRefs refs, InterfaceParts ui, CameraFollower follower, GameSetup setup)
    {
        var canvas = new GameObject("Shell") { layer = Layers.UI };
        canvas.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        // The screens are built inactive-first under an inactive root, so their components wake wired.
        var settingsScreen = SettingsScreen.Build(canvas);
        var menu = PauseMenu.Build(canvas);
        var pause = canvas.AddComponent<PauseController>();
        pause._menu = menu;
        pause._settingsScreen = settingsScreen;
        pause._restartButton = ui.Restart;
        pause._levelSelect = refs.LevelSelect;
        refs.Pause = pause;

        var fps = SettingsWidgets.Label(ui.Hud, "FrameRate", "", 40f, SettingsWidgets.Ink, SettingsWidgets.TopLeft, new Vec2(260f, 60f),
            new Vec2(40f, -185f), TextAlignment.MiddleLeft);
        fps.gameObject.AddComponent<SettingsFrameRateLabel>()._label = fps;

        var applier = canvas.AddComponent<SettingsApplier>();
        applier._speedLines = follower._warpParticle;
        applier._hapticToggle = ui.HapticToggle;
        applier._frameRate = fps.gameObject;
        applier._applyWindowAtStart = setup.WindowFromSettings;

        var hint = canvas.AddComponent<InputDeviceHint>();
        hint._startTitle = Find(ui.TutorialPanel, "Card/Title");
        hint._startHint = Find(ui.TutorialPanel, "Card/Hint");
        hint._glideTitle = Find(ui.SwipeHint, "Card/Title");
    }

    static Text Find(GameObject panel, string path)
    {
        var t = panel.transform;
        foreach (var name in path.Split('/')) t = t.Find(name) ?? throw new InvalidOperationException($"the interface has no {path} under {panel.name}");
        return t.gameObject.GetComponent<Text>() ?? throw new InvalidOperationException($"{panel.name}/{path} is no text label");
    }
}
