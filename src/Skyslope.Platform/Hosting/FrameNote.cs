namespace Skyslope.Platform;

/// <summary>
/// What the frames since the host last looked did beyond an ordinary frame, so that a performance report can say what
/// kind of frame a slow one was. The engine marks its own scene loads; a game names its own kinds of heavy frame with
/// constant strings of its own, so marking allocates nothing. The first mark stands until the host takes it.
/// </summary>
public sealed class FrameNote
{
    /// <summary>A scene was built.</summary>
    public const string SceneLoad = "scene load";

    string? _note;

    /// <summary>Notes <paramref name="what"/> for the frame now running, unless an earlier mark is still untaken.</summary>
    public void Mark(string what) => _note ??= what;

    /// <summary>The note since the last take, or null; clears it.</summary>
    public string? Take()
    {
        var note = _note;
        _note = null;
        return note;
    }
}
