/*
 * Plays a parsed script through a headless engine and reads the input back after every step, then
 * feeds the parser malformed lines on their own. The first test makes the parsed script the
 * engine's input source, so its checks cover what game code would see in each frame. The second
 * needs no engine, since parsing itself must throw. Both pass the window height as a callback.
 */
using Skyslope.Desktop.Devices;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>The window's frame-indexed input script: each action in the frame it names, and a bad line named by file and line.</summary>
public sealed class InputScriptTests
{
    const int Height = 720;

    [Fact]
    public void Script_PressesEachActionInItsFrame_WithPositionsFromTheTopLeft()
    {
        string[] script =
        [
            "# a race: hold, steer right with a key, pause",
            "3-6 hold 640 400",
            "4-7 key Right   # held three frames",
            "8 key Escape",
            "9-10 pad A+Start",
            "",
        ];
        var frames = new List<(bool down, bool held, bool up, Vec2 pos, bool right, bool escapeDown, GamepadButtons pad)>();
        var host = new HeadlessHost(_ => { });
        // The height is what turns the script's y, counted down from the top, into the engine's y,
        // counted up from the bottom: 400 becomes 720 - 400 = 320.
        host.Engine.InputSource = InputScript.Parse(script, "test.txt", () => Height);
        for (int f = 1; f <= 11; f++)
        {
            host.Step();
            var s = host.Engine.Input;
            frames.Add((s.PointerDown, s.PointerHeld, s.PointerUp, s.PointerPosition, s.GetKey(KeyCode.Right), s.GetKeyDown(KeyCode.Escape), s.Gamepad.held));
        }
        // Frame n is frames[n - 1].
        Assert.False(frames[1].held);
        Assert.True(frames[2].down && frames[2].held);
        Assert.Equal(new Vec2(640, Height - 400), frames[2].pos);
        Assert.True(frames[4].held && !frames[4].down);
        // The last frame of a span is the release: 3-6 is held in frames 3, 4 and 5, and frame 6
        // reports only up.
        Assert.True(frames[5].up && !frames[5].held);
        Assert.Equal([false, false, false, true, true, true, false], frames.Take(7).Select(f => f.right));
        Assert.Equal(7, frames.FindIndex(f => f.escapeDown));
        Assert.Single(frames, f => f.escapeDown);
        Assert.Equal(GamepadButtons.A | GamepadButtons.Start, frames[8].pad);
        Assert.Equal(GamepadButtons.None, frames[9].pad);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused. NaN and 3 are here because .NET's own number and enum
    /// parsing would accept them.
    /// </summary>
    [Theory]
    [InlineData("0 down 1 2", "'0' is not a frame")]
    [InlineData("9-3 key Space", "'9-3' is not a frame")]
    [InlineData("x key Space", "'x' is not a frame")]
    [InlineData("12", "a frame with no action after it")]
    [InlineData("12 jump", "'jump' is not an action")]
    [InlineData("12 down 1", "'down' needs X Y in pixels")]
    [InlineData("12 down 1 NaN", "'down' needs X Y in pixels")]
    [InlineData("12-14 down 1 2", "'down' takes one frame, not a span")]
    [InlineData("12 hold 1 2", "'hold' needs a span of frames FROM-TO")]
    [InlineData("12-20 drag 1 2 3", "'drag' needs X1 Y1 X2 Y2 in pixels")]
    [InlineData("12 key Spacebar", "'Spacebar' is not a key")]
    [InlineData("12 key 3", "'3' is not a key")]
    [InlineData("12 key", "'key' needs one key name")]
    [InlineData("12 pad A+Jump", "'Jump' is not a gamepad button")]
    [InlineData("12 stick 2 0", "'stick' needs X Y, each from -1 to 1")]
    [InlineData("12 focus maybe", "'focus' needs on or off")]
    public void BadLine_IsNamedByFileAndLine_WithWhatIsWrong(string line, string problem)
    {
        // The bad line comes third, after a comment and a valid action, so the expected :3: also
        // proves that comment lines are counted.
        var e = Assert.Throws<InvalidDataException>(() => InputScript.Parse(["# first", "1 move 5 5", line], "run/script.txt", () => Height));
        Assert.StartsWith("run/script.txt:3: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
