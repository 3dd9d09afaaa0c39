using System.Collections;
using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Saves a picture of the finished frame when <see cref="shoot"/> is set (store images, marketing shots).</summary>
public sealed class ScreenCapturer : Behaviour
{
    /// <summary>Set to ask for one screenshot; cleared when the request is taken.</summary>
    public bool shoot;

    /// <summary>The start of the file name.</summary>
    public string prefix = "";

    protected override void Update()
    {
        if (!shoot) return;
        shoot = false;
        StartCoroutine(Capture());
    }

    IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        var path = string.Create(CultureInfo.InvariantCulture, $"ScreenShots/{prefix}_{Screen.width}x{Screen.height}.png");
        Engine.GetService<Screenshots>().Capture(path);
    }
}
