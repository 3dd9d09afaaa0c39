using Skyslope.Platform;

namespace Skyslope.Game;

public static class CopyToClipboardExtension
{
    /// <summary>Puts the text on the system clipboard as plain text.</summary>
    public static void CopyToClipboard(this string s) => Engine.Current.GetService<Clipboard>().Text = s;
}
