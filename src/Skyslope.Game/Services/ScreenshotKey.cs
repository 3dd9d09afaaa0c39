using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>On the desktop F12 asks the screen capturer beside it for a screenshot.</summary>
public sealed class ScreenshotKey : Behaviour
{
    ScreenCapturer _capturer = null!; // on the same object, taken at creation

    protected override void Awake() => _capturer = GetComponent<ScreenCapturer>()!;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F12)) _capturer.shoot = true;
    }
}
