namespace Skyslope.Game.Tests;

/// <summary>
/// Tests that compare two races for identical results run on their own: the physics library numbers its bodies
/// from one counter per process, and bodies made by tests on other threads in between shift those numbers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReplayCollection
{
    public const string Name = "replay";
}
