using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Adds the game's sound to the scene, when the host has somewhere to send it.</summary>
public static class AudioBuilder
{
    /// <summary>
    /// Without an audio sink (<c>simulate</c>, tests) nothing is added and no sound is ever mixed. The mixer is made
    /// once per engine, follows the game's settings, and outlives scene reloads; each scene gets its own listener.
    /// </summary>
    public static void Build(Engine engine, GameSceneRefs refs)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(refs);
        var output = engine.TryGetService<AudioOutput>();
        if (output == null || !output.HasSink) return;
        var audio = engine.TryGetService<GameAudio>();
        if (audio == null)
        {
            audio = new GameAudio(output);
            // The volumes come from the game's settings, which read (and vouch for) them once; the sounds
            // component applies them at start and follows every change.
            engine.SetService(audio);
        }
        var sound = new GameObject("Sound");
        var sounds = sound.AddComponent<GameSounds>();
        sounds._audio = audio;
        sounds._riders = refs.Riders;
        sounds._camera = refs.Camera;
    }
}
