using System.Text.Json;
using Skyslope.Desktop.Showcase;

namespace Skyslope.Desktop.Tests;

/// <summary>The real executable in a window (a virtual display on machines without one): what it draws and what it writes.</summary>
public sealed class WindowTests(ShowcaseRun run, ITestOutputHelper output) : IClassFixture<ShowcaseRun>
{
    Png Shot()
    {
        _ = run.Result;
        var png = Png.Load(run.Screenshot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        return png;
    }

    [Fact]
    public void Screenshot_IsAPictureNotAFlatColour()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours in the screenshot");
        // The sky is above and lighter than the water below the platform's edge.
        Assert.True(png.Luminance(40, 20) > png.Luminance(40, 600) + 20, "the sky is not lighter than the water");
    }

    [Fact]
    public void Cube_IsBrighterOnItsSunlitSideThanInItsShade()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        var lit = ShowcaseRun.PixelOf(ShowcaseScene.CubeLitFace);
        var shade = ShowcaseRun.PixelOf(ShowcaseScene.CubeShadeFace);
        double litL = png.Luminance(lit.x, lit.y), shadeL = png.Luminance(shade.x, shade.y);
        output.WriteLine($"lit face at {lit}: {litL:F1}; shaded face at {shade}: {shadeL:F1}");
        Assert.True(litL > shadeL + 25, $"lit side {litL:F1} is not clearly brighter than the shade {shadeL:F1}");
        // Both samples are on the terracotta cube, not the sky or the sand: red leads.
        Assert.True(png[lit.x, lit.y].r > png[lit.x, lit.y].b + 40);
        Assert.True(png[shade.x, shade.y].r > png[shade.x, shade.y].b);
    }

    [Fact]
    public void MarkerAtPlusX_IsDrawnInTheRightHalf()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        int left = 0, right = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > 200 && g < 70 && b > 200)
                {
                    if (x < png.Width / 2) left++;
                    else right++;
                }
            }
        output.WriteLine($"marker pixels: {left} left, {right} right");
        Assert.True(right > 500, $"the +x marker barely shows ({right} pixels)");
        Assert.True(left == 0, $"{left} marker pixels in the left half: x is mirrored");
        var at = ShowcaseRun.PixelOf(ShowcaseScene.MarkerPosition);
        var (mr, mg, mb) = png[at.x, at.y];
        Assert.True(mr > 200 && mg < 70 && mb > 200, $"the marker is not where the camera puts it ({at})");
    }

    [Fact]
    public void WorldLabel_IsDrawnAboveTheCube()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        var at = ShowcaseRun.PixelOf(ShowcaseScene.LabelPosition);
        int ink = 0, background = 0;
        for (int y = at.y - 25; y <= at.y + 25; y++)
            for (int x = at.x - 120; x <= at.x + 120; x++)
            {
                var (r, g, b) = png[x, y];
                // The label's dark navy on the light sky and haze.
                if (r < 90 && g < 100 && b < 150 && b >= r) ink++;
                else background++;
            }
        output.WriteLine($"label at {at}: {ink} ink pixels");
        Assert.True(ink > 300, $"no label text around {at} ({ink} dark pixels)");
        Assert.True(background > ink, "the label area is all dark: not text");
    }

    [Fact]
    public void Interface_IsDrawnOnTop_ButtonAtTheBottomToggleInTheCorner()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        int Count(int x0, int y0, int x1, int y1, Platform.Color c)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (r, g, b) = png[x, y];
                    if (Math.Abs(r - c.r * 255) < 20 && Math.Abs(g - c.g * 255) < 20 && Math.Abs(b - c.b * 255) < 20) n++;
                }
            return n;
        }
        // Anchored bottom centre and top right against a 1920×1080 reference: at 1280×720 the button is
        // about 280×87 pixels, 80 above the bottom edge; the toggle 80 pixels across, 67 in from the corner.
        int button = Count(440, 520, 840, 700, ShowcaseScene.ButtonColor);
        int toggle = Count(1080, 20, 1270, 200, ShowcaseScene.ToggleColor);
        output.WriteLine($"button pixels {button}, toggle pixels {toggle}");
        Assert.True(button > 12000, $"the button barely shows ({button} pixels of its colour)");
        Assert.True(toggle > 2500, $"the toggle barely shows ({toggle} pixels of its colour)");
        // Its label is drawn over the button: light pixels inside the orange.
        int ink = 0;
        for (int y = 570; y < 620; y++)
            for (int x = 560; x < 720; x++)
                if (png[x, y].r > 230 && png[x, y].g > 230 && png[x, y].b > 230) ink++;
        Assert.True(ink > 200, $"no label on the button ({ink} light pixels)");
    }

    [Fact]
    public void Effects_TheTrailAndTheParticles_AreDrawnWhereTheirObjectsAre()
    {
        SkyslopeProcess.RequireDisplay();
        var png = Shot();
        int Count(Vec3 world, int reach, Func<int, int, int, bool> colour)
        {
            var at = ShowcaseRun.PixelOf(world);
            int n = 0;
            for (int y = Math.Max(0, at.y - reach); y < Math.Min(png.Height, at.y + reach); y++)
                for (int x = Math.Max(0, at.x - reach); x < Math.Min(png.Width, at.x + reach); x++)
                {
                    var (r, g, b) = png[x, y];
                    if (colour(r, g, b)) n++;
                }
            return n;
        }
        // The orbiter's trail runs from a strong blue to a pale one behind it, over the sand and the arch (without it,
        // a hundred or so pixels there are as blue: the sphere's own shading and the water's edge).
        int trail = Count(ShowcaseScene.OrbitCentre, 110, (r, g, b) => b > 200 && g > 140 && r < 110);
        // The fountain's discs go from orange to red as they rise above it; the sand is far less saturated.
        int particles = Count(ShowcaseScene.FountainPosition + new Vec3(0f, 1.5f, 0f), 70, (r, g, b) => r > 240 && g > 70 && g < 200 && b < 110);
        output.WriteLine($"trail pixels {trail}, particle pixels {particles}");
        Assert.True(trail > 300, $"the trail barely shows ({trail} pixels of its blue)");
        Assert.True(particles > 150, $"the fountain's particles barely show ({particles} pixels of their orange)");
    }

    [Fact]
    public void PerfReport_HoldsTheFrameFigures()
    {
        SkyslopeProcess.RequireDisplay();
        _ = run.Result;
        using var doc = JsonDocument.Parse(File.ReadAllText(run.PerfReport));
        var root = doc.RootElement;
        Assert.Equal(ShowcaseRun.Frames, root.GetProperty("frames").GetInt32());
        var cpu = root.GetProperty("cpuFrameMs");
        double p50 = cpu.GetProperty("p50").GetDouble(), p95 = cpu.GetProperty("p95").GetDouble(),
            p99 = cpu.GetProperty("p99").GetDouble(), max = cpu.GetProperty("max").GetDouble();
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= p99 && p99 <= max, $"percentiles out of order: {p50} {p95} {p99} {max}");
        var gc = root.GetProperty("gcCollections");
        foreach (var gen in new[] { "gen0", "gen1", "gen2" }) Assert.True(gc.GetProperty(gen).GetInt32() >= 0);
        Assert.True(root.GetProperty("allocatedBytes").GetInt64() > 0);
        Assert.True(root.GetProperty("meshInstancesLastFrame").GetInt32() > 10);

        // The slowest frame after the first second is named by number and is the maximum of those frames.
        var slowest = root.GetProperty("slowestFramesAfterFirstSecond").EnumerateArray().ToArray();
        Assert.NotEmpty(slowest);
        Assert.Equal(root.GetProperty("cpuFrameMsAfterFirstSecond").GetProperty("max").GetDouble(), slowest[0].GetProperty("ms").GetDouble(), 3);
        Assert.All(slowest, f => Assert.InRange(f.GetProperty("frame").GetInt32(), 61, ShowcaseRun.Frames));
        for (int i = 1; i < slowest.Length; i++) Assert.True(slowest[i - 1].GetProperty("ms").GetDouble() >= slowest[i].GetProperty("ms").GetDouble());
        var thread = root.GetProperty("threadCpuFrameMsAfterFirstSecond");
        Assert.InRange(thread.GetProperty("p50").GetDouble(), 1e-3, thread.GetProperty("max").GetDouble());
        Assert.True(root.GetProperty("framesThatAllocatedAfterFirstSecond").GetInt32() >= root.GetProperty("mostAllocatingFramesAfterFirstSecond").GetArrayLength());
        // Draw calls per frame after the first second: the showcase draws a few dozen meshes every frame.
        var draws = root.GetProperty("meshDrawCalls");
        Assert.Equal(ShowcaseRun.Frames - 60, draws.GetProperty("samples").GetInt32());
        Assert.True(draws.GetProperty("p50").GetDouble() >= 1 && draws.GetProperty("p50").GetDouble() <= draws.GetProperty("max").GetDouble());
    }

    [Fact]
    public void StateLog_HasALineEvery30Frames()
    {
        SkyslopeProcess.RequireDisplay();
        _ = run.Result;
        var lines = File.ReadAllLines(run.StateLog);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(30, first.RootElement.GetProperty("frame").GetInt32());
        Assert.True(first.RootElement.GetProperty("time").GetDouble() > 0);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "skyslope.log")), "no log in the data folder");
    }
}
