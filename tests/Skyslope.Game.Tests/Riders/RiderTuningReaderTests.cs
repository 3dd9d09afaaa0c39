/*
 * Checks how rider files are read, both one at a time from memory and as a folder. The single-file
 * tests pass `Valid`, or a copy with one piece of text replaced, through `Read` and inspect the
 * value or the problems reported. The folder tests go through `ReadFolder`, which also judges the
 * set as a whole: one player and the requested number of bots.
 */
using System.Text;
using Skyslope.Game;
using Xunit;

namespace Skyslope.Game.Tests;

public class RiderTuningReaderTests
{
    const string Valid = """
        {
          "format": 1, "name": "Nova", "color": "#1FB5A8", "player": false,
          "drive": { "accelerationFactor": 30, "accelerationCurve": [[-1, 0.5], [0, 1.5], [1, 2.2]], "torqueFactor": 0.05 },
          "suspension": { "springFactor": 25, "dampingFactor": 4, "rayLength": 4.5 },
          "glider": { "minVerticalVelocity": -6, "collectibleConsumptionDuration": 0.25 }
        }
        """;

    static LevelReadResult<RiderTuning> Read(string json) => RiderTuningReader.Read("nova.json", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_valid_file_gives_its_values_and_defaults_for_the_rest()
    {
        var result = Read(Valid);
        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        var rider = result.Value!;
        Assert.Equal("Nova", rider.Name);
        Assert.False(rider.IsPlayer);
        Assert.Equal(0.05f, rider.TorqueFactor);
        Assert.Equal(3, rider.AccelerationCurve.Length);
        Assert.Equal(2.2f, rider.AccelerationCurve[2].Value);
        // `Valid` gives no mass, so this 1 is the default. The red channel below comes from hex
        // 1F: 31 / 255 = 0.1216.
        Assert.Equal(1f, rider.Mass);
        Assert.Equal(0.12156863f, rider.Color.r, 4);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the start of the expected problem. In
    /// the curve row the keys become -1, 1, 0, so the fault lies at index 2, where 0 does not
    /// exceed 1.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Nova\"", "\"nmae\": \"Nova\"", "nova.json: nmae: is not a known field")]
    [InlineData("\"color\": \"#1FB5A8\"", "\"color\": \"teal\"", "nova.json: color: must be a colour \"#RRGGBB\"")]
    [InlineData("\"format\": 1", "\"format\": 2", "nova.json: format: must be 1, not 2")]
    [InlineData("\"rayLength\": 4.5", "\"rayLength\": 9", "nova.json: suspension.rayLength: must lie within 2..5")]
    [InlineData("\"torqueFactor\": 0.05", "\"torqueFactor\": -1", "nova.json: drive.torqueFactor: must be 0 or more, not -1")]
    [InlineData("[0, 1.5], [1, 2.2]", "[1, 1.5], [0, 2.2]", "nova.json: drive.accelerationCurve[2][0]: must be greater than the key before it")]
    [InlineData("\"collectibleConsumptionDuration\": 0.25", "\"collectibleConsumptionDuration\": 0", "nova.json: glider.collectibleConsumptionDuration: must be greater than 0")]
    [InlineData("\"player\": false", "\"player\": \"no\"", "nova.json: player: must be true or false")]
    [InlineData("\"format\": 1,", "\"format\": 1,,", "nova.json: line 2, position")]
    public void Each_fault_is_reported_with_file_and_field(string from, string to, string expected)
    {
        var result = Read(Valid.Replace(from, to, StringComparison.Ordinal));
        Assert.False(result.IsValid);
        // Other problems may accompany the expected one, and only its beginning is compared, so
        // the position in a syntax error may vary.
        Assert.Contains(result.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_riders_are_one_player_first_and_four_bots()
    {
        // The files are looked up beside the test binaries, so the riders folder must be copied
        // there by the build.
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "riders");
        var (riders, problems) = RiderTuningReader.ReadFolder(folder, botCount: 4);
        Assert.Empty(problems);
        // The count comes before the bot check, because `Assert.All` passes on an empty
        // collection.
        Assert.Equal(5, riders.Length);
        Assert.True(riders[0].IsPlayer);
        Assert.All(riders.AsSpan()[1..].ToArray(), r => Assert.False(r.IsPlayer));
    }

    [Fact]
    public void A_folder_without_a_player_is_reported()
    {
        string folder = Directory.CreateTempSubdirectory("riders").FullName;
        // The finally block removes the temporary folder even when the assertion throws.
        try
        {
            // The file is a bot and one bot is asked for, so the missing player is what remains to
            // report.
            File.WriteAllText(Path.Combine(folder, "nova.json"), Valid);
            var (_, problems) = RiderTuningReader.ReadFolder(folder, botCount: 1);
            Assert.Contains(problems, p => p.Message.Contains("exactly one rider with \"player\": true", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
