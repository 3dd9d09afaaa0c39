namespace Skyslope.Game.Tests;

public sealed class SteadyStateAllocationTests
{
    // The race's own bookkeeping, frame after frame: the start check, progress and places every eighth
    // frame with the bar's tween and the place label, the rubber banding each frame and every bot's
    // steering query each step. Riders stay on the grid so that no landing, pickup or glide (events
    // with costs of their own) happens while it is measured.
    [Fact]
    public void RaceBookkeeping_AllocatesNothingFromFrameToFrame()
    {
        var s = new FlowScene(levels: 1, riderAdded: (i, rig) =>
        {
            if (i == 0) return;
            var bot = rig.Root.AddComponent<BotController>();
            bot._rigidbody = rig.Body;
            bot._glider = rig.Glider;
            bot._movement = rig.Movement;
            bot._modeChanger = rig.Modes;
        });
        s.Step(10);
        s.Game.CurrentGameState = GameState.Started;
        s.Step(120);

        // The least of three stretches: a one-off allocation of the runtime (a method compiled again on a busy
        // machine) lands in one of them, while an allocation of the bookkeeping itself shows in every one.
        long allocated = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(240);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(GameState.Started, s.Game.CurrentGameState);
        Assert.Equal(0, allocated);
    }
}
