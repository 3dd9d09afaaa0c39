/*
 * Follows level events from the level manager through AnalyticsManager to
 * PublisherAnalyticsHandler, and checks what the analytics SDK records at the end. Scene builds a
 * flow scene on a stored level index, wires the manager to it and runs one step; the tests then
 * call the level methods directly. Leaving the handler out separates what the manager passes on
 * from what the handler sends.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class AnalyticsTests
{
    // The flow scene with the analytics object added, the level index stored beforehand.
    static (FlowScene scene, AnalyticsManager manager, AnalyticsSdk sdk) Scene(int storedLevel, bool withHandler = true)
    {
        var scene = new FlowScene(beforeBuild: _ => PrefsStore.SetInt(LevelManager.CurrentLevelKey, storedLevel));
        var go = new GameObject("Analytics");
        var manager = go.AddComponent<AnalyticsManager>();
        manager._levelManager = scene.Levels;
        if (withHandler) go.AddComponent<PublisherAnalyticsHandler>();
        // The level manager reference and the handler must be in place before this step, because a
        // handler with no manager beside it throws during a step.
        scene.Step();
        return (scene, manager, scene.Host.Engine.GetService<AnalyticsSdk>());
    }

    [Fact]
    public void Race_IsReportedWithTheLevelId_CompletionCarryingTheNextIndex()
    {
        var (scene, _, sdk) = Scene(storedLevel: 2);
        scene.Levels.StartLevel();
        scene.Levels.OnLevelFailed();
        scene.Levels.StartLevel(); // a replay after the failure
        scene.Levels.OnLevelCompleted();

        // With index 2 stored, both starts and the failure report Level_2. The completion reports
        // Level_3, because the index has already moved on when the event is raised.
        Assert.Equal(
            new[] { ("game_started", "Level_2", (bool?)null), ("game_finished", "Level_2", false), ("game_started", "Level_2", null), ("game_finished", "Level_3", true) },
            sdk.Events.Select(e => (e.Event, e.LevelId, e.Success)));
        Assert.All(sdk.Events.Where(e => e.Event == "game_finished"), e =>
        {
            Assert.Equal(0f, e.Score);
            Assert.Null(e.Properties);
        });
    }

    [Fact]
    public void Manager_PassesEachLevelEventOnUnchanged_InItsOwnEvents()
    {
        var (scene, manager, sdk) = Scene(storedLevel: 0, withHandler: false);
        var seen = new List<string>();
        manager.LevelStartEvent += l => seen.Add($"start {l}");
        manager.LevelFailedEvent += l => seen.Add($"failed {l}");
        manager.LevelCompletedEvent += l => seen.Add($"completed {l}");
        scene.Levels.StartLevel();
        scene.Levels.OnLevelFailed();
        scene.Levels.OnLevelCompleted();
        // The completion carries 1, not 0, for the same reason: it is raised with the next index.
        Assert.Equal(new[] { "start 0", "failed 0", "completed 1" }, seen);
        Assert.Empty(sdk.Events); // no handler, nothing sent
    }

    [Theory]
    [InlineData(0, "Level_0")]
    [InlineData(4, "Level_4")]
    [InlineData(123, "Level_123")]
    public void GetLevelId_IsLevelAndTheDecimalNumber(int level, string id) =>
        Assert.Equal(id, PublisherAnalyticsHandler.GetLevelId(level));

    [Fact]
    public void Handler_WithoutAManagerBesideIt_SaysWhatIsMissing()
    {
        var host = new HeadlessHost();
        new GameObject("Lonely").AddComponent<PublisherAnalyticsHandler>();
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("AnalyticsManager", e.Message);
    }
}
