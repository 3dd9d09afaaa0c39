/*
 * Plays the shipped scene for 400 frames under each kind of player control, then compares the
 * engine's three hook lists with GameFrameOrder.Stages. CheckOrder walks a list once and remembers
 * the last stage, rider and part it saw. Stages may not go backwards, and a live behaviour that no
 * stage lists fails the test. Inside the stage named "riders" the list must also go rider by
 * rider, with each rider's parts in the order the stage gives them.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped scene runs its behaviours in the documented frame order, in every hook.</summary>
public class GameFrameOrderTests
{
    [Theory]
    [InlineData(PlayerControl.Autopilot)]
    [InlineData(PlayerControl.Human)]
    [InlineData(PlayerControl.Random)]
    public void ShippedScene_RunsItsHooksInTheDocumentedOrder_WithEveryBehaviourListed(PlayerControl control)
    {
        var content = ShippedContent.Instance;
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-order-").FullName);
        // With somewhere to send sound, so the sound stage is built too.
        var audio = new AudioOutput();
        audio.AddSink(new RecordingSink());
        engine.SetService(audio);
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup { Player = control }));
        engine.LoadSceneNow(0);
        // Into the race, so the level and what it makes on the way are built too.
        host.Run(400);

        var riders = engine.GetService<GameSceneRefs>().Riders;
        Assert.Equal(5, riders.Count);
        CheckOrder("FixedUpdate", engine.FixedUpdateOrder, riders);
        CheckOrder("Update", engine.UpdateOrder, riders);
        CheckOrder("LateUpdate", engine.LateUpdateOrder, riders);
        Assert.Contains(engine.UpdateOrder, b => b is GameSounds);
    }

    static void CheckOrder(string hook, IReadOnlyList<Behaviour> order, IReadOnlyList<RiderParts> riders)
    {
        var stages = GameFrameOrder.Stages;
        // lastInRider is an index into the stage's behaviour list; -1 means no part seen yet, so a
        // part at index 0 is accepted.
        int lastStage = 0, lastRider = 0, lastInRider = -1;
        foreach (var b in order)
        {
            if (b.IsDestroyed) continue;
            var type = b.GetType();
            int stage = -1, inStage = -1;
            // The search ends at the first stage that lists the type, so a type listed in two
            // stages counts for the earlier one.
            for (int s = 0; s < stages.Count && stage < 0; s++)
            {
                int at = IndexOf(stages[s].Behaviours, type);
                if (at >= 0) (stage, inStage) = (s, at);
            }
            if (stage < 0) Assert.Fail($"{type.Name} on '{b.gameObject.name}' runs a {hook} hook but no stage of GameFrameOrder lists it");
            if (stage < lastStage)
                Assert.Fail($"{hook}: {type.Name} ({stages[stage]}) runs after a behaviour of the later stage '{stages[lastStage]}'");
            // A new stage forgets the rider and part, which only mean something within one stage.
            if (stage != lastStage) (lastRider, lastInRider) = (0, -1);
            lastStage = stage;
            // In the other stages the order of types among themselves is not checked, only that
            // the stage as a whole comes in its turn.
            if (stages[stage].Name != "riders") continue;

            int rider = -1;
            for (int r = 0; r < riders.Count; r++)
                if (b.transform.IsChildOf(riders[r].Root.transform)) rider = r;
            Assert.True(rider >= 0, $"{type.Name} on '{b.gameObject.name}' runs in the riders' stage but is on no rider");
            Assert.True(rider >= lastRider, $"{hook}: rider {rider}'s {type.Name} runs after rider {lastRider}'s parts");
            // Each rider starts again from the top of the part list: indexes 0, 2, 5 on rider 0
            // and then 0, 2 on rider 1 pass, while 0, 5, 2 on one rider fails at the 2. Equal
            // indexes pass, so a rider may carry two behaviours of one type.
            if (rider != lastRider) lastInRider = -1;
            if (inStage < lastInRider)
                Assert.Fail($"{hook}: rider {rider}'s {type.Name} runs after its {stages[stage].Behaviours[lastInRider].Name}");
            (lastRider, lastInRider) = (rider, inStage);
        }
    }

    /// <summary>
    /// Compares exact types, so a subclass of a listed behaviour is not found and has to be listed
    /// itself.
    /// </summary>
    static int IndexOf(IReadOnlyList<Type> types, Type type)
    {
        for (int i = 0; i < types.Count; i++)
            if (types[i] == type) return i;
        return -1;
    }
}
