/*
 * Builds a small playable scene in code on a headless host, so that flow tests can run it frame by
 * frame with a scripted pointer. The constructor prepares the level templates, registers Build as
 * the scene recipe and loads it; Build then fills the public fields that tests read. Build makes
 * the managers and the interface first, then the riders, and last connects the parts that need the
 * player's rig. From then on a test moves time forward with Step or Touch.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// The game's scene reduced to what the game flow touches: managers, interface, a player and bots on a
/// start grid, and flat test levels (one platform with three paths and a few collectibles, a straight track).
/// </summary>
internal sealed class FlowScene
{
    public readonly HeadlessHost Host;
    public readonly TestPointer Pointer = new();
    public GameManager Game = null!;
    public LevelManager Levels = null!;
    public LevelLoader Loader = null!;
    public LevelDataProvider Provider = null!;
    public UIController UI = null!;
    public LevelProgressController Bar = null!;
    public PlayerProgressionController Progress = null!;
    public RubberBandingManager Banding = null!;
    public CollectibleManager Collectibles = null!;
    public Transform Container = null!;
    public readonly List<TestRider> Riders = new();
    public SwipeTutorialManager Tutor = null!;
    public GameObject SwipeHint = null!;
    public GameObject Tutorial = null!, GameOver = null!, LevelUp = null!, HapticOn = null!, HapticOff = null!;
    public Text Ready = null!, Go = null!, Place = null!, Place2 = null!, LevelText = null!;
    public Slider Slider = null!;
    public Toggle HapticToggle = null!;
    public Button Restart = null!;
    public readonly List<Template> LevelTemplates = new();

    /// <summary>Start-grid x of each rider, the player's first.</summary>
    public static readonly float[] Grid = { 0f, -12f, -6f, 6f, 12f };

    // Called for each rider as the scene builds it, to add more (bot controllers, autopilot).
    readonly Action<int, TestRider>? _riderAdded;

    /// <summary>
    /// The rider count must lie between 1 and 5: Build reads Riders[0] as the player and takes each
    /// start position from Grid, which has five entries. The seed is set before the scene is built,
    /// so draws made while building repeat too.
    /// </summary>
    public FlowScene(int levels = 3, int riders = 5, Action<Engine>? beforeBuild = null, int seed = 7, Action<int, TestRider>? riderAdded = null, float trackLength = 400f, int collectibles = 5)
    {
        // Set before the load below, because Build calls it while the constructor is still
        // running.
        _riderAdded = riderAdded;
        Host = new HeadlessHost();
        Host.Engine.Seed(seed);
        Host.Engine.InputSource = Pointer;
        // Runs with the engine ready but no scene yet, so a test can store values, such as a saved
        // level index, that the scene reads when it starts.
        beforeBuild?.Invoke(Host.Engine);
        for (int i = 0; i < levels; i++) LevelTemplates.Add(LevelTemplate(i, trackLength, collectibles));
        Host.Engine.Scenes.Add(e => Build(e, riders));
        Host.Engine.LoadSceneNow(0);
    }

    public Movement Player => Riders[0].Movement;

    void Build(Engine engine, int riders)
    {
        // The list outlives a scene load. Without the clear, a second load would leave the old
        // riders in front and Riders[0] would not be the new player.
        Riders.Clear();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var follower = cam.AddComponent<CameraFollower>();
        follower._warpParticle = cam.AddComponent<ParticleSystem>();

        GameObject input = new("Input");
        input.AddComponent<MouseInputController>();
        input.AddComponent<SwipeDetector>();

        var managers = new GameObject("Managers");
        Game = managers.AddComponent<GameManager>();
        Levels = managers.AddComponent<LevelManager>();
        Loader = managers.AddComponent<LevelLoader>();
        Provider = managers.AddComponent<LevelDataProvider>();
        Collectibles = managers.AddComponent<CollectibleManager>();
        Banding = managers.AddComponent<RubberBandingManager>();
        Progress = managers.AddComponent<PlayerProgressionController>();
        managers.AddComponent<VibrationManager>();
        var fliers = managers.AddComponent<TextFlierManager>();
        fliers._flyerTextTemplate = new Template("Flier", () =>
        {
            var go = new GameObject("Flier");
            go.AddComponent<WorldText>();
            return go;
        });
        Collectibles._collectible = new Template("Collectible", () =>
        {
            var go = new GameObject("Collectible") { tag = "Collectible" };
            go.AddComponent<SphereCollider>().isTrigger = true;
            return go;
        });

        Container = new GameObject("Levels").transform;
        Loader._levelContainer = Container;
        foreach (var t in LevelTemplates) Provider._levelData.Add(new LevelData { levelEnvironment = t });
        // Random repeats start at entry 1 with three or more levels and at entry 0 with fewer: 3
        // levels give min(1, 1) = 1, 2 give min(1, 0) = 0, and 1 gives min(1, max(0, -1)) = 0.
        // From two levels up, the repeat range thus holds at least two entries to choose between.
        Provider._repeateStartingLevelIndex = Math.Min(1, Math.Max(0, LevelTemplates.Count - 2));

        BuildInterface();

        for (int i = 0; i < riders; i++)
        {
            // Steering as the shipped riders have it: the player's responsive, the bots' gentle.
            var tuning = i == 0
                ? new RigTuning { Player = true, TorqueFactor = 0.1f, ResponsiveControl = true }
                : new RigTuning { HullTag = "Bot", TorqueFactor = 0.05f };
            var rig = TestRider.Create(new Vec3(Grid[i], 0f, 0f), Quat.Identity, tuning);
            // The callback gets a rig that is in neither Riders nor Game.players yet, so it must
            // work on its arguments; index 0 is the player.
            _riderAdded?.Invoke(i, rig);
            Riders.Add(rig);
            Game.players.Add(rig.Movement);
        }
        var player = Riders[0];
        follower._target = player.Root.transform;
        follower._targetBody = player.Body;
        follower._targetW1 = player.WheelViews[0];
        follower._targetW2 = player.WheelViews[3];
        follower._gliderParticleController = player.Effects;

        var hint = new GameObject("SwipeHint");
        hint.SetActive(false);
        SwipeHint = hint;
        Tutor = input.AddComponent<SwipeTutorialManager>();
        Tutor._swipeTutorialPanel = hint;
        Tutor._playerSuspension = Riders[0].Suspension;
        Tutor._playerGlider = Riders[0].Glider;

        Levels._levelLoader = Loader;
        Levels._levelDataProvider = Provider;
        Levels._playerMovement = Riders[0].Movement;
    }

    /// <summary>
    /// Each chained assignment gives the same object to the controller and to this scene's field,
    /// so a test that reads GameOver or Ready sees what the controller switched.
    /// </summary>
    void BuildInterface()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject Panel(string name, bool active)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<Image>();
            go.SetActive(active);
            return go;
        }
        T Element<T>(string name) where T : UIElement, new()
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            return go.AddComponent<T>();
        }
        var ui = canvas.AddComponent<UIController>();
        UI = ui;
        Bar = canvas.AddComponent<LevelProgressController>();
        Bar._levelSlider = Slider = Element<Slider>("Bar");
        Bar._levelText = LevelText = Element<Text>("LevelNumber");
        ui._levelProgressController = Bar;
        ui._hudPanel = Panel("Hud", true);
        ui._levelUpPanel = LevelUp = Panel("LevelUp", false);
        ui._gameOverPanel = GameOver = Panel("GameOver", false);
        ui._tutorialPanel = Tutorial = Panel("Tutorial", true);
        ui._hapticBtn = HapticToggle = Element<Toggle>("Haptics");
        ui._replay = Restart = Element<Button>("Restart");
        ui._hapticOn = HapticOn = Panel("HapticOn", true);
        ui._hapticOff = HapticOff = Panel("HapticOff", true);
        ui._ready = Ready = Element<Text>("Ready");
        ui._go = Go = Element<Text>("Go");
        ui._place = Place = Element<Text>("Place");
        ui._place2 = Place2 = Element<Text>("Place2");
        // The labels are hidden by their enabled flag and the panels by SetActive, so tests must
        // check enabled for the first and activeSelf for the second.
        Ready.enabled = false;
        Go.enabled = false;
    }

    /// <summary>A flat level: one 60-wide, 2-thick platform whose top is at height 0 under the whole track, three paths, five collectibles, a straight track from z = -20.</summary>
    public static Template LevelTemplate(int number, float trackLength = 400f, int collectibles = 5) => new("Level" + number, () =>
    {
        // Runs once per copy, so a reloaded level can stand beside the old one without sharing
        // objects with it.
        var root = new GameObject("Level" + number);
        var env = root.AddComponent<LevelEnvironment>();
        env.lowestPoint = -50f;

        var track = new GameObject("Track");
        track.transform.SetParent(root.transform, false);
        env._curve = track.AddComponent<Spline>();
        env._curve.SetPoints(new[] { new Vec3(0f, 0f, -20f), new Vec3(0f, 0f, trackLength - 20f) });
        // The follower moves its own object along the track, so it must not carry the spline.
        var follower = new GameObject("TrackFollower");
        follower.transform.SetParent(root.transform, false);
        env._splineController = follower.AddComponent<SplineFollower>();
        env._splineController.spline = env._curve;
        env._difficultyCurve = FloatCurve.Constant(0f);

        var platform = new GameObject("Platform");
        platform.transform.SetParent(root.transform, false);
        // A centre at y -1 with a thickness of 2 puts the top at 0. For a length of 400 the centre
        // is at z = 200 - 20 = 180, so the platform covers z -20 to 380, the same span as the
        // track. Change this together with the track's end points.
        platform.transform.localPosition = new Vec3(0f, -1f, trackLength / 2f - 20f);
        var pc = platform.AddComponent<PlatformController>();
        // The steering box reaches 10 above and below the 2-thick road, so a rider riding on it is on the platform.
        pc._size = new Vec3(60f, 22f, trackLength);
        var solid = platform.AddComponent<BoxCollider>();
        solid.size = new Vec3(60f, 2f, trackLength);
        platform.layer = Layers.Ground;
        var bucket = platform.AddComponent<WaypointBucketController>();
        pc._waypointBucketController = bucket;
        for (int p = 0; p < 3; p++)
        {
            var path = new GameObject("Path" + p);
            path.transform.SetParent(platform.transform, false);
            var s = path.AddComponent<Spline>();
            // The paths lie at x -10, 0 and 10. Their points are measured from the platform's
            // centre: y 1 is its top face, and half the length either way reaches its two ends.
            float x = -10f + 10f * p;
            s.SetPoints(new[] { new Vec3(x, 1f, -trackLength / 2f), new Vec3(x, 1f, trackLength / 2f) });
            bucket._curves.Add(s);
        }
        for (int c = 0; c < collectibles; c++)
        {
            var item = new GameObject("Authored" + c) { tag = "Collectible" };
            item.transform.SetParent(platform.transform, false);
            // The half length cancels against the platform's own position, so the row starts at z
            // = 80 for every track length and goes on in steps of 6: 80, 86, 92, 98 and 104 for
            // five items. The road ends at trackLength - 20, so a track shorter than 124 would
            // leave the last of the five past its end.
            item.transform.localPosition = new Vec3(0f, 2f, 100f - trackLength / 2f + 6f * c);
            item.AddComponent<SphereCollider>().isTrigger = true;
        }
        return root;
    });

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Holds the pointer at the screen centre until the start check takes it, then lets go.</summary>
    public void Touch()
    {
        // Takes two frames, one pressed and one released. Callers step 31 frames first, because
        // even a press held from the start does not begin play before frame 31.
        Pointer.Press(Host.Engine.Screen.width / 2f, Host.Engine.Screen.height / 2f);
        Step();
        Pointer.Release();
        Step();
    }

    public int Frame => Host.Engine.Clock.frameCount;
}
