/*
 * Builds the settings panel in code and keeps its controls and the shared settings in step, both
 * ways. Build lays out the two pages and hands the controls to the component; Awake then hooks
 * each control to a setting, so Build has to finish before Show activates the panel. A control
 * writes its setting, the settings raise Changed, and Refresh repaints the whole screen without
 * raising the controls' own events, which is what stops a loop. Key binding is a small state
 * machine around _capturing: BeginCapture enters it, Update reads the key, and EndCapture leaves
 * it.
 */
using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The settings screen: sound, window, steering and motion on one page, the key bindings on another. Every change
/// goes straight into <see cref="GameSettings"/>, which stores it and tells the game; the screen follows the
/// settings back, so a change made elsewhere (the race screen's haptics toggle) shows here too.
/// </summary>
/// <remarks>
/// A key slot pressed with the pointer waits for the next key: that key is bound (taken from any action that had
/// it), Escape cancels, and a key with a fixed meaning is refused with a word why.
/// </remarks>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>Raised when the screen closes with BACK or Escape, for the menu that opened it.</summary>
    public event Action? Closed;

    [Wired] internal GameObject _panel = null!; // wired at build
    [Wired] internal GameObject _generalPage = null!;
    [Wired] internal GameObject _controlsPage = null!;
    [Wired] internal Button _generalTab = null!;
    [Wired] internal Button _controlsTab = null!;
    [Wired] internal Button _back = null!;
    internal Slider _master = null!, _effects = null!, _music = null!, _steering = null!, _mouseSteering = null!;
    internal Text _masterValue = null!, _effectsValue = null!, _musicValue = null!, _steeringValue = null!, _mouseSteeringValue = null!;
    [Wired] internal Button _windowSize = null!;
    [Wired] internal Text _windowSizeText = null!;
    internal Toggle _fullscreen = null!, _mute = null!, _pulse = null!, _shake = null!, _speedLines = null!, _frameRate = null!, _ghost = null!, _antiAliasing = null!;
    internal Button[] _slots = [];   // action × slot, in the order of KeyBindings.Actions
    internal Text[] _slotTexts = [];
    [Wired] internal Text _keysNote = null!;
    [Wired] internal Button _resetKeys = null!;
    [Wired] internal FocusScope _focus = null!;

    GameSettings _settings = null!; // taken at creation, the first time the screen is shown
    int _capturing = -1;            // index into _slots, or -1
    /// <summary>
    /// Frame in which the last capture ended. It starts at -1, which no frame count equals, so
    /// IsCapturingKey is false until a capture has begun.
    /// </summary>
    int _captureEndedFrame = -1;

    const string KeysNote = "Escape pauses and steps back.\nPad: stick steers, A starts and glides, B lands, Start pauses.";

    /// <summary>
    /// Made once for 0 to 100, so a volume bar being dragged shows its number without formatting a
    /// new string on each change.
    /// </summary>
    static readonly string[] Numbers = BuildNumbers();

    /// <summary>
    /// Reads the panel's own active flag, so there is no second open state to keep in step.
    /// </summary>
    public bool IsOpen => _panel.activeSelf;

    /// <summary>True while a key slot waits for a key, and in the frame its key was taken, so no one else reads that key.</summary>
    public bool IsCapturingKey => _capturing >= 0 || _captureEndedFrame == Time.frameCount;

    protected override void Awake()
    {
        // Everything below needs the settings, and so do Refresh and NextWindowSize, so they are
        // fetched before any handler is hooked up.
        _settings = GameSettings.Of(Engine);
        _settings.Changed += Refresh;
        _generalTab.onClick += ShowGeneral;
        _controlsTab.onClick += ShowControls;
        _back.onClick += Close;
        // The sliders are set to whole numbers in SettingsWidgets.Bar, so the casts to int drop no
        // fraction.
        _master.onValueChanged += v => _settings.MasterVolume = (int)v;
        _effects.onValueChanged += v => _settings.EffectsVolume = (int)v;
        _music.onValueChanged += v => _settings.MusicVolume = (int)v;
        _steering.onValueChanged += v => _settings.SteeringSensitivity = (int)v;
        _mouseSteering.onValueChanged += v => _settings.MouseSensitivity = (int)v;
        _windowSize.onClick += NextWindowSize;
        _fullscreen.onValueChanged += v => _settings.Fullscreen = v;
        _mute.onValueChanged += v => _settings.Muted = v;
        _pulse.onValueChanged += v => _settings.ScreenPulse = v;
        _shake.onValueChanged += v => _settings.CameraShake = v;
        _speedLines.onValueChanged += v => _settings.SpeedLines = v;
        _frameRate.onValueChanged += v => _settings.ShowFrameRate = v;
        _ghost.onValueChanged += v => _settings.Ghost = v;
        _antiAliasing.onValueChanged += v => _settings.AntiAliasing = v;
        for (int i = 0; i < _slots.Length; i++)
        {
            // A copy for each turn of the loop: the lambda captures the variable, not its value,
            // and with i itself every button would start a capture for the index one past the last
            // slot.
            int slot = i;
            _slots[i].onClick += () => BeginCapture(slot);
        }
        _resetKeys.onClick += () =>
        {
            // Ends a waiting capture first. Refresh skips the slot that is capturing, so without
            // this that slot would go on asking for a key after the reset.
            EndCapture();
            _settings.ResetKeys();
        };
        // Nothing has been drawn yet, and Changed only comes with a later change, so the first
        // values are put up here.
        Refresh();
    }

    // A screen never opened never woke, and holds no subscription.
    protected override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= Refresh;
    }

    /// <summary>
    /// Activating comes first because the first activation wakes the component, and Refresh needs
    /// the settings that Awake fetches. The screen opens on the general page whichever page was
    /// left open.
    /// </summary>
    public void Show()
    {
        _panel.SetActive(true);
        ShowGeneral();
        Refresh();
    }

    /// <summary>Hides the screen without telling the menu.</summary>
    public void Hide()
    {
        // Has to come before hiding: a capture left open would keep the focus scope paused, and
        // the next opening would still be waiting for a key.
        EndCapture();
        _panel.SetActive(false);
    }

    /// <summary>Hides the screen and raises <see cref="Closed"/>.</summary>
    public void Close()
    {
        // A second call on a closed screen does nothing, so Closed is raised once per closing. The
        // panel is already hidden when the handlers run, so the menu can show itself straight
        // away.
        if (!IsOpen) return;
        Hide();
        Closed?.Invoke();
    }

    protected override void Update()
    {
        if (_capturing < 0 || !IsOpen) return;
        var input = Engine.Input;
        // Tested before the general key read, so Escape cancels and does not reach the
        // reserved-key check or the binding.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            EndCapture();
            return;
        }
        if (!input.TryGetKeyDown(out var key)) return;
        if (KeyBindings.IsReserved(key))
        {
            // The capture stays open after a refused key; only the note changes, and the next key
            // press is tried in the same way.
            _keysNote.text = KeyBindings.KeyName(key) + " keeps its own meaning.\nPress another key, or Escape.";
            return;
        }
        // Action and slot are worked out before EndCapture, which sets _capturing back to -1.
        // Slots are stored action by action: with two slots to an action, index 5 would be action
        // 5 / 2 = 2 and slot 5 % 2 = 1.
        var action = KeyBindings.Actions[_capturing / KeyBindings.Slots];
        int slot = _capturing % KeyBindings.Slots;
        EndCapture();
        // Binds after the capture has ended, so the Refresh that follows the change repaints this
        // slot too and does not skip it as still waiting.
        _settings.Bind(action, slot, key);
    }

    void BeginCapture(int slot)
    {
        _capturing = slot;
        // The next key is the binding's, Enter and the arrows included.
        _focus.paused = true;
        // If another slot was already waiting, this puts its key name back, since _capturing now
        // points at the new slot.
        Refresh();
        var action = KeyBindings.Actions[slot / KeyBindings.Slots];
        _slotTexts[slot].text = "PRESS A KEY";
        _keysNote.text = "Press the key for " + ActionName(action) + ".\nEscape cancels.";
    }

    /// <summary>
    /// The one way out of a capture, whether by key, Escape, reset, tab or closing. It does nothing
    /// when no slot waits, so callers need not check first.
    /// </summary>
    void EndCapture()
    {
        if (_capturing < 0) return;
        // Cleared before Refresh, which then writes the slot's key name and the standing note
        // again.
        _capturing = -1;
        _focus.paused = false;
        // Keeps IsCapturingKey true for the rest of this frame, so code that runs later in the
        // frame does not act on the same press, such as taking the cancelling Escape for a step
        // back.
        _captureEndedFrame = Time.frameCount;
        Refresh();
    }

    void ShowGeneral()
    {
        // The key slots are on the other page; a capture left running would bind the next key with
        // its prompt out of sight.
        EndCapture();
        _generalPage.SetActive(true);
        _controlsPage.SetActive(false);
        _generalTab.color = SettingsWidgets.Accent;
        _controlsTab.color = SettingsWidgets.Off;
    }

    void ShowControls()
    {
        _generalPage.SetActive(false);
        _controlsPage.SetActive(true);
        _generalTab.color = SettingsWidgets.Off;
        _controlsTab.color = SettingsWidgets.Accent;
    }

    // Only sizes that fit on the window's screen: a larger window would hang off its edges. From a size of the
    // player's own (a window dragged to it), the next one up, or the smallest past the largest.
    void NextWindowSize()
    {
        // Index 0 is the fallback below, so the list needs at least one size.
        var sizes = GameSettings.WindowSizesFitting(Engine.GetService<Display>().ScreenSize);
        var (w, h) = _settings.WindowSize;
        int next = 0;
        // Runs from the last size to the first, so the final write is the lowest index with a
        // larger area. If the list were 1280×720, 1600×900, 1920×1080 and the window 1500×800
        // (1,200,000 pixels), next would become 2, then 1, and 1600×900 is chosen. At 1920×1080
        // nothing is larger, next stays 0 and the choice wraps to 1280×720. "Next one up" relies
        // on the list rising in area; the long casts keep the products from overflowing.
        for (int i = sizes.Length - 1; i >= 0; i--)
            if ((long)sizes[i].width * sizes[i].height > (long)w * h) next = i;
        _settings.SetWindowSize(sizes[next].width, sizes[next].height);
    }

    /// <summary>Shows the settings as they stand, without raising any control's change.</summary>
    void Refresh()
    {
        SetBar(_master, _masterValue, _settings.MasterVolume, "");
        SetBar(_effects, _effectsValue, _settings.EffectsVolume, "");
        SetBar(_music, _musicValue, _settings.MusicVolume, "");
        SetBar(_steering, _steeringValue, _settings.SteeringSensitivity, "%");
        SetBar(_mouseSteering, _mouseSteeringValue, _settings.MouseSensitivity, "%");
        var (w, h) = _settings.WindowSize;
        _windowSizeText.text = w.ToString(CultureInfo.InvariantCulture) + " \u00D7 " + h.ToString(CultureInfo.InvariantCulture);
        SetSwitch(_fullscreen, _settings.Fullscreen);
        SetSwitch(_mute, _settings.Muted);
        SetSwitch(_pulse, _settings.ScreenPulse);
        SetSwitch(_shake, _settings.CameraShake);
        SetSwitch(_speedLines, _settings.SpeedLines);
        SetSwitch(_frameRate, _settings.ShowFrameRate);
        SetSwitch(_ghost, _settings.Ghost);
        SetSwitch(_antiAliasing, _settings.AntiAliasing);
        var keys = _settings.Keys;
        for (int i = 0; i < _slots.Length; i++)
        {
            // The waiting slot keeps its "PRESS A KEY" when some other setting changes during the
            // capture.
            if (i == _capturing) continue;
            var key = keys.Get(KeyBindings.Actions[i / KeyBindings.Slots], i % KeyBindings.Slots);
            _slotTexts[i].text = KeyBindings.KeyName(key);
            // An empty slot is greyed with the same colour as a switch that is off.
            _slots[i].color = key == KeyCode.None ? SettingsWidgets.Off : SettingsWidgets.Calm;
        }
        // Left alone during a capture, so the prompt or the refusal of a reserved key stays
        // readable.
        if (_capturing < 0) _keysNote.text = KeysNote;
    }

    static void SetBar(Slider bar, Text label, int value, string unit)
    {
        bar.SetValueWithoutNotify(value);
        // The cast to uint turns a negative value into a very large one, so one comparison covers
        // both ends of the table. A volume of 80 takes the ready-made "80"; a sensitivity of 80
        // has a unit and is formatted as "80%".
        label.text = (uint)value < (uint)Numbers.Length && unit.Length == 0 ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture) + unit;
    }

    static void SetSwitch(Toggle toggle, bool on)
    {
        // Setting the value silently does not repaint the pill, so ShowToggle follows to bring its
        // colour and its ON or OFF into line.
        toggle.SetIsOnWithoutNotify(on);
        SettingsWidgets.ShowToggle(toggle);
    }

    /// <summary>
    /// Lower case because the names stand in the middle of the capture prompt; Build capitalises
    /// them for the row labels. An action without a case here falls back to its enum name.
    /// </summary>
    internal static string ActionName(InputAction action) => action switch
    {
        InputAction.Start => "start",
        InputAction.SteerLeft => "steer left",
        InputAction.SteerRight => "steer right",
        InputAction.Glide => "glide (flick up)",
        InputAction.Land => "land (flick down)",
        InputAction.Pause => "pause",
        _ => action.ToString(),
    };

    static string[] BuildNumbers()
    {
        // 101 entries, because both 0 and 100 are shown.
        var numbers = new string[101];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }

    // ---- building -------------------------------------------------------------------------------------------

    // Seven rows fit above BACK at this step.
    const float RowStart = -250f, RowStep = 90f;

    /// <summary>Builds the screen under <paramref name="canvas"/>, hidden.</summary>
    public static SettingsScreen Build(GameObject canvas)
    {
        var panel = SettingsWidgets.Panel(canvas, "Settings");
        SettingsWidgets.AddShade(panel);
        var card = SettingsWidgets.Card(panel, "Card", new Vec2(1740f, 1040f), Vec2.Zero).gameObject;
        SettingsWidgets.Label(card, "Title", "SETTINGS", 90f, SettingsWidgets.Ink, SettingsWidgets.Top, new Vec2(900f, 110f), new Vec2(0f, -30f));
        var generalTab = SettingsWidgets.BigButton(card, "GeneralTab", "GENERAL", SettingsWidgets.Accent, SettingsWidgets.Top, new Vec2(380f, 86f), new Vec2(-210f, -140f), 46f);
        var controlsTab = SettingsWidgets.BigButton(card, "ControlsTab", "CONTROLS", SettingsWidgets.Off, SettingsWidgets.Top, new Vec2(380f, 86f), new Vec2(210f, -140f), 46f);
        var back = SettingsWidgets.BigButton(card, "Back", "BACK", SettingsWidgets.Good, SettingsWidgets.Bottom, new Vec2(420f, 110f), new Vec2(0f, 36f), 56f);

        var general = SettingsWidgets.Panel(card, "General");
        var master = BarRow(general, 0, "Master volume", 0f, 100f, out var masterValue);
        var effects = BarRow(general, 1, "Effects volume", 0f, 100f, out var effectsValue);
        var music = BarRow(general, 2, "Music volume", 0f, 100f, out var musicValue);
        var steering = BarRow(general, 3, "Key steering", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out var steeringValue);
        var mouseSteering = BarRow(general, 4, "Mouse steering", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out var mouseSteeringValue);
        RowLabel(general, 5, 0f, "Window size");
        var windowSize = SettingsWidgets.BigButton(general, "WindowSize", "", SettingsWidgets.Calm, SettingsWidgets.TopLeft, new Vec2(360f, 84f), new Vec2(520f, RowStart - 5 * RowStep), 44f);
        // BigButton names its text child "Caption". The lookup goes by that name, so renaming it
        // there breaks this line and the key slots below.
        var windowText = windowSize.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
        var fullscreen = SwitchRow(general, 6, 0f, "Fullscreen");
        var mute = SwitchRow(general, 0, 900f, "Mute all sound");
        var pulse = SwitchRow(general, 1, 900f, "Screen pulse");
        var shake = SwitchRow(general, 2, 900f, "Camera shake");
        var lines = SwitchRow(general, 3, 900f, "Speed lines");
        var fps = SwitchRow(general, 4, 900f, "Show frame rate");
        var ghost = SwitchRow(general, 5, 900f, "Ghost of best run");
        // Beside BACK, clear of it; the window takes it when it next opens (the README says so).
        var antiAliasing = SwitchRow(general, 6, 900f, "Smooth edges");

        var controls = SettingsWidgets.Panel(card, "Controls");
        var actions = KeyBindings.Actions;
        var slots = new Button[actions.Length * KeyBindings.Slots];
        var slotTexts = new Text[slots.Length];
        for (int a = 0; a < actions.Length; a++)
        {
            // Rows go downwards from RowStart: action 0 is at -250, action 2 at -250 - 180 = -430.
            float y = RowStart - a * 90f;
            SettingsWidgets.Label(controls, "Action" + a.ToString(CultureInfo.InvariantCulture), Capitalised(ActionName(actions[a])), 50f, SettingsWidgets.Ink,
                SettingsWidgets.TopLeft, new Vec2(560f, 84f), new Vec2(160f, y), TextAlignment.MiddleLeft);
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                // The same action × slot order that Update and Refresh take apart again with / and
                // %; all three have to change together.
                int i = a * KeyBindings.Slots + s;
                slots[i] = SettingsWidgets.BigButton(controls, "Slot" + i.ToString(CultureInfo.InvariantCulture), "", SettingsWidgets.Calm, SettingsWidgets.TopLeft,
                    new Vec2(360f, 78f), new Vec2(760f + s * 400f, y), 44f);
                slotTexts[i] = slots[i].transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
            }
        }
        // The note and the reset button share the seventh row, at about -790, which leaves rows 0
        // to 5 for six actions. A seventh action would land on them.
        var note = SettingsWidgets.Label(controls, "Note", KeysNote, 36f, SettingsWidgets.Muted, SettingsWidgets.TopLeft, new Vec2(1150f, 96f),
            new Vec2(120f, RowStart - 6 * 90f + 4f), TextAlignment.MiddleLeft);
        var reset = SettingsWidgets.BigButton(controls, "ResetKeys", "RESET KEYS", SettingsWidgets.Accent, SettingsWidgets.TopLeft, new Vec2(380f, 78f),
            new Vec2(1290f, RowStart - 6 * 90f - 6f), 42f);
        // General is the page left active, matching the tab colours given above.
        controls.SetActive(false);

        var screen = panel.AddComponent<SettingsScreen>();
        screen._panel = panel;
        screen._generalPage = general;
        screen._controlsPage = controls;
        screen._generalTab = generalTab;
        screen._controlsTab = controlsTab;
        screen._back = back;
        (screen._master, screen._effects, screen._music, screen._steering) = (master, effects, music, steering);
        (screen._masterValue, screen._effectsValue, screen._musicValue, screen._steeringValue) = (masterValue, effectsValue, musicValue, steeringValue);
        (screen._mouseSteering, screen._mouseSteeringValue) = (mouseSteering, mouseSteeringValue);
        screen._windowSize = windowSize;
        screen._windowSizeText = windowText;
        (screen._fullscreen, screen._mute, screen._pulse, screen._shake, screen._speedLines, screen._frameRate) = (fullscreen, mute, pulse, shake, lines, fps);
        screen._ghost = ghost;
        screen._antiAliasing = antiAliasing;
        screen._slots = slots;
        screen._slotTexts = slotTexts;
        screen._keysNote = note;
        screen._resetKeys = reset;
        // The master volume bar gets the focus when the screen comes up; it is on the general
        // page, which Show always selects.
        screen._focus = SettingsWidgets.Focusable(panel, master);
        // With a step of 5, a volume bar crosses its range of 0 to 100 in twenty steps.
        foreach (var bar in (ReadOnlySpan<Slider>)[master, effects, music, steering, mouseSteering]) bar.keyStep = 5f;
        panel.SetActive(false);
        return screen;
    }

    static void RowLabel(GameObject page, int row, float x, string text) =>
        SettingsWidgets.Label(page, text, text, 48f, SettingsWidgets.Ink, SettingsWidgets.TopLeft, new Vec2(440f, 84f), new Vec2(80f + x, RowStart - row * RowStep),
            TextAlignment.MiddleLeft);

    /// <summary>
    /// The value label starts empty; Refresh fills it through SetBar, which also adds the unit.
    /// </summary>
    static Slider BarRow(GameObject page, int row, string text, float min, float max, out Text value)
    {
        RowLabel(page, row, 0f, text);
        float y = RowStart - row * RowStep;
        var bar = SettingsWidgets.Bar(page, text + " Bar", min, max, SettingsWidgets.TopLeft, new Vec2(250f, 40f), new Vec2(530f, y - 22f));
        value = SettingsWidgets.Label(page, text + " Value", "", 46f, SettingsWidgets.Ink, SettingsWidgets.TopLeft, new Vec2(130f, 84f), new Vec2(800f, y),
            TextAlignment.MiddleLeft);
        return bar;
    }

    /// <summary>
    /// The x offset moves label and switch together, so the same row number can be used in the left
    /// column (0) and the right one (900).
    /// </summary>
    static Toggle SwitchRow(GameObject page, int row, float x, string text)
    {
        RowLabel(page, row, x, text);
        return SettingsWidgets.Switch(page, text + " Switch", SettingsWidgets.TopLeft, new Vec2(x + 560f, RowStart - row * RowStep));
    }

    /// <summary>
    /// The empty string is returned as it is, since s[0] would throw on it. "steer left" becomes
    /// "Steer left".
    /// </summary>
    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
