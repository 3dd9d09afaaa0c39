namespace Skyslope.Platform;

/// <summary>
/// What the frames since the host last looked did beyond an ordinary frame (a scene or level load, a race's end), so
/// that a performance report can say what kind of frame a slow one was. Notes are constant strings: marking allocates
/// nothing. The first mark stands until the host takes it.
/// </summary>
public sealed class FrameNote
{
    /// <summary>A scene was built (the game's start, the restart icon, level select).</summary>
    public const string SceneLoad = "scene load";

    /// <summary>A level copy was placed: the first race, TRY AGAIN, NEXT LEVEL, the autoplay going on.</summary>
    public const string LevelLoad = "level load";

    /// <summary>The player's race ended: results kept, ghost and records stored.</summary>
    public const string RaceEnd = "race end";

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
