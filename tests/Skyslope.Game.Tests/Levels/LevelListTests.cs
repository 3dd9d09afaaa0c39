/*
 * Checks LevelReader.ReadList, which turns the bytes of a level list into either a LevelListFile
 * or problems that name a field, against entries that really exist on disk. xUnit builds a new
 * instance for each case, so the constructor gives each one its own folder to look entries up in,
 * and Dispose lets go of it. The cases send their JSON through Read, which passes that folder
 * along.
 */
namespace Skyslope.Game.Tests;

public sealed class LevelListTests : IDisposable
{
    readonly LevelFixtures.TempFolder _folder = new();

    public LevelListTests()
    {
        foreach (string name in new[] { "a.json", "b.json", "c.json" }) _folder.Write(name, LevelFixtures.ValidLevel);
        // A directory named like a level file: the entry exists on disk, so it must be refused as
        // a folder and not as missing.
        Directory.CreateDirectory(Path.Combine(_folder.Path, "sub.json"));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The name levels.json only labels the source; no such file is written, as the text goes in as
    /// bytes and the folder serves the entries.
    /// </summary>
    LevelReadResult<LevelListFile> Read(string text) => LevelReader.ReadList("levels.json", LevelFixtures.Bytes(text), _folder.Path);

    [Fact]
    public void ReadList_GivesTheList_WhenEveryEntryExists()
    {
        var result = Read(LevelFixtures.ValidList);

        Assert.Empty(result.Problems);
        Assert.Equal(["a.json", "b.json", "c.json"], result.Value!.Levels.ToArray());
        // With three levels 1 is the highest repeatFrom allowed (3 minus 2), and a fixedLevel of
        // -1 means none.
        Assert.Equal((1, -1), (result.Value.RepeatFrom, result.Value.FixedLevel));
    }

    /// <summary>
    /// The upper bounds follow the entry count: repeatFrom goes up to count minus 2, so 0..1 for
    /// three levels and 0..0 for two, while a single level allows just 0. fixedLevel is -1 or an
    /// index up to count minus 1, so 2 fails with two levels.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 2, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "format", "must be 1")]
    [InlineData("""{ "format": 1, "levels": [], "repeatFrom": 0, "fixedLevel": -1 }""", "levels", "at least 1 level, not 0")]
    [InlineData("""{ "format": 1, "levels": "a.json", "repeatFrom": 0, "fixedLevel": -1 }""", "levels", "must be an array, not a string")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "missing.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[1]", "\"missing.json\", which is not in the folder of the list")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "sub.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[1]", "which is a folder")]
    [InlineData("""{ "format": 1, "levels": ["../a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[0]", "without a folder part")]
    [InlineData("""{ "format": 1, "levels": ["/etc/passwd", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[0]", "without a folder part")]
    [InlineData("""{ "format": 1, "levels": ["", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[0]", "not an empty string")]
    [InlineData("""{ "format": 1, "levels": [3, "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""", "levels[0]", "must be a string, not a number")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json", "c.json"], "repeatFrom": 2, "fixedLevel": -1 }""", "repeatFrom", "from 0 to 1 (the level count 3 minus 2), not 2")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": -1, "fixedLevel": -1 }""", "repeatFrom", "from 0 to 0")]
    [InlineData("""{ "format": 1, "levels": ["a.json"], "repeatFrom": 1, "fixedLevel": -1 }""", "repeatFrom", "must be 0 with a single level, not 1")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "fixedLevel": -1 }""", "repeatFrom", "is required")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": 2 }""", "fixedLevel", "-1 (none) or an entry index from 0 to 1, not 2")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -2 }""", "fixedLevel", "not -2")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0 }""", "fixedLevel", "is required")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1, "shuffle": true }""", "shuffle", "is not a known field")]
    [InlineData("""{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1 """, "line 1, position", "invalid JSON")]
    public void ReadList_ReportsTheFieldAndTheFault_WhenOneRuleIsBroken(string text, string field, string message)
    {
        var result = Read(text);

        Assert.Null(result.Value);
        Assert.Contains(result.Problems, p => p.Field.StartsWith(field, StringComparison.Ordinal) && p.Message.Contains(message, StringComparison.Ordinal));
    }
}
