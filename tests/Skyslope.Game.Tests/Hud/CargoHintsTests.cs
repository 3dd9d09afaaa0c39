using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The one-time cargo hints in the shipped scene, raced by the autopilot: each shows once, when it matters, and never again for the profile.</summary>
[Collection(ReplayCollection.Name)]
public sealed class CargoHintsTests
{
    // A wide straight road with cargo before a 100-unit gap: the bots keep to their paths at the sides, the autopilot
    // to the middle, and glides across on what it picked up.
    const string LittleCargoLevel = """
        {
          "format": 1, "name": "Little Cargo", "theme": "dawn-desert", "lowestPoint": -40,
          "difficulty": [[0, -60], [1, -120]],
          "track": [[0, 0, -20], [0, 0, 80], [0, 0, 700], [0, 0, 1400]],
          "platforms": [
            {"position": [0, -1, 280], "size": [200, 2, 600], "paths": [[[-60, 1, -300], [-60, 1, 300]], [[60, 1, -300], [60, 1, 300]]],
             "collectibles": [CARGO]},
            {"position": [0, -1, 1000], "size": [200, 2, 640], "paths": [[[-60, 1, -320], [-60, 1, 320]], [[60, 1, -320], [60, 1, 320]]]}
          ],
          "finishLine": {"position": [0, 10, 1250], "size": [200, 30, 4]}
        }
        """;

    // The player's three pieces in the middle, and with them, if asked, a line of cargo on each bot path at the sides.
    static GameContent LittleCargo(bool onTheBotsPaths)
    {
        // Along the bots' paths all the way, since the autopilot runs level with the leading bots at best.
        var botCargo = new System.Text.StringBuilder();
        for (int z = -250; z <= 250; z += 10)
            botCargo.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(botCargo.Length > 0 ? ", " : "")}[-60, 2, {z}], [60, 2, {z}]");
        const string middle = "[0, 2, 240], [0, 2, 246], [0, 2, 252]";
        string cargo = onTheBotsPaths ? botCargo + ", " + middle : middle;
        var text = LittleCargoLevel.Replace("CARGO", cargo, StringComparison.Ordinal);
        var level = LevelReader.ReadLevel("little-cargo.json", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(level.Value != null, string.Join("\n", level.Problems));
        return ShippedContent.Instance.WithOnlyLevel(level.Value!);
    }

    // Races level 1 (or the given content's level) in the data folder and notes every hint that came up, with the
    // wing's cargo and the mode then.
    static List<(string Key, int Cargo, bool Gliding)> Race(string folder, int seed, GameContent? content = null)
    {
        var host = new HeadlessHost(new MemoryLog()) { FrameTime = RaceSimulator.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(seed);
        GameServices.UseDataFolder(engine, folder);
        GameServices.StartAtLevel(0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content ?? ShippedContent.Instance, new GameSetup { Player = PlayerControl.Autopilot }));
        engine.LoadSceneNow(0);
        var refs = engine.GetService<GameSceneRefs>();
        var hints = refs.CargoHints!;
        var seen = new List<(string, int, bool)>();
        string? last = null;
        for (int i = 0; i < 60 * 60 && GameManager.Instance!.CurrentGameState is GameState.Waiting or GameState.Started; i++)
        {
            host.Step();
            if (hints.Showing != null && hints.Showing != last)
                seen.Add((hints.Showing, refs.Player.Glider.CollectedCount, refs.Player.ModeChanger.mode == PlayMode.Gilder));
            last = hints.Showing;
        }
        return seen;
    }

    [Fact]
    public void CargoIsFuel_ShowsTheFirstTimeThePlayerGlidesOnLittleCargo_AndNeverAgainForTheProfile()
    {
        string folder = Directory.CreateTempSubdirectory("skyslope-cargohints-").FullName;
        var content = LittleCargo(onTheBotsPaths: false);
        var first = Race(folder, 1, content);
        Assert.True(first.Count(s => s.Key == HudCargoHints.CargoFuelHintKey) == 1, "hints: " + string.Join(", ", first));
        var fuel = first.Single(s => s.Key == HudCargoHints.CargoFuelHintKey);
        Assert.True(fuel.Gliding && fuel.Cargo <= HudCargoHints.LittleCargo, $"the fuel hint came up gliding {fuel.Gliding} with {fuel.Cargo} cargo");
        Assert.Equal(1, PrefsStore.GetInt(HudCargoHints.CargoFuelHintKey, 0));
        Assert.DoesNotContain(Race(folder, 1, content), s => s.Key == HudCargoHints.CargoFuelHintKey);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void BotsTakeCargo_ShowsWhenABotAheadPicksSomeUp_AndNeverAgainForTheProfile(int seed)
    {
        string folder = Directory.CreateTempSubdirectory("skyslope-cargohints-").FullName;
        var content = LittleCargo(onTheBotsPaths: true);
        var first = Race(folder, seed, content);
        Assert.True(first.Count(s => s.Key == HudCargoHints.BotCargoHintKey) == 1, "hints: " + string.Join(", ", first));
        Assert.Equal(1, PrefsStore.GetInt(HudCargoHints.BotCargoHintKey, 0));
        Assert.DoesNotContain(Race(folder, seed, content), s => s.Key == HudCargoHints.BotCargoHintKey);
    }

    // Bots handed their free items as they open their gliders over a gap take nobody's cargo: no hint for them.
    [Fact]
    public void BotsGlidingOnTheirFreeItems_ShowNoHint()
    {
        string folder = Directory.CreateTempSubdirectory("skyslope-cargohints-").FullName;
        Assert.DoesNotContain(Race(folder, 1, LittleCargo(onTheBotsPaths: false)), s => s.Key == HudCargoHints.BotCargoHintKey);
    }
}
