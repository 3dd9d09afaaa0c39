using Skyslope.Game;
using Skyslope.Game.Tests.Game;
using Skyslope.Game.Tests.Rider;
using Skyslope.Platform;

namespace Skyslope.Game.Tests.Opponents;

public sealed class AutopilotTests
{
    static FlowScene Scene(bool continueAfterRace = false, float trackLength = 400f)
    {
        var s = new FlowScene(trackLength: trackLength, riderAdded: (i, rig) =>
        {
            if (i != 0) return;
            Autopilot.Attach(rig.Movement).continueAfterRace = continueAfterRace;
        });
        return s;
    }

    [Fact]
    public void Autopilot_StartsTheRaceWithATap_AndDrivesThePlayerDownThePlatform()
    {
        var s = Scene(trackLength: 1200f);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        Assert.InRange(s.Frame, 31, 70);
        s.Step(60 * 8);
        var p = s.Riders[0].Root.transform.position;
        Assert.True(p.Z > 150f, $"the player made no way: {p}");
        Assert.InRange(p.X, -20f, 20f);
        Assert.True(p.Y > -5f, $"the player fell off: {p}");
        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
    }

    [Fact]
    public void Autopilot_PressesReplayAfterAFall_AndStartsTheNextRace()
    {
        var s = Scene(continueAfterRace: true);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        s.Step(70);
        s.Levels.OnLevelFailed();
        Assert.True(s.GameOver.activeSelf);
        Assert.True(s.Host.RunUntil(() => !s.GameOver.activeSelf, 60 * 3));
        Assert.True(s.Game.enabled);
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
    }

    [Fact]
    public void WithoutContinue_TheAutopilotWaitsOnTheEndOfLevelCard()
    {
        var s = Scene();
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 120));
        s.Step(70);
        s.Levels.OnLevelCompleted();
        s.Step(60 * 4);
        Assert.True(s.LevelUp.activeSelf);
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
    }
}
