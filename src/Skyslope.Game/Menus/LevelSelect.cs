using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The level select screen: every level reached so far (the saved level and those before it) with its name, best time
/// and best place. Picking one plays it at once without moving the saved progress; only completing a level does that.
/// Opened from the results cards and, through <see cref="Show"/>, from anywhere else that offers it.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    [Wired] internal GameObject _panel = null!; // wired by the scene; this screen
    internal LevelSelectRow[] _rows = [];       // wired by the scene, one per entry of the level list
    [Wired] internal Button _back = null!;      // wired by the scene
    internal GameObject[] _endPanels = [];      // wired by the scene: the cards a pick leaves behind
    [Wired] internal GameContent _content = null!; // wired by the scene
    [Wired] internal RaceRecordKeeper _keeper = null!; // wired by the scene
    [Wired] internal FocusScope _focus = null!;        // wired by the scene

    GameManager _gameManager = null!;      // taken at start
    AbstractInputController? _input;       // taken at start
    bool _suspendedInput;

    /// <summary>Raised when the screen closes with BACK, so whoever opened it can show itself again.</summary>
    public event Action? Closed;

    /// <summary>Raised after a pick has loaded its level, with the level's 0-based index (a pause menu resumes then).</summary>
    public event Action<int>? LevelPicked;

    /// <summary>The screen is up: input meant for the race belongs to it.</summary>
    public bool IsOpen => _panel.activeSelf;

    protected override void Awake()
    {
        for (int i = 0; i < _rows.Length; i++)
        {
            int entry = i;
            _rows[i].Button.onClick += () => Pick(entry);
        }
        _back.onClick += Close;
    }

    protected override void Start()
    {
        _gameManager = GameManager.Instance!;
        _input = AbstractInputController.Instance;
    }

    /// <summary>The highest level index the player may pick: the saved one, or the last of the list once past it.</summary>
    public int HighestReached => Math.Min(LevelManager.SavedLevelIndex(), _rows.Length - 1);

    /// <summary>Shows the screen with the levels reached so far and their records as they stand now.</summary>
    public void Show()
    {
        int highest = HighestReached;
        for (int i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            bool reached = i <= highest;
            row.Button.gameObject.SetActive(reached);
            if (!reached) continue;
            var record = _keeper.RecordOf(i);
            row.Number.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.Name.text = _content.Levels[i].Name;
            row.BestTime.text = record.BestSeconds is double s ? RaceTimeText.Format(s) : ResultsBoard.NoTimeText;
            row.BestPlace.text = record.BestPlace is int p ? PlaceText.Of(p) : "";
        }
        // Keys and the pad come up on the level being played, where a player looks first.
        int current = LevelManager.Instance?._currentLevelIndex ?? 0;
        _focus.firstSelected = (uint)current <= (uint)highest && current < _rows.Length ? _rows[current].Button : null;
        _panel.SetActive(true);
        // Opened on the start screen, keys and pad would still start the race under it; a pause menu that opened it
        // has stopped race input already and takes it back itself.
        if (_input != null && !_input.IsSuspended)
        {
            _input.SuspendInput();
            _suspendedInput = true;
        }
    }

    /// <summary>Closes the screen without picking.</summary>
    public void Hide()
    {
        _panel.SetActive(false);
        if (!_suspendedInput) return;
        _suspendedInput = false;
        _input?.ResumeInput();
    }

    /// <summary>Closes the screen without picking and raises <see cref="Closed"/>, as BACK does.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Hide();
        Closed?.Invoke();
    }

    /// <summary>Plays the level list's entry <paramref name="entry"/>, reached or not (the command line may go further).</summary>
    public void Pick(int entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(entry);
        Hide();
        for (int i = 0; i < _endPanels.Length; i++) _endPanels[i].SetActive(false);
        _gameManager.PlayLevel(entry);
        LevelPicked?.Invoke(entry);
    }
}
