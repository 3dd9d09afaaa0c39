using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The player's settings, read from the prefs file once per run and written back as each one changes. A stored
/// value that is damaged (the wrong kind, out of range, an unknown key name) is named once on the log and its
/// default used instead; the file keeps it until the player changes that setting, and nothing else is touched.
/// </summary>
/// <remarks>
/// One per engine (an engine service), so a scene reload neither reads the file again nor repeats a warning.
/// Scene objects that listen to <see cref="Changed"/> unsubscribe when they are destroyed.
/// </remarks>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "Muted";
    public const string FullscreenKey = "Fullscreen";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string SteeringSensitivityKey = "SteeringSensitivity";
    public const string CameraShakeKey = "CameraShake";
    public const string SpeedLinesKey = "SpeedLines";
    public const string ShowFrameRateKey = "ShowFrameRate";
    public const string GhostKey = "Ghost";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string AntiAliasingKey = "AntiAliasing";

    /// <summary>The stored anti-aliasing value that asks for it on a software renderer too (the switch stores 0 and 1).</summary>
    public const int AntiAliasingEvenInSoftware = 2;

    /// <summary>Prefix of the key-binding entries: "Keys.SteerLeft" holds "Left,A".</summary>
    public const string KeysPrefix = "Keys.";

    /// <summary>Window sizes the settings screen may offer, in pixels, smallest first.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// The sizes of <see cref="WindowSizes"/> that fit on a screen of <paramref name="screen"/> pixels, smallest
    /// first: all of them when the screen's size is unknown ((0, 0)), and the screen's own size, within what the
    /// setting stores, when even the smallest is too large for it.
    /// </summary>
    public static (int width, int height)[] WindowSizesFitting((int width, int height) screen)
    {
        if (screen.width <= 0 || screen.height <= 0) return WindowSizes;
        int fit = 0;
        while (fit < WindowSizes.Length && WindowSizes[fit].width <= screen.width && WindowSizes[fit].height <= screen.height) fit++;
        if (fit > 0) return WindowSizes[..fit];
        var w = IntSettings[Find(WindowWidthKey)];
        var h = IntSettings[Find(WindowHeightKey)];
        return [(Math.Clamp(screen.width, w.Min, w.Max), Math.Clamp(screen.height, h.Min, h.Max))];
    }

    /// <summary>True when the setting can store a window of this size as it is.</summary>
    public static bool IsStorableWindowSize((int width, int height) size)
    {
        var w = IntSettings[Find(WindowWidthKey)];
        var h = IntSettings[Find(WindowHeightKey)];
        return size.width >= w.Min && size.width <= w.Max && size.height >= h.Min && size.height <= h.Max;
    }

    /// <summary>Steering sensitivity bounds, in percent of the default rate.</summary>
    public const int MinSensitivity = 25, MaxSensitivity = 200;

    /// <summary>
    /// Mouse steering a new player starts with, in percent of the drive's rate for a drag: 200 px of drag in a
    /// 720-pixel-high window then turns the rider about 7° (about 12° at 100 %). The README says how it was chosen.
    /// </summary>
    public const int DefaultMouseSensitivity = 60;

    // OnlyOneIsOn: a switch whose stored 1 is on and every other whole number off (the haptics choice, as the race
    // screen's toggle has always read it), so no stored number is out of its range.
    readonly record struct IntSetting(string Key, int Min, int Max, int Default, bool OnlyOneIsOn = false);

    static readonly IntSetting[] IntSettings =
    [
        new(MasterVolumeKey, 0, 100, 80),
        new(EffectsVolumeKey, 0, 100, 100),
        new(MusicVolumeKey, 0, 100, 70),
        new(MutedKey, 0, 1, 0),
        new(FullscreenKey, 0, 1, 0),
        new(WindowWidthKey, 320, 7680, 1280),
        new(WindowHeightKey, 240, 4320, 720),
        new(SteeringSensitivityKey, MinSensitivity, MaxSensitivity, 100),
        new(VibrationManager.IsVibrationOn, 0, 1, 1, OnlyOneIsOn: true),
        new(CameraShakeKey, 0, 1, 1),
        new(SpeedLinesKey, 0, 1, 1),
        new(ShowFrameRateKey, 0, 1, 0),
        new(GhostKey, 0, 1, 1),
        new(MouseSensitivityKey, MinSensitivity, MaxSensitivity, DefaultMouseSensitivity),
        new(AntiAliasingKey, 0, AntiAliasingEvenInSoftware, 1),
    ];

    readonly PrefsFile _prefs;
    readonly int[] _values = new int[IntSettings.Length];
    readonly KeyBindings _keys = new();

    /// <summary>Raised after any setting changed (also the key bindings), on the main thread.</summary>
    public event Action? Changed;

    /// <summary>Reads the settings from <paramref name="prefs"/>, naming each damaged one on <paramref name="log"/>.</summary>
    public GameSettings(PrefsFile prefs, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        _prefs = prefs;
        for (int i = 0; i < IntSettings.Length; i++) _values[i] = Read(IntSettings[i], log);
        foreach (var action in KeyBindings.Actions) ReadKeys(action, log);
    }

    /// <summary>The settings of <paramref name="engine"/>, read from its prefs on first use.</summary>
    public static GameSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.TryGetService<GameSettings>();
        if (settings != null) return settings;
        settings = new GameSettings(engine.GetService<PrefsFile>(), engine.Log);
        engine.SetService(settings);
        return settings;
    }

    /// <summary>Master volume in percent, 0 to 100.</summary>
    public int MasterVolume { get => Value(0); set => SetValue(0, value); }

    /// <summary>Volume of the game's sound effects in percent, 0 to 100.</summary>
    public int EffectsVolume { get => Value(1); set => SetValue(1, value); }

    /// <summary>Volume of the music in percent, 0 to 100.</summary>
    public int MusicVolume { get => Value(2); set => SetValue(2, value); }

    public bool Muted { get => Value(3) != 0; set => SetValue(3, value ? 1 : 0); }

    public bool Fullscreen { get => Value(4) != 0; set => SetValue(4, value ? 1 : 0); }

    /// <summary>The window's size outside fullscreen, in pixels.</summary>
    public (int width, int height) WindowSize => (Value(5), Value(6));

    public void SetWindowSize(int width, int height)
    {
        var w = Find(WindowWidthKey);
        var h = Find(WindowHeightKey);
        width = Math.Clamp(width, IntSettings[w].Min, IntSettings[w].Max);
        height = Math.Clamp(height, IntSettings[h].Min, IntSettings[h].Max);
        if (_values[w] == width && _values[h] == height) return;
        _values[w] = width;
        _values[h] = height;
        _prefs.SetInt(WindowWidthKey, width);
        _prefs.SetInt(WindowHeightKey, height);
        Changed?.Invoke();
    }

    /// <summary>Rate of keyboard and stick steering in percent of the default, 25 to 200.</summary>
    public int SteeringSensitivity { get => Value(7); set => SetValue(7, value); }

    /// <summary>The haptics' screen pulse; the same stored choice as the haptics toggle of the race screen.</summary>
    public bool ScreenPulse { get => Value(8) != 0; set => SetValue(8, value ? 1 : 0); }

    public bool CameraShake { get => Value(9) != 0; set => SetValue(9, value ? 1 : 0); }

    public bool SpeedLines { get => Value(10) != 0; set => SetValue(10, value ? 1 : 0); }

    public bool ShowFrameRate { get => Value(11) != 0; set => SetValue(11, value ? 1 : 0); }

    /// <summary>The see-through rider of the level's best run, and the time against it; its runs are kept either way.</summary>
    public bool Ghost { get => Value(12) != 0; set => SetValue(12, value ? 1 : 0); }

    /// <summary>How strongly a sideways drag of the mouse turns the rider, in percent of the drive's own rate, 25 to 200.</summary>
    public int MouseSensitivity { get => Value(13); set => SetValue(13, value); }

    /// <summary>
    /// Multisampled edges, where the graphics driver offers them at speed (a software renderer draws them only when the
    /// file holds <see cref="AntiAliasingEvenInSoftware"/>). The window is made with them or without, so a change shows
    /// from the next start.
    /// </summary>
    public bool AntiAliasing { get => Value(14) != 0; set => SetValue(14, value ? Math.Max(1, Value(14)) : 0); }

    /// <summary>The keys of the race actions. Change them through <see cref="Bind"/> and <see cref="ResetKeys"/>, which store them.</summary>
    public KeyBindings Keys => _keys;

    /// <summary>Binds a key to a slot of an action and stores the actions that changed.</summary>
    public void Bind(InputAction action, int slot, KeyCode key)
    {
        var lost = _keys.Bind(action, slot, key);
        StoreKeys(action);
        if (lost is InputAction other) StoreKeys(other);
        Changed?.Invoke();
    }

    /// <summary>Puts every key binding back to its default and stores them.</summary>
    public void ResetKeys()
    {
        _keys.ResetToDefaults();
        foreach (var action in KeyBindings.Actions) StoreKeys(action);
        Changed?.Invoke();
    }

    /// <summary>The haptics toggle of the race screen changed the stored choice itself: take it over without writing.</summary>
    internal void TakeScreenPulse(bool on)
    {
        int v = on ? 1 : 0;
        if (_values[8] == v) return;
        _values[8] = v;
        Changed?.Invoke();
    }

    int Value(int index) => _values[index];

    void SetValue(int index, int value)
    {
        var s = IntSettings[index];
        value = Math.Clamp(value, s.Min, s.Max);
        if (_values[index] == value) return;
        _values[index] = value;
        _prefs.SetInt(s.Key, value);
        Changed?.Invoke();
    }

    /// <summary>The value a setting has on a fresh profile.</summary>
    public static int DefaultOf(string key) => IntSettings[Find(key)].Default;

    static int Find(string key)
    {
        for (int i = 0; i < IntSettings.Length; i++) if (IntSettings[i].Key == key) return i;
        throw new ArgumentException($"no setting {key}", nameof(key));
    }

    int Read(IntSetting s, ILog log)
    {
        if (_prefs.TryGetInt(s.Key, out int v))
        {
            if (s.OnlyOneIsOn) return v == 1 ? 1 : 0;
            if (v >= s.Min && v <= s.Max) return v;
            Warn(log, s.Key, string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {s.Min} to {s.Max}"), s.Default.ToString(CultureInfo.InvariantCulture));
            return s.Default;
        }
        if (_prefs.TryGetString(s.Key, out var text))
            Warn(log, s.Key, $"holds the text \"{text}\" instead of a whole number", s.Default.ToString(CultureInfo.InvariantCulture));
        return s.Default;
    }

    void ReadKeys(InputAction action, ILog log)
    {
        string key = KeysPrefix + action;
        if (_prefs.TryGetString(key, out var text))
        {
            if (KeyBindings.TryParse(text, out var first, out var second, out var problem))
            {
                _keys.SetBoth(action, first, second);
                return;
            }
            Warn(log, key, problem, Quote(_keys.Format(action)));
            return;
        }
        if (_prefs.TryGetInt(key, out int number))
            Warn(log, key, string.Create(CultureInfo.InvariantCulture, $"holds the number {number} instead of key names"), Quote(_keys.Format(action)));
    }

    void StoreKeys(InputAction action) => _prefs.SetString(KeysPrefix + action, _keys.Format(action));

    void Warn(ILog log, string key, string problem, string fallback)
    {
        string file = _prefs.Path ?? PrefsFile.FileName;
        log.Write(LogLevel.Warning, $"{file}: setting \"{key}\" {problem}; using the default {fallback}");
    }

    static string Quote(string s) => "\"" + s + "\"";
}
