namespace Skyslope.Game;

/// <summary>One steering box along a platform: its centre on the platform's local z axis and its length.</summary>
public readonly record struct LevelSteeringSection(float CentreZ, float Length);
