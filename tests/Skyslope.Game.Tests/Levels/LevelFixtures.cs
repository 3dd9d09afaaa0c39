using System.Text;
using System.Text.Json.Nodes;

namespace Skyslope.Game.Tests;

/// <summary>A small valid level and level list to break one rule at a time.</summary>
internal static class LevelFixtures
{
    public const string ValidLevel = """
        {
          "format": 1,
          "name": "Test Run",
          "lowestPoint": -120,
          "difficulty": [[0, 0], [0.5, 40], [1, 60, 0, 0]],
          "track": [[0, 0, -20], [0, 0, 80], [0, -50, 300]],
          "platforms": [
            {
              "position": [0, -1, 30],
              "size": [40, 2, 100],
              "paths": [[[-10, 1, -50], [-10, 1, 50]], [[10, 1, -50], [10, 1, 50]]]
            },
            {
              "position": [0, -30, 200],
              "rotation": [10, 0, 0],
              "size": [40, 2, 150],
              "paths": [[[0, 1, -75], [0, 1, 75]]],
              "collectibles": [[0, 2, -10], [0, 2, 0]],
              "deform": {
                "front": [0, 1, 75],
                "back": [0, 1, -75],
                "elements": [{ "position": [0, 0, -37.5], "size": [40, 2, 75] }, { "position": [0, 0, 37.5], "size": [40, 2, 75] }],
                "waypoints": [[0, 1, 0]]
              }
            }
          ],
          "speedPads": [{ "position": [0, 0.5, 60] }],
          "finishLine": { "position": [0, -40, 260], "rotation": [10, 0, 0], "size": [60, 30, 4] }
        }
        """;

    public const string ValidList = """
        { "format": 1, "levels": ["a.json", "b.json", "c.json"], "repeatFrom": 1, "fixedLevel": -1 }
        """;

    public static JsonObject Level() => (JsonObject)JsonNode.Parse(ValidLevel)!;

    public static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A fresh folder under the temporary folder, removed when disposed.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("skyslope-levels-").FullName;

        public string Write(string name, string text)
        {
            string file = System.IO.Path.Combine(Path, name);
            File.WriteAllText(file, text);
            return file;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

/// <summary>The levels folder of the repository, found from the test's own folder.</summary>
internal static class ShippedLevels
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets", "levels");
                if (File.Exists(Path.Combine(candidate, "levels.json")) && File.Exists(Path.Combine(dir.FullName, "Skyslope.sln"))) return candidate;
            }
            throw new DirectoryNotFoundException("assets/levels not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The level format's example (a 100-unit start, a 400-unit slope with five items, a 150-unit gap and a long
    /// last slope), kept as a fixture so tests of the format and the builder do not move with the shipped levels.
    /// </summary>
    public static string Example => Fixture("example-level.json");

    /// <summary>A long level with bending (deformed) platforms between straight ones, kept as a fixture like <see cref="Example"/>.</summary>
    public static string Bends => Fixture("bends-level.json");

    static string Fixture(string name) =>
        Path.Combine(Path.GetDirectoryName(Folder)!, "..", "tests", "Skyslope.Game.Tests", "Levels", "Fixtures", name);
}
