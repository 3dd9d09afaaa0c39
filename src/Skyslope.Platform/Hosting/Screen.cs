namespace Skyslope.Platform;

/// <summary>Size of the drawing surface in pixels, set by the host (headless: 1280×720 unless told otherwise).</summary>
public sealed class ScreenInfo
{
    public int width = 1280;
    public int height = 720;

    /// <summary>Dots per inch of the display, 0 when unknown.</summary>
    public float dpi = 96f;
}

/// <summary>The screen of the engine on this thread, in the idiom of component code.</summary>
public static class Screen
{
    public static int width => Engine.Current.Screen.width;
    public static int height => Engine.Current.Screen.height;
    public static float dpi => Engine.Current.Screen.dpi;
}
