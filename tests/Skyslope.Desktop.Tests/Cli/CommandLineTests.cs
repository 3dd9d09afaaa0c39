/*
 * Runs the program as a child process with no window and checks what a caller in a shell would
 * see: the exit code and the text on stderr or stdout. The refusal tests expect exit code 2 and a
 * short message instead of a stack trace, while the help test expects 0. Nothing is shared between
 * the tests; the one that needs an input script writes its own temporary file and deletes it
 * afterwards.
 */
namespace Skyslope.Desktop.Tests;

/// <summary>The command line refuses bad input with one clear message and exit code 2, before any window opens.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("play --bogus", "--bogus")]
    [InlineData("play --width 0", "--width")]
    [InlineData("play --frames 0", "--frames")]
    [InlineData("play --level -1", "--level")]
    [InlineData("play --width wide", "wide")]
    [InlineData("play --screenshot-at 60", "FRAME:PATH")]
    [InlineData("play --screenshot-at x:shot.png", "frame")]
    [InlineData("play --screenshot-at 60:shot.jpg", ".png")]
    [InlineData("play --watch", "--level-file")]
    [InlineData("play --level 1 --level-file l.json", "--level-file")]
    [InlineData("play --audio-out sound.mp3", ".wav")]
    [InlineData("play --input-script /nonexistent/script.txt", "/nonexistent/script.txt: cannot read the input script")]
    [InlineData("map level.json", "--out")]
    [InlineData("map /nonexistent/level.json --out map.png", "level.json")]
    public void BadOptions_ExitWith2AndOneMessage(string args, string mentioned)
    {
        // Arguments are cut at each space, so "play --width 0" becomes three of them, and a case
        // here cannot hold an argument that itself contains a space.
        var r = SkyslopeProcess.Run(args.Split(' '), window: false, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(mentioned, r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace
        // RemoveEmptyEntries drops the empty piece after the final newline, so up to two lines
        // with text pass.
        Assert.True(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 2, $"more than one message:\n{r.StdErr}");
    }

    [Fact]
    public void InputScript_WithABadLine_IsOneMessageNamingItsFileAndLine()
    {
        string script = Path.Combine(Path.GetTempPath(), "skyslope-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(script, ["40-60 hold 640 400", "70 jump"]);
        try
        {
            var r = SkyslopeProcess.Run(["play", "--input-script", script, "--frames", "10"], window: false, timeoutSeconds: 60);
            Assert.Equal(2, r.ExitCode);
            // The whole message is compared, list of actions included, so adding, renaming or
            // reordering an action means changing this text too.
            Assert.Equal($"skyslope: {script}:2: 'jump' is not an action (down, move, up, hold, drag, key, pad, stick, focus)", r.StdErr.Trim());
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Help_ListsThePlayOptions()
    {
        var r = SkyslopeProcess.Run(["play", "--help"], window: false, timeoutSeconds: 60);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--level", "--data-dir", "--width", "--height", "--fullscreen", "--autoplay", "--frames", "--screenshot-at", "--state-log", "--perf-report", "--audio-out", "--mute" })
            Assert.Contains(option, r.StdOut);
    }

    [Fact]
    public void NoDisplay_IsOneClearMessage()
    {
        // On Windows the test ends here and passes without starting the program.
        if (OperatingSystem.IsWindows()) return;
        var r = SkyslopeProcess.Run(["play", "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "skyslope-nodisplay")], window: false, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("display", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr);
    }
}
