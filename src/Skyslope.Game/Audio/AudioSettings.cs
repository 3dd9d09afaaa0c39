namespace Skyslope.Game;

/// <summary>The sound settings the mixer runs with: three volumes in percent and the mute switch (stored and checked by <see cref="GameSettings"/>).</summary>
public readonly record struct AudioSettings(int Master, int Effects, int Music, bool Muted)
{
    /// <summary>The settings of a fresh profile, as <see cref="GameSettings"/> defines them.</summary>
    public static AudioSettings Defaults => new(
        GameSettings.DefaultOf(GameSettings.MasterVolumeKey),
        GameSettings.DefaultOf(GameSettings.EffectsVolumeKey),
        GameSettings.DefaultOf(GameSettings.MusicVolumeKey),
        GameSettings.DefaultOf(GameSettings.MutedKey) != 0);

    /// <summary>A volume in percent as a gain: the square of its fraction, so equal steps of the slider sound like equal steps.</summary>
    public static float ToGain(int percent)
    {
        float f = Math.Clamp(percent, 0, 100) / 100f;
        return f * f;
    }
}
