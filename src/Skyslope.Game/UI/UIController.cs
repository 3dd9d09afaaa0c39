using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The level's screens and heads-up display: ready and go, place, level progress, tutorial, game over, level up, haptics toggle.</summary>
public sealed class UIController : SingletonMB<UIController>
{
    public event Action? ReplaBtnClickedEvent;
    public event Action? NextLevelBtnClickedEvent;

    [Wired] internal LevelProgressController _levelProgressController = null!; // wired by the scene
    [Wired] internal GameObject _hudPanel = null!;       // wired by the scene
    [Wired] internal GameObject _levelUpPanel = null!;   // wired by the scene
    [Wired] internal GameObject _gameOverPanel = null!;  // wired by the scene
    [Wired] internal GameObject _tutorialPanel = null!;  // wired by the scene
    [Wired] internal Toggle _hapticBtn = null!;          // wired by the scene
    [Wired] internal Button _replay = null!;             // wired by the scene
    [Wired] internal GameObject _hapticOn = null!;       // wired by the scene
    [Wired] internal GameObject _hapticOff = null!;      // wired by the scene
    [Wired] internal Text _ready = null!;                // wired by the scene
    [Wired] internal Text _go = null!;                   // wired by the scene
    [Wired] internal Text _place = null!;                // wired by the scene
    [Wired] internal Text _place2 = null!;               // wired by the scene

    PlayerProgressionController _playerProgressionController = null!; // taken at start

    const float PopScale = 0.2f;
    const float OvershootScale = 1.2f;
    const float PopStepDuration = 0.25f;
    const float StartLabelsDuration = 1f;

    // The one scene of the game; the restart button loads it afresh.
    const int GameSceneIndex = 0;

    protected override void Awake()
    {
        base.Awake();
        _hideStart = HideStart;
        _hapticBtn.isOn = PrefsStore.GetInt(VibrationManager.IsVibrationOn, 1) == 1;
        _hapticBtn.onValueChanged += OnHaptickBtnClicked;
        _replay.onClick += ReloadScene;
        ShowHapticState(_hapticBtn.isOn);
        // A first run stores its choice; a stored one stays as the file has it until the switch is flipped.
        if (PrefsStore.HasKey(VibrationManager.IsVibrationOn)) VibrationManager.ApplyHapticState(_hapticBtn.isOn);
        else VibrationManager.OnHapticStateChanged(_hapticBtn.isOn);
    }

    protected override void Start() => _playerProgressionController = PlayerProgressionController.Instance!;

    void ReloadScene() => Engine.LoadScene(GameSceneIndex);

    void OnHaptickBtnClicked(bool isOn)
    {
        ShowHapticState(isOn);
        VibrationManager.OnHapticStateChanged(isOn);
    }

    void ShowHapticState(bool isOn)
    {
        _hapticOn.SetActive(isOn);
        _hapticOff.SetActive(!isOn);
    }

    public void ShowReady()
    {
        _go.enabled = false;
        _ready.enabled = true;
        Pop(_ready.transform);
    }

    public void ShowGO()
    {
        _ready.enabled = false;
        _go.enabled = true;
        Pop(_go.transform);
        Invoke(_hideStart, StartLabelsDuration);
    }

    static void Pop(Transform label)
    {
        label.localScale = new Vec3(PopScale);
        // Nobody keeps the pop, so its sequence goes back to the pool when it ends.
        Tweens.Sequence().SetRecyclable(true)
            .Append(label.DOScale(OvershootScale, PopStepDuration))
            .Append(label.DOScale(1f, PopStepDuration));
    }

    // Made once, so that the go makes no routine.
    Action _hideStart = null!; // made in Awake

    void HideStart()
    {
        _go.enabled = false;
        _ready.enabled = false;
    }

    /// <summary>Takes the ready and go calls off at once, with the hide still pending: a race left during its count-in.</summary>
    public void HideStartCalls()
    {
        StopAllCoroutines();
        Tweens.Kill(_ready.transform);
        Tweens.Kill(_go.transform);
        HideStart();
    }

    public void ShowGameOver() => _gameOverPanel.SetActive(true);

    public void ShowLevelUp()
    {
        int place = _playerProgressionController.GetPlayerPlace();
        _place2.text = (uint)place < MadePlaces ? _finalPlaceTexts[place] : PlaceWithSuffix(place) + "\nPLACE";
        _gameOverPanel.SetActive(false);
        _levelUpPanel.SetActive(true);
    }

    public void OnNextLevelBtnClick()
    {
        DisableAllPopups();
        NextLevelBtnClickedEvent?.Invoke();
    }

    public void OnReplayBtnClick()
    {
        DisableAllPopups();
        ReplaBtnClickedEvent?.Invoke();
    }

    public void ShowTutorial()
    {
        _tutorialPanel.SetActive(true);
        // The start screen of the next race shows no place yet, not the last race's.
        _place.text = string.Empty;
    }

    public void HideTutorial() => _tutorialPanel.SetActive(false);

    public void SetLevelProgress(float progress) => _levelProgressController.SetProgress(progress);

    /// <summary>Shows the level number (the 0-based index plus 1) with an empty bar.</summary>
    public void SetLevel(int levelIndex) => _levelProgressController.SetLevelIndex(levelIndex);

    public void SetPlayerPlace(int place) => _place.text = PlaceText.Of(place);

    // The place is written every few frames of a race, and the final place once at the end; the texts a race can
    // show are made once, so play allocates nothing.
    const int MadePlaces = 65;
    readonly string[] _finalPlaceTexts = MakeFinalPlaceTexts();

    static string[] MakeFinalPlaceTexts()
    {
        var texts = new string[MadePlaces];
        for (int place = 0; place < MadePlaces; place++) texts[place] = PlaceWithSuffix(place) + "\nPLACE";
        return texts;
    }

    static string PlaceWithSuffix(int place) => place.ToString(System.Globalization.CultureInfo.InvariantCulture) + GetSuffix(place);

    public void Reset() { }

    static string GetSuffix(int place) => PlaceText.Suffix(place);

    void DisableAllPopups()
    {
        _gameOverPanel.SetActive(false);
        _levelUpPanel.SetActive(false);
    }
}
