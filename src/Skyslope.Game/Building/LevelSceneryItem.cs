namespace Skyslope.Game;

/// <summary>
/// One piece of scenery: its shape, the world point of its base (a cloud's centre), its turn about the vertical
/// in degrees and the scale of its unit shape.
/// </summary>
public readonly record struct LevelSceneryItem(LevelSceneryKind Kind, Vec3 Position, float Yaw, Vec3 Scale);
