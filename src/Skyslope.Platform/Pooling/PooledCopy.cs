namespace Skyslope.Platform;

/// <summary>Marks a copy made by a pool, so that giving it back finds its pool.</summary>
internal sealed class PooledCopy : Component
{
    public PoolEntry? Pool { get; set; }
    public bool IsFree { get; set; }
}
