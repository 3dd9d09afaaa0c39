using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The sound settings as the prefs file stores them: three volumes in percent and the mute switch.</summary>
public readonly record struct AudioSettings(int Master, int Effects, int Music, bool Muted)
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "Muted";

    public static AudioSettings Defaults => new(80, 100, 70, false);

    /// <summary>
    /// Reads the settings from the engine's prefs; a volume outside 0..100 is named in the log and brought into range,
    /// a mute value other than 0 or 1 is named and read as not muted.
    /// </summary>
    public static AudioSettings Read(PrefsFile prefs, ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        var d = Defaults;
        int muted = prefs.GetInt(MutedKey, 0);
        if (muted is not (0 or 1))
        {
            log.Write(LogLevel.Warning, $"{PrefsFile.FileName}: {MutedKey} is {muted}, expected 0 or 1; sound stays on");
            muted = 0;
        }
        return new AudioSettings(
            Volume(prefs, log, MasterVolumeKey, d.Master),
            Volume(prefs, log, EffectsVolumeKey, d.Effects),
            Volume(prefs, log, MusicVolumeKey, d.Music),
            muted == 1);
    }

    /// <summary>A volume in percent as a gain: the square of its fraction, so equal steps of the slider sound like equal steps.</summary>
    public static float ToGain(int percent)
    {
        float f = Math.Clamp(percent, 0, 100) / 100f;
        return f * f;
    }

    static int Volume(PrefsFile prefs, ILog log, string key, int fallback)
    {
        int v = prefs.GetInt(key, fallback);
        if (v is >= 0 and <= 100) return v;
        int used = Math.Clamp(v, 0, 100);
        log.Write(LogLevel.Warning, $"{PrefsFile.FileName}: {key} is {v}, outside 0 to 100; using {used}");
        return used;
    }
}
