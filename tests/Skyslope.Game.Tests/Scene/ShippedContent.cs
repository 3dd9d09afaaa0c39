namespace Skyslope.Game.Tests;

/// <summary>
/// The game's own levels and riders as it ships them, read once for every test that races them: content is only read
/// once loaded (each scene builds its own objects from it), and reading it is the costly part of a short test.
/// </summary>
public static class ShippedContent
{
    static readonly Lazy<GameContent> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shipped content; a problem in it fails the calling test with the problems listed.</summary>
    public static GameContent Instance => Loaded.Value;

    static GameContent Load()
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
        return content!;
    }
}
