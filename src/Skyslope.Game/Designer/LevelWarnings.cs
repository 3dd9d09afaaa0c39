using System.Globalization;

namespace Skyslope.Game;

/// <summary>
/// Design mistakes a valid level can still hold, found on the level as the game builds it (its survey): a finish nobody
/// reaches the road at, cargo buried in the road, a gap the cargo before it cannot carry a rider across, and the like.
/// Each is a <see cref="LevelProblem"/> whose message starts with "warning:", so it prints as
/// <c>file: field: warning: …</c> beside the format's own problems.
/// </summary>
public static class LevelWarnings
{
    /// <summary>Road after the finish line a rider needs to brake on: about 40 units from top speed, and room to rest.</summary>
    public const float RunOut = 100f;
    /// <summary>Below this a gap is a sliver a rider bumps over rather than a gap to glide.</summary>
    public const float SliverGap = 10f;
    /// <summary>Water more than this below the lowest road only makes a fall last longer.</summary>
    public const float DeepWater = 60f;
    /// <summary>How far a pad's centre may sit off the road's surface before a rider on its wheels misses it.</summary>
    public const float PadOffSurface = 2.5f;
    /// <summary>How far below the road's surface cargo may lie and still be picked up.</summary>
    public const float BuriedCargo = 0.5f;

    // What the player's tuning and the game's constants make of a rider (docs/level-format.md, "Numbers for designers").
    const float TopSpeed = 120f, GlidePerPiece = 60f, DropPerPiece = 3f, AirGravity = 70f;

    public static IReadOnlyList<LevelProblem> Of(LevelSurvey survey)
    {
        ArgumentNullException.ThrowIfNull(survey);
        var level = survey.Level;
        var found = new List<LevelProblem>();
        void Warn(string field, string message) => found.Add(new LevelProblem(level.FileName, field, "warning: " + message));

        // The finish and what comes after it.
        var finish = RoadAt(survey, survey.Finish.Centre, survey.Finish.Distance);
        if (!finish.OnRoad) Warn("finishLine.position", "the finish line is not over the road: no rider crosses it on its wheels");
        float lastRoad = float.NaN;
        foreach (var s in survey.Samples) if (s.OverRoad) lastRoad = s.Distance;
        float runOut = lastRoad - survey.Finish.Distance;
        if (finish.OnRoad && runOut < RunOut)
            Warn("finishLine.position", F($"only {runOut:0} units of road after the finish line: a rider brakes over about 40 from top speed; leave about 200"));

        // Platforms: under the track, in the track's order, paths on them.
        var first = new float[level.Platforms.Length];
        Array.Fill(first, float.NaN);
        foreach (var s in survey.Samples)
            if (s.OverRoad && s.Platform < first.Length && float.IsNaN(first[s.Platform])) first[s.Platform] = s.Distance;
        float previous = float.NegativeInfinity;
        int previousIndex = -1;
        for (int i = 0; i < level.Platforms.Length; i++)
        {
            var platform = level.Platforms[i];
            if (float.IsNaN(first[i]))
                Warn($"platforms[{i}].position", "no part of this platform lies under the track: the riders never reach it (is it far from the track?)");
            else
            {
                if (first[i] < previous)
                    Warn($"platforms[{i}]", F($"the track meets this platform {previous - first[i]:0} units before platforms[{previousIndex}], listed before it: the track runs against the platforms' order"));
                previous = first[i];
                previousIndex = i;
            }
            var half = platform.Size * 0.5f;
            for (int p = 0; p < platform.Paths.Length; p++)
                for (int k = 0; k < platform.Paths[p].Length; k++)
                {
                    var point = platform.Paths[p][k];
                    if (MathF.Abs(point.X) > half.X + 0.5f || MathF.Abs(point.Z) > half.Z + 0.5f)
                        Warn($"platforms[{i}].paths[{p}][{k}]", F($"the point ({point.X:0.#}, {point.Z:0.#}) lies outside its platform ({platform.Size.X:0.#} wide, {platform.Size.Z:0.#} long): bots steering to it ride off the road"));
                }
            if (platform.Deform == null && TrackDirection(survey, platform.Position) is var (pitch, yaw))
                Radians($"platforms[{i}].rotation", platform.Rotation, pitch, yaw, Warn);
        }
        for (int i = 0; i < level.SpeedPads.Length; i++)
            if (TrackDirection(survey, level.SpeedPads[i].Position) is var (pitch, yaw))
                Radians($"speedPads[{i}].rotation", level.SpeedPads[i].Rotation, pitch, yaw, Warn);

        // Speed pads on the road's surface.
        for (int i = 0; i < level.SpeedPads.Length; i++)
        {
            var pad = level.SpeedPads[i].Position;
            var road = RoadAt(survey, pad, survey.SpeedPads[i].Distance);
            if (!road.OnRoad) Warn($"speedPads[{i}].position", "the pad is not over the road");
            else if (pad.Y - road.Height > PadOffSurface) Warn($"speedPads[{i}].position", F($"the pad floats {pad.Y - road.Height:0.#} units above the road: a rider on its wheels passes under it"));
            else if (road.Height - pad.Y > PadOffSurface) Warn($"speedPads[{i}].position", F($"the pad lies {road.Height - pad.Y:0.#} units under the road: a rider on its wheels passes over it"));
        }

        // Cargo under the road.
        var fields = CollectibleFields(level);
        for (int c = 0; c < survey.Collectibles.Length; c++)
        {
            var at = survey.Collectibles[c];
            var road = RoadAt(survey, at, survey.CollectibleDistances[c]);
            if (road.OnRoad && at.Y < road.Height - BuriedCargo)
                Warn(c < fields.Count ? fields[c] : "collectibles", F($"the cargo lies {road.Height - at.Y:0.#} units under the road: nobody picks it up"));
        }

        // Gaps: slivers, and gaps the cargo before them cannot carry a rider over.
        float since = 0f;
        int gapNumber = 0;
        foreach (var gap in survey.Gaps)
        {
            gapNumber++;
            string where = F($"gap {gapNumber} ({gap.Start:0}–{gap.End:0} m along the track)");
            if (gap.Length < SliverGap)
                Warn("platforms", F($"{where} is a sliver of {gap.Length:0.#} units, such as a bend's exit leaves: join the platforms or make it a gap"));
            else
            {
                int pieces = 0;
                for (int c = 0; c < survey.CollectibleDistances.Length; c++)
                    if (survey.CollectibleDistances[c] >= since && survey.CollectibleDistances[c] <= gap.Start) pieces++;
                float drop = survey.At(gap.Start).RoadHeight - survey.At(gap.End).RoadHeight;
                float reach = Reach(pieces, drop);
                if (gap.Length > reach)
                    Warn("platforms", F($"{where} is {gap.Length:0} units long, but the {pieces} cargo laid since the last gap carry a rider about {reach:0} (60 a piece, and the fall to the far side): lay more before it"));
            }
            since = gap.End;
        }

        // The water.
        float lowest = float.PositiveInfinity;
        foreach (var s in survey.Samples) if (s.OverRoad) lowest = MathF.Min(lowest, s.RoadHeight);
        if (float.IsFinite(lowest) && lowest - level.LowestPoint > DeepWater)
            Warn("lowestPoint", F($"the water lies {lowest - level.LowestPoint:0} units below the lowest road: a fall lasts {MathF.Sqrt(2 * (lowest - level.LowestPoint) / AirGravity):0.0} s before the race ends; 20 to 30 below is enough"));
        return found;
    }

    /// <summary>
    /// How far a rider at top speed gets over a gap with <paramref name="pieces"/> of cargo, opening its glider at the
    /// edge: a glide of 60 units a piece sinking 3 each, then a fall with nothing left to the far side's height.
    /// </summary>
    public static float Reach(int pieces, float drop)
    {
        float left = drop - DropPerPiece * pieces;
        float fall = left > 0f ? TopSpeed * MathF.Sqrt(2f * left / AirGravity) : 0f;
        return GlidePerPiece * pieces + fall;
    }

    // A pitch or heading that is far from the track's where it is, but the track's own once read as radians, was
    // written in radians: 0.17 for a 10° slope. Rotations are degrees.
    static void Radians(string field, Vec3 rotation, float trackPitch, float trackYaw, Action<string, string> warn)
    {
        const float Near = 2.5f, Far = 6f;
        static float Degrees(float radians) => radians * 180f / MathF.PI;
        static float Apart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        bool pitch = rotation.X != 0f && Apart(rotation.X, trackPitch) > Far && Apart(Degrees(rotation.X), trackPitch) < Near;
        bool yaw = rotation.Y != 0f && Apart(rotation.Y, trackYaw) > Far && Apart(Degrees(rotation.Y), trackYaw) < Near;
        if (pitch || yaw)
            warn(field, F($"({rotation.X:0.###}, {rotation.Y:0.###}, {rotation.Z:0.###}) looks like radians: the track runs at a pitch of {trackPitch:0.#}° and a heading of {trackYaw:0.#}° there, which these are once read as radians; rotations are in degrees"));
    }

    // The track's pitch (degrees, nose down positive, as a platform's x rotation tilts it) and heading (degrees from
    // +z towards +x) at the sample nearest a point, over a stretch of a few samples; null off the ends.
    static (float Pitch, float Yaw)? TrackDirection(LevelSurvey survey, Vec3 point)
    {
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int k = 0; k < survey.Samples.Length; k++)
        {
            var c = survey.Samples[k].Centre;
            float d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
            if (d < best)
            {
                best = d;
                nearest = k;
            }
        }
        int a = Math.Max(0, nearest - 3), b = Math.Min(survey.Samples.Length - 1, nearest + 3);
        if (nearest < 0 || b <= a) return null;
        var from = survey.Samples[a].Centre;
        var to = survey.Samples[b].Centre;
        float run = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        if (run < 1e-3f) return null;
        return (MathF.Atan2(from.Y - to.Y, run) * 180f / MathF.PI, MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI);
    }

    static List<string> CollectibleFields(LevelFile level)
    {
        var fields = new List<string>();
        for (int i = 0; i < level.Platforms.Length; i++)
            for (int k = 0; k < level.Platforms[i].Collectibles.Length; k++) fields.Add($"platforms[{i}].collectibles[{k}]");
        return fields;
    }

    // The road under a world point: the survey's nearest sample, and whether the point lies between its edges. Only the
    // samples within a stretch of the point's own distance along the track are looked at: a level's every pad and piece
    // of cargo against a 100 km track's every sample would be a hundred million distances.
    static (bool OnRoad, float Height) RoadAt(LevelSurvey survey, Vec3 point, float distance)
    {
        const float Reach = 100f;
        int from = Math.Max(0, (int)((distance - Reach) / LevelSurvey.SampleSpacing));
        int to = Math.Min(survey.Samples.Length - 1, (int)MathF.Ceiling((distance + Reach) / LevelSurvey.SampleSpacing));
        if (!float.IsFinite(distance) || from > to) (from, to) = (0, survey.Samples.Length - 1);
        float best = float.PositiveInfinity;
        LevelSurvey.Sample nearest = default;
        for (int k = from; k <= to; k++)
        {
            var s = survey.Samples[k];
            float dx = s.Centre.X - point.X, dz = s.Centre.Z - point.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }
        if (!nearest.OverRoad) return (false, float.NaN);
        float side = Vec3.Dot(point - nearest.Centre, nearest.Right);
        bool on = side >= -nearest.Left - 1f && side <= nearest.RightEdge + 1f && MathF.Sqrt(best) <= MathF.Max(nearest.Left, nearest.RightEdge) + LevelSurvey.SampleSpacing;
        return (on, nearest.RoadHeight);
    }

    static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
