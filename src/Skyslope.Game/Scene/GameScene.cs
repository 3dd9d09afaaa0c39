using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Builds the game's one scene as an editor would author it: the managers, the player's rider and four bots on the
/// start grid, the camera with its speed lines, the light, the interface and the level container.
/// </summary>
public static class GameScene
{
    /// <summary>Start grid across the first platform, wheels on ground at height 0; the player takes the middle.</summary>
    static readonly float[] GridX = [0f, -12f, -6f, 6f, 12f];

    /// <summary>
    /// The build, step by step. The engine calls per-frame hooks in the order their components were created, so this
    /// list also sets the game's frame order; <see cref="GameFrameOrder"/> writes that order down and a test holds the
    /// two together. A new part of the scene is one more step here, at the place its frame order asks for.
    /// </summary>
    public static readonly IReadOnlyList<Action<GameSceneBuild>> Steps =
    [
        Camera,
        Input,
        Managers,
        LevelContainer,
        Riders,
        RaceHelpers,
        CameraFollow,
        ClearViewAndShadows,
        Feedback,
        Sun,
        Interface,
        Services,
        Analytics,
        SwipeTutorial,
        TweenClock,
        Results,
        Hud,
        Shell,
        Sound,
        Ghost,
    ];

    public static SceneRecipe Recipe(GameContent content, GameSetup setup) => engine => Build(engine, content, setup);

    static void Build(Engine engine, GameContent content, GameSetup setup)
    {
        // Before the first physics object of the process: the warm-up then tumbles the game's own bodies.
        Physics.warmupShapes = RiderFactory.WarmupShapes;
        var refs = new GameSceneRefs();
        engine.SetService(refs);
        Layers.Register(engine);
        Icons.Register(engine);
        AirborneContacts.ApplyLayerRules();
        var scene = new GameSceneBuild(engine, content, setup, refs);
        for (int i = 0; i < Steps.Count; i++) Steps[i](scene);
    }

    static void Camera(GameSceneBuild scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 2500f;
        camera.backgroundColor = Color.FromHex("#F7D9B5");
        scene.CameraObject = cameraObject;
        scene.Refs.Camera = camera;
    }

    static void Input(GameSceneBuild scene)
    {
        var input = new GameObject("Input");
        if (scene.Setup.Player == PlayerControl.Random)
        {
            var random = input.AddComponent<RandomInputController>();
            random._maxWalkAwayArea = 8f;
            random._inidialDelay = 1f;
        }
        else input.AddComponent<MouseInputController>();
        input.AddComponent<SwipeDetector>();
        scene.Input = input;
    }

    static void Managers(GameSceneBuild scene)
    {
        var managers = new GameObject("Managers");
        scene.Managers = managers;
        scene.GameManager = managers.AddComponent<GameManager>();
        scene.LevelManager = managers.AddComponent<LevelManager>();
        scene.LevelLoader = managers.AddComponent<LevelLoader>();
        scene.LevelData = managers.AddComponent<LevelDataProvider>();
        managers.AddComponent<CollectibleManager>()._collectible = LevelBuilder.CollectibleTemplate;
        managers.AddComponent<TextFlierManager>()._flyerTextTemplate = FlierTemplate;
    }

    /// <summary>The object the level loader builds levels under, and the levels it can build.</summary>
    static void LevelContainer(GameSceneBuild scene)
    {
        var container = new GameObject("Levels");
        var loader = scene.LevelLoader;
        var levelData = scene.LevelData;
        loader._levelContainer = container.transform;
        foreach (var template in scene.Content.LevelTemplates) levelData._levelData.Add(new LevelData { levelEnvironment = template });
        levelData._repeateStartingLevelIndex = scene.Content.RepeatFrom;
        levelData._fixedLevelIndex = scene.Content.FixedLevel;
        scene.LevelManager._levelLoader = loader;
        scene.LevelManager._levelDataProvider = levelData;
    }

    /// <summary>The riders on the start grid, player first, each with its driver: the autopilot, a bot, or the player's input.</summary>
    static void Riders(GameSceneBuild scene)
    {
        var content = scene.Content;
        var riders = new List<RiderParts>(content.Riders.Length);
        for (int i = 0; i < content.Riders.Length; i++)
        {
            var tuning = content.Riders[i];
            var start = new Vec3(GridX[i % GridX.Length], RiderFactory.RestHeight(tuning), 0f);
            var parts = RiderFactory.Build(tuning, start, Quat.Identity, scene.RiderLook);
            if (tuning.IsPlayer)
            {
                if (scene.Setup.Player == PlayerControl.Autopilot)
                {
                    var autopilot = parts.Root.AddComponent<Autopilot>();
                    autopilot.continueAfterRace = scene.Setup.AutopilotContinues;
                    autopilot.skill = scene.Setup.PlayerSkill;
                }
            }
            else
            {
                var bot = parts.Root.AddComponent<BotController>();
                bot._rigidbody = parts.Body;
                bot._glider = parts.Glider;
                bot._movement = parts.Movement;
                bot._modeChanger = parts.ModeChanger;
            }
            riders.Add(parts);
            scene.GameManager.players.Add(parts.Movement);
        }
        scene.Refs.Riders = riders;
        scene.LevelManager._playerMovement = scene.Player.Movement;
    }

    /// <summary>Rubber banding and the player's progress, after the riders they read.</summary>
    static void RaceHelpers(GameSceneBuild scene)
    {
        new GameObject("Rubber Banding").AddComponent<RubberBandingManager>();
        new GameObject("Progress").AddComponent<PlayerProgressionController>();
    }

    /// <summary>The camera sits behind and above the player; its follower keeps that offset, turned with the rider's heading.</summary>
    static void CameraFollow(GameSceneBuild scene)
    {
        var player = scene.Player;
        var cameraObject = scene.CameraObject;
        var playerStart = player.Root.transform.position;
        cameraObject.transform.position = playerStart + new Vec3(0f, 18f, -26f);
        cameraObject.transform.LookAt(playerStart + new Vec3(0f, 0f, 3f));
        var follower = cameraObject.AddComponent<CameraFollower>();
        follower._target = player.Root.transform;
        follower._targetBody = player.Body;
        follower._targetW1 = player.LookLeft;
        follower._targetW2 = player.LookRight;
        follower._gliderParticleController = player.Effects;
        follower._warpParticle = SpeedLines(cameraObject);
    }

    /// <summary>Riders nearer to the camera than the player fade out of the picture, and so does cargo near the camera or before the player; every rider casts a blob shadow on the ground.</summary>
    static void ClearViewAndShadows(GameSceneBuild scene)
    {
        var clear = scene.CameraObject.AddComponent<CameraClearView>();
        clear._player = scene.Player.Root.transform;
        var blob = RiderShadow.Blob();
        foreach (var rider in scene.Riders)
        {
            var shadowObject = new GameObject("Shadow of " + rider.Root.name);
            shadowObject.AddComponent<MeshFilter>().sharedMesh = blob;
            var renderer = shadowObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material(Color.black.WithAlpha(0f), "Rider shadow") { transparent = true };
            renderer.enabled = false;
            var shadow = shadowObject.AddComponent<RiderShadow>();
            shadow._rider = rider.Body;
            shadow._glider = rider.Glider;
            shadow._renderer = renderer;
            int index = -1;
            if (rider != scene.Player)
            {
                index = clear._others.Count;
                clear._others.Add(rider.Root.transform);
                clear._shadows.Add(shadow);
            }
            clear._cargoAnchors.Add((rider.Glider._bag, index));
            clear._cargoAnchors.Add((rider.Glider._gliderBag, index));
        }
    }

    /// <summary>Sparks, dust, bursts and floating words where the race has something to show.</summary>
    static void Feedback(GameSceneBuild scene)
    {
        var root = new GameObject("Race Feedback");
        var feedback = root.AddComponent<RaceFeedback>();
        feedback._riders = [.. scene.Riders];
        var t = root.transform;
        var cargo = LevelLook.Collectible;
        feedback._sparks = RaceFeedback.Burst(t, "Pickup Sparks", Color.Lerp(cargo, Color.white, 0.4f), cargo.WithAlpha(0f), 9f, 0.45f, 0.55f, true, 0f);
        feedback._dust = RaceFeedback.Burst(t, "Landing Dust", new Color(0.96f, 0.93f, 0.86f, 0.7f), new Color(0.96f, 0.93f, 0.86f, 0f), 7f, 0.8f, 1.3f, false, -0.3f);
        feedback._burst = RaceFeedback.Burst(t, "Pad Burst", Color.Lerp(LevelLook.SpeedPad, Color.white, 0.5f), LevelLook.SpeedPad.WithAlpha(0f), 16f, 0.4f, 0.6f, true, 0f);
        feedback._robbed = RaceFeedback.Burst(t, "Robbed Mark", new Color(1f, 0.35f, 0.3f, 0.95f), new Color(1f, 0.2f, 0.2f, 0f), 10f, 0.5f, 0.6f, true, 0f);
        var words = new WorldText[4];
        for (int i = 0; i < words.Length; i++)
        {
            var word = new GameObject("Word " + i);
            word.transform.SetParent(t, false);
            var label = words[i] = word.AddComponent<WorldText>();
            label.fontSize = 2.6f;
            label.color = Color.white;
        }
        feedback._words = words;
    }

    static void Sun(GameSceneBuild scene)
    {
        var light = new GameObject("Sun");
        light.transform.rotation = QuatMath.Euler(50f, -35f, 0f);
        light.AddComponent<Light>();
    }

    static void Interface(GameSceneBuild scene)
    {
        var ui = InterfaceBuilder.Build();
        scene.Interface = ui;
        scene.Refs.Interface = ui;
        // The place label carries a shake, ready for a jolt when the order changes.
        ui.Place.gameObject.AddComponent<ShakeableTransform>();
        var uiController = ui.Root.AddComponent<UIController>();
        var bar = ui.Root.AddComponent<LevelProgressController>();
        bar._levelSlider = ui.LevelSlider;
        bar._levelText = ui.LevelText;
        bar._oneLevelFile = scene.Content.OneLevelFile;
        // A level file raced alone has no next level: its finish offers the same level again.
        if (scene.Content.OneLevelFile && ui.NextLevel.transform.Find("Caption")?.gameObject.GetComponent<Text>() is { } caption) caption.text = "RACE AGAIN";
        uiController._levelProgressController = bar;
        uiController._hudPanel = ui.Hud;
        uiController._levelUpPanel = ui.LevelUpPanel;
        uiController._gameOverPanel = ui.GameOverPanel;
        uiController._tutorialPanel = ui.TutorialPanel;
        uiController._hapticBtn = ui.HapticToggle;
        uiController._replay = ui.Restart;
        uiController._hapticOn = ui.HapticOn;
        uiController._hapticOff = ui.HapticOff;
        uiController._ready = ui.Ready;
        uiController._go = ui.Go;
        uiController._place = ui.Place;
        uiController._place2 = ui.FinalPlace;
        ui.NextLevel.onClick += uiController.OnNextLevelBtnClick;
        ui.Retry.onClick += uiController.OnReplayBtnClick;
        scene.Managers.AddComponent<ScoreManager>();
    }

    static void Services(GameSceneBuild scene)
    {
        var services = new GameObject("Services");
        scene.Services = services;
        services.AddComponent<VibrationManager>();
        services.AddComponent<ScreenCapturer>().prefix = GameIdentity.Name;
        services.AddComponent<ScreenshotKey>();
        var materials = services.AddComponent<MaterialProvider>();
        materials._pieceDefaultMaterial = new Material(Color.FromHex("#F3D9A4"), "Piece");
        materials._pieceBurnedMaterial = new Material(Color.FromHex("#6B3A2A"), "Piece Burned");
        materials._pieceMissedMaterial = new Material(Color.FromHex("#B8C2CC"), "Piece Missed");
    }

    static void Analytics(GameSceneBuild scene)
    {
        var analytics = new GameObject("Analytics");
        analytics.AddComponent<AnalyticsManager>()._levelManager = scene.LevelManager;
        analytics.AddComponent<PublisherAnalyticsHandler>();
        analytics.AddComponent<RetentionAnalytics>();
    }

    static void SwipeTutorial(GameSceneBuild scene)
    {
        var tutorial = scene.Input.AddComponent<SwipeTutorialManager>();
        tutorial._swipeTutorialPanel = scene.Interface.SwipeHint;
        tutorial._playerSuspension = scene.Player.Suspension;
        tutorial._playerGlider = scene.Player.Glider;
    }

    /// <summary>The clock of the tweens that run on unscaled time, last of the game's per-frame work.</summary>
    /// <remarks>
    /// The tween pool is filled here, before the first race, so that pickups, glider openings and landings never
    /// make a tween object mid-race: a race of the shipped levels keeps up to about 250 tweens and a dozen
    /// sequences of at most six steps going at once (measured).
    /// </remarks>
    static void TweenClock(GameSceneBuild scene)
    {
        scene.Services.AddComponent<TweenManualUpdater>();
        Tweens.Manager.Reserve(RaceTweens, RaceSequences, StepsPerSequence);
    }

    const int RaceTweens = 600;
    const int RaceSequences = 32;
    const int StepsPerSequence = 8;

    /// <summary>The race clock, the records and the results boards, after the riders and the interface they read.</summary>
    static void Results(GameSceneBuild scene) => ResultsBuilder.Build(scene.Content, scene.Refs, scene.Managers);

    static void Hud(GameSceneBuild scene) => HudBuilder.Build(scene.Content, scene.Refs);

    /// <summary>Pause, settings and the input-device hints, after every part whose input they stop or whose look they set.</summary>
    static void Shell(GameSceneBuild scene) =>
        ShellBuilder.Build(scene.Refs, scene.Interface, scene.CameraObject.GetComponent<CameraFollower>()!, scene.Setup);

    static void Sound(GameSceneBuild scene) => AudioBuilder.Build(scene.Engine, scene.Refs);

    /// <summary>The ghost of the level's best run, after the race clock and the results boards it reads and writes on.</summary>
    static void Ghost(GameSceneBuild scene) => GhostBuilder.Build(scene);

    /// <summary>White streaks rushing past the camera at top speed; the follower sets their rate from the speed.</summary>
    static ParticleSystem SpeedLines(GameObject camera)
    {
        var emitter = new GameObject("Speed Lines");
        emitter.transform.SetParent(camera.transform, false);
        emitter.transform.localPosition = new Vec3(0f, 0f, 90f);
        emitter.transform.localRotation = QuatMath.Euler(0f, 180f, 0f);
        var lines = emitter.AddComponent<ParticleSystem>();
        lines.emissionRate = 0f;
        lines.shapeRadius = 30f;
        lines.coneAngle = 2f;
        // Thin streaks, each as long as 70 ms of its flight towards the camera.
        lines.startSize = 0.22f;
        lines.stretch = 0.07f;
        lines.startColor = new Color(1f, 1f, 1f, 0.85f);
        lines.endColor = new Color(1f, 1f, 1f, 0f);
        lines.additive = true;
        return lines;
    }

    static readonly Template FlierTemplate = new("Text Flier", static () =>
    {
        var flier = new GameObject("Text Flier");
        var label = flier.AddComponent<WorldText>();
        label.fontSize = 3f;
        label.color = Color.FromHex("#FFE066");
        return flier;
    });
}
