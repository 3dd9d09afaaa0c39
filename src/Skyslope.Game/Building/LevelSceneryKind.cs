namespace Skyslope.Game;

/// <summary>The shapes of a level's scenery; each is one mesh per theme, drawn as instances.</summary>
public enum LevelSceneryKind
{
    /// <summary>A rock pillar rising from far below: unit radius, unit height from its base up.</summary>
    Pillar,

    /// <summary>The pillar's top (grass, snow, lighter rock): unit radius, unit height.</summary>
    Cap,

    /// <summary>A pine standing on a pillar's or a stack's top, unit height.</summary>
    Tree,

    /// <summary>A pole with a pennant on a pillar's or a stack's top, unit height.</summary>
    Flag,

    /// <summary>A cloud of a few puffs drifting beside the track, unit radius.</summary>
    Cloud,

    /// <summary>A cactus with two arms on a stack beside the track, unit height.</summary>
    Cactus,

    /// <summary>A rock balanced on a stack beside the track, unit height, wider than it is high.</summary>
    Boulder,

    /// <summary>A palm leaning out over its stack, fronds drooping, unit height.</summary>
    Palm,

    /// <summary>A marker post striped in the theme's accent, unit height.</summary>
    Post,

    /// <summary>A round-crowned tree, unit height.</summary>
    Bush,

    /// <summary>A cluster of glowing crystals, unit height.</summary>
    Crystal,
}
