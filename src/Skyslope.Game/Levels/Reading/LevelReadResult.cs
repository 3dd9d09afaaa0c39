using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>The outcome of reading one file: the model when the file is valid, otherwise none, and every problem found.</summary>
public sealed record LevelReadResult<T>(T? Value, ImmutableArray<LevelProblem> Problems)
    where T : class
{
    public bool IsValid => Value is not null;
}
