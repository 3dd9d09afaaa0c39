using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The M key: mutes and unmutes, stored in the settings, also when the game has no sound device to play on, and says
/// so for a moment in a small note at the top of the screen.
/// </summary>
public sealed class MuteKey : Behaviour
{
    [Wired] internal GameObject _note = null!; // wired by the scene: the note's card, hidden until the key is pressed
    [Wired] internal Text _noteText = null!;   // wired by the scene
    /// <summary>The game's sound, or null when it has nowhere to play (no device, no recording).</summary>
    internal GameAudio? _audio;

    /// <summary>Seconds of real time the note stays up after a press.</summary>
    public const float NoteSeconds = 1.5f;

    internal const string SoundOn = "SOUND ON";
    internal const string SoundOff = "SOUND OFF";
    internal const string SoundOnSilent = "SOUND ON · no sound device";
    internal const string SoundOffSilent = "SOUND OFF · no sound device";

    GameSettings _settings = null!; // taken at creation
    float _shown = -1f;

    protected override void Awake() => _settings = GameSettings.Of(Engine);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) Toggle();
        if (_shown < 0f) return;
        // Real time: the note goes also while the game is paused or slowed.
        _shown += Time.unscaledDeltaTime;
        if (_shown < NoteSeconds) return;
        _shown = -1f;
        _note.SetActive(false);
    }

    void Toggle()
    {
        bool muted;
        if (_audio != null)
        {
            // Through the game's sound, which keeps a --mute start apart from the stored choice.
            _audio.ToggleMute(_settings);
            muted = _audio.Settings.Muted;
        }
        else
        {
            _settings.Muted = !_settings.Muted;
            muted = _settings.Muted;
        }
        _noteText.text = _audio != null ? (muted ? SoundOff : SoundOn) : (muted ? SoundOffSilent : SoundOnSilent);
        _note.SetActive(true);
        _shown = 0f;
    }
}
