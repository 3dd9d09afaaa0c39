using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The steering paths laid over one platform; bots keep to one of them.</summary>
/// <remarks>The path queries live in the Steering part of this class.</remarks>
public sealed partial class WaypointBucketController : Behaviour
{
    // The platform's steering paths (splines) join this class with the spline library.
}
