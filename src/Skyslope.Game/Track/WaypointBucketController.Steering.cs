using Skyslope.Platform;

namespace Skyslope.Game;

public sealed partial class WaypointBucketController
{
    /// <summary>
    /// The point of a steering path nearest to <paramref name="currentPosition"/> in the horizontal plane:
    /// on the path <paramref name="chosenPath"/>, or on a path drawn at random when none is chosen and
    /// <paramref name="chooseRandomPath"/> is set, or else on the nearest path (which is then not chosen).
    /// </summary>
    public SteeringInfo GetNearestPosition(Vec3 currentPosition, int chosenPath, bool chooseRandomPath)
    {
        int count = _curves.Count;
        // Nothing to keep to: head for the look-ahead point itself.
        if (count == 0) return new SteeringInfo(true, -1, currentPosition);

        if (chosenPath == -1 && chooseRandomPath)
        {
            int picked = Rng.Range(0, count);
            return new SteeringInfo(true, picked, NearestOn(_curves[picked], currentPosition));
        }

        if (chosenPath >= 0 && chosenPath < count)
            return new SteeringInfo(true, chosenPath, NearestOn(_curves[chosenPath], currentPosition));

        var nearest = Vec3.Zero;
        int nearestIndex = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var point = NearestOn(_curves[i], currentPosition);
            float distance = Vec3.DistanceSquared(currentPosition, point);
            if (distance < best)
            {
                best = distance;
                nearest = point;
                nearestIndex = i;
            }
        }
        // A path index carried over from a platform with more paths than this one: keep to the nearest path
        // here instead, and from now on.
        return new SteeringInfo(true, chosenPath == -1 ? -1 : nearestIndex, nearest);
    }

    static Vec3 NearestOn(Spline path, Vec3 position) => path.GetPoint(path.ProjectHorizontal(position));
}
