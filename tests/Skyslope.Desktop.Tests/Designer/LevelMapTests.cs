/*
 * Checks the level map from the measurements to the saved picture. LevelSurvey is held against
 * figures worked out from the example level file; the picture is then saved, read back as a PNG
 * and sampled at the places that ProfilePixel and TopPixel give for known features. The remaining
 * tests call MapCli with input it must refuse and look at the code and the message. All pictures
 * meant to be written go to a temporary folder that Dispose deletes.
 */
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Designer;
using Skyslope.Game;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

public sealed class LevelMapTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-map-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static LevelFile ExampleLevel()
    {
        var read = LevelReader.ReadLevelFile(ShippedLevels.Example, "example-level.json");
        // The reader's problems become the failure message, so a broken example explains itself
        // here and not as a null value later.
        Assert.True(read.Value != null, string.Join("\n", read.Problems));
        return read.Value!;
    }

    static void AssertNear(Palette expected, (int r, int g, int b) actual, string where)
    {
        // Adds up the differences of the three channels. A total of 30, for instance 10 in each,
        // is allowed for blending with what lies around the pixel.
        int d = Math.Abs(expected.R - actual.r) + Math.Abs(expected.G - actual.g) + Math.Abs(expected.B - actual.b);
        Assert.True(d <= 30, $"{where}: expected {expected.Name} ({expected.R},{expected.G},{expected.B}), found ({actual.r},{actual.g},{actual.b})");
    }

    readonly record struct Palette(string Name, int R, int G, int B)
    {
        public static Palette Of(string name, Skyslope.Desktop.Designer.Drawing.Rgba c) => new(name, c.R, c.G, c.B);
    }

    [Fact]
    public void Survey_FindsTheExampleGapAndPad_WhereTheFileLaysThem()
    {
        var level = ExampleLevel();
        var survey = LevelSurvey.Measure(level);

        // The file's second platform ends at z = 276.8 + 200·cos 10° and the third begins at 871.3 − 250·cos 8°:
        // about 150 m of air between them, on a track that runs nearly straight down z.
        var gap = Assert.Single(survey.Gaps);
        // In figures: 276.8 + 197.0 = 473.8 and 871.3 − 247.6 = 623.7, about 150 m apart. The
        // ranges here and below are set around these three values.
        Assert.InRange(gap.Length, 145f, 160f);
        var before = survey.At(gap.Start).Centre;
        var after = survey.At(gap.End).Centre;
        Assert.InRange(before.Z, 470f, 480f);
        Assert.InRange(after.Z, 620f, 630f);

        var pad = Assert.Single(survey.SpeedPads);
        Assert.Equal(370f, pad.Centre.Z, 0.01f);
        Assert.True(survey.At(pad.Distance).OverRoad, "the speed pad lies on road");
        Assert.Equal(5, survey.Collectibles.Length);
        // Left and RightEdge together make the full width. Samples over a gap have no road to
        // measure and pass unchecked.
        Assert.All(survey.Samples, s => Assert.True(!s.OverRoad || s.Left + s.RightEdge is > 39f and < 41f, $"road at {s.Distance} m is {s.Left + s.RightEdge} m wide, the file says 40"));
    }

    [Fact]
    public void Map_DrawsGapsPadsAndRoad_AtTheirPlaces()
    {
        var survey = LevelSurvey.Measure(ExampleLevel());
        var picture = new LevelMapPicture(survey);
        string path = Path.Combine(_folder, "map.png");
        picture.Save(path);
        var png = Png.Load(path);

        var gap = survey.Gaps[0];
        float mid = (gap.Start + gap.End) * 0.5f;
        float roadBefore = survey.At(gap.Start).RoadHeight;
        // ProfilePixel takes a distance along the track and a height. Halfway between the road's
        // height and the lowest point is clear of both the road's edge and the water line.
        var (gx, gy) = picture.ProfilePixel(mid, (roadBefore + survey.Level.LowestPoint) * 0.5f);
        var shade = png[(int)gx, (int)gy];
        // The shading is tested as clearly reddish, not as an exact palette colour: red above 200,
        // the other two below.
        Assert.True(shade.r > 200 && shade.g < 200 && shade.b < 200, $"the gap's middle in the profile is shaded red, found {shade}");

        // Halfway along the second platform, halfway down to the water: the road's fill.
        var road = survey.At(300f);
        var (rx, ry) = picture.ProfilePixel(300f, (road.RoadHeight + survey.Level.LowestPoint) * 0.5f);
        var fill = png[(int)rx, (int)ry];
        // The road is filled in two colours, and either one will do, so the test does not depend
        // on which of them falls at 300 m.
        Assert.True(
            Near(LevelMapPicture.Palette.Road, fill) || Near(LevelMapPicture.Palette.RoadAlternate, fill),
            $"the road under 300 m is filled with the road colour, found {fill}");

        var pad = survey.SpeedPads[0];
        // Unlike the profile, the top view is addressed by world x and z.
        var (px, py) = picture.TopPixel(pad.Centre.X, pad.Centre.Z);
        AssertNear(Palette.Of("speed pad", LevelMapPicture.Palette.SpeedPad), png[(int)px, (int)py], "the speed pad in the top view");

        // In the top view the gap is the red line along the track, not road.
        var air = survey.At(mid).Centre;
        var (ax, ay) = picture.TopPixel(air.X, air.Z);
        AssertNear(Palette.Of("gap", LevelMapPicture.Palette.Gap), png[(int)ax, (int)ay], "the gap in the top view");
    }

    static bool Near(Skyslope.Desktop.Designer.Drawing.Rgba c, (int r, int g, int b) p) => Math.Abs(c.R - p.r) + Math.Abs(c.G - p.g) + Math.Abs(c.B - p.b) <= 30;

    /// <summary>
    /// The first string packs the level path and the output path, parted by "|". The rows are an
    /// output folder that does not exist, an output name without the .png ending, and a level that
    /// is missing.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { "levels/01-first-descent.json|/nonexistent-folder/map.png", "does not exist" },
        { "levels/01-first-descent.json|map.txt", ".png" },
        { "missing.json|map.png", "missing.json" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Map_RefusesBadInput_WithOneMessageAndCode2(string args, string named)
    {
        string[] parts = args.Split('|');
        // A "levels/" prefix means a shipped level, and [7..] cuts off those seven characters. Any
        // other name is looked for in the temporary folder, where nothing has been written, so
        // missing.json really is missing.
        string level = parts[0].StartsWith("levels/", StringComparison.Ordinal) ? Path.Combine(ShippedLevels.Folder, parts[0][7..]) : Path.Combine(_folder, parts[0]);
        // A rooted output path is used as given, so the folder that does not exist stays so; a
        // bare name goes to the temporary folder.
        string output = Path.IsPathRooted(parts[1]) ? parts[1] : Path.Combine(_folder, parts[1]);
        var errors = new StringWriter();
        int code = MapCli.Run(level, output, LevelMapPicture.DefaultWidth, LevelMapPicture.DefaultHeight, TextWriter.Null, errors);
        Assert.Equal(2, code);
        Assert.Contains(named, errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Map_OfALevelWithProblems_PrintsTheProblems()
    {
        string broken = Path.Combine(_folder, "broken.json");
        File.WriteAllText(broken, LevelFixtures.ValidLevel.Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal));
        var errors = new StringWriter();
        // The output path is a good one, so the refusal can only come from the level. A faulty
        // level gives code 2 here, where the validate command answers 1.
        Assert.Equal(2, MapCli.Run(broken, Path.Combine(_folder, "map.png"), 1800, 1100, TextWriter.Null, errors));
        Assert.Contains("broken.json: format", errors.ToString(), StringComparison.Ordinal);
        // A refused level must leave no picture behind, not even an empty file.
        Assert.False(File.Exists(Path.Combine(_folder, "map.png")));
    }
}
