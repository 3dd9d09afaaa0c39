using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Where a level's scenery stands: rock pillars rising from far below on both sides of the track, trees, snow or
/// flags on their tops by the theme, clouds drifting beside it, and close beside the road slim stacks carrying the
/// theme's near pieces (cacti, palms, pines, posts, flags, crystals) that rush past at speed. Placed from a seed taken
/// from the level's name, so a level looks the same every time; never within <see cref="Clearance"/> (the near
/// pieces <see cref="NearClearance"/>) of the road across the ground nor in a platform's steering box, so nothing
/// stands on the road or in a rider's way, on the ground or gliding.
/// </summary>
public static class LevelScenery
{
    /// <summary>Metres kept free beside the widest road, measured across the ground from the track's centre line.</summary>
    public const float Clearance = 30f;

    /// <summary>How far below the lowest stretch of track near it the far-below surface lies, in metres.</summary>
    public const float BelowDepth = 90f;

    /// <summary>How far around a point the track counts as near it for the far-below surface's height, in metres.</summary>
    public const float BelowReach = 600f;

    /// <summary>Metres kept free beyond the widest road's edge for the near pieces: close enough to rush past, clear of a rider drifting wide.</summary>
    public const float NearClearance = 8f;

    const float RowSpacing = 45f;
    const float NearSpacing = 26f;
    const float NearChance = 0.5f;
    const float PillarChance = 0.34f;
    const float CloudChance = 0.08f;

    /// <summary>The scenery of <paramref name="level"/>, whose track runs through <paramref name="stations"/>.</summary>
    internal static List<LevelSceneryItem> Place(LevelFile level, LevelTrackStations stations)
    {
        var items = new List<LevelSceneryItem>();
        var random = new RandomSource(Seed(level.Name));
        var theme = level.Theme;
        float corridor = RoadHalfWidth(level) + Clearance;
        var points = stations.Points;
        float step = RowSpacing / LevelTrackStations.Spacing;
        for (float f = 0f; f < points.Count - 1; f += step)
        {
            if (!TrackFrame(points, (int)f, out var centre, out var forward, out var right)) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                if (random.value < PillarChance) TryPillar(items, random, level, stations, theme, centre, forward, right * side, corridor);
                if (random.value < CloudChance) TryCloud(items, random, level, stations, centre, forward, right * side, corridor);
            }
        }
        PlaceNear(items, level, stations);
        return items;
    }

    /// <summary>
    /// The track's level frame at station <paramref name="i"/>: its point, the way on across the ground and the right of
    /// that; false where the next station lies straight above or below (no way on across the ground).
    /// </summary>
    static bool TrackFrame(IReadOnlyList<Vec3> points, int i, out Vec3 centre, out Vec3 forward, out Vec3 right)
    {
        centre = points[i];
        var ahead = points[i + 1] - centre;
        forward = new Vec3(ahead.X, 0f, ahead.Z).Normalized();
        right = new Vec3(forward.Z, 0f, -forward.X);
        return forward != Vec3.Zero;
    }

    /// <summary>The near pieces, each on a slim stack rising from far below to just under the road beside it.</summary>
    static void PlaceNear(List<LevelSceneryItem> items, LevelFile level, LevelTrackStations stations)
    {
        var theme = level.Theme;
        var meshes = LevelSceneryMeshes.For(theme);
        // A stream of its own, so the near pieces leave the rest of the layout as it was.
        var random = new RandomSource(Seed(level.Name) ^ 0x4E656172);
        float half = RoadHalfWidth(level);
        // Across the ground: x, z and the radius every stack or pillar keeps to itself.
        var taken = new List<Vec3>();
        foreach (var item in items)
            if (item.Kind == LevelSceneryKind.Pillar) taken.Add(new Vec3(item.Position.X, item.Position.Z, item.Scale.X * 1.15f));
        var points = stations.Points;
        float step = NearSpacing / LevelTrackStations.Spacing;
        for (float f = 0f; f < points.Count - 1; f += step)
        {
            if (!TrackFrame(points, (int)f, out var centre, out var forward, out var right)) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                // Every roll is drawn whether the piece stands or not, so one left out does not move the ones after it.
                bool stands = random.value < NearChance;
                var kind = random.value < theme.NearSecondShare ? theme.NearSecond : theme.NearFirst;
                float size = random.value, spread = random.value, along = random.Range(-8f, 8f);
                float drop = random.Range(2f, 9f), capHeight = random.Range(1f, 2f), yaw = random.Range(0f, 360f);
                float radius = random.Range(2.2f, 4f);
                if (!stands) continue;
                var (low, high) = NearHeights(kind);
                float height = low + (high - low) * size;
                // A balanced rock sits on a stack broad enough to hold it.
                if (kind == LevelSceneryKind.Boulder) radius = MathF.Max(radius, 0.55f * height);
                var mesh = meshes.Of(kind);
                var bounds = new Vec2(mesh.boundsCenter.X, mesh.boundsCenter.Z).Length() + new Vec2(mesh.boundsSize.X, mesh.boundsSize.Z).Length() * 0.5f;
                float reach = MathF.Max(radius * 1.15f, bounds * height);
                var outward = right * side;
                var at = centre + outward * (half + NearClearance + reach + 24f * spread * spread) + forward * along;
                // Where a far pillar or a bend of the track is in the way, the piece moves in to the kept strip's edge.
                if (!IsClear(level, stations, at, reach, half, NearClearance) || Crowded(taken, at, reach))
                    at = centre + outward * (half + NearClearance + reach);
                if (!IsClear(level, stations, at, reach, half, NearClearance) || Crowded(taken, at, reach)) continue;
                if (!stations.TryLowestNear(at.X, at.Z, BelowReach, out float floor)) continue;
                float top = centre.Y - drop;
                float bottom = floor - BelowDepth - 40f;
                taken.Add(new Vec3(at.X, at.Z, reach));
                items.Add(new LevelSceneryItem(LevelSceneryKind.Pillar, new Vec3(at.X, bottom, at.Z), yaw, new Vec3(radius, top - capHeight - bottom, radius)));
                items.Add(new LevelSceneryItem(LevelSceneryKind.Cap, new Vec3(at.X, top - capHeight, at.Z), yaw, new Vec3(radius * 1.06f, capHeight, radius * 1.06f)));
                // A flag's pennant flies out from the track and faces along it, towards the riders coming; a little
                // turned each, as the wind has it.
                float turn = kind == LevelSceneryKind.Flag ? Yaw(forward * side) + (yaw - 180f) / 6f : yaw;
                items.Add(new LevelSceneryItem(kind, new Vec3(at.X, top, at.Z), turn, new Vec3(height)));
            }
        }
    }

    /// <summary>How tall a near piece of <paramref name="kind"/> stands, in metres: from about a rider's glider up to a tall palm.</summary>
    static (float Low, float High) NearHeights(LevelSceneryKind kind) => kind switch
    {
        LevelSceneryKind.Boulder => (3.5f, 5.5f),
        LevelSceneryKind.Cactus => (7f, 12f),
        LevelSceneryKind.Palm => (10f, 15f),
        LevelSceneryKind.Tree => (9f, 14f),
        LevelSceneryKind.Bush => (7f, 10f),
        LevelSceneryKind.Post => (8f, 11f),
        LevelSceneryKind.Flag => (10f, 14f),
        LevelSceneryKind.Crystal => (8f, 13f),
        _ => (6f, 10f),
    };

    /// <summary>Whether a piece reaching <paramref name="reach"/> around <paramref name="at"/> would run into a stack or pillar already placed.</summary>
    static bool Crowded(List<Vec3> taken, Vec3 at, float reach)
    {
        foreach (var t in taken)
        {
            float dx = t.X - at.X, dz = t.Y - at.Z, keep = t.Z + reach + 3f;
            if (dx * dx + dz * dz < keep * keep) return true;
        }
        return false;
    }

    static void TryPillar(List<LevelSceneryItem> items, RandomSource random, LevelFile level, LevelTrackStations stations, LevelTheme theme,
        Vec3 centre, Vec3 forward, Vec3 outward, float corridor)
    {
        float radius = random.Range(7f, 22f);
        // More pillars close to the road than far out, where the fog takes them anyway.
        float u = random.value;
        float lateral = corridor + radius + 6f + 320f * u * u;
        var at = centre + outward * lateral + forward * random.Range(-18f, 18f);
        float yaw = random.Range(0f, 360f);
        float top = centre.Y + random.Range(-70f, 22f);
        float capHeight = random.Range(2.5f, 5f);
        int trees = random.Range(1, 4);
        float treeSeed = random.value;
        if (!IsClear(level, stations, at, radius * 1.15f, corridor - Clearance, Clearance)) return;
        if (!stations.TryLowestNear(at.X, at.Z, BelowReach, out float low)) return;
        // Down into the far-below surface, whose bumps reach a few metres either side of its height.
        float bottom = low - BelowDepth - 40f;
        if (top - capHeight - bottom < 20f) return;

        items.Add(new LevelSceneryItem(LevelSceneryKind.Pillar, new Vec3(at.X, bottom, at.Z), yaw, new Vec3(radius, top - capHeight - bottom, radius)));
        items.Add(new LevelSceneryItem(LevelSceneryKind.Cap, new Vec3(at.X, top - capHeight, at.Z), yaw, new Vec3(radius * 1.06f, capHeight, radius * 1.06f)));
        switch (theme.PillarTop)
        {
            case LevelPillarTop.Trees:
                for (int k = 0; k < trees; k++)
                {
                    float angle = (treeSeed + k / (float)trees) * MathF.Tau;
                    float spread = radius * (k == 0 ? 0.15f : 0.55f);
                    var spot = new Vec3(at.X + MathF.Cos(angle) * spread, top, at.Z + MathF.Sin(angle) * spread);
                    float height = radius * (0.9f + 0.35f * ((treeSeed * 7f + k) % 1f));
                    items.Add(new LevelSceneryItem(LevelSceneryKind.Tree, spot, yaw + k * 40f, new Vec3(height)));
                }
                break;
            case LevelPillarTop.Snow:
                // A lone pine on the snow now and then.
                if (trees == 1)
                    items.Add(new LevelSceneryItem(LevelSceneryKind.Tree, new Vec3(at.X, top, at.Z), yaw, new Vec3(radius * 0.9f)));
                break;
            case LevelPillarTop.Flags:
                // On the rim facing the track, where riders see it go by.
                var rim = at - outward * (radius * 0.6f);
                items.Add(new LevelSceneryItem(LevelSceneryKind.Flag, new Vec3(rim.X, top, rim.Z), Yaw(-outward), new Vec3(Math.Clamp(radius * 0.8f, 8f, 14f))));
                break;
        }
    }

    static void TryCloud(List<LevelSceneryItem> items, RandomSource random, LevelFile level, LevelTrackStations stations,
        Vec3 centre, Vec3 forward, Vec3 outward, float corridor)
    {
        float radius = random.Range(18f, 45f);
        float lateral = corridor + radius * 1.2f + random.Range(10f, 420f);
        var at = centre + outward * lateral + forward * random.Range(-30f, 30f) + new Vec3(0f, random.Range(-110f, 10f), 0f);
        float yaw = random.Range(0f, 360f);
        float flat = random.Range(0.3f, 0.45f);
        if (!IsClear(level, stations, at, radius * 1.3f, corridor - Clearance, Clearance)) return;
        items.Add(new LevelSceneryItem(LevelSceneryKind.Cloud, at, yaw, new Vec3(radius, radius * flat, radius)));
    }

    /// <summary>
    /// Whether a thing of horizontal <paramref name="radius"/> at <paramref name="at"/> keeps clear of the track (by the
    /// road's half width and <paramref name="clearance"/>) and of every platform's steering box by the same.
    /// </summary>
    static bool IsClear(LevelFile level, LevelTrackStations stations, Vec3 at, float radius, float roadHalfWidth, float clearance)
    {
        float keep = roadHalfWidth + clearance + radius;
        if (stations.HorizontalDistance(at.X, at.Z, keep) < keep) return false;
        foreach (var platform in level.Platforms)
        {
            // Far from the box's footprint, seen from above, nothing of it is near: spares the rotation for nearly every platform.
            float sphere = new Vec2(platform.Size.X, platform.Size.Z).Length() * 0.5f + clearance + radius;
            float dx = at.X - platform.Position.X, dz = at.Z - platform.Position.Z;
            if (dx * dx + dz * dz > sphere * sphere) continue;
            // The steering box reaches 8 m above and below the box; the pillar stands through every height, so only
            // the box's shadow on the ground counts, widened by the clearance.
            var local = Vec3.Transform(at - platform.Position, Quat.Conjugate(QuatMath.Euler(platform.Rotation)));
            var half = platform.Size * 0.5f + new Vec3(clearance + radius);
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z) return false;
        }
        return true;
    }

    /// <summary>Half the width of the level's widest road piece, in metres.</summary>
    static float RoadHalfWidth(LevelFile level)
    {
        float half = 0f;
        foreach (var platform in level.Platforms)
        {
            half = MathF.Max(half, platform.Size.X * 0.5f);
            if (platform.Deform is { } deform)
                foreach (var element in deform.Elements) half = MathF.Max(half, MathF.Abs(element.Position.X) + element.Size.X * 0.5f);
        }
        return half;
    }

    static float Yaw(Vec3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    /// <summary>A seed from the level's name that stays the same from run to run (the runtime's string hash does not).</summary>
    internal static int Seed(string name)
    {
        uint hash = 2166136261u;
        foreach (char c in name) hash = unchecked((hash ^ c) * 16777619u);
        return unchecked((int)hash);
    }
}
