/*
 * Checks how RiderTuningReader turns rider files into tunings and how it words the problems it
 * finds. The single-file tests start from one valid JSON text, either read as it is or with one
 * fragment swapped for a faulty one. The folder tests read the shipped riders and a temporary
 * folder with no player in it.
 */
using System.Text;

namespace Skyslope.Game.Tests;

public class RiderTuningReaderTests
{
    /// <summary>
    /// The fault rows find their fragments in this text by exact match, so a change of spacing or
    /// value here must be repeated in them. The body section is left out on purpose for the
    /// defaults test, and some rows add one after the player field.
    /// </summary>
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
        // The text has no body section, so this mass is the reader's default.
        Assert.Equal(1f, rider.Mass);
        // Red is 1F in hex, 31 of 255, which gives 0.12156863.
        Assert.Equal(0.12156863f, rider.Color.r, 4);
    }

    /// <summary>
    /// Each row holds the fragment to replace, its replacement and the start of the expected
    /// problem. Indices in a path count from zero: swapping the last two curve keys gives -1, 1, 0,
    /// so the fault is at [2][0]. A key of 0.00001 does come after 0 but lies closer than 0.001,
    /// which has a message of its own. The doubled comma breaks the JSON itself, so that problem
    /// names a line instead of a field.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Nova\"", "\"nmae\": \"Nova\"", "nova.json: nmae: is not a known field")]
    [InlineData("\"color\": \"#1FB5A8\"", "\"color\": \"teal\"", "nova.json: color: must be a colour \"#RRGGBB\"")]
    [InlineData("\"format\": 1", "\"format\": 2", "nova.json: format: must be 1, not 2")]
    [InlineData("\"rayLength\": 4.5", "\"rayLength\": 9", "nova.json: suspension.rayLength: must lie within 2..5")]
    [InlineData("\"torqueFactor\": 0.05", "\"torqueFactor\": -1", "nova.json: drive.torqueFactor: must lie within 0..100 (what the physics can take), not -1")]
    [InlineData("[0, 1.5], [1, 2.2]", "[1, 1.5], [0, 2.2]", "nova.json: drive.accelerationCurve[2][0]: must be greater than the key before it")]
    [InlineData("\"collectibleConsumptionDuration\": 0.25", "\"collectibleConsumptionDuration\": 0", "nova.json: glider.collectibleConsumptionDuration: must lie within 0.01..60 (seconds), not 0")]
    [InlineData("\"player\": false", "\"player\": \"no\"", "nova.json: player: must be true or false")]
    [InlineData("\"format\": 1,", "\"format\": 1,,", "nova.json: line 2, position")]
    [InlineData("\"player\": false,", "\"player\": false, \"body\": { \"mass\": 1e30 },", "nova.json: body.mass: must lie within 0.01..1000 (what the physics can take), not 1e30")]
    [InlineData("\"player\": false,", "\"player\": false, \"body\": { \"drag\": 1e9 },", "nova.json: body.drag: must lie within 0..100")]
    [InlineData("\"accelerationFactor\": 30", "\"accelerationFactor\": 3e38", "nova.json: drive.accelerationFactor: must lie within 0..1000 (what the physics can take), not 3e38")]
    [InlineData("\"springFactor\": 25", "\"springFactor\": 1e30", "nova.json: suspension.springFactor: must lie within 4..500")]
    [InlineData("\"springFactor\": 25", "\"springFactor\": 1e-30", "nova.json: suspension.springFactor: must lie within 4..500")]
    [InlineData("\"dampingFactor\": 4", "\"dampingFactor\": 400", "nova.json: suspension.dampingFactor: must lie within 0..20")]
    [InlineData("[0, 1.5], [1, 2.2]", "[0, 1.5], [1, 2e30]", "nova.json: drive.accelerationCurve[2][1]: must lie within -100..100")]
    [InlineData("[0, 1.5], [1, 2.2]", "[0, 1.5], [0.00001, 2.2]", "nova.json: drive.accelerationCurve[2][0]: must lie at least 0.001 after the key before it")]
    [InlineData("\"collectibleConsumptionDuration\": 0.25", "\"collectibleConsumptionDuration\": 1e-30", "nova.json: glider.collectibleConsumptionDuration: must lie within 0.01..60 (seconds), not 1e-30")]
    public void Each_fault_is_reported_with_file_and_field(string from, string to, string expected)
    {
        // If a fragment no longer matches, Replace returns the valid text unchanged and the next
        // assertion fails, so a stale row can't pass unnoticed.
        var result = Read(Valid.Replace(from, to, StringComparison.Ordinal));
        Assert.False(result.IsValid);
        // Comparing only the start lets a row leave out the tail of a message, and Contains allows
        // further problems beside the expected one.
        Assert.Contains(result.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_riders_are_one_player_first_and_four_bots()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "riders");
        var (riders, problems) = RiderTuningReader.ReadFolder(folder, botCount: 4);
        Assert.Empty(problems);
        Assert.Equal(5, riders.Length);
        Assert.True(riders[0].IsPlayer);
        // The player must come first because other tests pick riders by index, taking 1 and above
        // as bots.
        Assert.All(riders.AsSpan()[1..].ToArray(), r => Assert.False(r.IsPlayer));
    }

    [Fact]
    public void A_folder_without_a_player_is_reported()
    {
        string folder = Directory.CreateTempSubdirectory("riders").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "nova.json"), Valid);
            // The one file is a bot and botCount is 1, so the number of bots fits and the player
            // is what the folder lacks.
            var (_, problems) = RiderTuningReader.ReadFolder(folder, botCount: 1);
            Assert.Contains(problems, p => p.Message.Contains("exactly one rider with \"player\": true", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
