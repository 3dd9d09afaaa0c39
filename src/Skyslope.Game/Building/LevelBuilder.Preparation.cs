using Skyslope.Platform;

namespace Skyslope.Game;

// Working out a level's preparation: the meshes and placements that depend on its file alone.
public static partial class LevelBuilder
{
    /// <summary>Everything of <paramref name="level"/>'s build that needs no scene; <paramref name="stations"/> run along its track.</summary>
    internal static LevelPreparation Prepare(LevelFile level, LevelTrackStations stations)
    {
        int platforms = level.Platforms.Length;
        var slabs = new Mesh?[platforms];
        var seams = new Mesh?[platforms];
        for (int i = 0; i < platforms; i++)
        {
            if (level.Platforms[i].Deform is not null) continue;
            slabs[i] = PlatformSlab(level, i);
            seams[i] = SeamSlab(level, i);
        }
        var arrows = new Mesh[level.SpeedPads.Length];
        for (int i = 0; i < arrows.Length; i++) arrows[i] = PadArrow(level.SpeedPads[i]);
        return new LevelPreparation
        {
            Slabs = slabs,
            Seams = seams,
            Arrows = arrows,
            FinishArch = FinishArch(level.FinishLine),
            FinishStrip = FinishStrip(level),
            Water = WaterMesh(level),
            Below = BelowMeshes(level, stations),
            Scenery = LevelScenery.Place(level, stations),
        };
    }
}
