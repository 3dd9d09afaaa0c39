using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>One authored entry of the level list: the template of its level.</summary>
public sealed class LevelData
{
    /// <summary>Builds the level's object tree, whose root carries a <see cref="LevelEnvironment"/>.</summary>
    public Template? levelEnvironment;
}
