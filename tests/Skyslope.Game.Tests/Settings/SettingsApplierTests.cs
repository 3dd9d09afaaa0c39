/*
 * Runs the shipped scene without a window and checks that settings reach the objects they govern:
 * speed lines, frame rate display, window, haptics and camera shake. Scene prepares the engine, a
 * fresh data folder and any stored values, then loads the game scene and runs two frames. The
 * tests change a setting, or the control bound to it, and look at the other side, mostly without
 * running another frame, because the effect must be immediate.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Settings put into effect in the shipped scene the moment they change.</summary>
[Collection(ReplayCollection.Name)]
public sealed class SettingsApplierTests
{
    static (HeadlessHost Host, Engine Engine, GameSceneRefs Refs) Scene(GameSetup? setup = null, Action<PrefsFile>? stored = null)
    {
        var content = ShippedContent.Instance;
        var host = new HeadlessHost(new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.InputSource = new ScriptedInput();
        // The folder has to be chosen before stored values are written, and both must happen
        // before the scene loads, since the scene takes up the stored settings at its start.
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-apply-").FullName);
        stored?.Invoke(engine.GetService<PrefsFile>());
        engine.Scenes.Add(GameScene.Recipe(content!, setup ?? new GameSetup()));
        engine.LoadSceneNow(0);
        host.Run(2);
        return (host, engine, engine.GetService<GameSceneRefs>());
    }

    [Fact]
    public void SpeedLinesFrameRateAndWindow_FollowTheSettingsAtOnce()
    {
        var (host, engine, refs) = Scene();
        var settings = GameSettings.Of(engine);
        var display = engine.GetService<Display>();
        var lines = refs.Camera!.gameObject.GetComponentInChildren<ParticleSystem>()!;
        var fps = refs.Interface!.Hud.transform.Find("FrameRate")!.gameObject;
        Assert.True(lines.enabled);
        // Lines on and counter off match the defaults, so the changes below really flip both.
        Assert.False(fps.activeSelf);
        // The command line named the window (the default setup): the stored size waits for a change.
        Assert.Equal((0, 0), display.WindowSize);

        settings.SpeedLines = false;
        settings.ShowFrameRate = true;
        settings.SetWindowSize(1600, 900);
        Assert.False(lines.enabled);
        Assert.True(fps.activeSelf);
        // Setting a size is enough to apply it, even though the stored size was held back at the
        // start.
        Assert.Equal((false, (1600, 900)), (display.Fullscreen, display.WindowSize));
        settings.Fullscreen = true;
        Assert.True(display.Fullscreen);
        // Gives the counter frames to measure before its text is read.
        host.Run(40);
        Assert.EndsWith(" FPS", fps.GetComponent<Text>()!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A screen of fixed size that ignores requests, so the sizes on offer depend only on the
    /// numbers given here.
    /// </summary>
    sealed class ScreenOf(int width, int height) : IDisplayDevice
    {
        public (int width, int height) ScreenSize => (width, height);
        public void SetFullscreen(bool fullscreen) { }
        public void SetWindowSize(int width, int height) { }
    }

    // On a screen of 1700 × 1000 a window of 1920 × 1080 or 2560 × 1440 hangs off its edges: they used to be offered
    // all the same. Dragging the window's edge left the label (and the stored size) at the old size.
    [Fact]
    public void WindowSize_OffersOnlySizesThatFitTheScreen_AndFollowsAResizeByHand()
    {
        var (host, engine, refs) = Scene();
        var settings = GameSettings.Of(engine);
        // Replaced before the settings screen is shown and clicked, so the choice of sizes is made
        // against this screen.
        engine.GetService<Display>().Device = new ScreenOf(1700, 1000);
        var screen = refs.Pause!._settingsScreen;
        screen.Show();
        var offered = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            screen._windowSize.Click();
            offered.Add(settings.WindowSize);
        }
        // From the default 1280 × 720 the first click goes up to 1600 × 900. The next size, 1920 ×
        // 1080, does not fit in 1700 × 1000, so the second click wraps to the smallest.
        Assert.Equal([(1600, 900), (1280, 720), (1600, 900), (1280, 720)], offered);
        Assert.Equal("1280 \u00D7 720", screen._windowSizeText.text);

        // Changing the engine's screen size stands for dragging the window's edge; the settings
        // take it up during the next frame.
        engine.Screen.width = 1500;
        engine.Screen.height = 850;
        host.Run(1);
        Assert.Equal((1500, 850), settings.WindowSize);
        Assert.Equal("1500 \u00D7 850", screen._windowSizeText.text);
        // The new size must reach the stored values too, or the next run would open at the old
        // one.
        Assert.Equal((1500, 850), (PrefsStore.GetInt(GameSettings.WindowWidthKey, 0), PrefsStore.GetInt(GameSettings.WindowHeightKey, 0)));
        // From a size of the player's own, the next one up.
        screen._windowSize.Click();
        Assert.Equal((1600, 900), settings.WindowSize);

        // Filling the screen is not a window size.
        settings.Fullscreen = true;
        engine.Screen.width = 1700;
        engine.Screen.height = 1000;
        host.Run(1);
        // In fullscreen the engine's 1700 × 1000 is the screen's size, so the last window size
        // stays for the return to a window.
        Assert.Equal((1600, 900), settings.WindowSize);
    }

    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(2560, 1440, 4)]
    [InlineData(1920, 1200, 3)]
    [InlineData(1366, 768, 1)]
    public void WindowSizesFitting_KeepsThoseWithinTheScreen(int width, int height, int count)
    {
        // A screen of 0 × 0 rules nothing out and gives the same four sizes as 2560 × 1440. At
        // 1366 × 768 the second size, 1600 × 900, is already too wide, so one is left.
        var sizes = GameSettings.WindowSizesFitting((width, height));
        Assert.Equal(GameSettings.WindowSizes[..count], sizes);
    }

    [Fact]
    public void WindowSizesFitting_OffersTheScreenItself_WhenEvenTheSmallestIsTooLarge() =>
        Assert.Equal([(1024, 600)], GameSettings.WindowSizesFitting((1024, 600)));

    [Fact]
    public void StoredWindow_AppliesAtStart_WhenTheCommandLineLeftItToTheSettings()
    {
        // With this flag the stored size is applied during loading; with the default setup the
        // display stays at 0 × 0 until a change.
        var (_, engine, _) = Scene(new GameSetup { WindowFromSettings = true }, prefs =>
        {
            prefs.SetInt(GameSettings.WindowWidthKey, 1920);
            prefs.SetInt(GameSettings.WindowHeightKey, 1080);
        });
        Assert.Equal((false, (1920, 1080)), (engine.GetService<Display>().Fullscreen, engine.GetService<Display>().WindowSize));
    }

    [Fact]
    public void ScreenPulse_AndTheHapticsToggle_StayInStepBothWays()
    {
        var (_, engine, refs) = Scene();
        var settings = GameSettings.Of(engine);
        var toggle = refs.Interface!.HapticToggle;
        var haptics = engine.GetService<Haptics>();
        settings.ScreenPulse = false;
        // The setting moves the toggle and the haptics service; below, the toggle moves the
        // setting and the stored value.
        Assert.False(toggle.isOn);
        Assert.False(haptics.hapticsEnabled);
        toggle.isOn = true;
        Assert.True(settings.ScreenPulse);
        Assert.Equal(1, engine.GetService<PrefsFile>().GetInt(VibrationManager.IsVibrationOn));
    }

    // Only 1 is on; whatever else the file holds stays in it until the player flips the switch.
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void StoredHapticsChoice_OnlyOneIsOn_AndTheFileKeepsItUntilTheSwitchIsFlipped(int? stored, bool on)
    {
        // A null case writes nothing, which leaves the file as on a first run.
        var (host, engine, refs) = Scene(stored: prefs =>
        {
            if (stored is int v) prefs.SetInt(VibrationManager.IsVibrationOn, v);
        });
        var prefs = engine.GetService<PrefsFile>();
        var toggle = refs.Interface!.HapticToggle;
        // Many frames pass before the checks, so a late write to the stored value would show up as
        // well.
        host.Run(30);
        Assert.Equal(on, toggle.isOn);
        Assert.Equal(on, GameSettings.Of(engine).ScreenPulse);
        Assert.Equal(on, engine.GetService<Haptics>().hapticsEnabled);
        Assert.Equal(on, refs.Interface.HapticOn.activeSelf);
        // A first run stores its choice, on.
        Assert.Equal(stored ?? 1, prefs.GetInt(VibrationManager.IsVibrationOn, int.MinValue));

        toggle.isOn = !on;
        // Flipping writes a plain 0 or 1: a stored 2 counts as off, so the flip turns haptics on
        // and replaces it with 1.
        Assert.Equal(on ? 0 : 1, prefs.GetInt(VibrationManager.IsVibrationOn));
        Assert.Equal(!on, engine.GetService<Haptics>().hapticsEnabled);
    }

    [Fact]
    public void CameraShakeOff_StopsEveryShake()
    {
        var (host, engine, refs) = Scene();
        var shaker = refs.Interface!.Place.gameObject.GetComponent<ShakeableTransform>()!;
        GameSettings.Of(engine).CameraShake = false;
        shaker.AddBigTrauma();
        // With the setting off, trauma is not even gathered, so none is waiting to shake the
        // camera when the setting comes back on.
        Assert.Equal(0f, shaker.Trauma);
        GameSettings.Of(engine).CameraShake = true;
        shaker.AddBigTrauma();
        Assert.True(shaker.Trauma > 0f);
        // Runs one frame with trauma present, so that the shake itself is carried out once without
        // throwing.
        host.Run(1);
    }
}
