/*
 * Measures the numbers of a level against the bounds in LevelLimits and reports each one outside
 * them to the reader, under its path in the level file. CheckRanges walks the level in order: fall
 * height, difficulty keys, track, platforms with their deforms, speed pads, finish line. It hands
 * lists of points to Points and placed boxes to TriggerBox. It carries on after a problem, so one
 * pass gathers them all. Check and CheckBuildable go on to their later rules only when it returns
 * true.
 */
namespace Skyslope.Game;

internal static partial class LevelValidator
{
    /// <summary>
    /// These reasons go into the reports as fixed text, while the bounds tested come from
    /// LevelLimits, so a changed extent there needs its number changed here too.
    /// </summary>
    const string WorldWhy = "the world reaches 50000 from the level root";
    const string LocalWhy = "local positions reach 5000 from the platform";
    const string AngleWhy = "degrees";
    const string PlatformSizeWhy = "metres";
    const string TriggerSizeWhy = "metres";

    /// <summary>
    /// Every number and count within what the game can build and race (see <see cref="LevelLimits"/>); true when all are.
    /// The level builder checks the same before it builds, so a level made in code is held to it too.
    /// </summary>
    public static bool CheckRanges(LevelFile level, JsonFieldReader reader)
    {
        // The reader may already hold problems from elsewhere. Comparing the count at the end with
        // this one makes the result depend only on what this call reports.
        int before = reader.ProblemCount;
        reader.Within(level.LowestPoint, "lowestPoint", -LevelLimits.WorldExtent, LevelLimits.WorldExtent, WorldWhy);
        for (int i = 0; i < level.Difficulty.Length; i++)
        {
            var key = level.Difficulty[i];
            string at = JsonFieldReader.Item("difficulty", i);
            // A key is an array in the file: time at 0, value at 1, tangents at 2 and 3. The time
            // is not tested here; CheckDifficulty holds it to 0..1 and to rising order.
            reader.Within(key.Value, JsonFieldReader.Item(at, 1), -LevelLimits.MaxDifficulty, LevelLimits.MaxDifficulty,
                "metres the bots aim to be ahead of the player");
            // A smooth key takes its tangents from its neighbours, so it has none of its own to
            // test.
            if (key.IsSmooth) continue;
            reader.Within(key.InTangent, JsonFieldReader.Item(at, 2), -LevelLimits.MaxTangent, LevelLimits.MaxTangent, "value per unit of time");
            reader.Within(key.OutTangent, JsonFieldReader.Item(at, 3), -LevelLimits.MaxTangent, LevelLimits.MaxTangent, "value per unit of time");
        }
        Points(level.Track, "track", LevelLimits.WorldExtent, WorldWhy, reader);

        int collectibles = 0;
        for (int i = 0; i < level.Platforms.Length; i++)
        {
            var platform = level.Platforms[i];
            string at = JsonFieldReader.Item("platforms", i);
            // The platform itself is placed in the world; its paths, collectibles and deform
            // points below are measured from it and get the smaller local extent.
            reader.WithinExtent(platform.Position, JsonFieldReader.Field(at, "position"), LevelLimits.WorldExtent, WorldWhy);
            reader.WithinExtent(platform.Rotation, JsonFieldReader.Field(at, "rotation"), LevelLimits.MaxAngle, AngleWhy);
            reader.SizeWithin(platform.Size, JsonFieldReader.Field(at, "size"), LevelLimits.MinSize, LevelLimits.MaxPlatformSize, PlatformSizeWhy);
            string pathsAt = JsonFieldReader.Field(at, "paths");
            for (int p = 0; p < platform.Paths.Length; p++) Points(platform.Paths[p], JsonFieldReader.Item(pathsAt, p), LevelLimits.LocalExtent, LocalWhy, reader);
            Points(platform.Collectibles, JsonFieldReader.Field(at, "collectibles"), LevelLimits.LocalExtent, LocalWhy, reader);
            collectibles += platform.Collectibles.Length;
            // A platform without a deform stays rigid and has nothing more to test.
            if (platform.Deform is { } deform)
            {
                string deformAt = JsonFieldReader.Field(at, "deform");
                reader.WithinExtent(deform.Front, JsonFieldReader.Field(deformAt, "front"), LevelLimits.LocalExtent, LocalWhy);
                reader.WithinExtent(deform.Back, JsonFieldReader.Field(deformAt, "back"), LevelLimits.LocalExtent, LocalWhy);
                Points(deform.Through, JsonFieldReader.Field(deformAt, "through"), LevelLimits.LocalExtent, LocalWhy, reader);
                Points(deform.Waypoints, JsonFieldReader.Field(deformAt, "waypoints"), LevelLimits.LocalExtent, LocalWhy, reader);
                string elementsAt = JsonFieldReader.Field(deformAt, "elements");
                for (int e = 0; e < deform.Elements.Length; e++)
                {
                    string elementAt = JsonFieldReader.Item(elementsAt, e);
                    reader.WithinExtent(deform.Elements[e].Position, JsonFieldReader.Field(elementAt, "position"), LevelLimits.LocalExtent, LocalWhy);
                    reader.SizeWithin(deform.Elements[e].Size, JsonFieldReader.Field(elementAt, "size"), LevelLimits.MinSize, LevelLimits.MaxPlatformSize,
                        PlatformSizeWhy);
                }
            }
        }
        // The limit is on the level's total, not on each platform, so the report names the whole
        // list. A total equal to the limit passes.
        if (collectibles > LevelLimits.MaxCollectibles)
            reader.Report("platforms", "hold " + collectibles + " collectibles together; a level has at most " + LevelLimits.MaxCollectibles);

        for (int i = 0; i < level.SpeedPads.Length; i++) TriggerBox(level.SpeedPads[i], JsonFieldReader.Item("speedPads", i), reader);
        TriggerBox(level.FinishLine, "finishLine", reader);
        return reader.ProblemCount == before;
    }

    /// <summary>
    /// An empty list reports nothing: this tests where points lie, not how many there are.
    /// </summary>
    static void Points(IReadOnlyList<Vec3> points, string path, float extent, string why, JsonFieldReader reader)
    {
        for (int i = 0; i < points.Count; i++) reader.WithinExtent(points[i], JsonFieldReader.Item(path, i), extent, why);
    }

    /// <summary>
    /// Speed pads and the finish line belong to no platform, so their positions are held to the
    /// world extent.
    /// </summary>
    static void TriggerBox(LevelTriggerBox box, string path, JsonFieldReader reader)
    {
        reader.WithinExtent(box.Position, JsonFieldReader.Field(path, "position"), LevelLimits.WorldExtent, WorldWhy);
        reader.WithinExtent(box.Rotation, JsonFieldReader.Field(path, "rotation"), LevelLimits.MaxAngle, AngleWhy);
        reader.SizeWithin(box.Size, JsonFieldReader.Field(path, "size"), LevelLimits.MinSize, LevelLimits.MaxTriggerSize, TriggerSizeWhy);
    }
}
