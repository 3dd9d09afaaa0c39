/*
 * Two kinds of test share this class. Some build a live scene with TouchedScene, step it a counted
 * number of frames and read the outcome from GameManager.Instance and GameSceneRefs; the others
 * hand whole seeded races to RaceSimulator and look only at the results. The frame counts in the
 * first kind are tied to the scripted touch at frame 40, so moving that touch means revising them.
 * The engine is made current and given a fresh data folder before the scene loads.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped scene and content, raced headless the way <c>skyslope simulate</c> does.</summary>
[Collection(ReplayCollection.Name)]
public class GameSceneTests
{
    static GameContent Content() => ShippedContent.Instance;

    static string TempFolder() => Directory.CreateTempSubdirectory("skyslope-scene-").FullName;

    /// <summary>The shipped scene with a finger that touches the screen at frame 40 and lets go two frames later.</summary>
    static (HeadlessHost Host, Engine Engine) TouchedScene(GameContent content, MemoryLog log)
    {
        var host = new HeadlessHost(log);
        var engine = host.Engine;
        engine.MakeCurrent();
        var pointer = new ScriptedInput();
        pointer.Down(40, 640, 360);
        pointer.Up(42);
        engine.InputSource = pointer;
        GameServices.UseDataFolder(engine, TempFolder());
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup()));
        // Loads at once rather than on a later step, so callers can fetch GameSceneRefs as soon as
        // this returns.
        engine.LoadSceneNow(0);
        return (host, engine);
    }

    [Fact]
    public void The_scene_waits_for_a_touch_then_all_riders_race_down_the_first_level()
    {
        var content = Content();
        var (host, engine) = TouchedScene(content, new MemoryLog());
        var refs = engine.GetService<GameSceneRefs>();

        // Stops five frames short of the touch; the 200 frames that follow take the race well past
        // it.
        host.Run(35);
        Assert.Equal(GameState.Waiting, GameManager.Instance!.CurrentGameState);
        Assert.True(refs.Interface!.TutorialPanel.activeSelf);

        host.Run(200);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.False(refs.Interface.TutorialPanel.activeSelf);
        foreach (var rider in refs.Riders)
        {
            Assert.True(rider.Body.velocity.Z > 10f, rider.Root.name + " is not racing: " + rider.Body.velocity);
            // A rider caught in the air passes as long as it is above the level's lowest point,
            // since at this frame some may be between contacts.
            Assert.True(rider.Suspension.IsInGround || rider.Root.transform.position.Y > content.Levels[0].LowestPoint);
        }
    }

    [Fact]
    public void Every_icon_of_the_scene_draws_a_glyph_the_scene_registered()
    {
        var (_, engine) = TouchedScene(Content(), new MemoryLog());
        int icons = 0;
        // Inactive images count too, so icons on panels that are hidden at the start are checked
        // as well.
        foreach (var image in engine.FindObjectsOfType<Image>(includeInactive: true))
        {
            if (image.shape != ImageShape.Icon) continue;
            icons++;
            Assert.True(image.icon != null, image.name + " is an icon without a glyph");
            // Looking the name up must give back the very same object, so an icon whose glyph was
            // never registered, or whose name belongs to another glyph, fails here.
            Assert.Same(image.icon, engine.Glyphs.Find(image.icon.Name));
        }
        // The haptics switch (on and off) and restart at least.
        Assert.True(icons >= 3, $"only {icons} icons in the scene");
        Assert.Same(Icons.Restart, engine.Glyphs["restart"]);
    }

    [Fact]
    public void Simulated_races_replay_identically_from_their_seed()
    {
        var content = Content();
        var options = new RaceOptions { Seed = 3, Player = PlayerControl.Idle, MaxSeconds = 20, DataFolder = TempFolder() };
        var first = RaceSimulator.Run(content, options);
        // The second run gets its own empty folder, so nothing the first race stored can change
        // it.
        var second = RaceSimulator.Run(content, options with { DataFolder = TempFolder() });
        // Compares the whole results; the wall time is how long the run really took and differs
        // between runs, so it is zeroed on both sides.
        Assert.Equal(first with { WallMilliseconds = 0 }, second with { WallMilliseconds = 0 });
    }

    [Fact]
    public void The_autopilot_finishes_the_example_level_with_the_bots_close_behind_and_an_idle_rider_never_does()
    {
        var content = Content();
        string folder = TempFolder();
        int completed = 0, bots = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var r = RaceSimulator.Run(content, new RaceOptions { Seed = seed, Player = PlayerControl.Autopilot, DataFolder = folder });
            if (r.Outcome == RaceOutcome.Completed) completed++;
            bots += r.BotsFinished;
        }
        Assert.True(completed >= 18, completed + " of 20 completed");
        // Bots are summed over all 20 races, so the bound of 60 is an average of three a race: a
        // race with two finishers is made up for by one with four.
        Assert.True(bots >= 3 * 20, bots / 20.0 + " bots finished on average");

        for (int seed = 1; seed <= 5; seed++)
        {
            var idle = RaceSimulator.Run(content, new RaceOptions { Seed = seed, Player = PlayerControl.Idle, DataFolder = folder });
            Assert.NotEqual(RaceOutcome.Completed, idle.Outcome);
        }
    }

    [Fact]
    public void The_restart_button_builds_the_whole_scene_anew_and_keeps_what_is_stored()
    {
        var content = Content();
        var log = new MemoryLog();
        var (host, engine) = TouchedScene(content, log);
        // The stored level index that the rebuilt scene has to pick up; the check of
        // CurrentLevelIndex below expects this 1.
        PrefsStore.SetInt(LevelManager.CurrentLevelKey, 1);
        host.Run(200);
        // Kept to tell a rebuilt scene from one that was merely reset: afterwards the player must
        // be another object and this one's root destroyed.
        var before = engine.GetService<GameSceneRefs>().Player;
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);

        engine.GetService<GameSceneRefs>().Interface!.Restart.Click();
        // The scripted touch does not fall in these three frames, so the new scene is still
        // waiting when it is checked.
        host.Run(3);

        // The references must be fetched again, because those taken before the click belong to the
        // destroyed scene.
        var refs = engine.GetService<GameSceneRefs>();
        Assert.NotSame(before, refs.Player);
        Assert.True(before.Root.IsDestroyed);
        Assert.Equal(GameState.Waiting, GameManager.Instance!.CurrentGameState);
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        Assert.True(refs.Interface!.TutorialPanel.activeSelf);
        Assert.Equal(new Vec3(0f, RiderFactory.RestHeight(content.Riders[0]), 0f), refs.Player.Root.transform.position);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void NextRaceWaits_OnTheGridWithEveryGliderClosedAndNoPlaceShown_WhenTheLastRaceEndedMidFlight()
    {
        var content = Content();
        var (host, engine) = TouchedScene(content, new MemoryLog());
        var refs = engine.GetService<GameSceneRefs>();
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1); // read as the scene starts, on the next frame
        // Nobody steers: the rider runs straight into the first gap, while the bots are gliding over it.
        Assert.True(host.RunUntil(() => GameManager.Instance!.CurrentGameState == GameState.Failed, 60 * 30));
        // Shows that a place was on screen at the fail, without which the empty text after the
        // retry would prove nothing.
        Assert.NotEqual("", refs.Interface!.Place.text);

        refs.Interface.Retry.Click();
        host.Run(45); // past the reset, 0.4 s after the level load
        Assert.True(refs.Interface.TutorialPanel.activeSelf);
        Assert.Equal("", refs.Interface.Place.text);
        foreach (var rider in refs.Riders)
        {
            Assert.Equal(PlayMode.Skater, rider.ModeChanger.mode);
            Assert.False(rider.Glider._gliderView.activeSelf, rider.Root.name + " still shows its glider");
            Assert.Equal(0, rider.Glider.CollectedCount);
            // The grid is at z 0, so a rider that kept its place or speed from the failed race
            // would lie outside this metre either way.
            Assert.InRange(rider.Root.transform.position.Z, -1f, 1f);
        }
    }
}
