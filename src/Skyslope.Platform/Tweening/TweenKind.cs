namespace Skyslope.Platform;

/// <summary>What a tween reads and writes; decides how its four value slots are used.</summary>
internal enum TweenKind : byte
{
    /// <summary>No value: a delayed call or a sequence.</summary>
    None,
    Float,
    Double,
    Vector,
    Color,
    /// <summary>World position (all axes or one, see the tween's axis).</summary>
    Position,
    LocalPosition,
    /// <summary>World rotation, interpolated the short way between two rotations.</summary>
    Rotation,
    LocalRotation,
    LocalScale,
    /// <summary>Local scale swinging about its start by a decaying oscillation, ending where it began.</summary>
    PunchScale,
    MaterialColor,
    MaterialAlpha,
}
