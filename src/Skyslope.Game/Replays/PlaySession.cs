using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The scene the window plays, as a recipe a window session and its replay both build: the data folder, the level
/// <c>--level</c> names on the first load only, then the game's scene. <c>firstBuild</c> runs once, before
/// anything of the first scene, where a session seeds its random sources and starts recording.
/// </summary>
public static class PlaySession
{
    public static SceneRecipe Recipe(GameContent content, GameSetup setup, string dataFolder, int? levelOverride, Action<Engine>? firstBuild)
    {
        var build = GameScene.Recipe(content, setup);
        bool first = true;
        return engine =>
        {
            if (first) firstBuild?.Invoke(engine);
            GameServices.UseDataFolder(engine, dataFolder);
            // Only the first load honours --level; the level it names is played without being stored, and the restart
            // button's reload stays on it (see PlayedLevel).
            if (first && levelOverride is int start) GameServices.PlayLevel(engine, start);
            first = false;
            build(engine);
        };
    }

    /// <summary>Seeds the engine's random source and the shuffle's, as a session's first build does.</summary>
    public static void Seed(Engine engine, int seed)
    {
        engine.Seed(seed);
    }
}
