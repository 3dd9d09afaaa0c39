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
    public Mesh Cactus { get; }
    public Mesh Boulder { get; }
    public Mesh Palm { get; }
    public Mesh Post { get; }
    public Mesh Bush { get; }
    public Mesh Crystal { get; }

    LevelSceneryMeshes(LevelTheme theme)
    {
        Pillar = BuildPillar(theme);
        Cap = BuildCap(theme);
        Tree = BuildTree(theme);
        Flag = BuildFlag(theme);
        Cloud = BuildCloud(theme);
        Cactus = BuildCactus(theme);
        Boulder = BuildBoulder(theme);
        Palm = BuildPalm(theme);
        Post = BuildPost(theme);
        Bush = BuildBush(theme);
        Crystal = BuildCrystal(theme);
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
        LevelSceneryKind.Cloud => Cloud,
        LevelSceneryKind.Cactus => Cactus,
        LevelSceneryKind.Boulder => Boulder,
        LevelSceneryKind.Palm => Palm,
        LevelSceneryKind.Post => Post,
        LevelSceneryKind.Bush => Bush,
        LevelSceneryKind.Crystal => Crystal,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh for this kind of scenery"),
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
        mesh.Box(new Vec3(0f, 0.5f, 0f), new Vec3(0.05f, 1f, 0.05f), new Color(0.95f, 0.95f, 0.95f));
        // A pennant flying sideways from the top of the pole, a face either way.
        var a = new Vec3(0.02f, 0.98f, 0f);
        var b = new Vec3(0.02f, 0.62f, 0f);
        var tip = new Vec3(0.7f, 0.82f, 0f);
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

    // The near scenery's shapes are built in a frame of their own: a part leant or set off to the side.
    readonly record struct Frame(Vec3 Origin, Quat Turn)
    {
        public static Frame At(float x, float y, float z, float tiltX = 0f, float tiltZ = 0f) =>
            new(new Vec3(x, y, z), QuatMath.Euler(tiltX, 0f, tiltZ));

        public Vec3 P(Vec3 p) => Origin + Vec3.Transform(p, Turn);
    }

    /// <summary>A band like <see cref="Band(LevelMeshBuilder, float, float, float, float, Color, float)"/> in <paramref name="f"/>'s frame, its top ring centred <paramref name="shift"/> off the bottom's.</summary>
    static void Band(LevelMeshBuilder mesh, Frame f, float r0, float y0, float r1, float y1, Color color, Vec3 shift = default, float twist = 0f)
    {
        for (int k = 0; k < Sides; k++)
        {
            var c = k % 2 == 0 ? color : color * 0.9f;
            mesh.Quad(f.P(Ring(k + 1, r0, y0, twist)), f.P(Ring(k + 1, r1, y1, twist) + shift), f.P(Ring(k, r1, y1, twist) + shift), f.P(Ring(k, r0, y0, twist)), c.WithAlpha(1f));
        }
    }

    static void Cone(LevelMeshBuilder mesh, Frame f, float radius, float y0, float y1, Color color, float twist = 0f)
    {
        var apex = f.P(new Vec3(0f, y1, 0f));
        for (int k = 0; k < Sides; k++)
        {
            var c = k % 2 == 0 ? color : color * 0.88f;
            mesh.Quad(f.P(Ring(k + 1, radius, y0, twist)), apex, f.P(Ring(k, radius, y0, twist)), f.P(Ring(k, radius, y0, twist)), c.WithAlpha(1f));
        }
    }

    static Mesh BuildCactus(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var green = theme.Foliage;
        var trunk = Frame.At(0f, 0f, 0f);
        Band(mesh, trunk, 0.09f, 0f, 0.085f, 0.86f, green);
        Cone(mesh, trunk, 0.085f, 0.86f, 1f, green * 1.08f);
        // Two arms at different heights, one each side, bent up at the elbow.
        foreach (var (side, y, reach, top) in (ReadOnlySpan<(float, float, float, float)>)[(-1f, 0.36f, 0.25f, 0.66f), (1f, 0.5f, 0.21f, 0.76f)])
        {
            mesh.Box(new Vec3(side * reach * 0.5f, y, 0f), new Vec3(reach, 0.1f, 0.1f), (green * 0.94f).WithAlpha(1f));
            var arm = Frame.At(side * reach, 0f, 0f);
            Band(mesh, arm, 0.06f, y - 0.05f, 0.055f, top, green);
            Cone(mesh, arm, 0.055f, top, top + 0.07f, green * 1.08f);
        }
        return mesh.ToMesh("Scenery cactus " + theme.Name);
    }

    static Mesh BuildBoulder(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var stone = Color.Lerp(theme.Rock, theme.RockTop, 0.35f);
        // Leant a little and wider than high, as a rock left balanced on its stack by the wind.
        var rock = Frame.At(0f, 0f, 0f, 6f, -9f);
        Band(mesh, rock, 0.42f, 0f, 0.64f, 0.3f, stone * 0.92f);
        Band(mesh, rock, 0.64f, 0.3f, 0.5f, 0.74f, stone, twist: 0.5f);
        Band(mesh, rock, 0.5f, 0.74f, 0.22f, 0.96f, stone * 1.06f, twist: 0.2f);
        Lid(mesh, rock, 0.22f, 0.96f, (stone * 1.1f).WithAlpha(1f), 0.2f);
        return mesh.ToMesh("Scenery boulder " + theme.Name);
    }

    static void Lid(LevelMeshBuilder mesh, Frame f, float radius, float y, Color color, float twist = 0f)
    {
        var centre = f.P(new Vec3(0f, y, 0f));
        for (int k = 0; k < Sides; k++)
            mesh.Quad(centre, f.P(Ring(k, radius, y, twist)), f.P(Ring(k + 1, radius, y, twist)), f.P(Ring(k + 1, radius, y, twist)), color);
    }

    static Mesh BuildPalm(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var bark = new Color(0.64f, 0.50f, 0.34f);
        // A trunk curving out over the water in four leaning pieces, ringed light and dark.
        var origin = Frame.At(0f, 0f, 0f);
        var at = Vec3.Zero;
        float radius = 0.055f;
        for (int i = 0; i < 4; i++)
        {
            var next = new Vec3(0.012f + 0.03f * i, 0.22f, 0f);
            var piece = new Frame(at, Quat.Identity);
            Band(mesh, piece, radius, 0f, radius - 0.005f, next.Y, i % 2 == 0 ? bark : bark * 0.86f, new Vec3(next.X, 0f, 0f));
            at += next;
            radius -= 0.005f;
        }
        // Fronds from the crown, each a bent blade drooping to its tip, seen from above and below.
        var crown = at;
        for (int k = 0; k < 7; k++)
        {
            float a = (k + 0.3f) * MathF.Tau / 7f;
            var d = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            var across = new Vec3(d.Z, 0f, -d.X) * 0.07f;
            var mid = crown + d * 0.24f + new Vec3(0f, 0.05f, 0f);
            var tip = crown + d * 0.5f - new Vec3(0f, 0.17f, 0f);
            var leaf = k % 2 == 0 ? theme.Foliage : (theme.Foliage * 1.15f).WithAlpha(1f);
            mesh.Quad(crown, mid + across, tip, mid - across, leaf);
            mesh.Quad(crown, mid - across, tip, mid + across, (leaf * 0.8f).WithAlpha(1f));
        }
        return mesh.ToMesh("Scenery palm " + theme.Name);
    }

    static Mesh BuildPost(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var white = new Color(0.96f, 0.96f, 0.96f);
        // A square post, white below and banded in the accent towards the top, where it shows over the road's edge.
        mesh.Box(new Vec3(0f, 0.26f, 0f), new Vec3(0.08f, 0.52f, 0.08f), white);
        for (int i = 0; i < 4; i++)
        {
            float y0 = 0.52f + i * 0.12f;
            mesh.Box(new Vec3(0f, y0 + 0.06f, 0f), new Vec3(0.085f, 0.12f, 0.085f), i % 2 == 0 ? theme.Accent : white);
        }
        mesh.Box(new Vec3(0f, 1f - 0.02f, 0f), new Vec3(0.11f, 0.04f, 0.11f), theme.Accent);
        return mesh.ToMesh("Scenery post " + theme.Name);
    }

    static Mesh BuildBush(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var trunk = new Color(0.42f, 0.30f, 0.22f);
        mesh.Box(new Vec3(0f, 0.2f, 0f), new Vec3(0.07f, 0.4f, 0.07f), trunk);
        // A round crown of two low-poly balls, lit lighter on top.
        Ball(mesh, Frame.At(0f, 0.32f, 0f), 0.34f, theme.Foliage);
        Ball(mesh, Frame.At(0.2f, 0.26f, 0.08f), 0.22f, (theme.Foliage * 0.92f).WithAlpha(1f));
        return mesh.ToMesh("Scenery bush " + theme.Name);
    }

    // A ball of about unit diameter scaled by size, its base at the frame's origin.
    static void Ball(LevelMeshBuilder mesh, Frame f, float size, Color color)
    {
        var lit = (color * 1.12f).WithAlpha(1f);
        Band(mesh, f, 0.5f * size, 0f, 0.95f * size, 0.45f * size, color * 0.9f);
        Band(mesh, f, 0.95f * size, 0.45f * size, 0.8f * size, 1.05f * size, color, twist: 0.5f);
        Band(mesh, f, 0.8f * size, 1.05f * size, 0.4f * size, 1.5f * size, lit);
        Lid(mesh, f, 0.4f * size, 1.5f * size, lit);
        Lid(mesh, new Frame(f.Origin, f.Turn * QuatMath.Euler(180f, 0f, 0f)), 0.5f * size, 0f, (color * 0.8f).WithAlpha(1f));
    }

    static Mesh BuildCrystal(LevelTheme theme)
    {
        var mesh = new LevelMeshBuilder();
        var glow = theme.Accent;
        // One tall point and two smaller ones leaning away from it.
        foreach (var (frame, radius, height) in (ReadOnlySpan<(Frame, float, float)>)[
            (Frame.At(0f, 0f, 0f), 0.12f, 0.76f),
            (Frame.At(0.1f, 0f, 0.04f, 8f, -24f), 0.085f, 0.5f),
            (Frame.At(-0.08f, 0f, -0.06f, -18f, 20f), 0.075f, 0.38f)])
        {
            Band(mesh, frame, radius, 0f, radius * 1.05f, height, glow);
            Cone(mesh, frame, radius * 1.05f, height, height + radius * 2.2f, (glow * 1.1f).WithAlpha(1f));
        }
        return mesh.ToMesh("Scenery crystal " + theme.Name);
    }
}
