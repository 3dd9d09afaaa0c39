namespace Skyslope.Game;

/// <summary>An effect the mixer started: its clip, gain, place (-1 left to 1 right), playback rate and tone (1 as made, lower darker).</summary>
public readonly record struct SoundStart(SoundClip Clip, float Gain, float Pan, float Rate, float Tone = 1f);
