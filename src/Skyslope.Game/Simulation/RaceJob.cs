namespace Skyslope.Game;

/// <summary>One race of a batch: its number in the batch (1 is the first) and its seed.</summary>
public readonly record struct RaceJob(int Race, int Seed);
