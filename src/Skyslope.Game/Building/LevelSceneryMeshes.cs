using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The unit shapes of a theme's scenery, flat-shaded and coloured by the theme: one mesh per kind, so every pillar
/// (or tree, or cloud) of a level draws in one instanced call.
/// </summary>
internal sealed class LevelSceneryMeshes
{
    const int Sides = 6;

    public Mesh Pillar { get; }
    public Mesh Cap { get; }
    public Mesh Tree { get; }
    public Mesh Flag { get; }
    public Mesh Cloud { get; }

    LevelSceneryMeshes(LevelTheme theme)
    {
        Pillar = BuildPillar(theme);
        Cap = BuildCap(theme);
        Tree = BuildTree(theme);
        Flag = BuildFlag(theme);
        Cloud = BuildCloud(theme);
    }

    // Meshes are plain data and every build of a level asks again: one set per theme and thread.
    [ThreadStatic] static Dictionary<LevelTheme, LevelSceneryMeshes>? _byTheme;

    public static LevelSceneryMeshes For(LevelTheme theme)
    {
        var cache = _byTheme ??= new Dictionary<LevelTheme, LevelSceneryMeshes>(ReferenceEqualityComparer.Instance);
        if (!cache.TryGetValue(theme, out var meshes)) cache.Add(theme, meshes = new LevelSceneryMeshes(theme));
        return meshes;
    }

    public Mesh Of(LevelSceneryKind kind) => kind switch
    {
        LevelSceneryKind.Pillar => Pillar,
        LevelSceneryKind.Cap => Cap,
        LevelSceneryKind.Tree => Tree,
        LevelSceneryKind.Flag => Flag,
        _ => Cloud,
    };

    // A point on a ring about the vertical: angle 0 faces +z, a quarter turn +x.
    static Vec3 Ring(int k, float radius, float y, float twist = 0f)
    {
        float a = (k + twist) * MathF.Tau / Sides;
        return new Vec3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    /// <summary>The sides of a ring band from (<paramref name="r0"/>, <paramref name="y0"/>) up to (<paramref name="r1"/>, <paramref name="y1"/>), every other face a little darker.</summary>
    static void Band(LevelMeshBuilder mesh, float r0, float y0, float r1, float y1, Color color, float twist = 0f)
    {
        for (int k = 0; k < Sides; k++)
        {
            var c = k % 2 == 0 ? color : color * 0.9f;
            mesh.Quad(Ring(k + 1, r0, y0, twist), Ring(k + 1, r1, y1, twist), Ring(k, r1, y1, twist), Ring(k, r0, y0, twist), c.WithAlpha(1f));
        }
    }

    static void Lid(LevelMeshBuilder mesh, float radius, float y, Color color, float twist = 0f)
    {
        var centre = new Vec3(0f, y, 0f);
        for (int k = 0; k < Sides; k++) mesh.Quad(centre, Ring(k, radius, y, twist), Ring(k + 1, radius, y, twist), Ring(k + 1, radius, y, twist), color);
    }

    static void Cone(LevelMeshBuilder mesh, float radius, float y0, float y1, Color color, float twist = 0f)
    {
        var apex = new Vec3(0f, y1, 0f);
        for (int k = 0; k < Sides; k++)
        {
            var c = k % 2 == 0 ? color : color * 0.88f;
            mesh.Quad(Ring(k + 1, radius, y0, twist), apex, Ring(k, radius, y0, twist), Ring(k, radius, y0, twist), c.WithAlpha(1f));
        }
    }

    static Mesh BuildPillar(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        // Tapering and a kink a third of the way up: a rock, not a column.
        Band(mesh, 1f, 0f, 0.92f, 0.35f, theme.Rock);
        Band(mesh, 0.92f, 0.35f, 0.8f, 1f, theme.Rock, 0.15f);
        return mesh.ToMesh("Scenery pillar " + theme.Name);
    }

    static Mesh BuildCap(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        // A lip standing out of the rock, and the flat top.
        Band(mesh, 0.86f, 0f, 0.8f, 1f, theme.RockTop, 0.15f);
        Lid(mesh, 0.8f, 1f, theme.RockTop, 0.15f);
        return mesh.ToMesh("Scenery cap " + theme.Name);
    }

    static Mesh BuildTree(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var trunk = new Color(0.42f, 0.30f, 0.22f);
        mesh.Box(new Vec3(0f, 0.12f, 0f), new Vec3(0.08f, 0.24f, 0.08f), trunk);
        Cone(mesh, 0.36f, 0.18f, 0.7f, theme.Foliage);
        Cone(mesh, 0.27f, 0.45f, 1f, theme.Foliage * 1.08f, 0.5f);
        return mesh.ToMesh("Scenery tree " + theme.Name);
    }

    static Mesh BuildFlag(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        mesh.Box(new Vec3(0f, 0.5f, 0f), new Vec3(0.04f, 1f, 0.04f), new Color(0.95f, 0.95f, 0.95f));
        // A pennant flying sideways from the top of the pole, a face either way.
        var a = new Vec3(0.02f, 0.98f, 0f);
        var b = new Vec3(0.02f, 0.66f, 0f);
        var tip = new Vec3(0.62f, 0.84f, 0f);
        mesh.Quad(a, tip, b, b, theme.Foliage);
        mesh.Quad(b, tip, a, a, theme.Foliage);
        return mesh.ToMesh("Scenery flag " + theme.Name);
    }

    static Mesh BuildCloud(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        Puff(mesh, new Vec3(-0.25f, 0f, 0f), 1f, theme.Cloud);
        Puff(mesh, new Vec3(0.7f, -0.15f, 0.2f), 0.62f, theme.Cloud);
        return mesh.ToMesh("Scenery cloud " + theme.Name);
    }

    // A low-poly puff: a shallow underside and a dome in two steps.
    static void Puff(LevelMeshBuilder mesh, Vec3 centre, float size, Color color)
    {
        Vec3 P(Vec3 p) => centre + p * size;
        var shade = (color * 0.85f).WithAlpha(1f);
        var bottom = P(new Vec3(0f, -0.3f, 0f));
        var apex = P(new Vec3(0f, 1f, 0f));
        for (int k = 0; k < Sides; k++)
        {
            var low0 = P(Ring(k, 1f, 0f));
            var low1 = P(Ring(k + 1, 1f, 0f));
            var high0 = P(Ring(k, 0.72f, 0.55f, 0.5f));
            var high1 = P(Ring(k + 1, 0.72f, 0.55f, 0.5f));
            mesh.Quad(low1, high1, high0, low0, k % 2 == 0 ? color : (color * 0.95f).WithAlpha(1f));
            mesh.Quad(high1, apex, high0, high0, color);
            mesh.Quad(low1, low1, low0, bottom, shade);
        }
    }
}
