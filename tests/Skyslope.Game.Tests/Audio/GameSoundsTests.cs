using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The game's sound in the shipped scene: each event starts its effect, the wind, the music, mute and settings.</summary>
[Collection(ReplayCollection.Name)]
public class GameSoundsTests
{
    /// <summary>
    /// Sample frames per second. A left and right pair counts as one frame, so seconds times Rate
    /// can be compared with the sink's Frames.
    /// </summary>
    const int Rate = AudioOutput.SampleRate;

    static GameContent Content() => ShippedContent.Instance;

    /// <summary>Gives an engine a recording sink and the game's audio, and logs every effect started.</summary>
    sealed class Ears
    {
        public readonly RecordingSink Sink = new();
        /// <summary>
        /// Kept in the order of starting, so comparing two indexes tells which effect came first.
        /// </summary>
        public readonly List<SoundStart> Started = new();
        public GameAudio Audio = null!;

        /// <summary>
        /// Must run before the scene is loaded: the scene then plays through this GameAudio, and
        /// the list is already subscribed when the first effect starts.
        /// </summary>
        public void Attach(Engine engine)
        {
            var output = engine.GetService<AudioOutput>();
            output.AddSink(Sink);
            Audio = new GameAudio(output);
            engine.SetService(Audio);
            Audio.Mixer.Started += Started.Add;
        }

        /// <summary>
        /// Searches strictly after the given index and gives -1 when nothing is found. With Ready,
        /// Go, Pickup logged, First("Go", 0) is 1 and First("Ready", 0) is -1. A missing sound in a
        /// chain of searches therefore breaks the rising order the caller asserts.
        /// </summary>
        public int First(string name, int after = -1)
        {
            for (int i = after + 1; i < Started.Count; i++) if (Started[i].Clip.Name == name) return i;
            return -1;
        }
    }

    [Fact]
    public void RaceOnAScriptedFinger_SoundsGoPickupsGliderAndFinish_InThatOrder()
    {
        var ears = new Ears();
        var (engine, _, refs, finger) = ExampleLevelRaceTests.Race(swipe: true, seed: 1, beforeBuild: ears.Attach);
        Assert.True(finger.Swiped);
        Assert.Equal(GameState.Completed, GameManager.Instance!.CurrentGameState);

        int ready = ears.First("Ready");
        int go = ears.First("Go", ready);
        int pickup = ears.First("Pickup", go);
        int glider = ears.First("GliderOpen", pickup);
        int finish = Math.Max(ears.First("Finish", glider), ears.First("FinishFirst", glider));
        var names = string.Join(" ", ears.Started.Select(s => s.Clip.Name));
        Assert.True(ready >= 0 && go > ready && pickup > go && glider > pickup && finish > glider, names);
        Assert.Equal(1, ears.Started.Count(s => s.Clip.Name is "Finish" or "FinishFirst"));
        Assert.Equal(PlayerProgressionController.Instance!.GetPlayerPlace() == 1 ? "FinishFirst" : "Finish", ears.Started[finish].Clip.Name);

        // A row of cargo climbs the scale; the player's own sounds sit in the middle.
        var playerChimes = ears.Started.Where(s => s.Clip.Name == "Pickup" && s.Pan == 0f).ToList();
        Assert.True(playerChimes.Count >= 5, names);
        Assert.Contains(playerChimes, s => s.Rate > 1.3f);
        // Bots are heard quieter than the player's same sound, and off to the side.
        var botSounds = ears.Started.Where(s => s.Pan != 0f).ToList();
        Assert.NotEmpty(botSounds);
        Assert.All(botSounds, s => Assert.True(s.Gain < 0.3f, s.ToString()));
        // Each chime comes in a colour of its own; each landing a little higher or lower.
        Assert.True(playerChimes.Select(s => s.Tone).Distinct().Count() == playerChimes.Count, names);
        Assert.All(playerChimes, s => Assert.InRange(s.Tone, 0.6f, 1f));
        var landings = ears.Started.Where(s => s.Clip.Name == "Landing").Select(s => s.Rate / GameSounds.LandingThump(45f).Rate).ToList();
        Assert.True(landings.Count < 2 || landings.Distinct().Count() > 1, names);

        // The mix went out in step with the frames' time, never silent once the race ran.
        Assert.Equal(engine.Clock.realtimeAsDouble * Rate, ears.Sink.Frames, 1.0);
        int start = (int)(5 * Rate), end = ears.Sink.Frames;
        for (int f = start; f + Rate / 2 <= end; f += Rate / 2)
            Assert.True(ears.Sink.Rms(f, f + Rate / 2) > 0.005f, "silence at " + f / (float)Rate + " s");
        Assert.True(refs.Player.Glider != null);
    }

    [Fact]
    public void Wind_IsLouderAtSpeedThanOnTheStartLine()
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(ears.Attach);
        host.Run(35);
        float onTheLine = ears.Audio.Mixer.WindLevel;
        Assert.True(host.RunUntil(() => engine.GetService<GameSceneRefs>().Player.Body.velocity.Length() > 80f, 60 * 30));
        host.Run(30);
        Assert.True(ears.Audio.Mixer.WindLevel > 5f * onTheLine, $"{onTheLine} at rest, {ears.Audio.Mixer.WindLevel} at speed");
        // The race plays its level theme's own piece.
        var theme = LevelManager.Instance!.CurrentLevelTransform!.GetComponent<LevelAtmosphere>()!._theme;
        Assert.Same(SoundBank.Shared.MusicFor(theme.Name), ears.Audio.Mixer.Music);
        Assert.NotSame(SoundBank.Shared.MenuMusic, ears.Audio.Mixer.Music);
    }

    [Fact]
    public void PassingAndBeingPassed_EachSoundTheirCue_OnceThePlaceHasSettled()
    {
        var ears = new Ears();
        // The third level: the player's autopilot is passed early and the places move during the race.
        var (host, engine) = TouchedScene(e =>
        {
            ears.Attach(e);
            PrefsStore.SetInt(LevelManager.CurrentLevelKey, 2);
        });
        var progress = PlayerProgressionController.Instance;
        var places = new List<(float Time, int Place)>();
        MusicPiece? raceMusic = null;
        host.RunUntil(() =>
        {
            if (GameManager.Instance!.CurrentGameState == GameState.Started)
            {
                raceMusic ??= ears.Audio.Mixer.Music;
                int place = PlayerProgressionController.Instance!.GetPlayerPlace();
                if (places.Count == 0 || places[^1].Place != place) places.Add((engine.Clock.time, place));
            }
            return GameManager.Instance.CurrentGameState is GameState.Completed or GameState.Failed;
        }, 60 * 90);
        var cues = ears.Started.Where(s => s.Clip.Name is "Overtake" or "Overtaken").ToList();
        var seen = string.Join(" ", places.Select(p => $"{p.Time:F1}s:{p.Place}"));
        Assert.NotEmpty(cues);
        Assert.True(cues.Count < places.Count, seen);
        // Every cue says which way the place went; a place that went back within a moment makes none.
        int better = places.Zip(places.Skip(1)).Count(p => p.Second.Place < p.First.Place);
        int worse = places.Zip(places.Skip(1)).Count(p => p.Second.Place > p.First.Place);
        Assert.InRange(cues.Count(c => c.Clip.Name == "Overtake"), 0, better);
        Assert.InRange(cues.Count(c => c.Clip.Name == "Overtaken"), 0, worse);
        Assert.All(cues, c => Assert.Equal(0f, c.Pan));
        // The third level is in the snow, and plays the snow's piece.
        Assert.Same(SoundBank.Shared.MusicFor(LevelThemes.AlpineSnow.Name), raceMusic);
    }

    [Fact]
    public void MenuMusic_PlaysBeforeTheRace_AndAClickSoundsForTheHapticsToggle()
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(ears.Attach, touch: false);
        host.Run(5);
        Assert.Same(SoundBank.Shared.MenuMusic, ears.Audio.Mixer.Music);
        var toggle = engine.GetService<GameSceneRefs>().Interface!.HapticToggle;
        var at = toggle.screenRect.center;
        var input = (ScriptedInput)engine.InputSource!;
        // Scripted input goes by absolute frame number, so the tap is placed relative to the
        // current frame. The five frames run next cover both the press at f + 1 and the release at
        // f + 3.
        int f = engine.Clock.frameCount;
        input.Down(f + 1, at.X, at.Y).Up(f + 3, at.X, at.Y);
        host.Run(5);
        Assert.Contains(ears.Started, s => s.Clip.Name == "Click");
        // The tap landed on the toggle and did not also start the race.
        Assert.Equal(GameState.Waiting, GameManager.Instance!.CurrentGameState);
    }

    [Fact]
    public void MuteKey_SilencesTheGameAndStoresTheChoice_AndPressedAgainBringsItBack()
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(ears.Attach, touch: false);
        var input = (ScriptedInput)engine.InputSource!;
        input.Key(10, KeyCode.M).Key(40, KeyCode.M);
        host.Run(12);
        Assert.True(ears.Audio.Mixer.Muted);
        Assert.Equal(1, PrefsStore.GetInt(GameSettings.MutedKey, 0));
        int from = ears.Sink.Frames;
        host.Run(20);
        // One block glides to silence; the rest is silent.
        Assert.Equal(0f, ears.Sink.Rms(from + AudioMixer.BlockFrames, ears.Sink.Frames));
        host.Run(10);
        Assert.False(ears.Audio.Mixer.Muted);
        Assert.Equal(0, PrefsStore.GetInt(GameSettings.MutedKey, 1));
    }

    // Without a sound device there is no mixer at all: the key used to do nothing, so the choice a player made on a
    // machine without sound was lost for the next one. The note says what the key did either way, for a moment.
    [Theory]
    [InlineData(false, MuteKey.SoundOffSilent, MuteKey.SoundOnSilent)]
    [InlineData(true, MuteKey.SoundOff, MuteKey.SoundOn)]
    public void MuteKey_StoresTheChoiceAndShowsANote_WithOrWithoutASoundDevice(bool device, string first, string second)
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(device ? ears.Attach : null, touch: false);
        var input = (ScriptedInput)engine.InputSource!;
        input.Key(10, KeyCode.M).Key(40, KeyCode.M);
        var key = engine.FindObjectOfType<MuteKey>()!;
        Assert.False(key._note.activeSelf);
        host.Run(12);
        Assert.Equal(1, PrefsStore.GetInt(GameSettings.MutedKey, 0));
        Assert.True(GameSettings.Of(engine).Muted);
        Assert.True(key._note.activeInHierarchy);
        Assert.Equal(first, key._noteText.text);
        if (device) Assert.True(ears.Audio.Mixer.Muted);
        host.Run(30);
        Assert.Equal(0, PrefsStore.GetInt(GameSettings.MutedKey, 1));
        Assert.Equal(second, key._noteText.text);
        // Up for a second and a half of real time after the last press, then gone.
        host.Run((int)(MuteKey.NoteSeconds * 60) - 5);
        Assert.True(key._note.activeSelf);
        host.Run(10);
        Assert.False(key._note.activeSelf);
    }

    [Fact]
    public void StoredSettings_SetTheMixer_AndAVolumeOutOfRangeIsNamedOnceAndFallsBackToItsDefault()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-audio-").FullName);
        PrefsStore.SetInt(GameSettings.MasterVolumeKey, 50);
        PrefsStore.SetInt(GameSettings.MusicVolumeKey, 250);
        PrefsStore.SetInt(GameSettings.MutedKey, 1);
        var output = engine.GetService<AudioOutput>();
        output.AddSink(new RecordingSink());
        engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup()));
        engine.LoadSceneNow(0);
        var audio = engine.TryGetService<GameAudio>()!;
        Assert.Equal(new AudioSettings(50, 100, 70, true), audio.Settings);
        Assert.Equal(0.25f, audio.Mixer.MasterVolume, 4);
        Assert.Equal(0.49f, audio.Mixer.MusicVolume, 4);
        Assert.True(audio.Mixer.Muted);
        var line = Assert.Single(log.Lines, l => l.Message.Contains("MusicVolume", StringComparison.Ordinal));
        Assert.Contains("\"MusicVolume\" is 250, outside 0 to 100; using the default 70", line.Message, StringComparison.Ordinal);
        Assert.Contains("prefs.json", line.Message, StringComparison.Ordinal);
        // The settings screen's slider moves the mixer at once.
        GameSettings.Of(engine).MusicVolume = 100;
        Assert.Equal(1f, audio.Mixer.MusicVolume, 4);
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, true, false)]    // --mute starts muted whatever is stored, and M brings the sound on storing nothing
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    public void StartMuted_And_TheStoredSwitch_DecideTheFirstMute_AndTheMuteKeyFlipsWhatIsHeard(bool startMuted, bool stored, bool muted, bool storedAfterKey)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-audio-").FullName);
        PrefsStore.SetInt(GameSettings.MutedKey, stored ? 1 : 0);
        var output = engine.GetService<AudioOutput>();
        output.StartMuted = startMuted;
        output.AddSink(new RecordingSink());
        engine.InputSource = new ScriptedInput().Key(3, KeyCode.M);
        engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup()));
        engine.LoadSceneNow(0);
        var mixer = engine.TryGetService<GameAudio>()!.Mixer;
        host.Run(2);
        Assert.Equal(muted, mixer.Muted);
        host.Run(2);
        Assert.Equal(!muted, mixer.Muted);
        Assert.Equal(storedAfterKey ? 1 : 0, PrefsStore.GetInt(GameSettings.MutedKey, -1));
    }

    [Fact]
    public void WithoutASink_TheSceneHasNoSoundAtAll_AsInSimulate()
    {
        // Passing null adds no sink, which is the only difference from the scenes that do sound.
        var (host, engine) = TouchedScene(null);
        host.Run(60);
        Assert.Null(engine.TryGetService<GameAudio>());
        Assert.Null(engine.FindObjectOfType<GameSounds>());
    }

    [Fact]
    public void GameAudio_WritesTheFramesTime_AndSilenceHeldInPlaceWhileTimeStands()
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(ears.Attach);
        host.Run(120);
        // 120 frames at 60 a second are two seconds of sound, give or take one sample frame for
        // rounding.
        Assert.Equal(2 * Rate, ears.Sink.Frames, 1.0);
        engine.Clock.timeScale = 0f;
        int from = ears.Sink.Frames;
        host.Run(30);
        // Stopped game time does not stop the output: 30 frames still write half a second, all of
        // it zero.
        Assert.Equal(Rate / 2, ears.Sink.Frames - from, 1.0);
        Assert.Equal(0f, ears.Sink.Rms(from, ears.Sink.Frames));
        Assert.True(ears.Audio.Mixer.Paused);
        engine.Clock.timeScale = 1f;
        host.Run(2);
        Assert.False(ears.Audio.Mixer.Paused);
    }

    // A loaded machine's start-up stalls for seconds at a time: a recording must keep all of it, or it ends short of
    // the frames' clock; a sound device alone is spared mixing more than two seconds it would only drop.
    [Theory]
    [InlineData(true, 10.0)]
    [InlineData(false, 2.0)]
    public void AStalledFrame_IsRecordedWhole_ButASoundDeviceHearsTwoSecondsOfIt(bool recording, double heard)
    {
        var ears = new Ears();
        var (host, engine) = TouchedScene(e =>
        {
            e.GetService<AudioOutput>().KeepsEveryFrame = recording;
            ears.Attach(e);
        });
        host.Run(60);
        int from = ears.Sink.Frames;
        host.Step(10f);
        Assert.Equal(heard * Rate, ears.Sink.Frames - from, 1.0);
        if (recording) Assert.Equal(engine.Clock.realtimeAsDouble * Rate, ears.Sink.Frames, 1.0);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0.2f)]
    [InlineData(20f, 0.48f)]
    [InlineData(45f, 0.9f)]
    [InlineData(90f, 0.9f)]
    public void LandingThump_GrowsWithTheLandingSpeed(float fallSpeed, float gain)
    {
        // The rows at 45 and 90 expect the same gain, so the growth has stopped by 45. The pitch
        // is checked only where there is something to hear.
        var (g, rate) = GameSounds.LandingThump(fallSpeed);
        Assert.Equal(gain, g, 2);
        if (g > 0f) Assert.InRange(rate, 0.84f, 1.1f);
        Assert.True(GameSounds.LandingThump(40f).Rate < GameSounds.LandingThump(10f).Rate, "a harder landing sounds deeper");
    }

    [Fact]
    public void PickupRate_ClimbsTheScaleStepByStep_AndStopsAtTheTop()
    {
        float last = 0f;
        for (int i = 0; i < GameSounds.ChainSteps.Length; i++)
        {
            float rate = GameSounds.PickupRate(i);
            Assert.True(rate > last);
            last = rate;
        }
        Assert.Equal(1f, GameSounds.PickupRate(0));
        // A long row stays an octave up, not two: the chime's top is capped where it still sits with the music.
        Assert.Equal(2f, GameSounds.PickupRate(40), 4);
    }

    /// <summary>The shipped scene with a scripted finger touching at frame 40 (or not at all).</summary>
    static (HeadlessHost Host, Engine Engine) TouchedScene(Action<Engine>? beforeBuild, bool touch = true)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(1);
        var pointer = new ScriptedInput();
        if (touch) pointer.Down(40, 640, 360).Up(42);
        engine.InputSource = pointer;
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-audio-").FullName);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        beforeBuild?.Invoke(engine);
        engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup { Player = touch ? PlayerControl.Autopilot : PlayerControl.Human }));
        engine.LoadSceneNow(0);
        return (host, engine);
    }
}
