namespace Skyslope.Game;

/// <summary>Question and answer of the track steering query: where a rider is (or should head) and which path it keeps to.</summary>
public readonly record struct SteeringInfo(bool isOnPlatform, int chosenPath, Vec3 point);
