using Skyslope.Platform;

namespace Skyslope.Game;

public static partial class LevelBuilder
{
    const float PadThickness = 0.2f;
    const float FinishPostWidth = 2f;
    const float FinishBeamHeight = 3f;
    const float CheckerSize = 1.5f;
    // Past this many squares a row the squares grow instead: the pattern's mesh stays small whatever the width.
    const int MaxCheckerColumns = 1_000;
    const int MaxCheckerRows = 100;

    static void BuildSpeedPad(Transform root, LevelTriggerBox box, int index, Mesh arrowMesh)
    {
        var pad = Child(root, "Speed pad " + index, box.Position, QuatMath.Euler(box.Rotation));
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = box.Size;

        // The box's centre lies on the road, so the plate sits just above it and the arrow on the plate.
        var plate = Child(pad.transform, "Plate", new Vec3(0f, PadThickness * 0.5f + 0.02f, 0f), Quat.Identity);
        var renderer = Show(plate, Mesh.Box(new Vec3(box.Size.X, PadThickness, box.Size.Z)), new Material(LevelLook.SpeedPad, "Speed pad") { emission = 0.5f });
        var arrow = Child(pad.transform, "Arrow", new Vec3(0f, PadThickness + 0.04f, 0f), Quat.Identity);
        Show(arrow, arrowMesh, new Material(Color.white, "Speed pad arrow") { emission = 0.8f });

        var speeder = pad.AddComponent<SpeederController>();
        speeder._renderer = renderer;
        speeder._initialColor = LevelLook.SpeedPad;
        speeder._fadeColor = LevelLook.SpeedPadFlash;
    }

    /// <summary>The chevrons of a speed pad of <paramref name="box"/>'s size.</summary>
    static Mesh PadArrow(LevelTriggerBox box) => Arrow(box.Size.X * 0.7f, box.Size.Z * 0.8f);

    /// <summary>Two chevrons pointing along +z, flat on the pad.</summary>
    static Mesh Arrow(float width, float length)
    {
        var mesh = new LevelMeshBuilder();
        float w = width * 0.5f, bar = length * 0.22f;
        for (int i = 0; i < 2; i++)
        {
            float tip = length * 0.5f - i * length * 0.45f;
            float tail = tip - length * 0.35f;
            // Each chevron is a left and a right arm meeting at the tip.
            mesh.Quad(new Vec3(-w, 0f, tail), new Vec3(0f, 0f, tip), new Vec3(0f, 0f, tip - bar), new Vec3(-w, 0f, tail - bar), Color.white);
            mesh.Quad(new Vec3(0f, 0f, tip - bar), new Vec3(0f, 0f, tip), new Vec3(w, 0f, tail), new Vec3(w, 0f, tail - bar), Color.white);
        }
        return mesh.ToMesh("Speed pad arrow");
    }

    static void BuildFinishLine(Transform root, LevelTriggerBox box, LevelPreparation prepared)
    {
        var finish = Child(root, "Finish line", box.Position, QuatMath.Euler(box.Rotation));
        finish.tag = FinishLineTag;
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = box.Size;

        var arch = Child(finish.transform, "Arch", Vec3.Zero, Quat.Identity);
        Show(arch, prepared.FinishArch, Painted("Finish arch"));
        if (prepared.FinishStrip is var (stripMesh, under, top))
        {
            var strip = Child(arch.transform, "Finish strip", Vec3.Zero, Quat.Identity);
            strip.transform.SetPositionAndRotation(new Vec3(box.Position.X, top + 0.03f, box.Position.Z), QuatMath.Euler(under.Rotation));
            Show(strip, stripMesh, Painted("Finish strip"));
        }

        var controller = finish.AddComponent<FinishLineController>();
        controller._finishView = arch;
    }

    /// <summary>The arch over the finish: two posts and a chequered beam across the top of its box.</summary>
    static Mesh FinishArch(LevelTriggerBox box)
    {
        var half = box.Size * 0.5f;
        var mesh = new LevelMeshBuilder();
        float postX = half.X + FinishPostWidth * 0.5f;
        mesh.Box(new Vec3(-postX, 0f, 0f), new Vec3(FinishPostWidth, box.Size.Y, FinishPostWidth), LevelLook.CheckerLight);
        mesh.Box(new Vec3(postX, 0f, 0f), new Vec3(FinishPostWidth, box.Size.Y, FinishPostWidth), LevelLook.CheckerLight);
        Checkers(mesh, -postX - FinishPostWidth * 0.5f, postX + FinishPostWidth * 0.5f, half.Y - FinishBeamHeight, half.Y, FinishPostWidth * 0.5f);
        return mesh.ToMesh("Finish arch");
    }

    /// <summary>
    /// A chequered band across the road under the arch, on the top of the first straight platform it stands on, and
    /// that platform and its top's height there; null when it stands on none.
    /// </summary>
    static (Mesh Mesh, LevelPlatform Platform, float Top)? FinishStrip(LevelFile level)
    {
        var box = level.FinishLine;
        foreach (var platform in level.Platforms)
        {
            if (platform.Deform is not null || !LevelGeometry.TryGetTopHeight(platform, box.Position.X, box.Position.Z, out float top)) continue;
            var mesh = new LevelMeshBuilder();
            float half = platform.Size.X * 0.5f;
            int columns = CheckerCount(platform.Size.X, MaxCheckerColumns);
            float cell = platform.Size.X / columns;
            for (int c = 0; c < columns; c++)
            {
                for (int r = 0; r < 2; r++)
                {
                    float x0 = -half + c * cell, z0 = (r - 1) * cell;
                    var color = (c + r) % 2 == 0 ? LevelLook.CheckerDark : LevelLook.CheckerLight;
                    mesh.Quad(new Vec3(x0, 0f, z0), new Vec3(x0, 0f, z0 + cell), new Vec3(x0 + cell, 0f, z0 + cell), new Vec3(x0 + cell, 0f, z0), color);
                }
            }
            return (mesh.ToMesh("Finish strip"), platform, top);
        }
        return null;
    }

    /// <summary>A chequered beam from x0 to x1 and y0 to y1, its faces <paramref name="depth"/> in front of and behind the line.</summary>
    static void Checkers(LevelMeshBuilder mesh, float x0, float x1, float y0, float y1, float depth)
    {
        int columns = CheckerCount(x1 - x0, MaxCheckerColumns);
        int rows = CheckerCount(y1 - y0, MaxCheckerRows);
        float cw = (x1 - x0) / columns, ch = (y1 - y0) / rows;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                var color = (c + r) % 2 == 0 ? LevelLook.CheckerDark : LevelLook.CheckerLight;
                float a = x0 + c * cw, b = a + cw, lo = y0 + r * ch, hi = lo + ch;
                // Facing the riders as they come (−z) and facing away (+z).
                mesh.Quad(new Vec3(a, lo, -depth), new Vec3(a, hi, -depth), new Vec3(b, hi, -depth), new Vec3(b, lo, -depth), color);
                mesh.Quad(new Vec3(b, lo, depth), new Vec3(b, hi, depth), new Vec3(a, hi, depth), new Vec3(a, lo, depth), color);
            }
        }
        mesh.Quad(new Vec3(x0, y1, -depth), new Vec3(x0, y1, depth), new Vec3(x1, y1, depth), new Vec3(x1, y1, -depth), LevelLook.CheckerDark);
        mesh.Quad(new Vec3(x0, y0, depth), new Vec3(x0, y0, -depth), new Vec3(x1, y0, -depth), new Vec3(x1, y0, depth), LevelLook.CheckerDark);
    }

    /// <summary>Squares of about <see cref="CheckerSize"/> across <paramref name="length"/>: at least 1, at most <paramref name="most"/>.</summary>
    internal static int CheckerCount(float length, int most)
    {
        float squares = MathF.Round(length / CheckerSize);
        // Compared as a float first: a cast of a huge or NaN figure to int gives nothing sensible.
        return squares >= most ? most : squares >= 1f ? (int)squares : 1;
    }
}
