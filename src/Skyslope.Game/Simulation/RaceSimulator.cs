using System.Diagnostics;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>How a simulated race ended.</summary>
public enum RaceOutcome
{
    Completed,
    Failed,
    Timeout,
    /// <summary>The race threw; <see cref="RaceResult.Problem"/> says what.</summary>
    Error,
    /// <summary>The race stopped answering within its wall-clock allowance and was stopped.</summary>
    Hung,
}

/// <summary>
/// One simulated race; <see cref="BotsFinished"/> counts bots over the line within 20 s after the player's race ended,
/// <see cref="Progress"/> is the player's track progress (0–1) where its race ended and <see cref="BotGlidesOverRoad"/>
/// counts the bots' glider openings with road right below them.
/// <see cref="Problem"/> is set for a race that threw or hung, and only then.
/// </summary>
public sealed record RaceResult(
    int Race, int Seed, RaceOutcome Outcome, int Place, double RaceSeconds, int CargoCollected, int BotsFinished, long WallMilliseconds,
    string? Problem = null)
{
    /// <summary>A race that never produced a result: it threw (<see cref="RaceOutcome.Error"/>) or hung.</summary>
    public static RaceResult Broken(RaceJob job, RaceOutcome outcome, string problem, long wallMilliseconds) =>
        new(job.Race, job.Seed, outcome, 0, 0, 0, 0, wallMilliseconds, problem);

    /// <summary>Where things happened in the race, when <see cref="RaceOptions.Trace"/> asked for it.</summary>
    public RaceTrace? Trace { get; init; }
    public FailReason FailReason { get; init; }
    public double Progress { get; init; }
    public int BotGlidesOverRoad { get; init; }
}

/// <summary>What to simulate.</summary>
public sealed record RaceOptions
{
    public int LevelIndex { get; init; }
    public int Seed { get; init; } = 1;
    public PlayerControl Player { get; init; } = PlayerControl.Autopilot;
    /// <summary>How well the autopilot drives, 0 to 1 (1: its best line every time); see <see cref="Autopilot.skill"/>.</summary>
    public float Skill { get; init; } = 1f;
    /// <summary>Game time a race may take, from the scene's start, before it counts as a timeout.</summary>
    public double MaxSeconds { get; init; } = 180;
    public required string DataFolder { get; init; }
    /// <summary>Also write down where things happened (<see cref="RaceResult.Trace"/>), for maps and reports.</summary>
    public bool Trace { get; init; }
    /// <summary>Where the race's log lines go; by default they are kept in memory.</summary>
    public ILog? Log { get; init; }
    /// <summary>Called after every frame of the race, the bots' frames after the player's end too, with the frame's number (1 is the first); null for none.</summary>
    public Action<long>? AfterFrame { get; init; }
    /// <summary>Write each race as a replay file into this folder (made by the caller), named by race and seed; null for none.</summary>
    public string? RecordFolder { get; init; }
    /// <summary>The level as a replay names it; needed with <see cref="RecordFolder"/>.</summary>
    public ReplayLevel? RecordLevel { get; init; }
    /// <summary>Play this recorded input instead of the simulator's held finger (a replay re-run).</summary>
    public InputTimeline? Playback { get; init; }
    /// <summary>Seconds of every frame: 1/60 by default, another to race as a window running at another frame rate does.</summary>
    public float FrameTime { get; init; } = RaceSimulator.FrameTime;
}

/// <summary>How a replay names the level it was raced on.</summary>
/// <param name="Name">The file name in the game's level list, or the path given for a level file.</param>
/// <param name="Shipped">One of the game's own levels (raced by index), rather than a level file raced alone.</param>
/// <param name="Hash">The hash of the level file's bytes (<see cref="ReplayFile.HashOf"/>).</param>
public sealed record ReplayLevel(string Name, bool Shipped, string Hash);

/// <summary>
/// Runs the game headless at full speed with a fixed frame time (1/60 s unless the options say otherwise): the same scene, riders and rules as the
/// window, with a made-up touch that starts the race.
/// </summary>
public static class RaceSimulator
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Game time after the player's race ends within which a bot that crosses the line counts as finished.</summary>
    public const double BotGraceSeconds = 20;

    /// <summary>Runs one race from a fresh scene; the same content, options and seed give the same race.</summary>
    public static RaceResult Run(GameContent content, RaceOptions options, int race = 1)
    {
        var watch = Stopwatch.StartNew();
        var log = options.Log ?? new MemoryLog();
        var host = new HeadlessHost(log) { FrameTime = options.FrameTime };
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Seed(options.Seed);
        var pointer = new HeldPointer();
        var recording = options.RecordFolder != null ? new InputTimeline() : null;
        engine.InputSource = options.Playback != null ? new InputPlayback(options.Playback)
            : recording != null ? new InputRecorder(pointer, recording)
            : pointer;
        GameServices.UseDataFolder(engine, options.DataFolder);
        GameServices.StartAtLevel(options.LevelIndex);
        // A simulated rider knows how to glide: the one-time swipe hint, which slows the game until a swipe, stays away.
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = options.Player, PlayerSkill = options.Skill }));
        engine.LoadSceneNow(0);
        var tracer = options.Trace ? RaceTracer.Attach(engine) : null;

        var refs = engine.GetService<GameSceneRefs>();
        var game = GameManager.Instance!;
        var player = refs.Player;
        var levels = LevelManager.Instance!;
        var clock = refs.RaceClock!;
        var raceWatch = new RaceWatch(refs.Riders);
        var outcome = RaceOutcome.Timeout;
        // The limit is game time; the frame cap only guards against a game clock slowed to a crawl.
        long frameCap = (long)Math.Ceiling(options.MaxSeconds / options.FrameTime) * 20;
        for (long frame = 0; frame < frameCap && engine.Clock.timeAsDouble < options.MaxSeconds; frame++)
        {
            // The start check waits for a held pointer after frame 30; hold it once until the race is on.
            pointer.Held = game.enabled && engine.Clock.frameCount >= 31;
            host.Step();
            options.AfterFrame?.Invoke(engine.Clock.frameCount);
            if (game.CurrentGameState != GameState.Waiting) raceWatch.Observe(levels.CurrentEnvironment);

            var state = game.CurrentGameState;
            if (state == GameState.Completed) { outcome = RaceOutcome.Completed; break; }
            if (state == GameState.Failed) { outcome = RaceOutcome.Failed; break; }
        }

        // The race clock's figures, as the results board and the records have them: the time runs from GO.
        int place = clock.PlayerFinished ? clock.PlayerPlace : PlayerProgressionController.Instance?.GetPlayerPlace() ?? 0;
        double seconds = clock.PlayerSeconds;
        int cargo = clock.CargoCollected;
        var curve = levels.LevelCurve;
        double progress = curve == null ? 0 : Math.Round(curve.Project(player.Root.transform.position), 3);
        var reason = outcome switch
        {
            RaceOutcome.Completed => FailReason.None,
            RaceOutcome.Failed => raceWatch.LeftOverSide ? FailReason.OffTrack : FailReason.Water,
            _ => FailReason.Timeout,
        };

        // The bots ride on after the player's race ends; those that cross the line within the grace time count.
        int botsFinished = clock.BotsArrivedWithin(BotGraceSeconds);
        if (outcome != RaceOutcome.Timeout)
        {
            double until = engine.Clock.timeAsDouble + BotGraceSeconds;
            while (engine.Clock.timeAsDouble < until && botsFinished < refs.Riders.Count - 1)
            {
                pointer.Held = false;
                host.Step();
                options.AfterFrame?.Invoke(engine.Clock.frameCount);
                raceWatch.Observe(null);
                botsFinished = clock.BotsArrivedWithin(BotGraceSeconds);
            }
        }
        var trace = tracer?.Finish(outcome == RaceOutcome.Failed);
        engine.Shutdown();
        // The race is over and nothing touches its world again: free the physics memory now, not on the finalizer thread.
        (engine.Physics as IDisposable)?.Dispose();
        var result = new RaceResult(race, options.Seed, outcome, place, RaceTimeText.Hundredths(seconds), cargo, botsFinished, watch.ElapsedMilliseconds)
        {
            Trace = trace,
            FailReason = reason,
            Progress = progress,
            BotGlidesOverRoad = raceWatch.BotGlidesOverRoad,
        };
        if (recording != null) SaveReplay(options, result, recording);
        return result;
    }

    /// <summary>The file name a recorded race gets in its folder.</summary>
    public static string ReplayName(int race, int seed) => $"race-{race:D4}-seed-{seed}{ReplayFile.Extension}";

    static void SaveReplay(RaceOptions options, RaceResult result, InputTimeline input)
    {
        var level = options.RecordLevel ?? throw new InvalidOperationException("a recorded race needs the level's name and hash");
        var replay = new ReplayFile
        {
            Level = level.Name,
            Shipped = level.Shipped,
            LevelIndex = options.LevelIndex,
            LevelHash = level.Hash,
            Race = result.Race,
            Seed = options.Seed,
            Player = options.Player,
            Skill = options.Skill,
            MaxSeconds = options.MaxSeconds,
            FrameTime = options.FrameTime,
            Input = input,
            Recorded = ReplayOutcome.Of(result),
        };
        replay.Save(Path.Combine(options.RecordFolder!, ReplayName(result.Race, options.Seed)));
    }

    /// <summary>A pointer held at the middle of the screen while <see cref="Held"/> is set.</summary>
    sealed class HeldPointer : IInputSource
    {
        public bool Held;
        bool _wasHeld;

        public void Poll(InputState state, Clock clock)
        {
            var centre = new Vec2(640f, 360f);
            state.PointerPosition = centre;
            state.PointerDown = Held && !_wasHeld;
            state.PointerHeld = Held;
            state.PointerUp = !Held && _wasHeld;
            _wasHeld = Held;
        }
    }
}
