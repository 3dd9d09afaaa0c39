namespace Skyslope.Game;

/// <summary>
/// The rules of a level checked once every field has read well: the ranges of its numbers and counts, then the
/// rules that tie fields together (curve order, the start grid, the fall height, degenerate curves), then what the
/// level as a whole costs to build and race. A new field adds its range to <see cref="CheckRanges"/>, any rule
/// relating it to others to <see cref="Check"/>, and any way it adds to the build's or a race's work to
/// <see cref="CheckCosts"/>.
/// </summary>
internal static partial class LevelValidator
{
    public const int Format = 1;

    public static void Check(LevelFile level, JsonFieldReader reader)
    {
        // Rules relating numbers far outside their ranges only add noise to the range problems.
        if (!CheckRanges(level, reader)) return;
        CheckDifficulty(level, reader);
        CheckDistinctNeighbours(level.Track, "track", reader);
        for (int i = 0; i < level.Platforms.Length; i++) CheckPlatform(level.Platforms[i], JsonFieldReader.Item("platforms", i), reader);
        CheckStartGrid(level, reader);
        CheckLowestPoint(level, reader);
        CheckCosts(level, reader);
    }

    /// <summary>
    /// What the level builder holds every level to before it builds, read or made in code: the ranges, then the
    /// costs of the whole (<see cref="CheckCosts"/>). True when it can be built.
    /// </summary>
    public static bool CheckBuildable(LevelFile level, JsonFieldReader reader) => CheckRanges(level, reader) && CheckCosts(level, reader);

    static void CheckDifficulty(LevelFile level, JsonFieldReader reader)
    {
        var keys = level.Difficulty;
        for (int i = 0; i < keys.Length; i++)
        {
            string at = JsonFieldReader.Item(JsonFieldReader.Item("difficulty", i), 0);
            float t = keys[i].Time;
            if (t < 0f || t > 1f)
                reader.Report(at, "time must lie in 0..1, not " + JsonFieldReader.Format(t));
            else if (i > 0 && t <= keys[i - 1].Time)
                reader.Report(at, "time must be greater than the time of the key before (" + JsonFieldReader.Format(keys[i - 1].Time) + ")");
            // Keys closer than this make the smooth tangents (value change over time between neighbours) explode.
            else if (i > 0 && t - keys[i - 1].Time < LevelLimits.MinKeySpacing)
                reader.Report(at, "time must lie at least " + JsonFieldReader.Format(LevelLimits.MinKeySpacing) + " after the time of the key before ("
                    + JsonFieldReader.Format(keys[i - 1].Time) + ")");
        }
    }

    // A curve through the same point twice in a row has no direction there, so its tangent is undefined.
    static void CheckDistinctNeighbours(IReadOnlyList<Vec3> points, string path, JsonFieldReader reader)
    {
        for (int i = 1; i < points.Count; i++)
        {
            if (points[i] == points[i - 1])
                reader.Report(JsonFieldReader.Item(path, i), "must differ from the point before it " + JsonFieldReader.Format(points[i]));
            else if (Vec3.Distance(points[i], points[i - 1]) < LevelLimits.MinPointSpacing)
                reader.Report(JsonFieldReader.Item(path, i), "must lie at least " + JsonFieldReader.Format(LevelLimits.MinPointSpacing)
                    + " from the point before it " + JsonFieldReader.Format(points[i - 1]));
        }
    }

    static void CheckPlatform(LevelPlatform platform, string path, JsonFieldReader reader)
    {
        string pathsAt = JsonFieldReader.Field(path, "paths");
        for (int i = 0; i < platform.Paths.Length; i++) CheckDistinctNeighbours(platform.Paths[i], JsonFieldReader.Item(pathsAt, i), reader);

        if (platform.Deform is not { } deform) return;
        string deformAt = JsonFieldReader.Field(path, "deform");
        // The platform's centre line runs from back to front down the track; the other way round would lay every
        // road piece mirrored across it.
        if (deform.Front.Z <= deform.Back.Z)
            reader.Report(JsonFieldReader.Field(deformAt, "front"),
                "must lie ahead of back (a greater local z than " + JsonFieldReader.Format(deform.Back.Z) + ")");
        float previous = deform.Back.Z;
        for (int i = 0; i < deform.Through.Length; i++)
        {
            float z = deform.Through[i].Z;
            if (z <= previous || z >= deform.Front.Z)
                reader.Report(JsonFieldReader.Item(JsonFieldReader.Field(deformAt, "through"), i),
                    "must lie between the point before it and front, in local z (" + JsonFieldReader.Format(previous) + " < z < "
                    + JsonFieldReader.Format(deform.Front.Z) + "), not " + JsonFieldReader.Format(z));
            previous = MathF.Max(previous, z);
        }
    }

    static void CheckStartGrid(LevelFile level, JsonFieldReader reader)
    {
        if (level.Platforms.Length == 0) return;
        var first = level.Platforms[0];
        // The riders are placed on the grid before anything bends; a first platform that bent would pull the
        // ground out from under them.
        if (first.Deform is not null)
            reader.Report("platforms[0].deform", "the first platform carries the start grid and cannot bend");
        foreach (float x in LevelGeometry.StartGridX)
        {
            string place = "[" + JsonFieldReader.Format(x) + ", 0, 0]";
            if (!LevelGeometry.TryGetTopHeight(first, x, 0f, out float height))
                reader.Report("platforms[0]", "must lie under the whole start grid: its top does not reach the grid place " + place);
            else if (MathF.Abs(height) > LevelGeometry.StartHeightTolerance)
                reader.Report("platforms[0]", "its top must be at height 0 (within " + JsonFieldReader.Format(LevelGeometry.StartHeightTolerance)
                    + ") under the start grid, but is at " + JsonFieldReader.Format(height) + " under " + place);
        }
    }

    static void CheckLowestPoint(LevelFile level, JsonFieldReader reader)
    {
        float lowestTop = float.PositiveInfinity;
        for (int i = 0; i < level.Platforms.Length; i++)
        {
            float top = LevelGeometry.LowestTop(level.Platforms[i]);
            lowestTop = MathF.Min(lowestTop, top);
            if (level.LowestPoint >= top)
                reader.Report("lowestPoint", "must be below every platform's top, but platforms[" + i + "] reaches down to "
                    + JsonFieldReader.Format(top) + " (lowestPoint is " + JsonFieldReader.Format(level.LowestPoint) + ")");
        }
        // A rider who falls must reach the fall height in seconds: far below the road, a fall would never end the race.
        if (level.LowestPoint < lowestTop - LevelLimits.MaxFallDepth)
            reader.Report("lowestPoint", "must lie at most " + JsonFieldReader.Format(LevelLimits.MaxFallDepth) + " below the lowest platform top ("
                + JsonFieldReader.Format(lowestTop) + "), not " + JsonFieldReader.FormatWide(level.LowestPoint));
    }
}
