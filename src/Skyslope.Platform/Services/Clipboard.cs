namespace Skyslope.Platform;

/// <summary>A host's system clipboard.</summary>
public interface IClipboardDevice
{
    string GetText();
    void SetText(string text);
}

/// <summary>The clipboard: the host's system clipboard when it gives one (<see cref="Device"/>), else kept in memory.</summary>
public sealed class Clipboard
{
    string _memory = "";

    public IClipboardDevice? Device { get; set; }

    /// <summary>The clipboard's text; never null (setting null clears it).</summary>
    public string Text
    {
        get => Device?.GetText() ?? _memory;
        set
        {
            value ??= "";
            if (Device != null) Device.SetText(value);
            else _memory = value;
        }
    }
}
