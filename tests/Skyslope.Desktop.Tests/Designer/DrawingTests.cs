/*
 * Draws charts, text and a level map in memory and checks the result by counting or reading
 * pixels, without reference pictures. Colours are chosen so that the part under test can be told
 * from the rest by its channels alone. Chart limits and marks are set before Draw, and positions
 * are asked for after drawing. The one test that writes a picture uses a temporary folder, which
 * Dispose removes.
 */
using System.Numerics;
using Skyslope.Desktop.Designer;
using Skyslope.Desktop.Designer.Drawing;
using Skyslope.Game;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

public sealed class DrawingTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-drawing-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The gap labels of a level of many gaps close together were printed over one another, a red smear.
    [Theory]
    [InlineData(new[] { 50f }, 1)]
    [InlineData(new[] { 50f, 51f }, 1)]
    [InlineData(new[] { 50f, 51f, 52.5f, 90f }, 2)]
    [InlineData(new[] { 10f, 50f, 90f }, 3)]
    public void SpacedLabels_GiveWayToOneAnother(float[] xs, int shown)
    {
        // Draws only the given labels and counts the pixels that are clearly red. Red over white
        // leaves green at 255 times the uncovered share, so a soft edge pixel counts once a little
        // over half of it is covered.
        static int Red(params float[] at)
        {
            var chart = new Chart { LegendShown = false };
            // 100 units span at most the 600 pixels of the canvas, so one unit is at most 6
            // pixels. Labels at 50 and 51 would overlap, and so would 52.5, while 90 stands clear:
            // four labels, two shown.
            chart.LimitX(0, 100);
            chart.LimitY(0, 10);
            foreach (float x in at) chart.SpacedText("gap 44 m", new Vector2(x, 5), new Rgba(255, 0, 0), anchor: TextAnchor.Bottom);
            var canvas = new Canvas(600, 300, Rgba.White);
            chart.Draw(canvas, 0, 0, 600, 300);
            int red = 0;
            for (int y = 0; y < 300; y++)
                for (int x = 0; x < 600; x++)
                    if (canvas[x, y] is { R: > 150, G: < 120, B: < 120 }) red++;
            return red;
        }
        int one = Red(50f);
        Assert.True(one > 20, $"a label inks {one} pixels");
        // The ink of one label is the measure for the others. Each label shown may differ by 3
        // pixels, since its soft edges fall differently at another place: two labels must ink 2 ×
        // one, give or take 6.
        Assert.InRange(Red(xs), shown * one - shown * 3, shown * one + shown * 3);
    }

    [Fact]
    public void Canvas_WritesAPngThatReadsBackPixelForPixel_WithSoftEdges()
    {
        var canvas = new Canvas(40, 30, Rgba.White);
        // A square from x = 10.5 to 20.5: pixel 10 is half covered, 11 to 19 whole, 20 half.
        canvas.Rectangle(new Vector2(10.5f, 5), new Vector2(20.5f, 25), new Rgba(200, 0, 0));
        canvas.Line(new Vector2(0, 28), new Vector2(40, 28), 2f, Rgba.FromHex("#1FA3FF"));
        string path = Path.Combine(_folder, "c.png");
        canvas.SavePng(path);

        var png = Png.Load(path);
        Assert.Equal((40, 30), (png.Width, png.Height));
        for (int y = 0; y < 30; y += 3)
            for (int x = 0; x < 40; x += 3)
            {
                var c = canvas[x, y];
                Assert.Equal((c.R, c.G, c.B), png[x, y]);
            }
        Assert.Equal((200, 0, 0), png[15, 15]);
        Assert.Equal((255, 255, 255), png[5, 15]);
        var edge = png[10, 15];
        // Half of green 0 over half of 255 gives about 128; the range leaves room for rounding and
        // for how coverage is worked out.
        Assert.InRange(edge.g, 110, 145); // half of the red over white
        // The line's colour in decimal: 1F is 31, A3 is 163 and FF is 255.
        Assert.Equal((31, 163, 255), png[20, 28]);
        // No file with the added .tmp ending may be left beside the finished picture.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Text_IsDrawnInTheGamesFont_WhereItsAnchorSays()
    {
        var canvas = new Canvas(200, 60, Rgba.White);
        canvas.Text("gap 122 m", new Vector2(100, 30), 16, Rgba.Black, TextAnchor.Centre);
        var (width, _) = Canvas.MeasureText("gap 122 m", 16);
        Assert.InRange(width, 50, 110);
        int inked = 0, outside = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 200; x++)
            {
                // Black on white has equal channels, so red alone tells how dark a pixel is. Faint
                // edge pixels above 128 are ignored.
                if (canvas[x, y].R > 128) continue;
                // The box is the measured width around the centre at (100, 30), with 2 pixels to
                // spare at each side, and 12 pixels up and down. A text anchored at its left end
                // would run out of it.
                bool within = Math.Abs(x - 100) <= width / 2 + 2 && Math.Abs(y - 30) <= 12;
                if (within) inked++; else outside++;
            }
        Assert.True(inked > 80, $"{inked} dark pixels in the text's box");
        Assert.Equal(0, outside);
    }

    /// <summary>
    /// Ticks are multiples of a round step that lie within the limits. From -52 to 30 the step is
    /// 20, so they begin at -40 and end at 20. The wanted number is a guide: 0 to 5300 asks for 10
    /// and gets 11 in steps of 500. The labels of one axis share their decimals (31.0 beside 31.2),
    /// and an empty range gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 8, true, "0 1 2 3")]           // three races: never half a race
    [InlineData(0, 1.1, 6, true, "0 1")]
    [InlineData(0, 5300, 10, false, "0 500 1000 1500 2000 2500 3000 3500 4000 4500 5000")]
    [InlineData(30.8, 32.7, 10, false, "30.8 31.0 31.2 31.4 31.6 31.8 32.0 32.2 32.4 32.6")]
    [InlineData(-52, 30, 5, false, "-40 -20 0 20")]
    [InlineData(5, 5, 5, false, "")]
    public void NiceTicks_FallOnRoundNumbers_AndCountsOnWholeOnes(double min, double max, int wanted, bool whole, string expected)
    {
        var ticks = Chart.NiceTicks(min, max, wanted, whole);
        Assert.Equal(expected, string.Join(" ", ticks.Select(t => t.Label)));
    }

    [Fact]
    public void Map_DrawsTheRidersRightDownThePicture_WithTheAxisGrowingThatWay()
    {
        var read = LevelReader.ReadLevelFile(Path.Combine(ShippedLevels.Folder, "02-sunny-gap.json"), "02-sunny-gap.json");
        Assert.NotNull(read.Value);
        var picture = new LevelMapPicture(LevelSurvey.Measure(read.Value!));
        picture.Render();
        // All three points share z = 1000 and differ in x alone, so only the vertical pixel is
        // compared.
        var (_, atZero) = picture.TopPixel(0f, 1000f);
        var (_, atPlus) = picture.TopPixel(135f, 1000f);
        var (_, atMinus) = picture.TopPixel(-135f, 1000f);
        // Pixel rows are counted downwards, so the larger number is the lower place: +135 must
        // come out below 0, and -135 above it.
        Assert.True(atPlus > atZero && atMinus < atZero, $"x = +135 at {atPlus} px, 0 at {atZero} px, -135 at {atMinus} px");
    }

    [Fact]
    public void ALineLabelAtTheTopRight_IsNotHiddenUnderTheLegend()
    {
        // A height profile whose finish lies near the track's end: its label sits where the legend goes.
        var chart = new Chart();
        chart.LimitX(0, 1000);
        chart.LimitY(0, 10);
        // The data lines are blue, so neither pixel count below can mistake them for the red label
        // or the dark legend text.
        chart.Polyline([new Vector2(0, 5), new Vector2(1000, 5)], new Rgba(0, 0, 255), legend: "track");
        chart.HorizontalLine(1, new Rgba(0, 0, 255), legend: "water (a rider below it has fallen)");
        var red = new Rgba(220, 0, 0);
        chart.VerticalLine(980, red, 3f, label: "finish");
        var canvas = new Canvas(900, 400, Rgba.White);
        chart.Draw(canvas, 0, 0, 900, 400);

        // The label is looked for to the left of its line. Its box ends 4 pixels short of the
        // line's centre, which keeps the red line, 3 pixels wide, out of the count.
        int right = (int)chart.ToPixel(new Vector2(980, 0)).X - 4, left = right - Canvas.MeasureText("finish", 14).Width;
        int inked = 0;
        for (int y = 48; y < 66; y++)
            for (int x = left; x < right; x++)
                if (canvas[x, y] is { R: > 150, G: < 110, B: < 110 }) inked++;
        Assert.True(inked > 40, $"{inked} red pixels where the label \"finish\" is written");
        // The legend is still drawn along the top, beside the label.
        int legendInk = 0;
        // Only near-black pixels count here. The limits shut out the blue lines by their blue
        // channel and the red label by its red one, which leaves the legend's writing.
        for (int y = 52; y < 110; y++)
            for (int x = 80; x < left; x++)
                if (canvas[x, y] is { R: < 90, G: < 90, B: < 110 }) legendInk++;
        Assert.True(legendInk > 50, $"{legendInk} dark pixels of the legend along the top");
    }
}
