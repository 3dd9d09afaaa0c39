using Skyslope.Platform;
using Rl = Raylib_cs.Raylib;

namespace Skyslope.Desktop.Devices;

/// <summary>The system clipboard through the raylib window; needs an open window.</summary>
public sealed class DesktopClipboard : IClipboardDevice
{
    public string GetText() => Rl.GetClipboardText_() ?? "";

    public void SetText(string text) => Rl.SetClipboardText(text ?? "");
}
