namespace Skyslope.Platform;

/// <summary>Which clock steps a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Once per frame in the frame's tween slot.</summary>
    Normal,

    /// <summary>Once per frame; stepped in the same tween slot as <see cref="Normal"/> (the engine has one slot, after routines and before late hooks).</summary>
    Late,

    /// <summary>Only by <see cref="Tweens.ManualUpdate"/>, the game's own clock.</summary>
    Manual,
}
