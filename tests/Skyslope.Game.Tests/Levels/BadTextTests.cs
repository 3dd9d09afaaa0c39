/*
 * Splices bytes that cannot be decoded into otherwise valid JSON and checks that the readers
 * report them as problems at the right field. With replaces a marker in a fixture by the bytes
 * that Bad picks for the kind under test. The reader tests cover a level, a level list and a
 * rider, and the last one loads a folder to see that one bad level does not take the others with
 * it.
 */
using System.Text;

namespace Skyslope.Game.Tests;

/// <summary>Text that is not text (bytes that are no UTF-8, an escaped half of a surrogate pair) is a problem of its file.</summary>
public sealed class BadTextTests
{
    /// <summary>
    /// 0xFF occurs nowhere in valid UTF-8, so the file fails as bytes.
    /// </summary>
    static readonly byte[] BadByte = [0xFF];
    /// <summary>
    /// Six plain ASCII characters, a JSON escape for a high surrogate with no low one after it. The
    /// file is valid UTF-8, and the fault shows only when the string is unescaped.
    /// </summary>
    static readonly byte[] LoneSurrogate = Encoding.ASCII.GetBytes("\\uD800");

    /// <summary>The text with <paramref name="marker"/> (which it holds once) replaced by the raw bytes.</summary>
    static byte[] With(string text, string marker, byte[] bad)
    {
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, marker);
        // Joined as bytes, because a string could not carry a raw 0xFF through the encoder.
        return [.. Encoding.UTF8.GetBytes(text[..at]), .. bad, .. Encoding.UTF8.GetBytes(text[(at + marker.Length)..])];
    }

    static byte[] Bad(string kind) => kind == "byte" ? BadByte : LoneSurrogate;

    [Theory]
    [InlineData("byte", "Test Run", "name", "must be valid text")]
    [InlineData("surrogate", "Test Run", "name", "must be valid text")]
    [InlineData("byte", "\"lowestPoint\"", "", "has a field name that is not valid text")]
    [InlineData("surrogate", "\"lowestPoint\"", "", "has a field name that is not valid text")]
    public void ReadLevel_ReportsBadText_WhereItIs(string kind, string marker, string field, string message)
    {
        // A marker that is a whole field name keeps its quotes, so the bad bytes stand inside the name.
        byte[] bytes = marker.StartsWith('"')
            ? With(LevelFixtures.ValidLevel, marker, [.. Encoding.UTF8.GetBytes("\"low"), .. Bad(kind), .. Encoding.UTF8.GetBytes("\"")])
            : With(LevelFixtures.ValidLevel, marker, Bad(kind));

        var result = LevelReader.ReadLevel("bad.json", bytes);

        Assert.False(result.IsValid);
        // A broken field name cannot be quoted back, so those cases expect an empty Field, with
        // the fault told in the message.
        Assert.Contains(result.Problems, p => p.File == "bad.json" && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("byte")]
    [InlineData("surrogate")]
    public void ReadList_ReportsBadTextInAnEntry(string kind)
    {
        // The marker is the second entry of the fixture's list, hence levels[1] below.
        var result = LevelReader.ReadList("levels.json", With(LevelFixtures.ValidList, "b.json", Bad(kind)), Path.GetTempPath());

        Assert.Contains(result.Problems, p => p.Field == "levels[1]" && p.Message.Contains("must be valid text", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("byte", "Nova", "name")]
    [InlineData("surrogate", "#1FB5A8", "color")]
    public void RiderRead_ReportsBadText(string kind, string marker, string field)
    {
        const string rider = """{ "format": 1, "name": "Nova", "color": "#1FB5A8" }""";

        var result = RiderTuningReader.Read("nova.json", With(rider, marker, Bad(kind)));

        Assert.Contains(result.Problems, p => p.Field == field && p.Message.Contains("must be valid text", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_LeavesOutALevelWithOneBadByteInItsName_AndKeepsTheOthers()
    {
        using var folder = new LevelFixtures.TempFolder();
        folder.Write("levels.json", """{ "format": 1, "levels": ["a.json", "b.json"], "repeatFrom": 0, "fixedLevel": -1 }""");
        folder.Write("a.json", LevelFixtures.ValidLevel);
        // Written as raw bytes, since the folder's Write takes a string.
        File.WriteAllBytes(Path.Combine(folder.Path, "b.json"), With(LevelFixtures.ValidLevel, "Test Run", BadByte));

        var catalog = LevelCatalog.Load(folder.Path);

        Assert.Single(catalog.Levels);
        var problem = Assert.Single(catalog.Problems);
        Assert.Equal("b.json", problem.File);
        Assert.Equal("name", problem.Field);
    }
}
