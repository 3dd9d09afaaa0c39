using System.Text.Json.Nodes;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A level at the edges of every range validates, builds and races: the limits are what the game can take.</summary>
public sealed class LevelRangeEdgeTests
{
    static JsonArray Point(double x, double y, double z) => new(x, y, z);

    [Fact]
    public void LevelAtTheEdgesOfTheRanges_Races10SecondsWithFinitePoses_AndNoPhysicsRefusal()
    {
        var level = LevelFixtures.Level();
        var platforms = (JsonArray)level["platforms"]!;
        // The widest, longest road there may be, far out at the world's edge, carrying the most cargo a level may hold.
        platforms.Add(new JsonObject
        {
            ["position"] = Point(-49_000, -2_000, 49_000),
            ["rotation"] = Point(-360, 360, 359.9),
            ["size"] = Point(5_000, 5_000, 5_000),
            ["paths"] = new JsonArray(new JsonArray(Point(-5_000, 1, -5_000), Point(5_000, 1, 5_000))),
            ["collectibles"] = new JsonArray([.. Enumerable.Range(0, LevelLimits.MaxCollectibles - 2).Select(i => (JsonNode)Point(i % 100 * 40 - 2_000, 2_501, i / 100 * 40 - 2_000))]),
        });
        ((JsonArray)level["track"]!).Add(Point(50_000, -2_000, 50_000));
        level["finishLine"]!["size"] = Point(1_000, 1_000, 1_000);
        // Beside the fixture's own pad rather than over it: pads may not overlap.
        level["speedPads"]!.AsArray().Add(new JsonObject { ["position"] = Point(2_000, 0.5, 60), ["rotation"] = Point(0, -360, 0), ["size"] = Point(1_000, 0.01, 1_000) });
        // The fixture's lowest top is at -42.04: the fall height lies just short of the deepest it may.
        level["lowestPoint"] = -42 - LevelLimits.MaxFallDepth;
        level["difficulty"] = new JsonArray(new JsonArray(0, -1_000), new JsonArray(0.001, 1_000, 100_000, -100_000), new JsonArray(1, 1_000));

        var read = LevelReader.ReadLevel("edges.json", LevelFixtures.Bytes(level));
        Assert.True(read.IsValid, string.Join("\n", read.Problems));

        var shipped = ShippedContent.Instance;
        var content = shipped.WithOnlyLevel(read.Value!);
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var pointer = new ScriptedInput();
        pointer.Down(40, 640, 360);
        pointer.Up(42);
        host.Engine.InputSource = pointer;
        string data = Directory.CreateTempSubdirectory("skyslope-edges-").FullName;
        GameServices.UseDataFolder(host.Engine, data);
        host.Engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot }));
        host.Engine.LoadSceneNow(0);
        var refs = host.Engine.GetService<GameSceneRefs>();
        for (int frame = 1; frame <= 600; frame++)
        {
            host.Step();
            foreach (var r in refs.Riders)
                Assert.True(r.Root.transform.position.IsFinite() && r.Body.velocity.IsFinite(), $"frame {frame}: {r.Root.name} left the finite world");
        }
        host.Engine.Shutdown();
        Directory.Delete(data, recursive: true);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
