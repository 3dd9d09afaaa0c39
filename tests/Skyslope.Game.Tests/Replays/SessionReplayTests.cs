/*
 * Plays two races in one session the way the window does, then replays the second from its file
 * and expects the same result line and the same rider poses. TwoRaces drives a Session: Start
 * loads the scene and puts a SessionRecorder around the input, RunUntil steps until enough races
 * were saved, and PlayAgain clicks through the end card into the next race. The recorder's Saved
 * event fills Races, which the test then compares with a run of SessionReplay in a new engine. A
 * second test damages one part of a saved session at a time and checks that the reader refuses it
 * and says why.
 */
using System.Text;
using System.Text.Json.Nodes;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Races played as the window plays them, each kept as a replay of its session, raced again from the file alone.</summary>
[Collection(ReplayCollection.Name)]
public sealed class SessionReplayTests
{
    static GameContent Content() => ShippedContent.Instance;

    /// <summary>The finger the window would have: swapped for a fresh script when the player starts again.</summary>
    sealed class Hand : IInputSource
    {
        /// <summary>
        /// Has to be set before the first Poll; Session does so in the initializer of its hand.
        /// </summary>
        public ScriptedInput Script = null!;
        public void Poll(InputState state, Clock clock) => Script.Poll(state, clock);
    }

    // The scripted finger, then held in the middle of the road until the race is decided.
    static ScriptedInput Player(int offset) => ReplayTests.Finger(offset).Hold(600, 20_000, new Vec2(640, 400));

    sealed record Ended(string Path, ReplayOutcome Line, Vec3[] Positions, Quat[] Rotations);

    /// <summary>
    /// Call Start first, then RunUntil and PlayAgain in turn. Disposing shuts the engine down, so
    /// scene objects must be read before that.
    /// </summary>
    sealed class Session(GameContent content, string data) : IDisposable
    {
        public readonly HeadlessHost Host = new(new MemoryLog());
        public readonly List<Ended> Races = [];
        readonly Hand _hand = new() { Script = Player(0) };
        /// <summary>
        /// The frame count is raised before it is compared, so -1 never matches and the first race
        /// runs without a resize.
        /// </summary>
        int _frame, _resizeAt = -1;

        public Engine Engine => Host.Engine;

        public void Start()
        {
            var engine = Engine;
            engine.MakeCurrent();
            engine.Screen.width = 1280;
            engine.Screen.height = 720;
            engine.InputSource = _hand;
            var setup = new GameSetup { Player = PlayerControl.Human, AutopilotContinues = true };
            engine.Scenes.Add(PlaySession.Recipe(content, setup, data, null, e =>
            {
                // Must use the same number that SessionStart receives below, since the replay
                // starts from the seed written there.
                PlaySession.Seed(e, 11);
                // Wraps whatever input source the engine has at this moment, so the hand has to be
                // in place before the scene loads. The prefs are read here as well, before the
                // session's races can change them.
                var recorder = new SessionRecorder(e.InputSource!, e, new SessionStart(11, Prefs(data), setup, null),
                    i => new ReplayLevel(content.Levels[i].FileName, true, "sha256:test"), Path.Combine(data, "Replays"));
                recorder.Saved += (path, line) =>
                {
                    // The poses are taken inside the event, at the moment the race is saved; a
                    // frame later the riders may have moved on.
                    var refs = e.GetService<GameSceneRefs>();
                    Races.Add(new Ended(path, line, [.. refs.Riders.Select(r => r.Root.transform.position)], [.. refs.Riders.Select(r => r.Root.transform.rotation)]));
                };
                e.InputSource = recorder;
            }));
            engine.LoadSceneNow(0);
        }

        /// <summary>Runs the window's uneven frames until <paramref name="races"/> races were kept.</summary>
        public void RunUntil(int races, int maxFrames)
        {
            // Stops at the wanted number of races or at the frame limit, so a race that never ends
            // fails with a message instead of looping forever.
            for (int i = 0; i < maxFrames && Races.Count < races; i++) Step();
            Assert.True(Races.Count >= races, $"{races} races ended within {maxFrames} frames (ended: {Races.Count})");
        }

        /// <summary>
        /// TRY AGAIN (or NEXT LEVEL) clicked with the pointer once the end card offers it, as a player would: the
        /// riders reset in the running scene, and the next race is not the engine's first.
        /// </summary>
        public void PlayAgain()
        {
            var refs = Engine.GetService<GameSceneRefs>();
            // The end card depends on how the race went: a failed race offers Retry, any other end
            // offers NextLevel.
            var button = GameManager.Instance!.CurrentGameState == GameState.Failed ? refs.Interface!.Retry : refs.Interface!.NextLevel;
            // An empty script replaces the long hold in the middle of the road, so no old touch is
            // in the way when the button is clicked.
            _hand.Script = new ScriptedInput();
            for (int i = 0; i < 600 && !button.IsInteractable(); i++) Step();
            Assert.True(button.IsInteractable(), button.name + " was never offered");
            Step();
            var c = button.screenRect.center;
            // Script frames are engine frame numbers, so the press and release must lie ahead of
            // the current one. With the count at 1000 they fall on 1001 and 1002, and the three
            // steps below cover both.
            int frame = Engine.Clock.frameCount;
            _hand.Script = new ScriptedInput().Down(frame + 1, c.X, c.Y).Up(frame + 2, c.X, c.Y);
            for (int i = 0; i < 3; i++) Step();
            // The finger's script counts from zero, so it is shifted by the frames already run;
            // without the offset its early moves would lie in the past.
            _hand.Script = Player(Engine.Clock.frameCount);
            // Frame 45 falls inside the finger's first drag, which runs from 41 to 160, so the
            // size changes while a touch is steering.
            _resizeAt = _frame + 45;
        }

        void Step()
        {
            _frame++;
            // The window resized part-way: the pointer's pixels mean something else from here.
            if (_frame == _resizeAt) { Engine.Screen.width = 1100; Engine.Screen.height = 640; }
            // Frames alternate between 1/75 and 1/50 of a second, so a replay that assumed one
            // fixed frame time would drift from the race.
            Host.Step(_frame % 2 == 0 ? 1f / 50f : 1f / 75f);
        }

        public void Dispose() => Engine.Shutdown();
    }

    /// <summary>
    /// Null stands for a session that began without a settings file.
    /// </summary>
    static byte[]? Prefs(string data)
    {
        string path = Path.Combine(data, PrefsFile.FileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    static string NewFolder() => Directory.CreateTempSubdirectory("skyslope-session-").FullName;

    /// <summary>
    /// The session is returned still running, and the caller has to dispose it.
    /// </summary>
    static (Session Session, GameContent Content) TwoRaces()
    {
        var content = Content();
        string data = NewFolder();
        // Settings from an earlier run: the session starts from them and its replay must too.
        File.WriteAllText(Path.Combine(data, PrefsFile.FileName), "{\"version\": 1, \"ints\": {\"" + SwipeTutorialManager.SwipeTutorialStr + "\": 1}, \"strings\": {}}");
        var session = new Session(content, data);
        session.Start();
        session.RunUntil(1, 20_000);
        session.PlayAgain();
        session.RunUntil(2, 20_000);
        return (session, content);
    }

    [Fact]
    public void SecondRaceOfASession_ReplaysFromItsFile_WithTheSameLineAndPoses()
    {
        var (session, content) = TwoRaces();
        using var _ = session;
        Assert.All(session.Races, r => Assert.True(File.Exists(r.Path), r.Path));
        Assert.NotEqual(session.Races[0].Path, session.Races[1].Path);
        var second = session.Races[1];

        Assert.True(ReplayFile.TryLoad(second.Path, out var replay, out string problem), problem);
        Assert.NotNull(replay.Session);
        Assert.Equal(second.Line, replay.Recorded);
        // The recording reaches back to the start of the session, so the first race's frames come
        // before RaceStartFrame. A recording of the second race alone would put the start near
        // zero.
        Assert.True(replay.Session!.RaceStartFrame > replay.Input.Frames / 3, $"the second race starts well into the session (frame {replay.Session.RaceStartFrame} of {replay.Input.Frames}; {second.Line})");
        // The width 1100 is set only by the resize during the second race, so finding it shows
        // that the change was recorded.
        Assert.Contains(replay.Session.Screens, s => s.Width == 1100);
        Assert.NotNull(replay.Session.Prefs);

        // The folder is new and empty, so the settings can only come from the prefs carried in the
        // replay.
        var host = SessionReplay.Start(content, replay, NewFolder());
        try
        {
            var line = SessionReplay.Run(host, replay);
            Assert.Equal(second.Line, line);
            var refs = host.Engine.GetService<GameSceneRefs>();
            // Compares exact values for every rider, since the result line could still match after
            // a small drift.
            Assert.Equal(second.Positions, refs.Riders.Select(r => r.Root.transform.position).ToArray());
            Assert.Equal(second.Rotations, refs.Riders.Select(r => r.Root.transform.rotation).ToArray());
        }
        finally
        {
            // Runs after a failed assertion too, so this engine isn't left running for the tests
            // that follow.
            host.Engine.Shutdown();
        }
    }

    /// <summary>
    /// Each pair names the part to break and a piece of the text that the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "frameTimes", "frame times end before" },
        { "screens", "screen sizes out of order" },
        { "raceStart", "the race starts at frame" },
        { "prefs", "session" },
        { "missing", "session: a field of it is missing" },
        { "nan", "lasts" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedSession_IsRefused_WithItsReason(string part, string reason)
    {
        var timeline = new InputTimeline();
        for (int i = 1; i <= 120; i++) timeline.Record(i, InputFrame.Idle with { X = i % 7 });
        // One time for each of the 120 input frames, which is the match that the frameTimes case
        // breaks.
        var times = Enumerable.Range(0, 120).Select(i => i % 2 == 0 ? 1f / 50f : 1f / 75f).ToArray();
        var good = new ReplayFile
        {
            Level = "level.json", Shipped = true, LevelIndex = 0, LevelHash = "sha256:x", Seed = 3, Player = PlayerControl.Human,
            MaxSeconds = 3600, FrameTime = 1f / 60f, Input = timeline,
            Session = new ReplaySession { Prefs = [1, 2, 3], FrameTimes = times, Screens = [new(0, 1280, 720), new(50, 800, 600)], RaceStartFrame = 40 },
        };
        // The undamaged file has to load first; otherwise a refusal further down could have a
        // cause other than the damage.
        Assert.True(ReplayFile.TryRead("good.skyreplay", good.ToBytes(), out var read, out string problem), problem);
        Assert.Equal(times, read.Session!.FrameTimes);
        Assert.Equal(good.Session.Screens, read.Session.Screens);

        var json = JsonNode.Parse(good.ToBytes())!.AsObject();
        var s = json["session"]!.AsObject();
        switch (part)
        {
            // 100 times for 120 frames of input. The throwaway session is there only to turn the
            // times into bytes.
            case "frameTimes": s["frameTimes"] = Convert.ToBase64String(new ReplaySession { FrameTimes = times[..100], Screens = [], RaceStartFrame = 1 }.FrameTimeBytes()); break;
            // The third size starts at frame 30, after one that starts at 60, so the list runs
            // backwards.
            case "screens": s["screens"] = JsonNode.Parse("[[0,1280,720],[60,800,600],[30,640,480]]"); break;
            // Frame 500 lies beyond the 120 recorded frames, so the race would start after its
            // input had ended.
            case "raceStart": s["raceStart"] = 500; break;
            case "prefs": s["prefs"] = "not base64!"; break;
            case "missing": s.Remove("raceStart"); break;
            case "nan":
                // JSON has no number for NaN, but the times travel as encoded bytes and can carry
                // one. The array is shared with the good session, whose bytes were already taken,
                // so only this case's JSON changes.
                times[5] = float.NaN;
                s["frameTimes"] = Convert.ToBase64String(new ReplaySession { FrameTimes = times, Screens = [], RaceStartFrame = 1 }.FrameTimeBytes());
                break;
        }
        Assert.False(ReplayFile.TryRead("bad.skyreplay", Encoding.UTF8.GetBytes(json.ToJsonString()), out _, out problem));
        // The message opens with the name passed to TryRead, so the player can tell which file was
        // refused.
        Assert.StartsWith("bad.skyreplay: ", problem);
        Assert.Contains(reason, problem);
    }
}
