using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Adds the game's sound to the scene, when the host has somewhere to send it.</summary>
public static class AudioBuilder
{
    /// <summary>
    /// Without an audio sink (<c>simulate</c>, tests) nothing is added and no sound is ever mixed. The mixer is made
    /// once per engine, with the stored settings, and outlives scene reloads; each scene gets its own listener.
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
            var prefs = engine.TryGetService<PrefsFile>();
            if (prefs != null) audio.ApplyStored(prefs, engine.Log);
            engine.SetService(audio);
        }
        var sound = new GameObject("Sound");
        var sounds = sound.AddComponent<GameSounds>();
        sounds._audio = audio;
        sounds._riders = refs.Riders;
        sounds._camera = refs.Camera;
    }
}
