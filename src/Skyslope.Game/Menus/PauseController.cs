using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Pauses the game: Escape, the bound pause key or the pad's Start, and losing the window's focus during a race.
/// While paused game time stands still (physics, routines and tweens on game time stop with it), the input
/// controller raises nothing, and the pause menu is up: resume, restart the level, settings, level select (whose
/// pick resumes on the new level), quit (after one question).
/// </summary>
/// <remarks>
/// The time scale in force when the pause began comes back on resume; a change of it asked for while paused (the
/// fast-time key) is kept for then instead. Escape (and the pad's B) steps back one screen at a time: question or
/// settings to the menu, menu to the race.
/// </remarks>
public sealed class PauseController : SingletonMB<PauseController>
{
    /// <summary>Raised with the new state when the game pauses or resumes (the sound pauses with it).</summary>
    public event Action<bool>? PausedChanged;

    [Wired] internal PauseMenu _menu = null!;               // wired by the scene
    [Wired] internal SettingsScreen _settingsScreen = null!; // wired by the scene
    [Wired] internal Button _restartButton = null!;         // wired by the scene: the race screen's restart, whose reload this shares
    internal LevelSelect? _levelSelect;             // wired by the scene; the game stays paused while it is up

    AbstractInputController? _input; // taken at start
    GameManager? _gameManager;       // taken at start
    GameSettings _settings = null!;  // taken at creation

    float _resumeScale = 1f;
    bool _hadFocus = true;

    // The one scene of the game, reloaded when the race screen's restart cannot be pressed.
    const int GameSceneIndex = 0;

    /// <summary>Whether the game is paused.</summary>
    public bool Paused { get; private set; }

    /// <summary>Whether the quit question is up.</summary>
    public bool IsAskingToQuit => _menu.QuitCard.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        _settings = GameSettings.Of(Engine);
        _menu.Resume.onClick += Resume;
        _menu.Restart.onClick += Restart;
        _menu.Settings.onClick += OpenSettings;
        _menu.LevelSelect.onClick += OpenLevelSelect;
        _menu.Quit.onClick += AskToQuit;
        _menu.QuitYes.onClick += Engine.Quit;
        _menu.QuitNo.onClick += ShowMenu;
        _settingsScreen.Closed += ShowMenu;
        if (_levelSelect != null)
        {
            _levelSelect.Closed += ShowMenu;
            _levelSelect.LevelPicked += OnLevelPicked;
        }
    }

    protected override void Start()
    {
        _input = AbstractInputController.Instance;
        _gameManager = GameManager.Instance;
        _hadFocus = Input.hasFocus;
    }

    protected override void Update()
    {
        bool focus = Input.hasFocus;
        // A key pressed for a binding belongs to the settings screen, Escape included.
        if (!_settingsScreen.IsCapturingKey)
        {
            bool back = Input.GetKeyDown(KeyCode.Escape) || _settings.Keys.WentDown(Engine.Input, InputAction.Pause)
                || Input.GetPadButtonDown(GamepadButtons.Start) || (Paused && Input.GetPadButtonDown(GamepadButtons.B));
            // Level select over the start screen or a results card is a screen of its own: back closes it.
            bool closesLevelSelect = !Paused && _levelSelect != null && _levelSelect.IsOpen
                && (Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(GamepadButtons.B));
            if (closesLevelSelect) _levelSelect!.Close();
            else if (back)
            {
                if (!Paused) Pause();
                else Back();
            }
        }
        // Only a loss of focus pauses: a window that never had it (a virtual display) is left to run.
        if (_hadFocus && !focus && !Paused && _gameManager != null && _gameManager.CurrentGameState == GameState.Started) Pause();
        _hadFocus = focus;
    }

    protected override void LateUpdate()
    {
        if (!Paused || Time.timeScale == 0f) return;
        _resumeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void OnDestroy()
    {
        // A scene reload while paused must not leave the next scene frozen.
        if (Paused) Time.timeScale = _resumeScale;
    }

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        // Each pause comes up on RESUME, not on whatever the last one left.
        _menu.MenuFocus.ReturnTo(null);
        _resumeScale = Time.timeScale;
        Time.timeScale = 0f;
        _input?.SuspendInput();
        ShowMenu();
        PausedChanged?.Invoke(true);
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        Time.timeScale = _resumeScale;
        _input?.ResumeInput();
        _settingsScreen.Hide();
        _menu.Root.SetActive(false);
        PausedChanged?.Invoke(false);
    }

    /// <summary>Shows the menu card (after the settings, the quit question or another screen closed).</summary>
    public void ShowMenu()
    {
        if (!Paused) return;
        _settingsScreen.Hide();
        _menu.Root.SetActive(true);
        _menu.MenuCard.SetActive(true);
        _menu.QuitCard.SetActive(false);
        _menu.LevelSelect.interactable = _levelSelect != null;
    }

    /// <summary>One screen back: the question or the settings to the menu, the menu to the race.</summary>
    public void Back()
    {
        if (!Paused) return;
        if (_settingsScreen.IsOpen)
        {
            _settingsScreen.Close();
            return;
        }
        if (_levelSelect != null && _levelSelect.IsOpen)
        {
            _levelSelect.Hide();
            ShowMenu();
            return;
        }
        if (IsAskingToQuit || !_menu.Root.activeSelf)
        {
            ShowMenu();
            return;
        }
        Resume();
    }

    void Restart()
    {
        Resume();
        if (_restartButton.IsInteractable()) _restartButton.Click();
        else Engine.LoadScene(GameSceneIndex);
    }

    void OpenSettings()
    {
        _menu.MenuFocus.ReturnTo(_menu.Settings);
        _menu.Root.SetActive(false);
        _settingsScreen.Show();
    }

    void OpenLevelSelect()
    {
        if (_levelSelect == null) return;
        _menu.MenuFocus.ReturnTo(_menu.LevelSelect);
        _menu.Root.SetActive(false);
        _levelSelect.Show();
    }

    // A level picked from the menu's level select starts at its waiting screen, unpaused and at normal speed: the
    // scale kept at the pause (the swipe hint's slow motion, fast time) belonged to the race left behind.
    void OnLevelPicked(int level)
    {
        _resumeScale = 1f;
        Resume();
    }

    void AskToQuit()
    {
        _menu.MenuFocus.ReturnTo(_menu.Quit);
        _menu.MenuCard.SetActive(false);
        _menu.QuitCard.SetActive(true);
    }
}
