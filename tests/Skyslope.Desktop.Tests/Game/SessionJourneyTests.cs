using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Game;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// The window's session as the game's hooks wire it (every race kept as a replay, the records and the ghosts in the
/// data folder), run headless on the window's uneven frames through the levels a player reaches, past the end of the
/// level list as well: each race keeps its replay, record and ghost under the level file it really raced, and each
/// replay races again to its line.
/// </summary>
[Collection(RaceProcessCollection.Name)]
public sealed class SessionJourneyTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("skyslope-journey-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Progress saved at a level, the one-time hints already seen: a player coming back to the game.
    void SaveProgress(int levelIndex) => File.WriteAllText(Path.Combine(_data, PrefsFile.FileName),
        "{\"version\": 1, \"ints\": {\"CurrentLevel\": " + levelIndex + ", \"" + SwipeTutorialManager.SwipeTutorialStr + "\": 1, \"LandingTutorial\": 1}}");

    sealed class Session(HeadlessHost host) : IDisposable
    {
        int _frame;

        public Engine Engine => host.Engine;

        // The window's frames are uneven: 1/50 s and 1/75 s in turn, 60 a second on average.
        public void Step() => host.Step(++_frame % 2 == 0 ? 1f / 50f : 1f / 75f);

        public void Dispose()
        {
            Engine.Shutdown();
            (Engine.Physics as IDisposable)?.Dispose();
        }
    }

    Session Start(PlayOptions options, IInputSource input)
    {
        var host = new HeadlessHost(new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Screen.width = 1280;
        engine.Screen.height = 720;
        engine.InputSource = input;
        var content = GameHooks.LoadContent(quiet: true);
        engine.Scenes.Add(GameHooks.SessionScene(content, GameHooks.SetupOf(options), options, _data));
        engine.LoadSceneNow(0);
        return new Session(host);
    }

    string[] Replays()
    {
        string folder = Path.Combine(_data, GameHooks.ReplaysFolder);
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal)] : [];
    }

    static ReplayFile Load(string path)
    {
        Assert.True(ReplayFile.TryLoad(path, out var replay, out string problem), problem);
        return replay;
    }

    static void RacesAgain(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ReplayCli.RunHeadless(path, json: false, output, errors);
        Assert.True(code == 0, $"{Path.GetFileName(path)}: exit {code}: {errors}{output}");
    }

    RaceRecords Records() => RaceRecords.Open(Path.Combine(_data, RaceRecords.FileName), new MemoryLog());

    string GhostOf(string levelFile) => Path.Combine(_data, GhostStore.FolderName, Path.GetFileNameWithoutExtension(levelFile) + ".skyghost");

    [Fact]
    public void AutoplayFromTheFirstLevel_FinishesLevelsOneToTen_EachKeptUnderTheFileItRaced()
    {
        var content = GameHooks.LoadContent(quiet: true);
        int n = content.Levels.Length;
        const int levels = 10;
        Assert.True(n < levels, $"the journey goes past the end of the {n} levels");
        SaveProgress(0);
        var raced = new List<string>();
        using (var session = Start(new PlayOptions { Autoplay = true, DataDir = _data }, new ScriptedInput()))
        {
            // The file each race is on, read from the game as the race ends (the autopilot goes on by itself).
            int lastVersion = 0, completed = 0;
            for (int frame = 0; frame < levels * 90 * 60 && (completed < levels || Replays().Length < raced.Count); frame++)
            {
                session.Step();
                var refs = session.Engine.GetService<GameSceneRefs>();
                if (refs.Records!.Version == lastVersion) continue;
                lastVersion = refs.Records.Version;
                raced.Add(content.Levels[refs.Records.CurrentEntry].FileName);
                if (refs.RaceClock!.PlayerFinished) completed++;
            }
            Assert.Equal(levels, PrefsStore.GetInt(LevelManager.CurrentLevelKey, 0));
        }

        // In the order of the session: a later race's replay holds more of it.
        var replays = Replays().Select(p => (Path: p, Replay: Load(p))).OrderBy(r => r.Replay.Input.Frames).ToArray();
        Assert.Equal(raced, replays.Select(r => r.Replay.Level));
        var finished = replays.Where(r => r.Replay.Recorded?.Outcome == "completed").Select(r => r.Replay).ToArray();
        Assert.Equal(levels, finished.Length);
        // The list in order, then levels drawn from its repeat range, never the one just before.
        Assert.Equal(content.Levels.Take(n).Select(l => l.FileName), finished.Take(n).Select(r => r.Level));
        for (int i = n; i < levels; i++)
        {
            Assert.NotEqual(finished[i - 1].Level, finished[i].Level);
            int entry = finished[i].LevelIndex;
            Assert.InRange(entry, content.RepeatFrom, n - 1);
            Assert.Equal(content.Levels[entry].FileName, finished[i].Level);
        }

        var records = Records();
        foreach (var group in replays.GroupBy(r => r.Replay.Level))
        {
            var record = records.Get(group.Key);
            Assert.Equal(group.Count(), record.Races);
            Assert.True(record.HasFinished, group.Key + " has a best time");
            Assert.True(File.Exists(GhostOf(group.Key)), group.Key + " has a ghost");
        }
        Assert.Equal(replays.Length, records.Levels.Values.Sum(r => r.Races));
        foreach (var (path, _) in replays) RacesAgain(path);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void AFallOnAReachedLevel_IsKeptUnderTheFileItRaced_AndRacesAgain(int level)
    {
        var content = GameHooks.LoadContent(quiet: true);
        SaveProgress(level - 1);
        string file;
        // Held in the middle of the screen and never steered: the rider runs off the road.
        using (var session = Start(new PlayOptions { DataDir = _data }, new ScriptedInput().Hold(40, 1_000_000, new Vec2(640, 400))))
        {
            for (int frame = 0; frame < 60 * 60 && Replays().Length == 0; frame++) session.Step();
            var refs = session.Engine.GetService<GameSceneRefs>();
            Assert.Equal(level - 1, LevelManager.Instance!.CurrentLevelIndex);
            file = content.Levels[refs.Records!.CurrentEntry].FileName;
        }
        if (level <= content.Levels.Length) Assert.Equal(content.Levels[level - 1].FileName, file);

        var path = Assert.Single(Replays());
        var replay = Load(path);
        Assert.Equal("failed", replay.Recorded?.Outcome);
        Assert.Equal(file, replay.Level);
        Assert.Equal(file, content.Levels[replay.LevelIndex].FileName);
        Assert.EndsWith("-" + Path.GetFileNameWithoutExtension(file) + ReplayFile.Extension, path);
        var record = Assert.Single(Records().Levels);
        Assert.Equal(file, record.Key);
        Assert.Equal(new LevelRecord(null, null, 1), record.Value);
        Assert.False(File.Exists(GhostOf(file)), "a fall keeps no ghost");
        RacesAgain(path);
    }
}
