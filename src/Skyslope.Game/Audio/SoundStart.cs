namespace Skyslope.Game;

/// <summary>An effect the mixer started: its clip, gain, place (-1 left to 1 right) and playback rate.</summary>
public readonly record struct SoundStart(SoundClip Clip, float Gain, float Pan, float Rate);
