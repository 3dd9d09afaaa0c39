using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The sound settings the mixer runs with: three volumes in percent and the mute switch (stored and checked by <see cref="GameSettings"/>).</summary>
public readonly record struct AudioSettings(int Master, int Effects, int Music, bool Muted)
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "Muted";

    public static AudioSettings Defaults => new(80, 100, 70, false);

    /// <summary>A volume in percent as a gain: the square of its fraction, so equal steps of the slider sound like equal steps.</summary>
    public static float ToGain(int percent)
    {
        float f = Math.Clamp(percent, 0, 100) / 100f;
        return f * f;
    }
}
