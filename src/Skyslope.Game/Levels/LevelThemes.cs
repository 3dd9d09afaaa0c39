/*
 * Builds seven fixed looks for a level, each a set of colours, scenery kinds and light angles, and
 * finds one by its name. The themes are static fields filled once when the class is initialised,
 * then gathered into All, which is the list TryGet searches. Static field initialisers run from
 * top to bottom, so All has to stay below the themes it lists; placed above them it would collect
 * unset values. A new theme therefore needs its own field above All and an entry in All, or no
 * lookup will find it. Default is a property evaluated at each access, so its position does not
 * matter.
 */
using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The themes a level file may name in its <c>theme</c> field; a level without one is <see cref="Default"/>.</summary>
public static class LevelThemes
{
    /// <summary>
    /// Shortens the colour tables below by handing red, green and blue, in that order, to the Color
    /// constructor. It does not clamp or convert, so a component reaches Color exactly as typed;
    /// the tables keep to 0 to 1, where C(1f, 1f, 1f) has all three at the top of that range. Being
    /// a method and not a static delegate field, it can be called from the field initialisers
    /// wherever it stands in the class. A property a theme leaves out, such as FogStart, FogEnd,
    /// Stars or Moon in DawnDesert, keeps the value LevelTheme itself gives it.
    /// </summary>
    static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>A clay-sand road with terracotta bands over a shaded valley floor at dawn.</summary>
    public static readonly LevelTheme DawnDesert = new()
    {
        Name = "dawn-desert",
        Road = C(0.80f, 0.54f, 0.36f), RoadBand = C(0.62f, 0.28f, 0.18f), RoadSide = C(0.44f, 0.21f, 0.14f),
        EdgeStripe = C(0.98f, 0.97f, 0.94f), CrossStripe = C(0.98f, 0.97f, 0.94f),
        SkyHorizon = C(0.99f, 0.82f, 0.68f), SkyZenith = C(0.34f, 0.55f, 0.92f), Fog = C(0.98f, 0.81f, 0.67f),
        Sun = C(1f, 0.95f, 0.86f), Ambient = C(0.52f, 0.50f, 0.58f),
        Below = LevelBelow.Valley, BelowColor = C(0.40f, 0.22f, 0.22f), BelowCrest = C(0.58f, 0.34f, 0.28f),
        SilhouetteFar = C(0.88f, 0.64f, 0.60f), SilhouetteNear = C(0.72f, 0.44f, 0.42f), SilhouetteHeight = 0.07f,
        Rock = C(0.80f, 0.46f, 0.30f), RockTop = C(0.90f, 0.68f, 0.46f), PillarTop = LevelPillarTop.Bare,
        Foliage = C(0.36f, 0.56f, 0.30f), Cloud = C(1f, 0.93f, 0.88f),
        Accent = C(0.62f, 0.28f, 0.18f), NearFirst = LevelSceneryKind.Cactus, NearSecond = LevelSceneryKind.Boulder, NearSecondShare = 0.35f,
        CloudCover = 0.3f, SunElevation = 28f, SunBearing = 125f,
    };

    /// <summary>A boardwalk-brown road with teal bands over a turquoise lagoon, wooded islands around.</summary>
    public static readonly LevelTheme SunnyLagoon = new()
    {
        Name = "sunny-lagoon",
        Road = C(0.72f, 0.55f, 0.40f), RoadBand = C(0.10f, 0.56f, 0.60f), RoadSide = C(0.46f, 0.32f, 0.22f),
        EdgeStripe = C(1f, 1f, 1f), CrossStripe = C(1f, 0.98f, 0.95f),
        SkyHorizon = C(0.86f, 0.95f, 0.97f), SkyZenith = C(0.18f, 0.58f, 0.95f), Fog = C(0.84f, 0.94f, 0.96f),
        Sun = C(1f, 0.98f, 0.92f), Ambient = C(0.50f, 0.56f, 0.60f),
        Below = LevelBelow.Water, BelowColor = C(0.03f, 0.36f, 0.50f), BelowCrest = C(0.30f, 0.72f, 0.78f),
        SilhouetteFar = C(0.62f, 0.84f, 0.86f), SilhouetteNear = C(0.38f, 0.66f, 0.60f), SilhouetteHeight = 0.05f,
        Rock = C(0.84f, 0.78f, 0.64f), RockTop = C(0.36f, 0.70f, 0.34f), PillarTop = LevelPillarTop.Trees,
        Foliage = C(0.16f, 0.58f, 0.28f), Cloud = C(1f, 1f, 1f),
        Accent = C(0.98f, 0.46f, 0.40f), NearFirst = LevelSceneryKind.Palm, NearSecond = LevelSceneryKind.Tree, NearSecondShare = 0.3f,
        CloudCover = 0.42f, SunElevation = 55f, SunBearing = 150f,
    };

    /// <summary>A slate piste with red bands above a white sea of clouds, snowy peaks and pines.</summary>
    public static readonly LevelTheme AlpineSnow = new()
    {
        Name = "alpine-snow",
        Road = C(0.38f, 0.43f, 0.54f), RoadBand = C(0.80f, 0.18f, 0.20f), RoadSide = C(0.22f, 0.25f, 0.32f),
        EdgeStripe = C(0.98f, 0.99f, 1f), CrossStripe = C(0.92f, 0.95f, 1f),
        SkyHorizon = C(0.86f, 0.91f, 0.98f), SkyZenith = C(0.20f, 0.45f, 0.88f), Fog = C(0.84f, 0.90f, 0.97f),
        Sun = C(1f, 1f, 0.97f), Ambient = C(0.52f, 0.56f, 0.66f),
        Below = LevelBelow.Clouds, BelowColor = C(0.62f, 0.70f, 0.88f), BelowCrest = C(1f, 1f, 1f), FogStart = 220f, FogEnd = 1000f,
        SilhouetteFar = C(0.76f, 0.83f, 0.94f), SilhouetteNear = C(0.56f, 0.63f, 0.77f), SilhouetteHeight = 0.11f,
        Rock = C(0.42f, 0.44f, 0.50f), RockTop = C(0.97f, 0.98f, 1f), PillarTop = LevelPillarTop.Snow,
        Foliage = C(0.10f, 0.32f, 0.24f), Cloud = C(1f, 1f, 1f),
        Accent = C(0.92f, 0.20f, 0.18f), NearFirst = LevelSceneryKind.Tree, NearSecond = LevelSceneryKind.Post, NearSecondShare = 0.45f,
        CloudCover = 0.3f, SunElevation = 45f, SunBearing = -150f,
    };

    /// <summary>A warm stone road with green bands over a dark mountain lake deep in the valley, wooded hills.</summary>
    public static readonly LevelTheme EmeraldValley = new()
    {
        Name = "emerald-valley",
        Road = C(0.62f, 0.58f, 0.48f), RoadBand = C(0.20f, 0.52f, 0.30f), RoadSide = C(0.36f, 0.34f, 0.28f),
        EdgeStripe = C(1f, 1f, 0.96f), CrossStripe = C(1f, 1f, 0.96f),
        SkyHorizon = C(0.88f, 0.94f, 0.86f), SkyZenith = C(0.28f, 0.60f, 0.88f), Fog = C(0.86f, 0.93f, 0.85f),
        Sun = C(1f, 0.97f, 0.88f), Ambient = C(0.50f, 0.55f, 0.52f),
        Below = LevelBelow.Water, BelowColor = C(0.03f, 0.20f, 0.24f), BelowCrest = C(0.20f, 0.44f, 0.42f),
        SilhouetteFar = C(0.66f, 0.80f, 0.72f), SilhouetteNear = C(0.40f, 0.60f, 0.46f), SilhouetteHeight = 0.06f,
        Rock = C(0.56f, 0.50f, 0.42f), RockTop = C(0.36f, 0.62f, 0.28f), PillarTop = LevelPillarTop.Trees,
        Foliage = C(0.14f, 0.44f, 0.20f), Cloud = C(1f, 1f, 0.98f),
        Accent = C(0.96f, 0.82f, 0.36f), NearFirst = LevelSceneryKind.Bush, NearSecond = LevelSceneryKind.Tree, NearSecondShare = 0.45f,
        CloudCover = 0.5f, SunElevation = 50f, SunBearing = 145f,
    };

    /// <summary>Rose sand under a violet dusk, red spires over a dark canyon floor.</summary>
    public static readonly LevelTheme DuskCanyon = new()
    {
        Name = "dusk-canyon",
        Road = C(0.80f, 0.50f, 0.46f), RoadBand = C(0.56f, 0.12f, 0.16f), RoadSide = C(0.38f, 0.12f, 0.15f),
        EdgeStripe = C(1f, 0.95f, 0.90f), CrossStripe = C(1f, 0.93f, 0.88f),
        SkyHorizon = C(0.99f, 0.60f, 0.44f), SkyZenith = C(0.22f, 0.16f, 0.44f), Fog = C(0.97f, 0.60f, 0.46f),
        Sun = C(1f, 0.74f, 0.52f), Ambient = C(0.52f, 0.40f, 0.54f),
        Below = LevelBelow.Valley, BelowColor = C(0.22f, 0.08f, 0.13f), BelowCrest = C(0.38f, 0.14f, 0.18f),
        SilhouetteFar = C(0.72f, 0.36f, 0.42f), SilhouetteNear = C(0.40f, 0.16f, 0.30f), SilhouetteHeight = 0.09f,
        Rock = C(0.66f, 0.26f, 0.20f), RockTop = C(0.82f, 0.46f, 0.30f), PillarTop = LevelPillarTop.Bare,
        Foliage = C(1f, 0.96f, 0.88f), Cloud = C(1f, 0.76f, 0.66f),
        Accent = C(0.98f, 0.94f, 0.86f), NearFirst = LevelSceneryKind.Flag, NearSecond = LevelSceneryKind.Boulder, NearSecondShare = 0.45f,
        CloudCover = 0.35f, Stars = 0.4f, SunElevation = 20f, SunBearing = 105f,
    };

    /// <summary>A sea-worn green-grey road with navy bands over a dark sea, white chalk cliffs flying flags.</summary>
    public static readonly LevelTheme CoastalCliffs = new()
    {
        Name = "coastal-cliffs",
        Road = C(0.50f, 0.60f, 0.56f), RoadBand = C(0.14f, 0.24f, 0.56f), RoadSide = C(0.30f, 0.38f, 0.36f),
        EdgeStripe = C(1f, 1f, 1f), CrossStripe = C(1f, 1f, 1f),
        SkyHorizon = C(0.82f, 0.88f, 0.94f), SkyZenith = C(0.26f, 0.50f, 0.84f), Fog = C(0.80f, 0.87f, 0.93f),
        Sun = C(1f, 0.99f, 0.95f), Ambient = C(0.50f, 0.54f, 0.62f),
        Below = LevelBelow.Water, BelowColor = C(0.04f, 0.16f, 0.38f), BelowCrest = C(0.26f, 0.46f, 0.66f),
        SilhouetteFar = C(0.66f, 0.75f, 0.85f), SilhouetteNear = C(0.50f, 0.60f, 0.70f), SilhouetteHeight = 0.06f,
        Rock = C(0.92f, 0.91f, 0.86f), RockTop = C(0.40f, 0.62f, 0.32f), PillarTop = LevelPillarTop.Flags,
        Foliage = C(0.90f, 0.18f, 0.20f), Cloud = C(1f, 1f, 1f),
        Accent = C(0.88f, 0.16f, 0.18f), NearFirst = LevelSceneryKind.Flag, NearSecond = LevelSceneryKind.Post, NearSecondShare = 0.45f,
        CloudCover = 0.55f, SunElevation = 45f, SunBearing = -140f,
    };

    /// <summary>A lavender road with magenta bands high above a lilac cloud sea under a navy twilight.</summary>
    public static readonly LevelTheme TwilightPeaks = new()
    {
        Name = "twilight-peaks",
        Road = C(0.42f, 0.36f, 0.56f), RoadBand = C(0.70f, 0.18f, 0.50f), RoadSide = C(0.24f, 0.20f, 0.34f),
        EdgeStripe = C(1f, 0.98f, 1f), CrossStripe = C(0.96f, 0.92f, 1f),
        SkyHorizon = C(0.84f, 0.68f, 0.86f), SkyZenith = C(0.10f, 0.12f, 0.36f), Fog = C(0.80f, 0.67f, 0.86f),
        Sun = C(1f, 0.84f, 0.84f), Ambient = C(0.46f, 0.43f, 0.62f),
        Below = LevelBelow.Clouds, BelowColor = C(0.72f, 0.56f, 0.84f), BelowCrest = C(1f, 0.94f, 1f), FogStart = 220f, FogEnd = 1000f,
        SilhouetteFar = C(0.58f, 0.48f, 0.72f), SilhouetteNear = C(0.34f, 0.26f, 0.50f), SilhouetteHeight = 0.10f,
        Rock = C(0.30f, 0.26f, 0.38f), RockTop = C(0.94f, 0.92f, 1f), PillarTop = LevelPillarTop.Snow,
        Foliage = C(0.20f, 0.20f, 0.36f), Cloud = C(1f, 0.88f, 0.97f),
        Accent = C(1f, 0.72f, 0.93f), NearFirst = LevelSceneryKind.Crystal, NearSecond = LevelSceneryKind.Tree, NearSecondShare = 0.3f,
        CloudCover = 0.2f, Stars = 1f, Moon = true, SunElevation = 35f, SunBearing = 160f,
    };

    /// <summary>The theme of a level whose file names none.</summary>
    public static LevelTheme Default => DawnDesert;

    /// <summary>Every theme, by the name a level file gives it.</summary>
    public static readonly ImmutableArray<LevelTheme> All =
        [DawnDesert, SunnyLagoon, AlpineSnow, EmeraldValley, DuskCanyon, CoastalCliffs, TwilightPeaks];

    /// <summary>The theme named <paramref name="name"/> (exactly, as the file spells it), or false.</summary>
    public static bool TryGet(string name, out LevelTheme theme)
    {
        // Walks the themes in the order All lists them and stops at the first match, so if two
        // entries shared a name the later one could never be reached. The seven names are distinct
        // today, which makes the order irrelevant to the result; a new theme has to keep it so.
        // The loop needs All to be filled, so TryGet must not be called from a static initialiser
        // that runs before that of All.
        foreach (var t in All)
        {
            // String inequality compares character by character, with no regard to culture, no
            // case folding and no trimming: "alpine-snow" matches, while "Alpine-Snow" and
            // "alpine-snow " do not. A null name does not throw here; it differs from all seven
            // names, so it ends as a miss like an unknown one.
            if (t.Name != name) continue;
            // For "alpine-snow" the loop skips dawn-desert and sunny-lagoon, then arrives here
            // with the third entry. Renaming a theme's Name changes what level files have to
            // spell, while renaming its C# field does not affect the lookup.
            theme = t;
            return true;
        }
        // Reached only after all entries were compared without a match. An out parameter must be
        // assigned before the method returns, and using Default gives the caller a complete theme
        // even on a miss instead of an empty one.
        theme = Default;
        // The result is the only sign of a miss, since the theme alone cannot show it:
        // "dawn-desert" gives true with DawnDesert, and the misspelt "dawn-dessert" gives false
        // with the same DawnDesert. Nothing is reported or thrown here, so a caller that wants a
        // wrong name noticed has to check this value.
        return false;
    }
}
