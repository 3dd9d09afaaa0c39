using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's sound for one engine: its mixer and its settings, rendered once a frame for the frame's real time and
/// handed to the engine's <see cref="AudioOutput"/>. Made only when the host has somewhere to send sound, and kept
/// across scene reloads, so the music plays on through a restart.
/// </summary>
/// <remarks>
/// Runs in the frame-service slot, after every per-frame hook, so a sound started anywhere in a frame is heard from
/// the start of that frame's block. The block follows the unscaled frame time: a slowed game keeps its sound at
/// pitch, and a recording stays in step with the frames whatever the time scale. A paused game (its pause, or a time
/// scale of 0) renders silence and holds every sound where it is.
/// </remarks>
public sealed class GameAudio : IFrameService
{
    const int SampleRate = AudioOutput.SampleRate;

    // A frame longer than this (a stall, a debugger) renders no more than this much sound for a sound device alone;
    // the rest is dropped. A recording gets all of it.
    const float MaxFrameSeconds = 2f;

    readonly AudioOutput _output;
    readonly float[] _block = new float[AudioMixer.BlockFrames * 2];
    double _due;
    AudioSettings _settings = AudioSettings.Defaults;
    // --mute holds the sound off, without touching the stored choice, until the mute key is first pressed.
    bool _startMute;

    public GameAudio(AudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _output = output;
        _startMute = output.StartMuted;
        Apply(_settings);
        if (_startMute) Mixer.Muted = true;
    }

    public AudioMixer Mixer { get; } = new();

    public SoundBank Sounds => SoundBank.Shared;

    /// <summary>Set by the game's pause; the mixer also holds while the time scale is 0.</summary>
    public bool GamePaused { get; set; }

    /// <summary>The volumes and mute switch in force.</summary>
    public AudioSettings Settings => _settings with { Muted = Mixer.Muted };

    /// <summary>Sets the three volumes (percent, 0..100) and the mute switch; the settings screen calls this as its sliders move.</summary>
    public void Apply(AudioSettings settings)
    {
        _settings = settings;
        Mixer.MasterVolume = AudioSettings.ToGain(settings.Master);
        Mixer.EffectsVolume = AudioSettings.ToGain(settings.Effects);
        Mixer.MusicVolume = AudioSettings.ToGain(settings.Music);
        Mixer.Muted = settings.Muted;
    }

    /// <summary>Applies the game's settings; <c>--mute</c> keeps a run muted whatever they say, until the mute key.</summary>
    public void ApplySettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Apply(new AudioSettings(settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume, settings.Muted || _startMute));
    }

    /// <summary>
    /// The mute key: flips what is heard. A run started with <c>--mute</c> over unmuted settings comes on at the first
    /// press without storing anything; otherwise the settings' mute switch flips (and is stored by them).
    /// </summary>
    public void ToggleMute(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_startMute)
        {
            _startMute = false;
            if (!settings.Muted)
            {
                ApplySettings(settings);
                return;
            }
        }
        settings.Muted = !settings.Muted;
        ApplySettings(settings);
    }

    public void Advance(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Mixer.Paused = GamePaused || clock.timeScale <= 0f;
        double seconds = _output.KeepsEveryFrame ? clock.unscaledDeltaTime : Math.Min(clock.unscaledDeltaTime, MaxFrameSeconds);
        _due += seconds * SampleRate;
        int frames = (int)_due;
        _due -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioMixer.BlockFrames);
            var span = _block.AsSpan(0, n * 2);
            Mixer.Render(span);
            _output.Write(span);
            frames -= n;
        }
    }
}
