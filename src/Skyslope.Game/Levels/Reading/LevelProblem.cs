namespace Skyslope.Game;

/// <summary>One fault found in a level or level-list file, printed as <c>file: path.to.field: what is wrong</c>.</summary>
/// <param name="File">The file as the caller named it (a bare file name for the game's own catalog).</param>
/// <param name="Field">Where in the file: a field path such as <c>platforms[1].size[2]</c>, a JSON line and position, or empty for the file as a whole.</param>
/// <param name="Message">What is wrong, in words for a level author.</param>
/// <param name="IsUnreadable">The file could not be read at all (missing, a folder, no permission), as opposed to read and found faulty.</param>
public readonly record struct LevelProblem(string File, string Field, string Message, bool IsUnreadable = false)
{
    public override string ToString() =>
        Field.Length == 0 ? File + ": " + Message : File + ": " + Field + ": " + Message;
}
