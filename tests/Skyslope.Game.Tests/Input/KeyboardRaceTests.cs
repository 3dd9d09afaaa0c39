/*
 * Plays the game scene from a frame-by-frame script of keys, pad buttons and stick positions, and
 * checks the race state, the device last used, the rider's heading and the swipes raised. Scene
 * builds the host and loads the scene, then each test runs up to just before or after a scripted
 * frame and compares. The numbers given to Run add up to the script's frame numbers, so moving a
 * scripted event means adjusting the runs around it.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped scene played with keys and a pad through the same input controller events as the mouse.</summary>
[Collection(ReplayCollection.Name)]
public sealed class KeyboardRaceTests
{
    static GameContent Content() => ShippedContent.Instance;

    /// <summary>
    /// The engine is made current and given its input and data folder before the scene loads, so
    /// the scene's objects find them from the start. A new temporary folder for each call keeps
    /// saved settings of one test out of the next.
    /// </summary>
    static (HeadlessHost Host, Engine Engine, GameSceneRefs Refs) Scene(ScriptedInput input, MemoryLog? log = null)
    {
        var host = new HeadlessHost(log ?? new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.InputSource = input;
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-keys-").FullName);
        engine.Scenes.Add(GameScene.Recipe(Content(), new GameSetup()));
        engine.LoadSceneNow(0);
        return (host, engine, engine.GetService<GameSceneRefs>());
    }

    /// <summary>
    /// Degrees about the vertical axis, 0 along +Z and growing towards +X, so a turn to the right
    /// is positive. Values wrap at 180; the differences taken here hold only while the rider stays
    /// clear of that heading.
    /// </summary>
    static float Heading(GameSceneRefs refs)
    {
        var f = refs.Player.Root.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(KeyCode.Space, KeyCode.Right, 1)]
    [InlineData(KeyCode.W, KeyCode.D, 1)]
    [InlineData(KeyCode.Space, KeyCode.Left, -1)]
    [InlineData(KeyCode.Up, KeyCode.A, -1)]
    public void HoldingASteerKey_TurnsTheRiderThatWay_AfterAStartKeyStartedTheRace(KeyCode start, KeyCode steer, int sign)
    {
        var input = new ScriptedInput().KeyHold(40, 45, start).KeyHold(150, 180, steer);
        var (host, _, refs) = Scene(input);
        host.Run(45);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.Equal(InputDevice.Keyboard, AbstractInputController.Instance!.LastInputDevice);
        // Brings the run to frame 145, five before the steer key goes down; the next 40 frames
        // cover its whole hold from 150 to 180. The upper limit of 60 degrees catches a rider that
        // spins instead of steering.
        host.Run(100);
        float before = Heading(refs);
        host.Run(40);
        float turned = Heading(refs) - before;
        Assert.True(sign * turned > 8f && sign * turned < 60f, $"turned {turned:0.0} degrees in half a second of {steer}");
        Assert.Equal(PlayMode.Skater, refs.Player.ModeChanger.mode);
    }

    /// <summary>
    /// Counts swipes from its construction on. It subscribes to SwipeDetector.Instance, so it has
    /// to be made after Scene has loaded the detector.
    /// </summary>
    sealed class Swipes
    {
        public int Up, Down;

        public Swipes()
        {
            SwipeDetector.Instance!.SwipeUpEvent += () => Up++;
            SwipeDetector.Instance!.SwipeDownEvent += () => Down++;
        }
    }

    [Fact]
    public void GlideAndLandKeys_SwipeInARace_AfterLongSteering_ButNotWhenTheyStartTheRace()
    {
        // W starts the race (held from frame 40), Right steers for a second, then W flicks up and S down.
        var input = new ScriptedInput().KeyHold(40, 100, KeyCode.W).KeyHold(120, 190, KeyCode.Right)
            .Key(170, KeyCode.W).Key(200, KeyCode.S);
        var (host, _, _) = Scene(input);
        var swipes = new Swipes();
        // Frame 110 is past the release of W at 100, so neither the press that started the race
        // nor its release may have counted. Frame 176 lies just after W at 170, with Right still
        // held, and frame 206 just after S at 200, with no steering.
        host.Run(110);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.Equal((0, 0), (swipes.Up, swipes.Down));
        host.Run(66);
        Assert.Equal((1, 0), (swipes.Up, swipes.Down));
        host.Run(30);
        Assert.Equal((1, 1), (swipes.Up, swipes.Down));
    }

    [Fact]
    public void APadPluggedInMidGame_StartsWithA_SteersWithTheStick_AndFlicksWithAAndB()
    {
        var input = new ScriptedInput()
            .PadConnected(60, true)
            .PadHold(70, 80, GamepadButtons.A)
            .PadStick(150, 0.9f, 0f).PadStick(190, 0f, 0f)
            .PadHold(200, 202, GamepadButtons.A)
            .PadHold(230, 232, GamepadButtons.B);
        var (host, _, refs) = Scene(input);
        var swipes = new Swipes();
        // One frame short of the pad being connected: the mouse is still the last device and the
        // race waits. By frame 80 the A button has started it.
        host.Run(59);
        Assert.Equal(InputDevice.Mouse, AbstractInputController.Instance!.LastInputDevice);
        Assert.Equal(GameState.Waiting, GameManager.Instance!.CurrentGameState);
        host.Run(21);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.Equal(InputDevice.Gamepad, AbstractInputController.Instance!.LastInputDevice);
        // Stops at frame 149, before the stick moves at 150; the 40 frames after that cover the
        // steering, which must not raise a swipe.
        host.Run(69);
        float before = Heading(refs);
        host.Run(40);
        Assert.True(Heading(refs) - before > 8f, $"turned {Heading(refs) - before:0.0} degrees with the stick right");
        Assert.Equal((0, 0), (swipes.Up, swipes.Down));
        host.Run(15);
        Assert.Equal((1, 0), (swipes.Up, swipes.Down));
        host.Run(30);
        Assert.Equal((1, 1), (swipes.Up, swipes.Down));
    }

    [Fact]
    public void ReboundKeys_SteerAndTheOldKeyNoLonger_WhenTheSettingsSayTheyDo()
    {
        var input = new ScriptedInput().KeyHold(40, 45, KeyCode.Space).KeyHold(150, 190, KeyCode.L).KeyHold(200, 240, KeyCode.Right);
        var (host, engine, refs) = Scene(input);
        var settings = GameSettings.Of(engine);
        // Replaces the key in slot 0 of SteerRight after the scene has loaded, so the binding must
        // take effect in a running game.
        settings.Bind(InputAction.SteerRight, 0, KeyCode.L);
        host.Run(149);
        float before = Heading(refs);
        host.Run(40);
        Assert.True(Heading(refs) - before > 8f, "L steers right once bound");
        host.Run(10);
        before = Heading(refs);
        host.Run(40);
        // Not compared with zero, since the rider may still drift a little without steering; a
        // working key turns it more than 8 degrees in as many frames.
        Assert.True(MathF.Abs(Heading(refs) - before) < 4f, $"Right still steers after it was replaced: {Heading(refs) - before:0.0} degrees");
    }
}
