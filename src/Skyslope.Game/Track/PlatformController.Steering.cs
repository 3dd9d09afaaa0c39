namespace Skyslope.Game;

public sealed partial class PlatformController
{
    /// <summary>The steering answer of this platform's paths for a look-ahead point; see <see cref="WaypointBucketController.GetNearestPosition"/>.</summary>
    public SteeringInfo GetNearestPoint(Vec3 point, int chosenPath, bool chooseRandomPath) =>
        _waypointBucketController.GetNearestPosition(point, chosenPath, chooseRandomPath);
}
