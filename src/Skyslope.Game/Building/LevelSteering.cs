using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// How a platform is cut into the steering boxes the bots' steering query asks. The query takes the box whose origin
/// is nearest; where a short box meets a long one the nearest origin belongs to a box that does not hold the rider,
/// and the answer "off the platforms" came over solid road. Equal short sections move that boundary onto the join.
/// </summary>
public static class LevelSteering
{
    /// <summary>The longest section, in metres.</summary>
    public const float SectionLength = 25f;

    /// <summary>
    /// How far an end section reaches into a platform that joins on: more than a quarter of the largest difference
    /// of two sections' lengths, which is where the nearest-origin boundary can lie past the join.
    /// </summary>
    public const float JoinReach = 8f;

    /// <summary>How far each section reaches into the next one of the same platform, in metres.</summary>
    public const float SectionOverlap = 3f;

    // An end of a bent platform slides onto the track when the level loads; its neighbour is found within this.
    const float JoinTolerance = 5f;

    // Matches the steering headroom of the boxes: a neighbour's road this far above or below still joins on.
    const float JoinHeadroom = 8f;

    /// <summary>The sections of platform <paramref name="index"/> of <paramref name="level"/>, back to front.</summary>
    public static IReadOnlyList<LevelSteeringSection> Sections(LevelFile level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        var platform = level.Platforms[index];
        float length = platform.Size.Z;
        int count = Math.Max(1, (int)MathF.Ceiling(length / SectionLength));
        float step = length / count;
        float back = JoinsOn(level, index, -1f) ? JoinReach : 0f;
        float front = JoinsOn(level, index, 1f) ? JoinReach : 0f;

        var sections = new LevelSteeringSection[count];
        for (int i = 0; i < count; i++)
        {
            // Neighbouring sections overlap a little: on a bent platform each box turns with the road under its own
            // centre, and boxes that only touched would leave thin wedges between them on the outside of the bend.
            // A box that grows more on one side moves the boundary to its neighbour by a quarter of the difference,
            // always less than the overlap, so the nearest box still holds every point of the road.
            float from = -length * 0.5f + i * step - (i == 0 ? back : SectionOverlap);
            float to = -length * 0.5f + (i + 1) * step + (i == count - 1 ? front : SectionOverlap);
            sections[i] = new LevelSteeringSection((from + to) * 0.5f, to - from);
        }
        return sections;
    }

    /// <summary>
    /// The length the platform's own box needs. Its origin is the middle section's (or lies between the two middle
    /// ones), so it is the nearest only around the middle; a bent platform's box keeps the unbent heading while the
    /// sections turn with the road, so it reaches well past that part, but never past the platform's ends.
    /// </summary>
    public static float MiddleLength(LevelPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        float step = platform.Size.Z / Math.Max(1, (int)MathF.Ceiling(platform.Size.Z / SectionLength));
        return MathF.Min(platform.Size.Z, step + 2f * JoinReach);
    }

    /// <summary>Whether another platform's road lies just beyond the end of platform <paramref name="index"/> (front for +1, back for -1).</summary>
    public static bool JoinsOn(LevelFile level, int index, float end)
    {
        ArgumentNullException.ThrowIfNull(level);
        var platform = level.Platforms[index];
        var half = platform.Size * 0.5f;
        var rotation = QuatMath.Euler(platform.Rotation);
        var beyond = platform.Position + Vec3.Transform(new Vec3(0f, half.Y, end * (half.Z + 1f)), rotation);
        for (int j = 0; j < level.Platforms.Length; j++)
        {
            if (j == index) continue;
            var other = level.Platforms[j];
            // Most platforms lie far away: a sphere round the box rules them out before any rotation is worked out (a
            // level of two thousand platforms asks this four million times a build).
            float sphere = (other.Size * 0.5f + new Vec3(JoinTolerance, JoinTolerance + JoinHeadroom, JoinTolerance)).Length();
            if (Vec3.DistanceSquared(beyond, other.Position) > sphere * sphere) continue;
            var local = Vec3.Transform(beyond - other.Position, Quat.Conjugate(QuatMath.Euler(other.Rotation)));
            var reach = other.Size * 0.5f + new Vec3(JoinTolerance, JoinTolerance + JoinHeadroom, JoinTolerance);
            if (MathF.Abs(local.X) <= reach.X && MathF.Abs(local.Y) <= reach.Y && MathF.Abs(local.Z) <= reach.Z) return true;
        }
        return false;
    }
}
