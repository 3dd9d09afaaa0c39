using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelAtmosphereTests
{
    // Levels as numbered on screen, with what their sky and light should be.
    [Theory]
    [InlineData(1, false, 0f)]
    [InlineData(5, false, 0.4f)]
    [InlineData(7, true, 1f)]
    public void ALevel_PutsItsThemesSkyAndSunIntoTheScene(int level, bool moon, float stars)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
        var host = new HeadlessHost();
        GameServices.UseDataFolder(host.Engine, Directory.CreateTempSubdirectory("skyslope-sky-").FullName);
        GameServices.StartAtLevel(level - 1);
        host.Engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup()));
        host.Engine.LoadSceneNow(0);
        host.Run(3);

        var theme = LevelManager.Instance!.CurrentLevelTransform!.GetComponent<LevelAtmosphere>()!._theme;
        var world = RenderWorld.Of(host.Engine);
        Assert.Equal((moon, stars, theme.CloudCover), (world.Settings.moon, world.Settings.stars, world.Settings.cloudCover));
        Assert.True(world.Settings.cloudCover > 0f, "a clear sky with no clouds at all");
        // The light comes down from the theme's sun: from its height, towards the far side of its bearing.
        var travels = world.Sun!.direction;
        Assert.Equal(-MathF.Sin(theme.SunElevation * Mathf.Deg2Rad), travels.Y, 3);
        float bearing = MathF.Atan2(-travels.X, -travels.Z) * Mathf.Rad2Deg;
        Assert.Equal(0f, Mathf.DeltaAngle(theme.SunBearing, bearing), 1);
    }
}
