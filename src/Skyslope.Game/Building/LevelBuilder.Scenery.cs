using Skyslope.Platform;

namespace Skyslope.Game;

// The world around the track: the surface far below it and the scenery beside it, in the level's theme.
public static partial class LevelBuilder
{
    /// <summary>Metres between the far-below surface's grid lines.</summary>
    const float BelowCell = 60f;

    /// <summary>Cells per side of one piece of the far-below surface: pieces the renderer can leave out when unseen.</summary>
    const int BelowChunkCells = 16;

    static void BuildSurroundings(Transform root, LevelFile level, LevelPreparation prepared)
    {
        var world = Child(root, "Surroundings", Vec3.Zero, Quat.Identity);
        var below = Child(world.transform, "Below", Vec3.Zero, Quat.Identity);
        var material = Painted("Below");
        foreach (var mesh in prepared.Below) Show(Child(below.transform, "Below piece", Vec3.Zero, Quat.Identity), mesh, material);
        BuildScenery(world.transform, level, prepared.Scenery);
    }

    static void BuildScenery(Transform parent, LevelFile level, List<LevelSceneryItem> items)
    {
        var meshes = LevelSceneryMeshes.For(level.Theme);
        var painted = Painted("Scenery");
        // Clouds glow a little, so they stay the brightest thing in the air whatever side the sun is on.
        var cloud = new Material(Color.white, "Scenery cloud") { emission = 0.35f };
        // Crystals glow from within, the brightest points beside a twilight road.
        var crystal = new Material(Color.white, "Scenery crystal") { emission = 0.55f };
        // A pennant catches the light whatever its side to the sun, so it reads at a glance as a flag.
        var flag = new Material(Color.white, "Scenery flag") { emission = 0.25f };
        var scenery = Child(parent, "Scenery", Vec3.Zero, Quat.Identity);
        // One set of copies per kind: a level's hundreds of pieces are a handful of renderers.
        var sets = new MeshInstances?[Enum.GetValues<LevelSceneryKind>().Length];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            ref var set = ref sets[(int)item.Kind];
            if (set == null)
            {
                set = Child(scenery.transform, item.Kind.ToString(), Vec3.Zero, Quat.Identity).AddComponent<MeshInstances>();
                set.mesh = meshes.Of(item.Kind);
                set.material = item.Kind switch { LevelSceneryKind.Cloud => cloud, LevelSceneryKind.Crystal => crystal, LevelSceneryKind.Flag => flag, _ => painted };
            }
            set.Add(item.Position, QuatMath.Euler(0f, item.Yaw, 0f), item.Scale);
        }
    }

    /// <summary>
    /// The surface far below the track, in the theme's kind (sea, clouds or valley): a low-poly field that lies
    /// <see cref="LevelScenery.BelowDepth"/> under the lowest stretch of track near each point, so every gap shows
    /// it coming, and never rises to a road.
    /// </summary>
    internal static List<Mesh> BelowMeshes(LevelFile level, LevelTrackStations stations)
    {
        var meshes = new List<Mesh>();
        var theme = level.Theme;
        float bumps = theme.Below switch { LevelBelow.Water => 1.5f, LevelBelow.Clouds => 26f, _ => 24f };
        int seed = LevelScenery.Seed(level.Name);
        float reach = LevelScenery.BelowReach;

        var min = new Vec2(float.PositiveInfinity);
        var max = new Vec2(float.NegativeInfinity);
        foreach (var p in stations.Points)
        {
            min = Vec2.Min(min, new Vec2(p.X, p.Z));
            max = Vec2.Max(max, new Vec2(p.X, p.Z));
        }
        int ix0 = (int)MathF.Floor((min.X - reach) / BelowCell), ix1 = (int)MathF.Ceiling((max.X + reach) / BelowCell);
        int iz0 = (int)MathF.Floor((min.Y - reach) / BelowCell), iz1 = (int)MathF.Ceiling((max.Y + reach) / BelowCell);

        var corners = new Vec3[4];
        for (int cz = iz0; cz < iz1; cz += BelowChunkCells)
        {
            for (int cx = ix0; cx < ix1; cx += BelowChunkCells)
            {
                var mesh = new LevelMeshBuilder();
                for (int iz = cz; iz < Math.Min(cz + BelowChunkCells, iz1); iz++)
                {
                    for (int ix = cx; ix < Math.Min(cx + BelowChunkCells, ix1); ix++)
                    {
                        // A cell is built where track lies near all its corners: out to the reach, where the fog has it.
                        bool ok = true;
                        float crest = 0f;
                        for (int k = 0; k < 4 && ok; k++)
                        {
                            int gx = ix + (k >= 2 ? 1 : 0), gz = iz + (k is 1 or 2 ? 1 : 0);
                            float x = gx * BelowCell, z = gz * BelowCell;
                            ok = stations.TryLowestNear(x, z, reach, out float low);
                            float bump = Noise(gx, gz, seed);
                            crest += bump;
                            corners[k] = new Vec3(x, low - LevelScenery.BelowDepth + bump * bumps, z);
                        }
                        if (!ok) continue;
                        // Hills and clouds show their crests by height; water only faintly.
                        float t = Math.Clamp(crest * 0.125f + 0.5f, 0f, 1f) * theme.CrestReach;
                        // Clockwise seen from above: the surface faces up.
                        mesh.Quad(corners[0], corners[1], corners[2], corners[3], Color.Lerp(theme.BelowColor, theme.BelowCrest, t));
                    }
                }
                if (mesh.VertexCount == 0)
                {
                    mesh.ToMesh("unused");
                    continue;
                }
                meshes.Add(mesh.ToMesh("Below " + cx + " " + cz));
            }
        }
        return meshes;
    }

    /// <summary>A value in −1..1 for a grid point, the same for the same point and seed.</summary>
    static float Noise(int x, int z, int seed)
    {
        uint h = unchecked((uint)x * 73856093u ^ (uint)z * 19349663u ^ (uint)seed * 83492791u);
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
