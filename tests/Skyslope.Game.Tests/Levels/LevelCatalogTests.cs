/*
 * Loads small level folders through LevelCatalog.Load and checks which levels remain, in what
 * order, and where the repeat and fixed indexes point afterwards. Each test writes level files and
 * a levels.json into a temporary folder, then compares the catalog's levels, indexes and problems.
 * A bad or missing file is expected as a problem beside the levels that could be read, not as an
 * exception.
 */
namespace Skyslope.Game.Tests;

public sealed class LevelCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    readonly LevelFixtures.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Gives each level its file name as its name, so the tests can tell from Name which file a
    /// loaded level came from.
    /// </summary>
    void WriteLevels(params string[] names)
    {
        foreach (string name in names) _folder.Write(name, LevelFixtures.ValidLevel.Replace("Test Run", name, StringComparison.Ordinal));
    }

    [Fact]
    public void Load_GivesTheLevelsInListOrder_WhenAllAreValid()
    {
        WriteLevels("a.json", "b.json", "c.json");
        _folder.Write("levels.json", """{ "format": 1, "levels": ["c.json", "a.json", "b.json"], "repeatFrom": 1, "fixedLevel": 2 }""");

        var catalog = LevelCatalog.Load(_folder.Path);

        Assert.Empty(catalog.Problems);
        Assert.Equal(["c.json", "a.json", "b.json"], catalog.Levels.Select(l => l.Name));
        Assert.Equal((1, 2), (catalog.RepeatFrom, catalog.FixedLevel));
    }

    [Fact]
    public void Load_LeavesOutBadAndMissingLevels_AndMovesTheIndexesWithTheRest()
    {
        WriteLevels("a.json", "c.json", "d.json");
        _folder.Write("b.json", """{ "format": 1 }""");
        _folder.Write("levels.json", """{ "format": 1, "levels": ["a.json", "b.json", "gone.json", "c.json", "d.json"], "repeatFrom": 1, "fixedLevel": 3 }""");

        var catalog = LevelCatalog.Load(_folder.Path);

        // The kept levels had list positions 0, 3 and 4 and now have 0, 1 and 2, so fixedLevel 3
        // becomes 1.
        Assert.Equal(["a.json", "c.json", "d.json"], catalog.Levels.Select(l => l.Name));
        // The repeat start was the bad b.json: it moves on to c.json; the fixed c.json keeps being the one played.
        Assert.Equal((1, 1), (catalog.RepeatFrom, catalog.FixedLevel));
        // Compares the printed form, which is file, field and message; a problem of the whole
        // file, like the next one, has no field part.
        Assert.Contains(catalog.Problems, p => p.ToString() == "b.json: name: is required");
        Assert.Contains(catalog.Problems, p => p.ToString() == "gone.json: cannot be read: no such file");
    }

    [Fact]
    public void Load_DropsTheFixedLevel_WhenItsFileIsBad()
    {
        WriteLevels("a.json", "b.json");
        _folder.Write("c.json", "not json");
        _folder.Write("levels.json", """{ "format": 1, "levels": ["a.json", "b.json", "c.json"], "repeatFrom": 1, "fixedLevel": 2 }""");

        var catalog = LevelCatalog.Load(_folder.Path);

        Assert.Equal(2, catalog.Levels.Length);
        // The fixed level was c.json itself, so it becomes -1, no fixed level, rather than passing
        // to a neighbour.
        Assert.Equal((0, -1), (catalog.RepeatFrom, catalog.FixedLevel));
        Assert.Contains(catalog.Problems, p => p.File == "c.json" && p.Message.StartsWith("invalid JSON", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "levels.json: cannot be read: no such file")]
    [InlineData("""{ "format": 1, "levels": [] }""", "levels.json: levels: must have at least 1 level, not 0")]
    [InlineData("""{ "format": 1, "levels": ["x.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "x.json: cannot be read: no such file")]
    public void Load_IsEmptyWithTheReason_WhenNoLevelIsLeft(string? list, string problem)
    {
        // Null stands for a folder without any levels.json, which differs from a list that is
        // there but empty.
        if (list is not null) _folder.Write("levels.json", list);

        var catalog = LevelCatalog.Load(_folder.Path);

        Assert.True(catalog.IsEmpty);
        Assert.Contains(catalog.Problems, p => p.ToString() == problem);
    }
}
