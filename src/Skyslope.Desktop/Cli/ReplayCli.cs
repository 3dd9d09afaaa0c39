using System.CommandLine;
using Skyslope.Desktop.Game;
using Skyslope.Desktop.Hosting;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary><c>skyslope replay FILE [--headless [--json]]</c>: a recorded race raced again exactly.</summary>
public static class ReplayCli
{
    public static Command Build()
    {
        var file = new Argument<string>("FILE") { Description = "The replay file (from 'simulate --record DIR')." };
        var headless = new Option<bool>("--headless") { Description = "Race it again without a window and print its race line, as simulate printed it." };
        var json = new Option<bool>("--json") { Description = "With --headless: the race line as JSON." };
        var command = new Command("replay", "Race a recorded race again exactly.");
        command.Arguments.Add(file);
        command.Options.Add(headless);
        command.Options.Add(json);
        command.SetAction(result =>
        {
            if (!result.GetValue(headless))
            {
                Console.Error.WriteLine("skyslope: replay: watching a replay in the window is not built yet; use --headless to race it again and print its race line");
                return SkyslopeCli.BadInput;
            }
            return RunHeadless(result.GetValue(file)!, result.GetValue(json), Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>How a replay names the level of a race: a file of the game's level list, or a level file raced alone.</summary>
    public static ReplayLevel LevelOf(GameContent content, int levelIndex, string? levelFile)
    {
        if (levelFile != null)
        {
            string path = Path.GetFullPath(levelFile);
            return new ReplayLevel(path, Shipped: false, ReplayFile.HashOf(File.ReadAllBytes(path)));
        }
        string name = content.Levels[levelIndex].FileName;
        return new ReplayLevel(name, Shipped: true, ReplayFile.HashOf(File.ReadAllBytes(Path.Combine(LevelsFolder, name))));
    }

    static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static int RunHeadless(string path, bool json, TextWriter output, TextWriter errors)
    {
        if (!ReplayFile.TryLoad(path, out var replay, out string problem))
        {
            errors.WriteLine("skyslope: " + problem);
            return SkyslopeCli.BadInput;
        }
        if (!TryContent(path, replay, errors, out var content, out int levelIndex)) return SkyslopeCli.BadInput;

        string data = Directory.CreateTempSubdirectory("skyslope-replay-").FullName;
        try
        {
            var options = new RaceOptions
            {
                LevelIndex = levelIndex, Seed = replay.Seed, Player = replay.Player, MaxSeconds = replay.MaxSeconds,
                DataFolder = data, Playback = replay.Input,
            };
            var result = RaceSimulator.Run(content, options, replay.Race);
            output.WriteLine(json ? RaceResultJson.Write(result) : SimulateCli.ToText(result));
            if (replay.Recorded is { } recorded && recorded != ReplayOutcome.Of(result))
            {
                errors.WriteLine($"skyslope: {path}: the race came out differently from the recording ({recorded.Outcome}, place {recorded.Place}, {recorded.RaceSeconds} s)");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game's content with the replay's level, checked to be the very file the race was recorded on.</summary>
    static bool TryContent(string path, ReplayFile replay, TextWriter errors, out GameContent content, out int levelIndex)
    {
        content = null!;
        levelIndex = 0;
        try
        {
            content = GameHooks.LoadContent(quiet: true);
        }
        catch (HostException e)
        {
            errors.WriteLine("skyslope: " + e.Message);
            return false;
        }
        string levelPath = replay.Shipped ? Path.Combine(LevelsFolder, replay.Level) : replay.Level;
        if (replay.Shipped && (Path.GetFileName(replay.Level) != replay.Level || replay.Level.Contains("..", StringComparison.Ordinal)))
        {
            errors.WriteLine($"skyslope: {path}: level '{replay.Level}' is not a file name of the game's levels");
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(levelPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"skyslope: {path}: its level {levelPath} cannot be read: {e.Message}");
            return false;
        }
        if (ReplayFile.HashOf(bytes) != replay.LevelHash)
        {
            errors.WriteLine($"skyslope: {path}: its level {replay.Level} has changed since the race was recorded");
            return false;
        }
        if (replay.Shipped)
        {
            if (replay.LevelIndex >= content.Levels.Length || content.Levels[replay.LevelIndex].FileName != replay.Level)
            {
                errors.WriteLine($"skyslope: {path}: the game's level list no longer has {replay.Level} as level {replay.LevelIndex}");
                return false;
            }
            levelIndex = replay.LevelIndex;
            return true;
        }
        var read = LevelReader.ReadLevel(replay.Level, bytes);
        if (read.Value == null)
        {
            foreach (var p in read.Problems) errors.WriteLine(p.ToString());
            return false;
        }
        content = content.WithOnlyLevel(read.Value);
        return true;
    }
}
