using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Where a level's platforms put their ground: the top face of each rotated box, in world units relative to the level root.</summary>
public static class LevelGeometry
{
    /// <summary>The x of each start-grid place; every rider starts at z = 0 with its wheels on ground at height 0.</summary>
    public static readonly ImmutableArray<float> StartGridX = [-12f, -6f, 0f, 6f, 12f];

    /// <summary>How far the first platform's top may lie above or below height 0 under the start grid.</summary>
    public const float StartHeightTolerance = 0.5f;

    // A grid place exactly on the edge of the top face counts as on it, despite rounding in the rotation.
    const float EdgeSlack = 1e-3f;

    /// <summary>
    /// The height of the platform's top face straight above or below (x, z), or false when the vertical line
    /// through that point misses the top face (or the face does not look upwards at all).
    /// </summary>
    public static bool TryGetTopHeight(LevelPlatform platform, float x, float z, out float height)
    {
        ArgumentNullException.ThrowIfNull(platform);
        height = 0f;
        var rotation = QuatMath.Euler(platform.Rotation);
        var up = Vec3.Transform(Vec3.UnitY, rotation);
        // A face steeper than about 89.9° has no meaningful height under a point.
        if (up.Y <= 1e-3f) return false;

        var half = platform.Size * 0.5f;
        var topCentre = platform.Position + up * half.Y;
        float y = topCentre.Y - (up.X * (x - topCentre.X) + up.Z * (z - topCentre.Z)) / up.Y;
        var local = Vec3.Transform(new Vec3(x, y, z) - platform.Position, Quat.Conjugate(rotation));
        if (MathF.Abs(local.X) > half.X + EdgeSlack || MathF.Abs(local.Z) > half.Z + EdgeSlack) return false;
        height = y;
        return true;
    }

    /// <summary>
    /// The lowest world height of the platform's ground: the lowest corner of its top face and, for a deformed
    /// platform, of its road pieces' tops too (they are its surface and keep their heights when it bends).
    /// </summary>
    public static float LowestTop(LevelPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var rotation = QuatMath.Euler(platform.Rotation);
        float lowest = LowestTopCorner(platform.Position, rotation, Vec3.Zero, platform.Size);
        if (platform.Deform is { } deform)
        {
            foreach (var element in deform.Elements)
                lowest = MathF.Min(lowest, LowestTopCorner(platform.Position, rotation, element.Position, element.Size));
        }
        return lowest;
    }

    static float LowestTopCorner(Vec3 origin, Quat rotation, Vec3 localCentre, Vec3 size)
    {
        var half = size * 0.5f;
        float lowest = float.PositiveInfinity;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var corner = localCentre + new Vec3(sx * half.X, half.Y, sz * half.Z);
                lowest = MathF.Min(lowest, origin.Y + Vec3.Transform(corner, rotation).Y);
            }
        }
        return lowest;
    }
}
