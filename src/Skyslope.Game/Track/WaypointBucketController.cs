using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The steering paths laid over one platform; bots keep to one of them.</summary>
/// <remarks>The path queries live in the Steering part of this class.</remarks>
public sealed partial class WaypointBucketController : Behaviour
{
    /// <summary>The platform's steering paths, index 0 first.</summary>
    internal List<Spline> _curves = new();

    public IReadOnlyList<Spline> Curves => _curves;

    // Riders first ask for a platform's paths when they reach it, in the middle of the race; made now, with the
    // level, the curves' tables are ready then and a later reshape reuses them.
    protected override void Start()
    {
        for (int i = 0; i < _curves.Count; i++) _ = _curves[i].Length;
    }
}
