namespace Skyslope.Game;

/// <summary>The game's own name, handed to the engine wherever it needs one: the data folder, the window, screenshots.</summary>
public static class GameIdentity
{
    public const string Name = "Skyslope";

    /// <summary>The game's data folder by the rules of the system it runs on, or <paramref name="overrideDir"/> when given.</summary>
    public static string DataFolder(string? overrideDir) => Skyslope.Platform.DataFolder.Resolve(Name, overrideDir);
}
