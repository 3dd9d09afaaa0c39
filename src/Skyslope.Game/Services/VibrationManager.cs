using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's one way to the haptics: one operation per event worth feeling, at most one haptic a
/// frame, and the player's on/off choice kept in the store.
/// </summary>
/// <remarks>
/// The scene's one VibrationManager reopens the frame gate in its late step. The gate is kept per
/// thread so that headless games on parallel test threads do not share it.
/// </remarks>
public sealed class VibrationManager : Behaviour
{
    public const string IsVibrationOn = "IsVibrationOn";

    [ThreadStatic] static bool _isHapticPlayedOnThisFrame;

    static Haptics Facility => Engine.Current.GetService<Haptics>();

    protected override void LateUpdate() => _isHapticPlayedOnThisFrame = false;

    /// <summary>Stores and applies the player's choice, then plays a soft impact past the frame gate.</summary>
    public static void OnHapticStateChanged(bool isOn)
    {
        PrefsStore.SetInt(IsVibrationOn, isOn ? 1 : 0);
        ApplyHapticState(isOn);
    }

    /// <summary>
    /// Applies the stored choice as a scene loads, without writing it: a value the player did not choose here (any
    /// other than 1 is off) stays in the file until the switch is flipped.
    /// </summary>
    public static void ApplyHapticState(bool isOn)
    {
        var haptics = Facility;
        haptics.hapticsEnabled = isOn;
        haptics.PlayImpact(HapticImpact.Soft);
    }

    /// <summary>Switches the haptics on or off without storing the choice.</summary>
    public static void Init(bool isOn) => Facility.hapticsEnabled = isOn;

    public static void Haptic(HapticImpact preset)
    {
        if (_isHapticPlayedOnThisFrame) return;
        _isHapticPlayedOnThisFrame = true;
        Facility.PlayImpact(preset);
    }

    static void TransientHaptic(float intensity, float sharpness)
    {
        if (_isHapticPlayedOnThisFrame) return;
        _isHapticPlayedOnThisFrame = true;
        Facility.PlayTransient(intensity, sharpness);
    }

    public static void OnStep() => Haptic(HapticImpact.Light);

    public static void OnRigidImpact() => Haptic(HapticImpact.Rigid);

    public static void OnSoftImpact() => Haptic(HapticImpact.Soft);

    public static void OnExchangeWood() => Haptic(HapticImpact.Rigid);

    public static void OnConsumeWood() => Haptic(HapticImpact.Rigid);

    public static void OnHitMultiplier() => Haptic(HapticImpact.Medium);
}
