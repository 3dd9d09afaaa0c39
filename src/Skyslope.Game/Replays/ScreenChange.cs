namespace Skyslope.Game;

/// <summary>The engine's screen from frame <see cref="Frame"/> on (0: as the scene was first built).</summary>
public readonly record struct ScreenChange(int Frame, int Width, int Height);
