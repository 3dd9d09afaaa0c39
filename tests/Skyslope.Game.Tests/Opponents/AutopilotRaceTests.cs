/*
 * Plays the shipped first level from loading to its end with the autopilot as the player, stepping
 * the host by hand so the rider's mode can be watched on the way. The outcome, the glide, the
 * saved hint flag and the clock's speed are then checked together.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The autopilot in the shipped scene and content, racing headless.</summary>
public sealed class AutopilotRaceTests
{
    [Fact]
    public void Autopilot_FinishesTheFirstLevel_GlidingItsGapAndPassingTheSwipeHint()
    {
        var content = ShippedContent.Instance;
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Seed(11);
        // A fresh folder holds no saved swipe-hint flag, so the hint is still due and the value 1
        // read at the end must have been written during this race.
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-autopilot-").FullName);
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        var refs = engine.GetService<GameSceneRefs>();
        var game = GameManager.Instance!;

        bool glided = false;
        for (int f = 0; f < 60 * 90 && game.CurrentGameState is not (GameState.Completed or GameState.Failed); f++)
        {
            host.Step();
            // Gathered step by step, because the rider may be back on its skates by the finish and
            // the final mode would not tell.
            glided |= refs.Player.ModeChanger.mode == PlayMode.Gilder;
        }

        var at = refs.Player.Root.transform.position;
        Assert.True(game.CurrentGameState == GameState.Completed,
            $"{game.CurrentGameState} at frame {engine.Clock.frameCount}, time {engine.Clock.time:F2}, rider at {at}, mode {refs.Player.ModeChanger.mode}, cargo {refs.Player.Glider.CollectedCount}");
        Assert.True(glided, "the autopilot never opened the glider");
        Assert.Equal(1, PrefsStore.GetInt(SwipeTutorialManager.SwipeTutorialStr));
        Assert.Equal(1f, Time.timeScale);
    }
}
