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

    public static SceneRecipe Recipe(GameContent content, GameSetup setup) => engine => Build(engine, content, setup);

    static void Build(Engine engine, GameContent content, GameSetup setup)
    {
        var refs = new GameSceneRefs();
        engine.SetService(refs);
        AirborneContacts.ApplyLayerRules();
        var riderLook = new RiderLook();

        // Creation order is the order of the per-frame calls: input first, then the game manager's start check,
        // the riders, rubber banding, progress, the camera, the swipe tutorial and the manual tween clock.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 2500f;
        camera.backgroundColor = Color.FromHex("#F7D9B5");
        refs.Camera = camera;

        var input = new GameObject("Input");
        AbstractInputController controller = setup.Player == PlayerControl.Random
            ? input.AddComponent<RandomInputController>()
            : input.AddComponent<MouseInputController>();
        if (controller is RandomInputController random)
        {
            random._maxWalkAwayArea = 8f;
            random._inidialDelay = 1f;
        }
        input.AddComponent<SwipeDetector>();

        var managers = new GameObject("Managers");
        var gameManager = managers.AddComponent<GameManager>();
        var levelManager = managers.AddComponent<LevelManager>();
        var levelLoader = managers.AddComponent<LevelLoader>();
        var levelData = managers.AddComponent<LevelDataProvider>();
        var collectibles = managers.AddComponent<CollectibleManager>();
        collectibles._collectible = LevelBuilder.CollectibleTemplate;
        var fliers = managers.AddComponent<TextFlierManager>();
        fliers._flyerTextTemplate = FlierTemplate;

        var container = new GameObject("Levels");
        levelLoader._levelContainer = container.transform;
        foreach (var template in content.LevelTemplates) levelData._levelData.Add(new LevelData { levelEnvironment = template });
        levelData._repeateStartingLevelIndex = content.RepeatFrom;
        levelData._fixedLevelIndex = content.FixedLevel;

        var riders = new List<RiderParts>(content.Riders.Length);
        for (int i = 0; i < content.Riders.Length; i++)
        {
            var tuning = content.Riders[i];
            var start = new Vec3(GridX[i % GridX.Length], RiderFactory.RestHeight(tuning), 0f);
            var parts = RiderFactory.Build(tuning, start, Quat.Identity, riderLook);
            if (tuning.IsPlayer)
            {
                if (setup.Player == PlayerControl.Autopilot)
                    parts.Root.AddComponent<Autopilot>().continueAfterRace = setup.AutopilotContinues;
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
            gameManager.players.Add(parts.Movement);
        }
        refs.Riders = riders;
        var player = riders[0];
        levelManager._levelLoader = levelLoader;
        levelManager._levelDataProvider = levelData;
        levelManager._playerMovement = player.Movement;

        var banding = new GameObject("Rubber Banding");
        banding.AddComponent<RubberBandingManager>();
        var progress = new GameObject("Progress");
        progress.AddComponent<PlayerProgressionController>();

        // The camera sits behind and above the player; its follower keeps that offset, turned with the rider's heading.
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

        var light = new GameObject("Sun");
        light.transform.rotation = QuatMath.Euler(50f, -35f, 0f);
        light.AddComponent<Light>();

        var ui = InterfaceBuilder.Build();
        refs.Interface = ui;
        // The place label carries a shake, ready for a jolt when the order changes.
        ui.Place.gameObject.AddComponent<ShakeableTransform>();
        var uiController = ui.Root.AddComponent<UIController>();
        var bar = ui.Root.AddComponent<LevelProgressController>();
        bar._levelSlider = ui.LevelSlider;
        bar._levelText = ui.LevelText;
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
        managers.AddComponent<ScoreManager>();

        var services = new GameObject("Services");
        services.AddComponent<VibrationManager>();
        services.AddComponent<ScreenCapturer>().prefix = "Skyslope";
        services.AddComponent<ScreenshotKey>();
        var materials = services.AddComponent<MaterialProvider>();
        materials._pieceDefaultMaterial = new Material(Color.FromHex("#F3D9A4"), "Piece");
        materials._pieceBurnedMaterial = new Material(Color.FromHex("#6B3A2A"), "Piece Burned");
        materials._pieceMissedMaterial = new Material(Color.FromHex("#B8C2CC"), "Piece Missed");
        var analytics = new GameObject("Analytics");
        analytics.AddComponent<AnalyticsManager>()._levelManager = levelManager;
        analytics.AddComponent<PublisherAnalyticsHandler>();
        analytics.AddComponent<RetentionAnalytics>();

        var tutorial = input.AddComponent<SwipeTutorialManager>();
        tutorial._swipeTutorialPanel = ui.SwipeHint;
        tutorial._playerSuspension = player.Suspension;
        tutorial._playerGlider = player.Glider;

        services.AddComponent<TweenManualUpdater>();

        ResultsBuilder.Build(content, refs, managers);
        HudBuilder.Build(content, refs);
        AudioBuilder.Build(engine, refs);
    }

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
        lines.startSize = 0.35f;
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
