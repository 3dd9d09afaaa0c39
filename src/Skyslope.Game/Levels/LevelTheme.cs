using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>What lies far below a level's track: the surface under its gaps and the water at its lowest point look alike.</summary>
public enum LevelBelow
{
    /// <summary>A sea, dark against the road.</summary>
    Water,

    /// <summary>A sea of clouds, bright against a darker road.</summary>
    Clouds,

    /// <summary>A valley floor in shade, dark against the road.</summary>
    Valley,
}

/// <summary>What grows on the rock pillars beside a level's track.</summary>
public enum LevelPillarTop
{
    Bare,
    Trees,
    Snow,
    Flags,
}

/// <summary>
/// One look of a level: the road's palette, the sky from horizon to zenith, the fog, the light, what lies far below
/// and the scenery around the track. Themes are named in the level file and come from <see cref="LevelThemes"/>.
/// </summary>
/// <remarks>
/// Each palette keeps road, gap, water, cargo (yellow), speed pads (cyan) and riders apart by brightness as well as
/// hue: the road is a middle tone between the far-below surface and the sky.
/// </remarks>
public sealed record LevelTheme
{
    /// <summary>The theme's name as a level file gives it.</summary>
    public required string Name { get; init; }

    /// <summary>The road's top.</summary>
    public required Color Road { get; init; }

    /// <summary>The band inside each edge stripe, and the road's end faces.</summary>
    public required Color RoadBand { get; init; }

    /// <summary>The road's sides and underside.</summary>
    public required Color RoadSide { get; init; }

    /// <summary>The stripe along each edge.</summary>
    public required Color EdgeStripe { get; init; }

    /// <summary>The cross stripes every few metres.</summary>
    public required Color CrossStripe { get; init; }

    /// <summary>The sky at the horizon.</summary>
    public required Color SkyHorizon { get; init; }

    /// <summary>The sky straight up.</summary>
    public required Color SkyZenith { get; init; }

    /// <summary>The colour distance fades into; close to the horizon, so far things melt into the sky.</summary>
    public required Color Fog { get; init; }

    /// <summary>Distance from the camera where fog starts, and where it hides everything, in metres.</summary>
    public float FogStart { get; init; } = 150f;

    public float FogEnd { get; init; } = 900f;

    public required Color Sun { get; init; }

    public required Color Ambient { get; init; }

    /// <summary>The kind of surface far below the track.</summary>
    public required LevelBelow Below { get; init; }

    /// <summary>The far-below surface and the lowest point's water (its troughs), and the lighter tone of its crests.</summary>
    public required Color BelowColor { get; init; }

    public required Color BelowCrest { get; init; }

    /// <summary>How far towards the crest tone the surface's highest points go: water shows its crests faintly, so its cells do not read as tiles.</summary>
    public float CrestReach => Below == LevelBelow.Water ? 0.3f : 1f;

    /// <summary>The far-below surface's average tone: how a gap reads.</summary>
    public Color BelowAverage => Color.Lerp(BelowColor, BelowCrest, CrestReach * 0.5f);

    /// <summary>Mountain or cliff silhouettes on the horizon: the far range and the nearer one.</summary>
    public required Color SilhouetteFar { get; init; }

    public required Color SilhouetteNear { get; init; }

    /// <summary>Height of the silhouettes above the horizon, as the sine of the angle they rise to.</summary>
    public float SilhouetteHeight { get; init; } = 0.08f;

    /// <summary>The rock pillars beside the track, and their tops.</summary>
    public required Color Rock { get; init; }

    public required Color RockTop { get; init; }

    public required LevelPillarTop PillarTop { get; init; }

    /// <summary>Trees' crowns, cacti, flags' cloth.</summary>
    public required Color Foliage { get; init; }

    /// <summary>The paint of the near scenery's made things: the stripes of marker posts, glowing crystals.</summary>
    public required Color Accent { get; init; }

    /// <summary>
    /// What stands on the slim rock stacks close beside the track, where a rider sees it rush past: the first kind, and
    /// the second on <see cref="NearSecondShare"/> of the stacks.
    /// </summary>
    public required LevelSceneryKind NearFirst { get; init; }

    public required LevelSceneryKind NearSecond { get; init; }

    public float NearSecondShare { get; init; } = 0.4f;

    /// <summary>The clouds drifting beside the track, and those in the sky.</summary>
    public required Color Cloud { get; init; }

    /// <summary>How much of the sky clouds cover, 0 to 1.</summary>
    public float CloudCover { get; init; } = 0.35f;

    /// <summary>How brightly stars show in the upper sky, 0 (by day) to 1.</summary>
    public float Stars { get; init; }

    /// <summary>The light comes from a moon: a pale sharp disc instead of the sun's glare.</summary>
    public bool Moon { get; init; }

    /// <summary>
    /// Where the light stands, in degrees: its height above the horizon (low at dawn and dusk, so the platforms' sides
    /// and the riders take long light) and its bearing from the track's forward direction, clockwise seen from above.
    /// </summary>
    public float SunElevation { get; init; } = 50f;

    public float SunBearing { get; init; } = 145f;
}
