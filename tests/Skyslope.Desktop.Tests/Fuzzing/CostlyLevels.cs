/*
 * Turns a valid level into a heavy one by editing its JSON tree in place, then returns the new
 * bytes with a short text saying what was done. One draw picks which part of the level to inflate,
 * and further draws set how many pieces and how large or close. All randomness comes from the
 * caller's generator, so the order of draws decides which level a given seed yields.
 * FuzzHarness.Costly writes the bytes to a file and passes both results on to its level check.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// Makes levels whose every number lies in range but whose whole is costly, the ways a generator or an attacker would:
/// a track winding over itself, bending roads of many long rows, speed pads piled up, cargo heaped in one place,
/// a thousand platforms. Each either validates and then builds and races in bounded time, or is refused.
/// </summary>
internal static class CostlyLevels
{
    static JsonArray Point(double x, double y, double z) => new(x, y, z);

    /// <summary>
    /// The source needs at least two platforms, as two of the cases reach for index 1 or above.
    /// </summary>
    public static (byte[] Bytes, string What) Make(byte[] source, Random rng)
    {
        var level = JsonNode.Parse(source)!.AsObject();
        var platforms = level["platforms"]!.AsArray();
        string what;
        switch (rng.Next(5))
        {
            case 0:
            {
                int count = rng.Next(100, 4001);
                double amplitude = Pick(rng, 10, 500), step = Pick(rng, 0.01, 50);
                var track = new JsonArray(Point(0, 0, -20), Point(0, 0, 80));
                // Points alternate between x = 0 and x = amplitude while z always grows, since
                // step is never below 0.01. At 500 across and 0.01 on, the track all but doubles
                // back on itself.
                for (int i = 0; i < count - 2; i++) track.Add(Point(i % 2 * amplitude, -i * 0.01, 80 + (i + 1) * step));
                level["track"] = track;
                what = F($"track of {count} points zig-zagging {amplitude:0.##} across, {step:0.##} on");
                break;
            }
            case 1:
            {
                int index = rng.Next(1, platforms.Count);
                var platform = platforms[index]!.AsObject();
                double half = platform["size"]![2]!.GetValue<double>() / 2;
                int rows = rng.Next(1, 301);
                double length = Pick(rng, 10, 5000);
                var elements = new JsonArray();
                // Rows sit 0.05 apart but are 20 wide, so even 300 of them overlap.
                for (int r = 0; r < rows; r++) elements.Add(new JsonObject { ["position"] = Point(r * 0.05, 0, 0), ["size"] = Point(20, 2, length) });
                platform["deform"] = new JsonObject { ["front"] = Point(0, 1, half), ["back"] = Point(0, 1, -half), ["elements"] = elements };
                what = F($"platforms[{index}] bent with {rows} rows of pieces {length:0.##} long");
                break;
            }
            case 2:
            {
                int count = rng.Next(2, 501);
                double size = Pick(rng, 1, 1000), spacing = Pick(rng, 0.01, 50);
                var pads = new JsonArray();
                for (int i = 0; i < count; i++) pads.Add(new JsonObject { ["position"] = Point(0, 0.5, 30 + i * spacing), ["size"] = Point(size, 3, size) });
                level["speedPads"] = pads;
                what = F($"{count} speed pads {size:0.##} wide, {spacing:0.##} apart");
                break;
            }
            case 3:
            {
                int count = rng.Next(10, 2001);
                double spacing = Pick(rng, 0.01, 10);
                var cargo = new JsonArray();
                // Ten to a row, with i / 10 a whole-number division: at spacing 2, item 23 lands
                // at x = 3 * 2 - 10 = -4, z = 2 * 2 - 40 = -36.
                for (int i = 0; i < count; i++) cargo.Add(Point(i % 10 * spacing - 5 * spacing, 2, i / 10 * spacing - 40));
                platforms[1]!.AsObject()["collectibles"] = cargo;
                what = F($"{count} collectibles {spacing:0.##} apart on platforms[1]");
                break;
            }
            default:
            {
                // The upper bound keeps the total at 1000: a source with 20 platforms gains at
                // most 980.
                int count = rng.Next(100, 1001 - platforms.Count);
                double length = Pick(rng, 1, 5000);
                var template = platforms[^1]!.DeepClone().AsObject();
                template.Remove("collectibles");
                template.Remove("deform");
                for (int i = 0; i < count; i++)
                {
                    // A JSON node can have only one parent, so each added platform must be its own
                    // clone.
                    var copy = template.DeepClone().AsObject();
                    copy["size"]![2] = length;
                    // The path has to be rebuilt to span the new length, end to end.
                    copy["paths"] = new JsonArray(new JsonArray(Point(0, 1, -length / 2), Point(0, 1, length / 2)));
                    platforms.Add(copy);
                }
                what = F($"{count} more platforms {length:0.##} long over the last one");
                break;
            }
        }
        return (Encoding.UTF8.GetBytes(level.ToJsonString()), what);
    }

    // Spread over orders of magnitude, as the costly cases lie at either end.
    static double Pick(Random rng, double low, double high) => Math.Round(low * Math.Pow(high / low, rng.NextDouble()), 2);

    /// <summary>
    /// Taking a FormattableString delays the formatting, so decimals get a point whatever the
    /// machine's culture.
    /// </summary>
    static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
