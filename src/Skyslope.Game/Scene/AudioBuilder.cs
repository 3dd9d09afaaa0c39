using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>Adds the mute key, and the game's sound when the host has somewhere to send it.</summary>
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
        var mute = MuteKeyWithNote(refs);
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
        if (mute != null) mute._audio = audio;
    }

    // The mute key works with or without sound: it stores the choice either way, and a small note below the level's
    // strip says what it did.
    static MuteKey? MuteKeyWithNote(GameSceneRefs refs)
    {
        if (refs.Interface is not { } ui) return null;
        var note = CardImage(ui.Root, "SoundNote", Top, new Vec2(720f, 76f), new Vec2(0f, -136f), Card, 38f);
        var text = Label(note.gameObject, "Text", MuteKey.SoundOn, 40f, Ink, Centre, new Vec2(700f, 60f), Vec2.Zero);
        note.gameObject.SetActive(false);
        var key = ui.Root.AddComponent<MuteKey>();
        key._note = note.gameObject;
        key._noteText = text;
        return key;
    }
}
