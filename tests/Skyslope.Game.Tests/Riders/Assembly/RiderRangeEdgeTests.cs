/*
 * Rewrites copies of the shipped rider files to the ends of their allowed ranges and runs a whole
 * race with them. The copies go through the normal content loader, so an edge value the reader
 * refuses fails the test before the race begins. After that each frame is checked for finite
 * positions and velocities, and the log for errors.
 */
using System.Text.Json.Nodes;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The ranges of a rider file are safe to their edges: every rider tuned to one edge races with finite poses.</summary>
public sealed class RiderRangeEdgeTests
{
    // Each field at the low and the high end of its range, as the level format document lists them.
    static readonly (string Section, string Field, double Low, double High)[] Ranges =
    [
        ("body", "mass", 0.01, 1000), ("body", "drag", 0, 100), ("body", "angularDrag", 0, 100),
        ("drive", "accelerationFactor", 0, 1000), ("drive", "torqueFactor", 0, 100), ("drive", "driftFrictionFactor", 0, 49),
        ("drive", "maxHorizontalSpeed", 1, 1000),
        ("suspension", "springFactor", 4, 500), ("suspension", "dampingFactor", 0, 20), ("suspension", "rayLength", 2, 5),
        ("gravity", "gravityFactor", 0, 200), ("gravity", "maxVerticalSpeed", 1, 1000),
        ("glider", "minVerticalVelocity", -150, 0), ("glider", "collectibleConsumptionDuration", 0.01, 60),
    ];

    [Theory]
    [InlineData("low")]
    [InlineData("high")]
    [InlineData("mixed")]
    public void RidersAtTheEdgesOfTheRanges_Race10SecondsWithFinitePoses_AndNoPhysicsRefusal(string edge)
    {
        string assets = Directory.CreateTempSubdirectory("skyslope-edges-").FullName;
        try
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
            // Levels are copied unchanged because the loader is pointed at this folder alone;
            // working on copies keeps the shipped files as they are for other tests.
            foreach (string folder in (string[])["levels", "riders"])
            {
                Directory.CreateDirectory(Path.Combine(assets, folder));
                foreach (string file in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                    File.Copy(file, Path.Combine(assets, folder, Path.GetFileName(file)));
            }
            int n = 0;
            foreach (string file in Directory.GetFiles(Path.Combine(assets, "riders"), "*.json"))
            {
                var rider = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!;
                foreach (var (section, field, low, high) in Ranges)
                {
                    // In the mixed case n runs on across fields and files. With 14 fields, an even
                    // number, each file starts on a high value again: mass 1000, drag 0,
                    // angularDrag 100, accelerationFactor 0. An odd number of fields would flip
                    // the pattern from one file to the next.
                    bool useHigh = edge == "high" || (edge == "mixed" && (n++ % 2 == 0));
                    ((JsonObject)(rider[section] ??= new JsonObject()))[field] = useHigh ? high : low;
                }
                File.WriteAllText(file, rider.ToJsonString());
            }
            var content = GameContent.Load(assets, out var problems);
            Assert.True(content is not null, string.Join("\n", problems));

            var log = new MemoryLog();
            var host = new HeadlessHost(log);
            var pointer = new ScriptedInput();
            pointer.Down(40, 640, 360);
            pointer.Up(42);
            host.Engine.InputSource = pointer;
            GameServices.UseDataFolder(host.Engine, Path.Combine(assets, "data"));
            // On autopilot the player's rider races too, without scripted steering.
            host.Engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup { Player = PlayerControl.Autopilot }));
            host.Engine.LoadSceneNow(0);
            var refs = host.Engine.GetService<GameSceneRefs>();
            // 600 frames at 60 a second are the 10 seconds of the test's name.
            for (int frame = 1; frame <= 600; frame++)
            {
                host.Step();
                foreach (var r in refs.Riders)
                    Assert.True(r.Root.transform.position.IsFinite() && r.Body.velocity.IsFinite(), $"frame {frame}: {r.Root.name} left the finite world");
            }
            // Shut down before the log is read, so that errors logged while closing count as well.
            host.Engine.Shutdown();
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
