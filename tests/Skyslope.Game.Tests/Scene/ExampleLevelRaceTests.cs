using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// The shipped scene racing the level format's example alone, with a scripted finger: hold to start,
/// then either swipe up at the end of the platform before the 150-unit gap, or not.
/// </summary>
public class ExampleLevelRaceTests
{
    // The example's second platform ends here, where the gap before the third one opens.
    const float GapStartZ = 470f;

    internal sealed class Finger : IInputSource
    {
        readonly Func<Transform> _player;
        readonly Func<bool> _hintShown;
        readonly bool _swipe;
        int _swipeFrame = -1;
        int _hintSwipeFrame = -1;
        float _x = 640f;
        bool _regrab;
        int _landFrame = -1;
        bool _crossingGap;
        readonly Func<bool> _gliding;

        public Finger(Func<Transform> player, Func<bool> hintShown, Func<bool> gliding, bool swipe)
        {
            _player = player;
            _gliding = gliding;
            _hintShown = hintShown;
            _swipe = swipe;
        }

        public bool Swiped => _swipeFrame >= 0;

        public bool SwipedForTheHint => _hintSwipeFrame >= 0;

        public void Poll(InputState state, Clock clock)
        {
            int f = clock.frameCount;
            // Press at frame 40 (the start check takes a held pointer after frame 30) and keep holding to steer.
            if (f < 40) return;
            var rider = _player();
            if (_swipe && _swipeFrame < 0 && rider.position.Z > GapStartZ - 40f) _swipeFrame = f;
            if (_swipeFrame < 0)
            {
                Press(state, f == 40, false, Steer(rider), 500f);
                return;
            }
            // Let go of the steering hold, then flick up: 240 pixels in four frames, then let go again.
            int k = f - _swipeFrame;
            if (k == 0) Press(state, false, true, _x, 500f);
            else if (k <= 6) Press(state, k == 1, k == 6, 640f, 300f + 60f * Math.Min(k - 1, 4));
            // A first flight with cargo slows the game and asks for a swipe up once: give it.
            if (_hintSwipeFrame < 0 && k > 6 && _hintShown()) _hintSwipeFrame = f;
            if (_hintSwipeFrame >= 0 && f - _hintSwipeFrame <= 5)
            {
                int h = f - _hintSwipeFrame;
                Press(state, h == 0, h == 5, 640f, 300f + 60f * Math.Min(h, 4));
                return;
            }
            // Then hold again and steer back to the middle lane, as a player does after a bump.
            if (k <= 8) return;
            // Near the edge of the screen the finger lifts and comes down again in the middle, as a thumb does.
            if (_x < 100f || _x > 1180f)
            {
                Press(state, false, true, _x, 500f);
                _x = 640f;
                _regrab = true;
                return;
            }
            // Gliding over a platform again: flick down to land rather than sail past the finish.
            bool groundBelow = Physics.Raycast(rider.position, -Vec3.UnitY, out _, 40f, LayerMask.GetMask("Ground"));
            if (_gliding() && !groundBelow) _crossingGap = true;
            if (_landFrame < 0 && _crossingGap && _gliding() && groundBelow)
            {
                _landFrame = f;
                _crossingGap = false;
            }
            if (_landFrame >= 0 && f - _landFrame <= 6)
            {
                int d = f - _landFrame;
                if (d == 0) Press(state, false, true, _x, 500f);
                else Press(state, d == 1, d == 6, 640f, 600f - 60f * Math.Min(d - 1, 4));
                _regrab = d == 6;
                if (d == 6) _x = 640f;
                return;
            }
            if (_landFrame >= 0 && !_gliding()) _landFrame = -1;
            bool down = k == 9 || _regrab || (_hintSwipeFrame >= 0 && f - _hintSwipeFrame == 6);
            _regrab = false;
            Press(state, down, false, Steer(rider), 500f);
        }

        // Drags towards the middle lane, where the cargo lies: the drag of a frame is the rider's steering.
        float Steer(Transform rider)
        {
            var forward = rider.forward;
            float heading = MathF.Atan2(forward.X, forward.Z);
            float wantedHeading = Math.Clamp(-0.04f * rider.position.X, -0.2f, 0.2f);
            float dx = Math.Clamp(40f * (wantedHeading - heading), -12f, 12f);
            _x = Math.Clamp(_x + dx, 0f, 1280f);
            return _x;
        }

        static void Press(InputState state, bool down, bool up, float x, float y)
        {
            state.PointerPosition = new Vec2(x, y);
            state.PointerDown = down;
            state.PointerHeld = !up;
            state.PointerUp = up;
        }
    }

    /// <summary>Races the example level on the finger; <paramref name="beforeBuild"/> runs on the engine before the scene is built.</summary>
    internal static (Engine Engine, HeadlessHost Host, GameSceneRefs Refs, Finger Finger) Race(bool swipe, int seed = 1, Action<Engine>? beforeBuild = null)
    {
        var shipped = ShippedContent.Instance;
        var content = shipped!.WithOnlyLevel(LevelReader.ReadLevelFile(ShippedLevels.Example, "example-level.json").Value!);
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        // Seeded, so the bots' weave and slots are the same in every run.
        engine.Seed(seed);
        GameServices.UseDataFolder(engine, Directory.CreateTempSubdirectory("skyslope-example-").FullName);
        GameSceneRefs? refs = null;
        var finger = new Finger(() => refs!.Player.Root.transform, () => refs!.Interface!.SwipeHint.activeSelf,
            () => refs!.Player.ModeChanger.mode == PlayMode.Gilder, swipe);
        engine.InputSource = finger;
        // The finger's drags were measured against the drive's own rate for a drag, not a player's chosen setting.
        GameSettings.Of(engine).MouseSensitivity = 100;
        beforeBuild?.Invoke(engine);
        engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup()));
        engine.LoadSceneNow(0);
        refs = engine.GetService<GameSceneRefs>();
        // Far more than the race takes, in game time (the swipe hint slows the clock); it ends on the first outcome.
        for (int i = 0; i < 60 * 600 && engine.Clock.timeAsDouble < 60 && GameManager.Instance!.CurrentGameState is GameState.Waiting or GameState.Started; i++)
        {
            host.Step();
            if (i % 15 == 0 && Environment.GetEnvironmentVariable("RACE_TRACE") != null)
            {
                var p = refs.Player;
                Console.WriteLine($"{i} {GameManager.Instance.CurrentGameState} pos {p.Root.transform.position} v {p.Body.velocity} mode {p.ModeChanger.mode} cargo {p.Glider.CollectedCount} ground {p.Suspension.IsInGround}");
            }
        }
        return (engine, host, refs, finger);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_swipe_up_before_the_gap_glides_across_and_completes_the_level(int seed)
    {
        var (_, host, refs, finger) = Race(swipe: true, seed);
        Assert.True(finger.Swiped);
        Assert.True(finger.SwipedForTheHint);
        Assert.Equal(1, PrefsStore.GetInt(SwipeTutorialManager.SwipeTutorialStr, 0));
        Assert.Equal(GameState.Completed, GameManager.Instance!.CurrentGameState);
        Assert.Equal(1, PrefsStore.GetInt(LevelManager.CurrentLevelKey, 0));
        host.Run(5);
        Assert.True(refs.Interface!.LevelUpPanel.activeSelf);
        Assert.False(refs.Interface.GameOverPanel.activeSelf);
        Assert.EndsWith("\nPLACE", refs.Interface.FinalPlace.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_swipe_the_rider_falls_into_the_gap_and_the_level_fails()
    {
        var (_, host, refs, _) = Race(swipe: false);
        Assert.Equal(GameState.Failed, GameManager.Instance!.CurrentGameState);
        Assert.Equal(0, PrefsStore.GetInt(LevelManager.CurrentLevelKey, 0));
        Assert.True(refs.Player.Root.transform.position.Z > GapStartZ - 20f, "the rider should have reached the gap");
        host.Run(5);
        Assert.True(refs.Interface!.GameOverPanel.activeSelf);
        Assert.False(refs.Interface.LevelUpPanel.activeSelf);
    }
}
