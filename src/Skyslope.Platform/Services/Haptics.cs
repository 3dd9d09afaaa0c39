namespace Skyslope.Platform;

/// <summary>The standard impact feedback styles.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Rigid,
    Soft,
}

/// <summary>One haptic that was played: an impact preset, or a transient pulse (<see cref="Impact"/> null).</summary>
/// <param name="Impact">The preset, or null for a transient pulse.</param>
/// <param name="Intensity">Strength 0..1.</param>
/// <param name="Sharpness">0 a dull thud to 1 a crisp tick.</param>
/// <param name="Frame">The engine's frame counter when it played, 0 outside any engine.</param>
public readonly record struct HapticPulse(HapticImpact? Impact, float Intensity, float Sharpness, int Frame);

/// <summary>A host's haptic hardware (a gamepad's rumble motors, say). The desktop may have none.</summary>
public interface IHapticsDevice
{
    void Play(in HapticPulse pulse);
}

/// <summary>
/// The haptics facility: impact presets and transient pulses, switched on or off as a whole. While
/// off, requests play nothing. Every pulse played is raised through <see cref="Played"/>, handed to
/// the host's <see cref="Device"/> and kept in a short <see cref="History"/> for tests.
/// </summary>
public sealed class Haptics
{
    /// <summary>How many of the latest pulses <see cref="History"/> keeps.</summary>
    public const int HistoryCapacity = 256;

    readonly HapticPulse[] _ring = new HapticPulse[HistoryCapacity];
    readonly List<HapticPulse> _historyView = new(HistoryCapacity);
    int _ringStart, _ringCount;
    bool _historyDirty;

    public bool hapticsEnabled { get; set; } = true;

    /// <summary>The host's hardware, or null headless.</summary>
    public IHapticsDevice? Device { get; set; }

    /// <summary>Raised for every pulse played (never while haptics are off).</summary>
    public event Action<HapticPulse>? Played;

    /// <summary>Pulses played since start-up.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Strength and sharpness of each preset.</summary>
    public static (float intensity, float sharpness) PresetOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => (0.4f, 0.6f),
        HapticImpact.Medium => (0.7f, 0.5f),
        HapticImpact.Rigid => (1f, 1f),
        HapticImpact.Soft => (0.6f, 0.15f),
        _ => throw new ArgumentOutOfRangeException(nameof(impact), impact, "no such impact preset"),
    };

    public void PlayImpact(HapticImpact impact)
    {
        var (i, s) = PresetOf(impact);
        Play(new HapticPulse(impact, i, s, CurrentFrame()));
    }

    /// <summary>A transient pulse; intensity and sharpness are clamped to 0..1 (a non-finite value counts as 0).</summary>
    public void PlayTransient(float intensity, float sharpness)
        => Play(new HapticPulse(null, Clamp01(intensity), Clamp01(sharpness), CurrentFrame()));

    /// <summary>The latest pulses played, oldest first (at most <see cref="HistoryCapacity"/>).</summary>
    public IReadOnlyList<HapticPulse> History
    {
        get
        {
            if (_historyDirty)
            {
                _historyView.Clear();
                for (int i = 0; i < _ringCount; i++) _historyView.Add(_ring[(_ringStart + i) % HistoryCapacity]);
                _historyDirty = false;
            }
            return _historyView;
        }
    }

    public void ClearHistory()
    {
        _ringStart = _ringCount = 0;
        _historyView.Clear();
        _historyDirty = false;
    }

    void Play(HapticPulse pulse)
    {
        if (!hapticsEnabled) return;
        PlayedCount++;
        if (_ringCount < HistoryCapacity) _ring[(_ringStart + _ringCount++) % HistoryCapacity] = pulse;
        else
        {
            _ring[_ringStart] = pulse;
            _ringStart = (_ringStart + 1) % HistoryCapacity;
        }
        _historyDirty = true;
        Device?.Play(pulse);
        Played?.Invoke(pulse);
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    static int CurrentFrame() => Engine.CurrentOrNull?.Clock.frameCount ?? 0;
}
