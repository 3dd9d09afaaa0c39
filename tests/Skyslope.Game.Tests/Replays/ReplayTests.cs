/*
 * Checks that recorded input is enough to repeat a race exactly, and that the timeline holding it
 * is compact and refuses damage. Race runs a whole game in a new headless engine with a fixed seed
 * and frame time, so the input source is the one thing that differs between two calls. The first
 * call records the scripted finger into an InputTimeline, and the second plays that timeline back
 * after a trip through its bytes.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A race recorded from its input and raced again from the recording alone.</summary>
[Collection(ReplayCollection.Name)]
public sealed class ReplayTests
{
    static GameContent Content() => ShippedContent.Instance;

    // A finger that presses, steers left and right across the road, lets go and flicks up twice: input of every kind
    // the race reacts to, with keys and a gamepad stick thrown in.
    internal static ScriptedInput Finger(int frameOffset = 0) => new ScriptedInput(frameOffset)
        .Down(40, 640, 400)
        .Move(41, 160, new Vec2(640, 400), new Vec2(420, 400))
        .Move(161, 320, new Vec2(420, 400), new Vec2(860, 410))
        .Up(321)
        .Swipe(330, new Vec2(640, 300), new Vec2(640, 560))
        .KeyHold(400, 460, KeyCode.Left)
        .PadStick(470, 0.4f, 0f)
        .Swipe(520, new Vec2(640, 300), new Vec2(640, 560));

    /// <summary>
    /// Record equality compares arrays by reference, so the test compares the members one by one
    /// instead of two whole outcomes.
    /// </summary>
    sealed record Outcome(GameState State, int Place, int Cargo, Vec3[] Positions, Quat[] Rotations);

    static Outcome Race(GameContent content, IInputSource input, int frames)
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = 1f / 60f };
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(5);
        engine.InputSource = input;
        // A new folder for each race keeps settings or records saved by the first from changing
        // the second.
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-replay-").FullName);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup()));
        engine.LoadSceneNow(0);
        host.Run(frames);
        var refs = engine.GetService<GameSceneRefs>();
        // The poses are copied into arrays here, before Shutdown ends the engine that owns the
        // transforms.
        var result = new Outcome(
            GameManager.Instance!.CurrentGameState,
            PlayerProgressionController.Instance!.GetPlayerPlace(),
            refs.Player.Glider.CollectedCount,
            refs.Riders.Select(r => r.Root.transform.position).ToArray(),
            refs.Riders.Select(r => r.Root.transform.rotation).ToArray());
        engine.Shutdown();
        return result;
    }

    [Fact]
    public void PlayedBackInput_RacesExactlyAsRecorded_DownToEveryRidersPose()
    {
        var content = Content();
        var timeline = new InputTimeline();
        // 900 frames at 60 a second are 15 seconds, well past the finger's last swipe at frame
        // 520, so the riders also have time to drift apart if anything differed.
        var recorded = Race(content, new InputRecorder(Finger(), timeline), 900);

        // Through the file's bytes, as a replay travels.
        var replayed = Race(content, new InputPlayback(InputTimeline.FromBytes(timeline.ToBytes())), 900);

        Assert.Equal(recorded.State, replayed.State);
        Assert.Equal(recorded.Place, replayed.Place);
        Assert.Equal(recorded.Cargo, replayed.Cargo);
        Assert.Equal(recorded.Positions, replayed.Positions);
        Assert.Equal(recorded.Rotations, replayed.Rotations);
        // Two races without input would match as well, so this makes sure that the recording holds
        // real input.
        Assert.True(timeline.Changes > 100, $"the finger's moves were recorded ({timeline.Changes} changes)");
    }

    [Fact]
    public void Recording_KeepsOnlyTheFramesWhereTheInputChanged()
    {
        var timeline = new InputTimeline();
        // Frame 1 counts as a change because nothing came before it; frame 3 (flags 3) and frame 4
        // (flags 2) are the others. Frames 2 and 5 repeat their predecessors.
        var frames = new[] { InputFrame.Idle, InputFrame.Idle, InputFrame.Idle with { Flags = 3 }, InputFrame.Idle with { Flags = 2 }, InputFrame.Idle with { Flags = 2 } };
        for (int i = 0; i < frames.Length; i++) timeline.Record(i + 1, frames[i]);
        Assert.Equal(5, timeline.Frames);
        Assert.Equal(3, timeline.Changes);
        // The cursor starts before the first change and is passed by reference from one read to
        // the next, in rising frame order.
        int cursor = -1;
        for (int i = 0; i < frames.Length; i++) Assert.Equal(frames[i], timeline.At(i + 1, ref cursor));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void DamagedTimelineBytes_AreRefusedAsInvalidData(int cut)
    {
        var timeline = new InputTimeline();
        // X differs from frame to frame, so there is plenty of data for the cuts to break.
        for (int i = 1; i <= 300; i++) timeline.Record(i, InputFrame.Idle with { X = i % 37 });
        byte[] bytes = timeline.ToBytes();
        // 0 alters every byte at full length, 7 keeps only the first seven bytes, and -3 drops the
        // last three.
        byte[] damaged = cut switch
        {
            0 => [.. bytes.Select(b => (byte)(b ^ 0x5A))],
            > 0 => bytes[..cut],
            _ => bytes[..^(-cut)],
        };
        Assert.Throws<InvalidDataException>(() => InputTimeline.FromBytes(damaged));
    }
}
