namespace Skyslope.Platform;

/// <summary>A host's window: fullscreen and size. Headless hosts have none.</summary>
public interface IDisplayDevice
{
    void SetFullscreen(bool fullscreen);

    /// <summary>Sizes the window (outside fullscreen) in pixels.</summary>
    void SetWindowSize(int width, int height);

    /// <summary>The size of the screen the window is on, in pixels; (0, 0) when it cannot be told.</summary>
    (int width, int height) ScreenSize { get; }
}

/// <summary>
/// The window as the game may change it: fullscreen on or off and the windowed size. Requests go to the host's
/// <see cref="Device"/>; without one (headless) they are only remembered, so tests can read them.
/// </summary>
public sealed class Display
{
    public IDisplayDevice? Device { get; set; }

    /// <summary>The last fullscreen choice asked for.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>The size of the screen the window is on, in pixels; (0, 0) when unknown (headless, or the device cannot tell).</summary>
    public (int width, int height) ScreenSize => Device?.ScreenSize ?? (0, 0);

    /// <summary>The last windowed size asked for, in pixels; (0, 0) before any.</summary>
    public (int width, int height) WindowSize { get; private set; }

    /// <summary>Applies a fullscreen choice and a windowed size; unchanged parts are not asked of the device again.</summary>
    public void Apply(bool fullscreen, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a window is at least one pixel each way");
        bool sizeChanged = WindowSize != (width, height);
        bool modeChanged = Fullscreen != fullscreen || WindowSize == (0, 0);
        WindowSize = (width, height);
        Fullscreen = fullscreen;
        if (Device == null) return;
        // Leaving fullscreen first, so the window size applies to the window rather than to the screen mode.
        if (modeChanged && !fullscreen) Device.SetFullscreen(false);
        if (sizeChanged && !fullscreen) Device.SetWindowSize(width, height);
        if (modeChanged && fullscreen) Device.SetFullscreen(true);
    }
}
