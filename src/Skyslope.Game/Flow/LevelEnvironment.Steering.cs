namespace Skyslope.Game;

public sealed partial class LevelEnvironment
{
    // Bots steer toward where they will be, not where they are: the answer is taken this far ahead of them.
    const float LookAheadDistance = 50f;

    /// <summary>
    /// Where a rider should steer: on its nearest platform a point of that platform's paths, otherwise a point of
    /// the track; both taken <see cref="LookAheadDistance"/> ahead. <paramref name="info"/> carries the rider's
    /// previous answer and its current world position.
    /// </summary>
    public SteeringInfo GetNearestPoint(SteeringInfo info)
    {
        var platform = GetNearestPlatform(info.point);
        if (platform != null && platform.Contains(info.point))
        {
            // Ahead along the platform's own facing, so a rider crossing it sideways still heads down the track.
            var ahead = info.point + LookAheadDistance * platform.transform.forward;
            // A rider that arrives from the air draws a fresh path; one already on a platform keeps its own.
            return platform.GetNearestPoint(ahead, info.chosenPath, !info.isOnPlatform);
        }

        float t1 = _curve.ProjectHorizontal(info.point);
        var direction = _curve.GetTangent(t1);
        float t2 = _curve.ProjectHorizontal(info.point + LookAheadDistance * direction);
        return new SteeringInfo(false, -1, _curve.GetPoint(t2));
    }

    /// <summary>The platform whose origin is nearest to <paramref name="point"/>; the earlier one wins a tie; none without platforms.</summary>
    PlatformController? GetNearestPlatform(Vec3 point)
    {
        PlatformController? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _platforms.Count; i++)
        {
            float distance = Vec3.DistanceSquared(point, _platforms[i].transform.position);
            if (distance < best)
            {
                best = distance;
                nearest = _platforms[i];
            }
        }
        return nearest;
    }
}
