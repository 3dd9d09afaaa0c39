/*
 * Writes a valid level or level list to a temporary folder with one JSON string swapped for a copy
 * holding an unpaired surrogate escape, then runs the validate command on it in process. Each case
 * must end in the Invalid code and a message containing "valid text".
 */
using System.Text;
using Skyslope.Desktop.Cli;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

/// <summary>Bad text in a file given to <c>validate</c> is a problem line of that file, whatever the file is.</summary>
public sealed class ValidateBadTextTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("skyslope-badtext-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("\"track\"", "\"tr\\uD800ack\"")]
    [InlineData("\"name\": \"Test Run\"", "\"name\": \"Test \\uDFFF Run\"")]
    [InlineData("\"levels\"", "\"lev\\uD83Dels\"")]
    public void Validate_ReportsALoneSurrogate_AsAProblemOfTheFile(string from, string to)
    {
        // Only the list holds "levels"; the other two strings are sought in the level. The
        // replacement has to match, or the file would stay valid and the exit code check would
        // fail.
        string text = from == "\"levels\"" ? LevelFixtures.ValidList : LevelFixtures.ValidLevel;
        string path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal), new UTF8Encoding(false));
        var output = new StringWriter();

        int exit = ValidateCommand.Run([path], output);

        Assert.Equal(ValidateCommand.Invalid, exit);
        Assert.Contains("valid text", output.ToString(), StringComparison.Ordinal);
    }
}
