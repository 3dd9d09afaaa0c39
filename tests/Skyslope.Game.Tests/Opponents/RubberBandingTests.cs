using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RubberBandingTests
{
    // The test track runs straight along z from -20: a distance along it of d is z = d - 20.
    static void PlaceAt(FlowScene s, int rider, float distance)
    {
        var body = s.Riders[rider].Body;
        body.position = new Vec3(FlowScene.Grid[rider], 0.5f, distance - 20f);
        body.velocity = Vec3.Zero;
    }

    /// <summary>
    /// Indices 0 to 4 give 0, 50, 100, 150 and again 0, so two riders share the slot at 0.
    /// </summary>
    static float Slot(FlowScene s, int bot) => 50f * (s.Banding.Indices[bot] % 4);

    /// <summary>
    /// On its slot a bot gets 30. Ahead of it the factor falls by 0.05 for each unit, down to 25 at
    /// 100 and beyond; behind it, it rises by 0.85 for each unit, up to 200 at 200 and beyond. So
    /// 100 behind gives 30 + 85 = 115.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(50f, 27.5f)]
    [InlineData(100f, 25f)]
    [InlineData(160f, 25f)]
    [InlineData(-100f, 115f)]
    [InlineData(-200f, 200f)]
    [InlineData(-400f, 200f)]
    public void BotFactor_FollowsItsDistanceToItsSlot(float ahead, float expected)
    {
        var s = new FlowScene(levels: 1, trackLength: 3000f);
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        PlaceAt(s, 0, 900f);
        for (int i = 1; i < 5; i++) PlaceAt(s, i, 900f + Slot(s, i) + ahead);
        do s.Step(); while ((s.Frame & 7) != 1); // one refresh of progress, then a banding frame

        // The margin of 0.3 takes up the small movement of the bodies during the steps since they
        // were placed.
        for (int i = 1; i < 5; i++) Assert.InRange(s.Riders[i].Movement.AccelerationFactor, expected - 0.3f, expected + 0.3f);
    }

    // A rising difficulty: the target runs 400 × (the player's share of the 3000-long track) ahead of
    // the player, so 80 ahead of a player at 600 and 280 ahead of one at 2100.
    [Theory]
    [InlineData(600f, 0f, 30f)]
    [InlineData(600f, 50f, 27.5f)]
    [InlineData(600f, -100f, 115f)]
    [InlineData(2100f, 0f, 30f)]
    [InlineData(2100f, -100f, 115f)]
    public void Target_RunsAheadOfThePlayer_ByTheDifficultyAtThePlayersShareOfTheTrack(float playerAt, float ahead, float expected)
    {
        var s = new FlowScene(levels: 1, trackLength: 3000f);
        s.Step(2);
        s.Levels.CurrentEnvironment!._difficultyCurve = FloatCurve.Linear(0f, 0f, 1f, 400f);
        s.Game.CurrentGameState = GameState.Started;
        // For a player at 600 the target is 600 + 400 × 0.2 = 680; for one at 2100 it is 2100 +
        // 400 × 0.7 = 2380.
        float target = playerAt + 400f * playerAt / 3000f;
        PlaceAt(s, 0, playerAt);
        for (int i = 1; i < 5; i++) PlaceAt(s, i, target + Slot(s, i) + ahead);
        do s.Step(); while ((s.Frame & 7) != 1);

        for (int i = 1; i < 5; i++) Assert.InRange(s.Riders[i].Movement.AccelerationFactor, expected - 0.3f, expected + 0.3f);
    }

    [Fact]
    public void Slots_AreAShuffleOfTheRiderIndices_DealtAgainOnEveryLoad()
    {
        var s = new FlowScene();
        s.Step(); // the first level is loaded as the game manager starts
        // Copied, so that a new shuffle of the same list could not change the remembered order.
        var first = new List<int>(s.Banding.Indices);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, first.OrderBy(i => i));
        bool changed = false;
        // A shuffle of five comes out unchanged once in 120 times, so one equal deal proves
        // nothing; up to 20 reloads are tried.
        for (int i = 0; i < 20 && !changed; i++)
        {
            s.UI.OnReplayBtnClick();
            s.Step();
            changed = !first.SequenceEqual(s.Banding.Indices);
        }
        Assert.True(changed, "reloads deal new slots");
    }

    [Fact]
    public void Slots_FollowTheEnginesSeed_WhateverOtherGamesOnTheThreadDealt()
    {
        // Two games seeded alike deal alike, though another game dealt on the same thread in between: the shuffle
        // draws from the engine it runs in, so no host has to seed it by hand for a replay to hold.
        var first = new FlowScene(seed: 7);
        first.Step();
        var dealt = new List<int>(first.Banding.Indices);
        var other = new FlowScene(seed: 99);
        for (int i = 0; i < 3; i++)
        {
            other.UI.OnReplayBtnClick();
            other.Step();
        }
        var second = new FlowScene(seed: 7);
        second.Step();
        Assert.Equal(dealt, second.Banding.Indices);
    }

    [Fact]
    public void ThePlayer_IsNeverGivenAFactor_AndNothingHappensOutsideStarted()
    {
        var s = new FlowScene();
        // The factors before any step serve as the reference for all riders.
        var authored = s.Riders.ConvertAll(r => r.Movement.AccelerationFactor);
        s.Step(2);
        PlaceAt(s, 0, 300f);
        // Twenty steps take in at least two banding frames, so a factor set outside Started would
        // show.
        s.Step(20);
        Assert.Equal(authored, s.Riders.ConvertAll(r => r.Movement.AccelerationFactor));

        // Started with every bot 300 behind the player: pushed hard; the player keeps its own factor.
        s.Game.CurrentGameState = GameState.Started;
        s.Step(20);
        Assert.Equal(authored[0], s.Player.AccelerationFactor);
        // An exact match is possible because every bot is more than 200 behind its slot, where the
        // factor stays at its upper end.
        for (int i = 1; i < 5; i++) Assert.Equal(200f, s.Riders[i].Movement.AccelerationFactor);
    }

    [Fact]
    public void AHopelessBot_IsDroppedAboveThePlayerNowAndThen_ButOneWithinAThousandNever()
    {
        var s = new FlowScene(levels: 1, trackLength: 3000f, seed: 3);
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        PlaceAt(s, 0, 2000f);
        // Bot 1 is 1100 behind its slot and the others 990, one on each side of the limit of 1000.
        for (int i = 1; i < 5; i++) PlaceAt(s, i, 2000f + Slot(s, i) - (i == 1 ? 1100f : 990f));
        var player = s.Riders[0].Root.transform;

        bool dropped = false;
        // The drop comes at random, so the limit is generous and the loop ends at the first one.
        for (int f = 0; f < 20000 && !dropped; f++)
        {
            s.Step();
            for (int i = 2; i < 5; i++) Assert.True(s.Riders[i].Root.transform.position.Y < 40f, "a bot within 1000 of its slot was moved");
            var bot = s.Riders[1].Root.transform.position;
            // The riders were placed at height 0.5, so a height over 40 can only come from a drop.
            if (bot.Y > 40f)
            {
                dropped = true;
                // About 80 above the player, and up to 30 to either side.
                Assert.InRange(bot.Y - player.position.Y, 75f, 85f);
                Assert.InRange(MathF.Abs(bot.X - player.position.X), 0f, 30.5f);
            }
            // Keep everyone where the test put them; the bots' bodies would otherwise settle and slide.
            if ((f & 63) == 0 && !dropped)
            {
                PlaceAt(s, 0, 2000f);
                PlaceAt(s, 1, 2000f + Slot(s, 1) - 1100f);
            }
        }
        Assert.True(dropped);
    }

    [Fact]
    public void ADroppedBot_TakesItsNewProgressInTheFrameOfTheDrop()
    {
        var s = new FlowScene(levels: 1, trackLength: 3000f, seed: 3);
        s.Step(2);
        s.Game.CurrentGameState = GameState.Started;
        // With the progress part paused, nothing but the drop itself can change a bot's progress.
        s.Progress.enabled = false;
        PlaceAt(s, 0, 2000f);
        PlaceAt(s, 1, 2000f + Slot(s, 1) - 1100f);
        for (int i = 2; i < 5; i++) PlaceAt(s, i, 2000f + Slot(s, i));
        s.Step();
        // Worked out once by hand for every rider, since the paused part no longer does it.
        for (int i = 0; i < 5; i++) s.Progress.CalculateProgress(i);
        // With slots from 0 to 150 the bot is at 900 to 1050 of 3000, a progress of 0.30 to 0.35.
        Assert.InRange(s.Progress.Progresses[1], 0.25f, 0.37f);

        var bot = s.Riders[1].Root.transform;
        Assert.True(s.Host.RunUntil(() => bot.position.Y > 40f, 20000));
        // The host stops in the frame the bot rises above 40, so a progress written any later
        // would still be the old one here.
        Assert.Equal(s.Levels.LevelCurve!.Project(bot.position), s.Progress.Progresses[1], 4);
        Assert.InRange(s.Progress.Progresses[1], s.Progress.Progresses[0] - 0.01f, s.Progress.Progresses[0] + 0.01f);
    }

    // A chance taken once a frame: at 144 frames a second a hopeless bot came back 2.4 times as soon as at 60.
    [Theory]
    [InlineData(15f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void AHopelessBot_IsAsLikelyToBeRescuedWithinASecond_AtAnyFrameRate(float fps)
    {
        double missedASecond = Math.Pow(1.0 - RubberBandingManager.RescueChance(60f / fps), fps);
        Assert.Equal(Math.Pow(0.999, 60), missedASecond, 5);
        Assert.Equal(0f, RubberBandingManager.RescueChance(0f));
    }
}
