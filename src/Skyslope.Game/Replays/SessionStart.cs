namespace Skyslope.Game;

/// <summary>How a window session began: its seed, the settings file as it was, and the play options that shape the race.</summary>
public sealed record SessionStart(int Seed, byte[]? Prefs, GameSetup Setup, int? LevelOverride);
