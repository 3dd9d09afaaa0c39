/*
 * Races the shipped levels with fixed seeds and measures falls, places and resting positions
 * against limits a player would notice. Simple outcomes come from RaceSimulator; tests that must
 * watch a race frame by frame use Scene, or a similar setup with GlideOnlyKeys as the input. In
 * both setups the seed, input source, data folder, start level and tutorial flag are set before
 * LoadSceneNow, so the scene starts with them in place. Races then advance only through host.Step,
 * Run and RunUntil.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped levels as a new player meets them: a fair start, quick falls, and a finish that holds the rider.</summary>
[Collection(ReplayCollection.Name)]
public class ShippedLevelRaceTests
{
    // A rider in the air falls with gravity 70: this far below its road it has been falling 1.5 s from rest.
    const float FallIn1_5s = 0.5f * 70f * 1.5f * 1.5f;

    static GameContent Content() => ShippedContent.Instance;

    static string TempFolder() => Directory.CreateTempSubdirectory("skyslope-shipped-").FullName;

    /// <summary>The shipped scene on level <paramref name="level"/> with a touch at frame 40 that starts the race and nothing after it.</summary>
    static (HeadlessHost Host, GameSceneRefs Refs) Scene(GameContent content, int level, PlayerControl player, int seed)
    {
        // Uses the simulator's frame length, so races stepped here and those run by RaceSimulator
        // advance time alike.
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        // Seeded before the scene is loaded, so random draws made while it is built follow the
        // seed too.
        engine.Seed(seed);
        var pointer = new ScriptedInput();
        pointer.Down(40, 640, 360);
        pointer.Up(42);
        engine.InputSource = pointer;
        GameServices.UseDataFolder(engine, TempFolder());
        GameServices.StartAtLevel(level);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = player }));
        engine.LoadSceneNow(0);
        return (host, engine.GetService<GameSceneRefs>());
    }

    [Fact]
    public void AnIdlePlayer_ReachesTheFirstGap_In20Of20SeededRacesOfTheFirstLevel()
    {
        var content = Content();
        string folder = TempFolder();
        for (int seed = 1; seed <= 20; seed++)
        {
            // Nobody touches the screen after the start: a bot that shoulders the rider off its line at GO ends it sideways.
            var r = RaceSimulator.Run(content, new RaceOptions { Seed = seed, Player = PlayerControl.Idle, MaxSeconds = 60, DataFolder = folder });
            // Only a fall into the water counts as reaching the gap; running out of time or
            // failing for another reason does not.
            Assert.True(r.FailReason == FailReason.Water, $"seed {seed}: {r.Outcome} ({r.FailReason}) at progress {r.Progress}");
        }
    }

    // Space to start, then Up as the rider leaves the road over each gap, and no steering at all: the keys a player
    // who never learned to steer would press.
    sealed class GlideOnlyKeys(Func<GameSceneRefs?> refs) : IInputSource
    {
        public void Poll(InputState state, Clock clock)
        {
            int f = clock.frameCount;
            // Space is held for frames 40 to 49 but reported as newly pressed only at 40, one
            // press ten frames long.
            if (f >= 40 && f < 50)
            {
                if (f == 40) state.SetKeyDown(KeyCode.Space);
                state.SetKeyHeld(KeyCode.Space, true);
                return;
            }
            // The input source is installed before the scene exists, so the references come
            // through a delegate that gives null until the load is done.
            var scene = refs();
            if (scene == null || GameManager.Instance?.CurrentGameState != GameState.Started) return;
            var rider = scene.Player;
            var at = rider.Root.transform.position;
            // Being off the ground is not enough, as a hop over the road is too: the ray must also
            // find no ground within 40 units below.
            bool overGap = !rider.Suspension.IsInGround && !Physics.Raycast(at, -Vec3.UnitY, out _, 40f, LayerMask.GetMask("Ground"));
            // Up is pressed only while the rider is still skating and has something collected. It
            // is repeated each frame until the mode changes, and an open glider stops it.
            if (overGap && rider.ModeChanger.mode == PlayMode.Skater && rider.Glider.CollectedCount > 0)
            {
                state.SetKeyDown(KeyCode.Up);
                state.SetKeyHeld(KeyCode.Up, true);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstLevel_AsksForSteering_GlidingOverTheGapsAloneDoesNotFinishIt(int seed)
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(seed);
        GameSceneRefs? refs = null;
        engine.InputSource = new GlideOnlyKeys(() => refs);
        GameServices.UseDataFolder(engine, TempFolder());
        GameServices.StartAtLevel(0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup()));
        engine.LoadSceneNow(0);
        // From here on GlideOnlyKeys can see the scene; the load has to come first because it
        // provides these references.
        refs = engine.GetService<GameSceneRefs>();
        int glides = 0;
        refs.Player.ModeChanger.ModeChangedEvent += changer => { if (changer.mode == PlayMode.Gilder) glides++; };
        // The result of RunUntil needs no check of its own: a race still running after the limit
        // is not Failed and is caught by the next assertion.
        host.RunUntil(() => GameManager.Instance!.CurrentGameState is GameState.Failed or GameState.Completed, 60 * 90);

        Assert.Equal(GameState.Failed, GameManager.Instance!.CurrentGameState);
        // It crossed the first gap on its glider and left the road where the track bends, not in the first gap.
        Assert.True(glides >= 1, "the glide-only player never opened its glider");
        Assert.True(refs.Player.Root.transform.position.Z > 840f, $"it fell at z {refs.Player.Root.transform.position.Z:0}, before the first gap's far side");
    }

    [Fact]
    public void EveryLevelsWater_LiesWithinA1_5sFallOfItsHighestRoad()
    {
        foreach (var level in Content().Levels)
        {
            // Starts below any height, so the first platform sets the value even when its top is
            // negative.
            float highest = float.NegativeInfinity;
            // Position is the platform's centre, so half its height is added to get the top:
            // centre 4 and height 2 give 5.
            foreach (var platform in level.Platforms) highest = MathF.Max(highest, platform.Position.Y + platform.Size.Y * 0.5f);
            // FallIn1_5s is 0.5 * 70 * 2.25 = 78.75, so with the highest road top at 10 the water
            // may lie no lower than -68.75.
            Assert.True(highest - level.LowestPoint <= FallIn1_5s, $"{level.Name}: water {highest - level.LowestPoint:0} below its highest road");
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    public void TheFailCard_ComesWithin1_5s_OfTheRiderLeavingTheRoad_AndThePlaceHoldsStill(int level, int seed)
    {
        var content = Content();
        var (host, refs) = Scene(content, level, PlayerControl.Idle, seed);
        var game = GameManager.Instance!;
        // Clock time at which the rider last left the road, or -1 while it is on it.
        double leftRoad = -1;
        string atLeaving = "";
        for (int frame = 0; frame < 60 * 120 && game.CurrentGameState != GameState.Failed; frame++)
        {
            host.Step();
            // Frames before the start, and the one in which the race fails, leave the measurement
            // as it was.
            if (game.CurrentGameState != GameState.Started) continue;
            // Landing clears the time, so hops are not counted: off at 10.0 s, down at 10.3, off
            // again at 12.0 and failed at 13.2 makes a fall of 1.2 s. The place is noted anew at
            // each take-off, so it belongs to the last one.
            if (refs.Player.Suspension.IsInGround) leftRoad = -1;
            else if (leftRoad < 0)
            {
                leftRoad = host.Engine.Clock.timeAsDouble;
                atLeaving = refs.Interface!.Place.text;
            }
        }
        Assert.True(atLeaving == refs.Interface!.Place.text, $"level {level + 1}: the place went from {atLeaving} to {refs.Interface.Place.text} during the fall");
        Assert.Equal(GameState.Failed, game.CurrentGameState);
        double falling = host.Engine.Clock.timeAsDouble - leftRoad;
        Assert.True(falling <= 1.5, $"level {level + 1}: the fail came {falling:0.00} s after the rider left the road");
        // Nor after it.
        string place = refs.Interface!.Place.text;
        // Bots race on after the player has failed, and the place must not follow them.
        host.Run(120);
        Assert.Equal(place, refs.Interface.Place.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void AFinishedRider_IsStillOnTheFinishPlatform10sLater(int level)
    {
        var content = Content();
        var (host, refs) = Scene(content, level, PlayerControl.Autopilot, seed: 2);
        var game = GameManager.Instance!;
        Assert.True(host.RunUntil(() => game.CurrentGameState == GameState.Completed, 60 * 120), "the autopilot did not finish");
        // Where the player was in the frame the race was completed, the point its later drift is
        // measured from.
        var finish = refs.Player.Root.transform.position;

        host.Run(60 * 10);
        foreach (var rider in refs.Riders)
        {
            // Riders that have not crossed the line in these ten seconds may still be racing or
            // have fallen, so they are exempt.
            if (!rider.HasFinished) continue;
            var p = rider.Root.transform.position;
            // The ray starts at the rider and reaches 6 units down; the shift turns the layer's
            // number into the mask that Raycast takes.
            Assert.True(Physics.Raycast(p, -Vec3.UnitY, 6f, 1 << Layers.Ground), $"{rider.Root.name} is off the road at {p}");
            // The length takes in the vertical part as well, so a rider that is falling or
            // bouncing fails along with one that rolls.
            Assert.True(rider.Body.velocity.Length() < 2f, $"{rider.Root.name} still moves at {rider.Body.velocity}");
        }
        // Braking takes some distance, so up to 120 units from the line are allowed; only the
        // player's distance is checked.
        Assert.True(Vec3.Distance(finish, refs.Player.Root.transform.position) < 120f, "the player rolled on from the line");
    }
}
