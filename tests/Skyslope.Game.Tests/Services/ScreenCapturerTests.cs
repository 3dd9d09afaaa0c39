/*
 * Checks that raising the capturer's shoot flag yields one screenshot request, named after the
 * prefix and the screen size, and only once the frame has been drawn.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class ScreenCapturerTests
{
    [Theory]
    [InlineData("shot", "ScreenShots/shot_1080x1920.png")]
    [InlineData("", "ScreenShots/_1080x1920.png")]
    public void Shoot_AsksForOnePictureOfTheFinishedFrame(string prefix, string expected)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.width = 1080;
        host.Engine.Screen.height = 1920;
        var capturer = new GameObject("Capturer").AddComponent<ScreenCapturer>();
        capturer.prefix = prefix;
        var shots = host.Engine.GetService<Screenshots>();
        host.Step();

        capturer.shoot = true;
        // The request is a flag, so raising it twice before a frame still gives one picture.
        capturer.shoot = true;
        // Starts at -1 so that a draw callback that never ran fails the check for 0.
        int pendingWhileDrawing = -1;
        host.Engine.RunFrame(1f / 60f, () => pendingWhileDrawing = shots.PendingCount);

        Assert.Equal(0, pendingWhileDrawing);
        Assert.False(capturer.shoot);
        Assert.True(shots.TryTake(out var request));
        Assert.Equal(expected, request.RelativePath);
        host.Run(3);
        Assert.Equal(0, shots.PendingCount);
    }
}
