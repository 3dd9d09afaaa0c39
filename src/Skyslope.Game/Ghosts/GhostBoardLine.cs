using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Tells on an end-of-race card that the race just run became the level's ghost: the results board's "NEW BEST!"
/// reads "NEW BEST — GHOST SAVED" then (or "GHOST SAVED" for a first ghost that is no new best), and goes back after.
/// </summary>
/// <remarks>Runs after the results board, so whatever the board set this frame, the card says what happened.</remarks>
public sealed class GhostBoardLine : Behaviour
{
    public const string NewBestSavedText = "NEW BEST \u2014 GHOST SAVED";
    public const string SavedText = "GHOST SAVED";

    [Wired] internal GhostRecorder _recorder = null!; // wired by the scene
    [Wired] internal RaceRecordKeeper _keeper = null!; // wired by the scene
    [Wired] internal Text _newBest = null!; // wired by the scene: the board's "NEW BEST!" label

    /// <summary>Font size of the longer line, so it fits the card's column the shorter one was sized for.</summary>
    const float SavedFontSize = 44f;

    float _boardFontSize;

    protected override void Awake() => _boardFontSize = _newBest.fontSize;

    protected override void Update()
    {
        if (_recorder.SavedThisRace)
        {
            string text = _keeper.IsNewBestTime ? NewBestSavedText : SavedText;
            if (!ReferenceEquals(_newBest.text, text))
            {
                _newBest.text = text;
                _newBest.fontSize = SavedFontSize;
            }
            if (!_newBest.enabled) _newBest.enabled = true;
        }
        else if (!ReferenceEquals(_newBest.text, ResultsBoard.NewBestText))
        {
            // Whether it shows is the board's to say, as before.
            _newBest.text = ResultsBoard.NewBestText;
            _newBest.fontSize = _boardFontSize;
        }
    }
}
