/*
 * Switches the raylib window between fullscreen and windowed, keeping the requested windowed size
 * in a field so it can be restored after fullscreen.
 */
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Devices;

/// <summary>The raylib window as the game's display: fullscreen fills the current monitor, windowed keeps the size asked for.</summary>
public sealed class DesktopDisplay : IDisplayDevice
{
    (int width, int height) _windowed;

    public DesktopDisplay(int width, int height) => _windowed = (width, height);

    public void SetFullscreen(bool fullscreen)
    {
        // The raylib call below toggles, so without this check a repeated request would undo
        // itself.
        if (Raylib.IsWindowFullscreen() == fullscreen) return;
        if (fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            // Fullscreen is left first, so the stored size is applied to the window.
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.width, _windowed.height);
        }
    }

    public (int width, int height) ScreenSize
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            // (0, 0) tells the caller that no usable monitor size was reported.
            return w > 0 && h > 0 ? (w, h) : (0, 0);
        }
    }

    public void SetWindowSize(int width, int height)
    {
        // Stored even in fullscreen, where it takes effect on the return to windowed.
        _windowed = (width, height);
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(width, height);
    }
}
