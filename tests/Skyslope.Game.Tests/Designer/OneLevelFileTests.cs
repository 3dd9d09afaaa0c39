/*
 * Races content cut down to one shipped level on autopilot, in a headless host, until it has
 * finished twice. Each frame adds the shown level number to a set, and each finish checks the
 * caption of the next-level button. The set must end up holding just "1", so a different number in
 * even one frame fails the test.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A level file raced alone is not a level of the list: it takes no number of its own and leads to no next level.</summary>
public sealed class OneLevelFileTests
{
    [Fact]
    public void ALevelFileRacedAlone_StaysLevel1_AndOffersItselfAgain()
    {
        var content = ShippedContent.Instance.WithOnlyLevel(ShippedContent.Instance.Levels[0]);
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Seed(3);
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-one-level-").FullName);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true }));
        engine.LoadSceneNow(0);

        var finishes = 0;
        var seen = new HashSet<string>();
        bool wasCompleted = false;
        for (int f = 0; f < 60 * 100 && finishes < 2; f++)
        {
            host.Step();
            var refs = engine.GetService<GameSceneRefs>();
            seen.Add(refs.Interface!.LevelText.text);
            bool completed = GameManager.Instance!.CurrentGameState == GameState.Completed;
            // The state stays Completed over several frames, so a finish counts just on the change
            // into it.
            if (completed && !wasCompleted)
            {
                finishes++;
                Assert.Equal("RACE AGAIN", refs.Interface.NextLevel.transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text);
            }
            wasCompleted = completed;
        }

        Assert.Equal(2, finishes);
        Assert.Equal(["1"], seen);
    }
}
