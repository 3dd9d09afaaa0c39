using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>How far a drag of the mouse turns the player's rider in the shipped scene: by the mouse setting, and alike at any frame rate.</summary>
[Collection(ReplayCollection.Name)]
public sealed class MouseSteeringTests
{
    // Degrees the rider turns left for the drag.
    static float TurnOfADrag(int percent, float frameTime, float dragSeconds = 0.3f)
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = frameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        (engine.Screen.width, engine.Screen.height) = (1280, 720);
        int Frame(float seconds) => (int)MathF.Round(seconds / frameTime);
        // Pressed after the start check settles and held; 2.5 s in (the race running), 200 px to the left in 0.3 s,
        // away from the bots of the grid, whose bumps would turn the rider too.
        int from = Frame(2.5f), to = Math.Max(from + 1, Frame(2.5f + dragSeconds));
        var input = new ScriptedInput().Down(40, 640f, 400f).Move(from, to, new Vec2(640f, 400f), new Vec2(440f, 400f));
        engine.InputSource = input;
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-mouse-").FullName);
        GameSettings.Of(engine).MouseSensitivity = percent;
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup()));
        engine.LoadSceneNow(0);
        var rider = engine.GetService<GameSceneRefs>().Player.Root.transform;
        float Heading()
        {
            var f = rider.forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }

        host.Run(Frame(2.4f));
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        float before = Heading();
        host.Run(Frame(3.3f) - Frame(2.4f));
        return before - Heading();
    }

    static readonly Lazy<float> FullRate = new(() => TurnOfADrag(100, 1f / 60f));

    // The setting scales the drive's rate for a drag: the rider's own dynamics bend the line a little.
    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(GameSettings.DefaultMouseSensitivity)]
    [InlineData(150)]
    public void ADrag_TurnsTheRider_InProportionToTheMouseSetting(int percent)
    {
        float full = FullRate.Value;
        float turned = TurnOfADrag(percent, 1f / 60f);
        float ratio = turned / full;
        Assert.True(full > 5f, $"a 200 px drag at 100 % turned the rider only {full:0.00}°");
        Assert.True(MathF.Abs(ratio - percent / 100f) < 0.2f * percent / 100f,
            $"a 200 px drag turned the rider {turned:0.00}° at {percent} % against {full:0.00}° at 100 %");
    }

    // The drive turns by a frame's travel for as long as the frame lasts: counted per frame alone, a drag turned
    // the rider twice as far at 30 frames a second as at 60.
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void ADrag_TurnsTheRiderAlike_AtAnyFrameRate(int framesPerSecond)
    {
        float full = FullRate.Value;
        float turned = TurnOfADrag(100, 1f / framesPerSecond);
        Assert.True(turned > 0.75f * full && turned < 1.33f * full,
            $"a 200 px drag turned the rider {turned:0.00}° at {framesPerSecond} frames a second against {full:0.00}° at 60");
    }

    // A quick hand covers the same 200 px in a frame or two. The pointer then stands still, and a still pointer
    // must read as no movement at all: read through the world and back it seemed to move a hair, mostly upwards
    // half the time, which kept the drive's last steering, and the rider went on turning (19° for the drag in three
    // frames; in the window a 10 px jump turned it 8.5° instead of 0.4).
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void AQuickDrag_TurnsTheRiderAsFarAsASlowOne(float dragSeconds)
    {
        float full = FullRate.Value;
        float turned = TurnOfADrag(100, 1f / 60f, dragSeconds);
        Assert.True(turned > 0.75f * full && turned < 1.33f * full,
            $"a 200 px drag in {dragSeconds:0.00} s turned the rider {turned:0.00}° against {full:0.00}° in 0.3 s");
    }
}
