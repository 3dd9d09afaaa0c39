using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

internal static partial class LevelValidator
{
    /// <summary>
    /// What the level as a whole costs to build and race, within what the game can take (see <see cref="LevelLimits"/>):
    /// the track's length and how much of it crowds into one place, the road's length, the size of each bending road's
    /// mesh, the speed pads lying over one another and the collectibles piled in one place. True when all are within. Only asked once every number is in range.
    /// </summary>
    public static bool CheckCosts(LevelFile level, JsonFieldReader reader)
    {
        int before = reader.ProblemCount;
        if (CheckTrackLength(level, reader)) CheckTrackCrowding(level, reader);
        CheckRoadLength(level, reader);
        for (int i = 0; i < level.Platforms.Length; i++) CheckBentRoadMesh(level.Platforms[i], JsonFieldReader.Item("platforms", i), reader);
        CheckSpeedPadsApart(level, reader);
        CheckCollectiblesApart(level, reader);
        return reader.ProblemCount == before;
    }

    /// <summary>
    /// Collectibles piled in one place: the physics joins every trigger it adds or removes to each one it overlaps, so a
    /// pile of a thousand costs a million checks each time the level loads. Where they lie before any platform bends.
    /// </summary>
    static void CheckCollectiblesApart(LevelFile level, JsonFieldReader reader)
    {
        float spacing = LevelLimits.MinCollectibleSpacing;
        var cells = new Dictionary<(int, int, int), List<(Vec3 At, int Platform, int Index)>>();
        for (int p = 0; p < level.Platforms.Length; p++)
        {
            var platform = level.Platforms[p];
            var rotation = QuatMath.Euler(platform.Rotation);
            for (int c = 0; c < platform.Collectibles.Length; c++)
            {
                var at = platform.Position + Vec3.Transform(platform.Collectibles[c], rotation);
                var cell = ((int)MathF.Floor(at.X / spacing), (int)MathF.Floor(at.Y / spacing), (int)MathF.Floor(at.Z / spacing));
                var near = Near(cells, cell, at, spacing);
                if (near is var (otherPlatform, otherIndex))
                {
                    reader.Report(JsonFieldReader.Item(JsonFieldReader.Field(JsonFieldReader.Item("platforms", p), "collectibles"), c),
                        "lies within " + JsonFieldReader.Format(spacing) + " of platforms[" + otherPlatform.ToString(CultureInfo.InvariantCulture)
                        + "].collectibles[" + otherIndex.ToString(CultureInfo.InvariantCulture) + "]; collectibles lie at least "
                        + JsonFieldReader.Format(spacing) + " apart");
                    continue;
                }
                if (!cells.TryGetValue(cell, out var list)) cells.Add(cell, list = []);
                list.Add((at, p, c));
            }
        }
    }

    static (int Platform, int Index)? Near(Dictionary<(int, int, int), List<(Vec3 At, int Platform, int Index)>> cells, (int X, int Y, int Z) cell, Vec3 at, float spacing)
    {
        for (int x = cell.X - 1; x <= cell.X + 1; x++)
            for (int y = cell.Y - 1; y <= cell.Y + 1; y++)
                for (int z = cell.Z - 1; z <= cell.Z + 1; z++)
                {
                    if (!cells.TryGetValue((x, y, z), out var list)) continue;
                    foreach (var other in list)
                        if (Vec3.DistanceSquared(other.At, at) < spacing * spacing) return (other.Platform, other.Index);
                }
        return null;
    }

    static string Metres(double value) => value.ToString("0", CultureInfo.InvariantCulture);

    static double PolylineLength(IReadOnlyList<Vec3> points)
    {
        double length = 0;
        for (int i = 1; i < points.Count; i++) length += Vec3.Distance(points[i - 1], points[i]);
        return length;
    }

    static bool CheckTrackLength(LevelFile level, JsonFieldReader reader)
    {
        double length = PolylineLength(level.Track);
        if (length <= LevelLimits.MaxTrackLength) return true;
        reader.Report("track", "runs " + Metres(length) + " m from its first point to its last; a track is at most "
            + Metres(LevelLimits.MaxTrackLength) + " m long");
        return false;
    }

    // Stations every ten metres along the track's points, counted in squares across the ground: a square holding much
    // more track than a few passes' worth is where the track winds over itself.
    static void CheckTrackCrowding(LevelFile level, JsonFieldReader reader)
    {
        const float Step = 10f;
        var metres = new Dictionary<(int, int), float>();
        var track = level.Track;
        for (int i = 1; i < track.Length; i++)
        {
            var a = track[i - 1];
            var b = track[i];
            float length = Vec3.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / Step));
            for (int k = 0; k < steps; k++)
            {
                var p = Vec3.Lerp(a, b, (k + 0.5f) / steps);
                var key = ((int)MathF.Floor(p.X / LevelLimits.CrowdingSquare), (int)MathF.Floor(p.Z / LevelLimits.CrowdingSquare));
                metres[key] = metres.GetValueOrDefault(key) + length / steps;
            }
        }
        var worst = (Key: (0, 0), Metres: 0f);
        foreach (var (key, m) in metres)
            if (m > worst.Metres) worst = (key, m);
        if (worst.Metres <= LevelLimits.MaxTrackInSquare) return;
        float x = worst.Key.Item1 * LevelLimits.CrowdingSquare, z = worst.Key.Item2 * LevelLimits.CrowdingSquare;
        reader.Report("track", "winds over itself: " + Metres(worst.Metres) + " m of it lie within the square x "
            + JsonFieldReader.Format(x) + ".." + JsonFieldReader.Format(x + LevelLimits.CrowdingSquare) + ", z " + JsonFieldReader.Format(z) + ".."
            + JsonFieldReader.Format(z + LevelLimits.CrowdingSquare) + " seen from above; at most " + Metres(LevelLimits.MaxTrackInSquare)
            + " m of track may lie in any " + Metres(LevelLimits.CrowdingSquare) + " m square");
    }

    static void CheckRoadLength(LevelFile level, JsonFieldReader reader)
    {
        double road = 0, bent = 0;
        foreach (var platform in level.Platforms)
        {
            road += platform.Size.Z;
            if (platform.Deform is { } deform)
                foreach (var element in deform.Elements) bent += element.Size.Z;
        }
        if (road > LevelLimits.MaxRoadLength)
            reader.Report("platforms", "are " + Metres(road) + " m long together (their sizes' z); a level's platforms are at most "
                + Metres(LevelLimits.MaxRoadLength) + " m long together");
        if (bent > LevelLimits.MaxBentRoadLength)
            reader.Report("platforms", "bending platforms' road pieces are " + Metres(bent) + " m long together (their sizes' z); at most "
                + Metres(LevelLimits.MaxBentRoadLength) + " m together");
    }

    /// <summary>A bending platform's road is one mesh of all its rows of pieces; it must fit in a mesh.</summary>
    static void CheckBentRoadMesh(LevelPlatform platform, string path, JsonFieldReader reader)
    {
        if (platform.Deform is not { } deform || deform.Elements.IsDefaultOrEmpty) return;
        long vertices = 0;
        foreach (var row in LevelRoadSurface.Rows(deform.Elements))
        {
            // Laid along the bend the pieces keep their lengths; the row is at most as long as its pieces end to end,
            // or as its authored reach when they overlap.
            float sum = 0f, from = float.PositiveInfinity, to = float.NegativeInfinity;
            foreach (int e in row)
            {
                var element = deform.Elements[e];
                sum += element.Size.Z;
                from = MathF.Min(from, element.Position.Z - element.Size.Z * 0.5f);
                to = MathF.Max(to, element.Position.Z + element.Size.Z * 0.5f);
            }
            vertices += LevelRoad.SlabVertexBound(row.Length + 1, MathF.Max(sum, to - from));
        }
        if (vertices <= LevelMeshBuilder.MaxVertices) return;
        reader.Report(JsonFieldReader.Field(JsonFieldReader.Field(path, "deform"), "elements"),
            "make a road of up to " + vertices.ToString(CultureInfo.InvariantCulture) + " vertices; a bending platform's road is one mesh of at most "
            + LevelMeshBuilder.MaxVertices.ToString(CultureInfo.InvariantCulture) + " (fewer rows of pieces, or shorter ones)");
    }

    /// <summary>
    /// Pads whose plates lie over one another seen from above boost a rider twice at once and draw the same ground many
    /// times over; every rider inside a pile of them is checked against each of them every step.
    /// </summary>
    static void CheckSpeedPadsApart(LevelFile level, JsonFieldReader reader)
    {
        var pads = level.SpeedPads;
        if (pads.Length < 2) return;
        var corners = new Vec2[pads.Length][];
        var low = new Vec2[pads.Length];
        var high = new Vec2[pads.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            corners[i] = Footprint(pads[i]);
            low[i] = new Vec2(float.PositiveInfinity);
            high[i] = new Vec2(float.NegativeInfinity);
            foreach (var c in corners[i])
            {
                low[i] = Vec2.Min(low[i], c);
                high[i] = Vec2.Max(high[i], c);
            }
        }
        for (int i = 1; i < pads.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (low[i].X >= high[j].X - PadOverlapSlack || low[j].X >= high[i].X - PadOverlapSlack
                    || low[i].Y >= high[j].Y - PadOverlapSlack || low[j].Y >= high[i].Y - PadOverlapSlack) continue;
                if (!Overlap(corners[i], corners[j])) continue;
                reader.Report(JsonFieldReader.Item("speedPads", i), "lies over speedPads[" + j.ToString(CultureInfo.InvariantCulture)
                    + "] seen from above; speed pads may not overlap");
                break;
            }
        }
    }

    // Pads laid edge to edge touch; only a real overlap counts.
    const float PadOverlapSlack = 0.01f;

    /// <summary>The corners of a pad's plate (its box's size across and along, on its centre) seen from above, in order round it.</summary>
    static Vec2[] Footprint(LevelTriggerBox pad)
    {
        var rotation = QuatMath.Euler(pad.Rotation);
        var half = pad.Size * 0.5f;
        var result = new Vec2[4];
        ReadOnlySpan<(float X, float Z)> signs = [(-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f)];
        for (int k = 0; k < 4; k++)
        {
            var p = pad.Position + Vec3.Transform(new Vec3(signs[k].X * half.X, 0f, signs[k].Z * half.Z), rotation);
            result[k] = new Vec2(p.X, p.Z);
        }
        return result;
    }

    /// <summary>Whether two convex outlines overlap by more than the slack: no edge of either separates them.</summary>
    static bool Overlap(Vec2[] a, Vec2[] b) => !Separates(a, a, b) && !Separates(b, a, b);

    static bool Separates(Vec2[] edges, Vec2[] a, Vec2[] b)
    {
        for (int k = 0; k < edges.Length; k++)
        {
            var edge = edges[(k + 1) % edges.Length] - edges[k];
            var axis = new Vec2(-edge.Y, edge.X);
            float length = axis.Length();
            if (length < 1e-6f) continue;
            axis /= length;
            var (aMin, aMax) = Project(a, axis);
            var (bMin, bMax) = Project(b, axis);
            if (aMax <= bMin + PadOverlapSlack || bMax <= aMin + PadOverlapSlack) return true;
        }
        return false;
    }

    static (float Min, float Max) Project(Vec2[] points, Vec2 axis)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var p in points)
        {
            float d = Vec2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
