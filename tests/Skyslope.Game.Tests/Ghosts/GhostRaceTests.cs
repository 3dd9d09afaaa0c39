using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The ghost in the shipped scene: it rides the best run, says how the player stands against it, and never touches the race.</summary>
[Collection(ReplayCollection.Name)]
public sealed class GhostRaceTests
{
    static GameContent Content => ShellScene.Content;

    static string TempFolder() => Directory.CreateTempSubdirectory("skyslope-ghost-").FullName;

    static string GhostPath(string folder) =>
        new GhostStore(Path.Combine(folder, GhostStore.FolderName), new MemoryLog()).PathOf(Content.Levels[0].FileName)!;

    static GhostRun ReadGhost(string folder)
    {
        Assert.True(GhostFile.TryRead(File.ReadAllBytes(GhostPath(folder)), out var run, out var problem), problem);
        return run;
    }

    static void PutGhost(string folder, byte[] bytes)
    {
        var path = GhostPath(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    sealed class Watched
    {
        public RaceResult Result = null!;
        public Vec3[] Positions = [];
        public Quat[] Rotations = [];
        public int GhostFrames;
        public float WorstGap; // furthest the ghost stood from where the player is drawn, while shown
        public int GlidingFrames, WingFrames; // while the ghost showed: frames the player glided, and the ghost's wing was open
        public readonly List<int> Splits = new();
    }

    /// <summary>An autopilot race of the first level, as <c>skyslope simulate</c> runs it, watched frame by frame.</summary>
    static Watched Race(string folder, int seed)
    {
        var w = new Watched();
        int lastSplit = int.MinValue;
        w.Result = RaceSimulator.Run(Content, new RaceOptions
        {
            Seed = seed,
            DataFolder = folder,
            AfterFrame = frame =>
            {
                var refs = Engine.Current.GetService<GameSceneRefs>();
                w.Positions = refs.Riders.Select(r => r.Root.transform.position).ToArray();
                w.Rotations = refs.Riders.Select(r => r.Root.transform.rotation).ToArray();
                var ghost = refs.Ghost!;
                if (ghost.IsShown)
                {
                    w.GhostFrames++;
                    refs.Player.Body.GetInterpolatedPose(out var drawn, out _);
                    float gap = Vec3.Distance(drawn, ghost.transform.position);
                    w.WorstGap = MathF.Max(w.WorstGap, gap);
                    if (refs.Player.ModeChanger.mode == PlayMode.Gilder) w.GlidingFrames++;
                    if (ghost._wing.activeInHierarchy) w.WingFrames++;
                }
                var splits = refs.GhostRecorder!.gameObject.GetComponent<GhostSplits>()!;
                if (splits.IsShown && splits.ShownTenths != lastSplit) w.Splits.Add(lastSplit = splits.ShownTenths);
                if (!splits.IsShown) lastSplit = int.MinValue;
            },
        });
        Assert.Equal(RaceOutcome.Completed, w.Result.Outcome);
        return w;
    }

    [Fact]
    public void Ghost_NeverTouchesTheRace_AndAnIdenticalRunRidesExactlyInsideThePlayer_WithEvenSplits()
    {
        // A run of the level in a folder that had no ghost: it leaves its run behind as the ghost.
        string plain = TempFolder();
        var alone = Race(plain, seed: 3);
        Assert.Equal(0, alone.GhostFrames);
        var ownGhost = File.ReadAllBytes(GhostPath(plain));
        Assert.True(ownGhost.Length < 64 * 1024, $"a {alone.Result.RaceSeconds} s ghost takes {ownGhost.Length} bytes");
        // The same run a second sooner all the way: a ghost that rides ahead of the player.
        var otherGhost = GhostFile.ToBytes(Shifted(ReadGhost(plain), -1.0f));

        // The same race again, once against its own ghost and once against the one ahead.
        string withOwn = TempFolder(), withOther = TempFolder();
        PutGhost(withOwn, ownGhost);
        PutGhost(withOther, otherGhost);
        var againstOwn = Race(withOwn, seed: 3);
        var againstOther = Race(withOther, seed: 3);

        foreach (var raced in new[] { againstOwn, againstOther })
        {
            Assert.Equal(alone.Result with { WallMilliseconds = 0 }, raced.Result with { WallMilliseconds = 0 });
            Assert.Equal(alone.Positions, raced.Positions);
            Assert.Equal(alone.Rotations, raced.Rotations);
            Assert.True(raced.GhostFrames > 600, $"the ghost showed in {raced.GhostFrames} frames");
        }
        // Its own ghost sits where the player is drawn, within the file's rounding and the path's bend between two
        // poses (a landing's jolt puts the most between them: a step is two and a half units at speed).
        Assert.True(againstOwn.WorstGap < 0.6f, $"the ghost stood {againstOwn.WorstGap} units from the player");
        // It opens its glider where the player did, give or take the frame or two of a pose's spacing at each glide's ends.
        Assert.True(againstOwn.GlidingFrames > 30, $"the run glided in {againstOwn.GlidingFrames} frames");
        Assert.InRange(againstOwn.WingFrames, againstOwn.GlidingFrames * 0.9, againstOwn.GlidingFrames * 1.1);
        Assert.True(againstOther.WorstGap > 50f, "the ghost a second ahead rode with the player");
        Assert.True(againstOwn.Splits.Count > 0, "no split was shown against the ghost");
        Assert.All(againstOwn.Splits, tenths => Assert.Equal(0, tenths));
        Assert.Equal([10], againstOther.Splits.Distinct());
        // Neither run beat its ghost by a millisecond: the ghost files stay as they were.
        Assert.Equal(ownGhost, File.ReadAllBytes(GhostPath(withOwn)));
    }

    [Fact]
    public void Splits_ComeOncePerPlatformOfTheLevelFile_NotPerSteeringSection()
    {
        string folder = TempFolder();
        Race(folder, seed: 3);
        var reached = new List<int>();
        int pieces = 0, shownFrames = 0, frames = 0;
        GhostRecorder? recorder = null;
        var result = RaceSimulator.Run(Content, new RaceOptions
        {
            Seed = 3,
            DataFolder = folder,
            AfterFrame = frame =>
            {
                var refs = Engine.Current.GetService<GameSceneRefs>();
                if (recorder == null)
                {
                    recorder = refs.GhostRecorder!;
                    recorder.PlatformReached += (platform, _) => reached.Add(platform);
                }
                pieces = LevelManager.Instance!.CurrentEnvironment!.Platforms.Count;
                frames++;
                if (recorder.gameObject.GetComponent<GhostSplits>()!.IsShown) shownFrames++;
            },
        });
        Assert.Equal(RaceOutcome.Completed, result.Outcome);

        int platforms = Content.Levels[0].Platforms.Length;
        Assert.True(pieces > platforms, $"the level's {platforms} platforms are built as {pieces} pieces; the test needs sections");
        Assert.Equal(platforms, recorder!.PlatformCount);
        // Once each, in the order of the file, and most of them: the autopilot glides over gaps, not whole platforms.
        Assert.Equal(reached.Distinct().Order(), reached);
        Assert.All(reached, p => Assert.InRange(p, 0, platforms - 1));
        Assert.True(reached.Count >= platforms / 2, $"splits at platforms {string.Join(", ", reached)} of {platforms}");
        TestContext.Current.SendDiagnosticMessage($"the split pill was up {shownFrames} of {frames} frames");
    }

    static GhostRun Shifted(GhostRun run, float seconds) =>
        new(run.FinishSeconds + seconds, run.FirstSeconds + seconds, run.SampleSeconds, run.Positions.ToArray(), run.Rotations.ToArray(), run.Gliding.ToArray(),
            run.PlatformSeconds.ToArray().Select(t => t + seconds).ToArray(), run.Level);

    static GhostRun WithFinish(GhostRun run, double seconds) =>
        new(seconds, run.FirstSeconds, run.SampleSeconds, run.Positions.ToArray(), run.Rotations.ToArray(), run.Gliding.ToArray(), run.PlatformSeconds.ToArray(), run.Level);

    /// <summary>Runs the first level's race once more on <paramref name="folder"/>, through level select as a player would after finishing it.</summary>
    static ShellScene RaceAgain(string folder)
    {
        var s = ShellScene.Launch(PlayerControl.Autopilot, folder, seed: 3);
        s.Host.Run(2);
        s.LevelSelect.Show();
        s.LevelSelect.Pick(0);
        Assert.True(s.RunRace(), "the race did not end");
        Assert.Equal(GameState.Completed, s.Game.CurrentGameState);
        // On to the results card, where the board says what became of the run.
        Assert.True(s.Host.RunUntil(() => s.UI.LevelUpPanel.activeInHierarchy, 600), "the results card did not show");
        s.Host.Run(2);
        return s;
    }

    static string BoardLine(ShellScene s)
    {
        var label = s.LevelUpBoard._newBest;
        return label.enabled ? label.text : "";
    }

    [Fact]
    public void FinishedRun_ReplacesTheGhost_OnlyWhenItBeatsIt_AndTheBoardSaysSo()
    {
        string folder = TempFolder();
        var first = RaceAgain(folder);
        double time = first.Clock.PlayerSeconds;
        var kept = ReadGhost(folder);
        Assert.Equal(time, kept.FinishSeconds);
        Assert.True(first.Refs.GhostRecorder!.SavedThisRace);
        Assert.Equal(GhostBoardLine.NewBestSavedText, BoardLine(first));
        first.Engine.Shutdown();

        // A ghost faster than this race can be: the race does not replace it, and the board only says what it said before.
        var fast = GhostFile.ToBytes(WithFinish(kept, time - 5));
        PutGhost(folder, fast);
        var slower = RaceAgain(folder);
        Assert.False(slower.Refs.GhostRecorder!.SavedThisRace);
        Assert.Equal(fast, File.ReadAllBytes(GhostPath(folder)));
        Assert.Equal("", BoardLine(slower));
        Assert.True(slower.Refs.Ghost!.Run is not null, "the ghost was raced against");
        slower.Engine.Shutdown();

        // A slower ghost: the race replaces it, though it is no new best time in the records.
        PutGhost(folder, GhostFile.ToBytes(WithFinish(kept, time + 5)));
        var faster = RaceAgain(folder);
        Assert.True(faster.Refs.GhostRecorder!.SavedThisRace);
        Assert.Equal(faster.Clock.PlayerSeconds, ReadGhost(folder).FinishSeconds);
        Assert.Equal(GhostBoardLine.SavedText, BoardLine(faster));
        Assert.DoesNotContain(faster.Log.Lines, l => l.Level >= LogLevel.Warning);
        faster.Engine.Shutdown();
    }

    [Fact]
    public void DamagedGhostFile_IsNamedOnceAndIgnored_AndOnlyANewBestTimeWritesOverIt()
    {
        string folder = TempFolder();
        byte[] damaged = [.. "SKYGHOST"u8, 1, 0, 0, 0, 9, 9, 9, 9, 1, 2, 3, 4, 5, 6, 7, 8, 42];
        PutGhost(folder, damaged);
        // The records already hold a better time than the autopilot rides.
        var records = RaceRecords.Open(Path.Combine(folder, RaceRecords.FileName), new MemoryLog());
        records.AddFinish(Content.Levels[0].FileName, 1.5, 1);

        var s = RaceAgain(folder);
        var warnings = s.Log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(GhostPath(folder), warnings[0].Message);
        Assert.Contains("damaged", warnings[0].Message);
        Assert.Equal(GhostStatus.Damaged, s.Refs.Ghost!.Status);
        Assert.Null(s.Refs.Ghost.Run);
        Assert.Equal(2, s.Refs.Records!.RecordOf(0).Races);
        Assert.Equal(damaged, File.ReadAllBytes(GhostPath(folder)));
        s.Engine.Shutdown();

        // Without that record the same race is a new best: its run takes the damaged file's place.
        File.Delete(Path.Combine(folder, RaceRecords.FileName));
        var best = RaceAgain(folder);
        Assert.True(best.Refs.GhostRecorder!.SavedThisRace);
        Assert.Equal(best.Clock.PlayerSeconds, ReadGhost(folder).FinishSeconds);
        best.Engine.Shutdown();
    }

    [Fact]
    public void GhostSwitch_Off_HidesTheGhostAndItsSplits_IsStored_AndRunsAreStillKept()
    {
        string folder = TempFolder();
        Race(folder, seed: 3);
        var s = ShellScene.Launch(PlayerControl.Autopilot, folder, seed: 3);
        var screen = s.Refs.Pause!._settingsScreen;
        screen.Show();
        Assert.True(screen._ghost.isOn, "ghosts are on until turned off");
        screen._ghost.isOn = false;
        screen.Close();
        Assert.False(GameSettings.Of(s.Engine).Ghost);
        Assert.Equal(0, s.Engine.GetService<PrefsFile>().GetInt(GameSettings.GhostKey));
        s.Host.Run(2);
        s.LevelSelect.Show();
        s.LevelSelect.Pick(0);
        var splits = s.Refs.GhostRecorder!.gameObject.GetComponent<GhostSplits>()!;
        bool seen = false;
        Assert.True(s.Host.RunUntil(() => s.Game.CurrentGameState == GameState.Started, 600));
        for (int i = 0; i < 900; i++)
        {
            s.Host.Step();
            seen |= s.Refs.Ghost!.IsShown || splits.IsShown;
        }
        Assert.False(seen, "the ghost or its split showed with ghosts turned off");
        Assert.NotNull(s.Refs.Ghost!.Run);
        GameSettings.Of(s.Engine).Ghost = true;
        s.Host.Step();
        Assert.True(s.Refs.Ghost.IsShown);
        s.Engine.Shutdown();
    }
}
