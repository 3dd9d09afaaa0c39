namespace Skyslope.Game;

/// <summary>The shapes of a level's scenery; each is one mesh per theme, drawn as instances.</summary>
public enum LevelSceneryKind
{
    /// <summary>A rock pillar rising from far below: unit radius, unit height from its base up.</summary>
    Pillar,

    /// <summary>The pillar's top (grass, snow, lighter rock): unit radius, unit height.</summary>
    Cap,

    /// <summary>A tree standing on a pillar's top, unit height.</summary>
    Tree,

    /// <summary>A pole with a pennant on a pillar's top, unit height.</summary>
    Flag,

    /// <summary>A cloud of a few puffs drifting beside the track, unit radius.</summary>
    Cloud,
}
