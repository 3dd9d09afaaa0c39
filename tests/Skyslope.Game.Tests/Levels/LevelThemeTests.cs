using System.Text.Json.Nodes;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelThemeTests
{
    [Fact]
    public void ReadLevel_GivesTheDefaultTheme_WhenTheFileNamesNone()
    {
        var result = LevelReader.ReadLevel("test.json", LevelFixtures.Bytes(LevelFixtures.Level()));

        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        Assert.Same(LevelThemes.Default, result.Value!.Theme);
    }

    [Theory]
    [InlineData("dawn-desert")]
    [InlineData("alpine-snow")]
    [InlineData("twilight-peaks")]
    public void ReadLevel_GivesTheNamedTheme_WhenTheFileNamesOne(string name)
    {
        var level = LevelFixtures.Level();
        level["theme"] = name;

        var result = LevelReader.ReadLevel("test.json", LevelFixtures.Bytes(level));

        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        Assert.Equal(name, result.Value!.Theme.Name);
    }

    [Fact]
    public void ShippedLevels_EachNameAValidTheme_AtLeastFourDistinct()
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels.Folder, "levels.json")))!["levels"]!.AsArray();
        var themes = new HashSet<string>();
        foreach (var entry in list)
        {
            string file = Path.Combine(ShippedLevels.Folder, (string)entry!);
            // Named in the file, not fallen back to the default.
            Assert.NotNull(JsonNode.Parse(File.ReadAllText(file))!["theme"]);
            var result = LevelReader.ReadLevelFile(file, (string)entry!);
            Assert.True(result.IsValid, string.Join("\n", result.Problems));
            themes.Add(result.Value!.Theme.Name);
        }
        Assert.True(themes.Count >= 4, "only " + themes.Count + " distinct themes: " + string.Join(", ", themes));
    }

    public static TheoryData<string> ThemeNames()
    {
        var data = new TheoryData<string>();
        foreach (var theme in LevelThemes.All) data.Add(theme.Name);
        return data;
    }

    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    // The cargo and the speed pads are the same on every level; the theme's road has to keep clear of them in
    // brightness, and the gap (what lies below) of the road, so each reads at speed even without its hue.
    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Theme_KeepsRoadApartFromBelowCargoPadsAndHaze_ByBrightness(string name)
    {
        Assert.True(LevelThemes.TryGet(name, out var theme));
        float road = Luminance(theme.Road);

        // A gap shows the surface below, troughs and crests together.
        Assert.InRange(MathF.Abs(road - Luminance(theme.BelowAverage)), 0.2f, 1f);
        Assert.InRange(MathF.Abs(road - Luminance(LevelLook.Collectible)), 0.15f, 1f);
        Assert.InRange(MathF.Abs(road - Luminance(LevelLook.SpeedPad)), 0.05f, 1f);
        Assert.InRange(MathF.Abs(road - Luminance(theme.Fog)), 0.1f, 1f);
        Assert.InRange(Luminance(theme.CrossStripe) - road, 0.25f, 1f);
        // The bands inside the edge stripes are darker than the road, so the road's edge reads against a bright gap too.
        Assert.True(Luminance(theme.RoadBand) < road, name + ": the band is not darker than the road");
    }

    // Relative luminance of a colour given in sRGB, and the contrast ratio of two (1 to 21).
    static double Relative(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Relative(a), lb = Relative(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // A gap is seen far below through the haze: a bright sea of clouds goes paler still, towards the fog, and the road
    // has to stay well darker than that; a dark floor stays dark enough on its own.
    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Theme_RoadReadsApartFromTheGap_AsSeenThroughTheHaze(string name)
    {
        Assert.True(LevelThemes.TryGet(name, out var theme));
        var below = theme.BelowAverage;
        bool brighter = Relative(below) > Relative(theme.Road);
        var seen = brighter ? Color.Lerp(below, theme.Fog, 0.5f) : below;
        double contrast = Contrast(theme.Road, seen);
        Assert.True(contrast >= (brighter ? 2.5 : 2.0), $"{name}: road and gap {contrast:0.00}:1");
    }

    [Fact]
    public void Themes_HaveDistinctNames()
    {
        var names = new HashSet<string>();
        foreach (var theme in LevelThemes.All) Assert.True(names.Add(theme.Name), "twice: " + theme.Name);
        Assert.Contains(LevelThemes.Default, LevelThemes.All);
    }
}
