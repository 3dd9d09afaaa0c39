using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Puts a level's sky, fog, light and horizon silhouettes into the scene while the level is loaded: the level root
/// carries it, so the air changes with the level.
/// </summary>
public sealed class LevelAtmosphere : Behaviour
{
    internal LevelTheme _theme = LevelThemes.Default; // wired by the level template

    protected override void OnEnable()
    {
        var world = RenderWorld.Of(gameObject.Engine);
        var settings = world.Settings;
        settings.skyColor = _theme.SkyZenith;
        settings.horizonColor = _theme.SkyHorizon;
        // Below the horizon nothing is drawn but haze: the fog's own colour, so the distance fades into it seamlessly.
        settings.groundColor = _theme.Fog;
        settings.fogColor = _theme.Fog;
        settings.fogStartDistance = _theme.FogStart;
        settings.fogEndDistance = _theme.FogEnd;
        settings.silhouetteFarColor = _theme.SilhouetteFar;
        settings.silhouetteNearColor = _theme.SilhouetteNear;
        settings.silhouetteHeight = _theme.SilhouetteHeight;
        settings.cloudCover = _theme.CloudCover;
        settings.cloudColor = _theme.Cloud;
        settings.stars = _theme.Stars;
        settings.moon = _theme.Moon;
        var camera = world.MainCamera;
        if (camera != null) camera.backgroundColor = _theme.Fog;
        var sun = world.Sun;
        if (sun != null)
        {
            sun.color = _theme.Sun;
            sun.ambientColor = _theme.Ambient;
            // The light travels down from where it stands, towards the opposite bearing.
            sun.transform.rotation = QuatMath.Euler(_theme.SunElevation, _theme.SunBearing + 180f, 0f);
        }
    }
}
